using Corvex;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.AndarBahar;

/// <summary>
/// The main scene with the real "gameAB1" screen in a headless host, linked to a local hall whose "AB1" room runs
/// the real round engine on a manual clock (see <see cref="HallGameRig{TGame}"/>).
/// </summary>
public sealed class AndarRig : HallGameRig<GameAB>
{
    public const string Andar = "BetArea/AndarRow/Container/";
    public const string Bahar = "BetArea/BaharRow/Container/";
    public const string Number = "BetArea/NumberGrid/DoubleRow/Container/";
    public const string Rows = "BetArea/NumberGrid/Rows/";
    public const string Columns = "BetArea/NumberGrid/Columns/";
    public const string Chips = "BetArea/ChipRackBox/Chips/";
    public const string Actions = "BetArea/Actions/";
    public const string Random = "BetArea/RandomBox/";

    public AndarBaharOptions Options { get; }

    private AndarRig(AndarBaharOptions options, int balance, int[] draws, ManualClock clock)
        : base("AB1", UIManager.GameType.AB1, new AndarBaharHallGame(options, clock, new ScriptedDraws(draws)), clock, balance)
    {
        Options = options;
    }

    /// <summary>Starts the hall and the main scene, logs in and joins "AB1"; returns once "init" has reached the game.</summary>
    /// <param name="hallLead">Seconds the hall's round has run before the player joins.</param>
    public static AndarRig Join(AndarBaharOptions? options = null, int balance = 2000, double hallLead = 0, bool viaLogin = false, params int[] draws)
    {
        var rig = new AndarRig(options ?? ShortRound(), balance, draws.Length > 0 ? draws : [37], new ManualClock());
        rig.Open(AndarBaharScreen.Register, g => g.gameState is GameState.COUNTDOWN or GameState.STOP_BETTING, hallLead, viaLogin);
        rig.ClientAdvance(0.1);
        return rig;
    }

    /// <summary>A 30 s round, betting closed 3 s before the draw, 20 s to the next round, no power spin.</summary>
    public static AndarBaharOptions ShortRound(int limit = 500) => new()
    {
        RoundSeconds = 30, StopBettingSecondsLeft = 3, ResultSeconds = 20, PowerSpinChance = 0,
        SingleBetLimit = limit, DoubleBetLimit = limit, TripleBetLimit = limit,
    };

    public ButtonAB Slot(string seat) => G.SeatButton(seat) ?? throw new InvalidOperationException("no slot " + seat);

    /// <summary>The slot's label, amount and win texts.</summary>
    public (string Label, string Amount, string Win) SlotTexts(string seat)
    {
        var s = Slot(seat);
        return (s.Label!.Value, s.Amount!.Value, s.WinAmount!.Value);
    }

    /// <summary>Clicks a slot by its seat key.</summary>
    public void ClickSeat(string seat, Lumora.Engine.Input.PointerButton button = Lumora.Engine.Input.PointerButton.Left)
    {
        string prefix = seat[0] == 'A' ? Andar : seat[0] == 'B' ? Bahar : Number;
        Click(prefix + seat, button);
    }

    /// <summary>Runs the client's countdown to 0 and the hall to its draw; returns once the wheels have started.</summary>
    public void ToDraw()
    {
        int left = Room.SecondsLeft;
        int bets = Recorder.Bets.Count;
        Assert.True(Host.RunUntil(() => G.gameTimeR == 0, left + 2));
        // "stop_betting" first, so the client's "bet" is booked before the draw.
        HallAdvance(left - Options.StopBettingSecondsLeft);
        Assert.True(Until(() => Recorder.Bets.Count > bets && Host.Log.Contains("inplay: ")), "no bet sent");
        HallAdvance(Options.StopBettingSecondsLeft);
        Assert.True(Until(() => G.Result.Value.Length == 2 && !G.Result.Owner.ActiveSelf), "the spin did not start");
    }

    /// <summary>Asks the hall for the round state again, as the app does when it comes back to the front.</summary>
    public void Reconnect()
    {
        using (Host.Runtime.Enter()) Controller.GoToMaximize("test");
    }
}
