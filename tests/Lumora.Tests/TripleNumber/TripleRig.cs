using Corvex;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.TripleNumber;

/// <summary>
/// The main scene with the real "game90" screen in a headless host, linked to a local hall whose "LM1" room runs
/// the real round engine on a manual clock (see <see cref="HallGameRig{TGame}"/>).
/// </summary>
public sealed class TripleRig : HallGameRig<Game>
{
    public TripleNumberOptions Options { get; }

    public new TripleNumberHallGame HallGame => (TripleNumberHallGame)base.HallGame;

    private TripleRig(TripleNumberOptions options, int balance, int[] draws, ManualClock clock)
        : base("LM1", UIManager.GameType.LUMORA, new TripleNumberHallGame(options, clock, new ScriptedDraws(draws)), clock, balance)
    {
        Options = options;
    }

    /// <summary>Starts the hall and the main scene, logs in and joins "LM1"; returns once "init" has reached the game.</summary>
    /// <param name="hallLead">Seconds the hall's round has run before the player joins.</param>
    public static TripleRig Join(TripleNumberOptions? options = null, int balance = 2000, double hallLead = 0, bool viaLogin = false, params int[] draws)
    {
        var rig = new TripleRig(options ?? ShortRound(), balance, draws.Length > 0 ? draws : [345], new ManualClock());
        rig.Open(TripleNumberScreen.Register, g => g.gameState is GameState.COUNTDOWN or GameState.STOP_BETTING, hallLead, viaLogin);
        return rig;
    }

    /// <summary>A 30 s round, betting closed 3 s before the draw, 20 s to the next round, no power spin.</summary>
    public static TripleNumberOptions ShortRound(int limit = 500) => new()
    {
        RoundSeconds = 30, StopBettingSecondsLeft = 3, ResultSeconds = 20, PowerSpinChance = 0,
        SingleBetLimit = limit, DoubleBetLimit = limit, TripleBetLimit = limit,
    };

    /// <summary>Opens a bet tray (0 single, 1 double, 2 triple) and waits until it has slid out.</summary>
    public void OpenTray(int tray)
    {
        var control = G.buttonControl.GetComponent<ButtonControl>()!;
        if (control.isTrayOpen && !At("BetArea/TrayButtons/BetButton" + tray).ActiveInHierarchy)
        {
            Click("BetArea/TrayButtons/BetButton" + control.lastButtonID);
            ClientAdvance(0.7);
        }
        Click("BetArea/TrayButtons/BetButton" + tray);
        ClientAdvance(1.7);
    }
}
