using Corvex;
using Lumora.Engine.UI;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.HorseRace;

/// <summary>
/// The real "gameHR1" screen in the headless host against the local hall's "HR1" round engine on a manual clock,
/// with the paths of the screen's objects and a few readers of what it shows.
/// </summary>
public static class HorseRig
{
    public const string Horses = "BettingSection/Horses/";
    public const string Chips = "BettingSection/ChipRack/";
    public const string Actions = "BettingSection/Actions/";
    public const string Info = "TopBar/InfoBtn";

    /// <summary>A 30 s round, betting closed 3 s before the draw, 20 s to the next round, no power spin, limit 500.</summary>
    public static HorseRaceOptions ShortRound(int limit = 500) => new()
    {
        RoundSeconds = 30, StopBettingSecondsLeft = 3, ResultSeconds = 20, PowerSpinChance = 0, SingleBetLimit = limit,
    };

    /// <summary>Logs in, joins "HR1" and returns once "init" has reached the game.</summary>
    public static HallGameRig<GameRokan> Join(HorseRaceOptions? options = null, int balance = 2000, double hallLead = 0, bool viaLogin = false, params int[] draws) =>
        HallGameRig<GameRokan>.Join("HR1", UIManager.GameType.ROKAN, HorseRaceScreen.Register,
            clock => new HorseRaceHallGame(options ?? ShortRound(), clock, new ScriptedDraws(draws.Length > 0 ? draws : [3])),
            g => g.gameState is GameState.COUNTDOWN or GameState.STOP_BETTING, balance, hallLead, viaLogin);

    /// <summary>The countdown digits as shown: the shown digit objects' texts, in order.</summary>
    public static string TimerShown(this GameRokan g) =>
        string.Concat(g.timerTxt.timerObjects.Where(o => o.ActiveSelf).Select(o => o.GetChild(0).GetComponent<Text>()!.Value));

    /// <summary>The amount label of a horse button.</summary>
    public static string AmountOn(this GameRokan g, string seat) => g.SeatButton(seat)!.Owner.GetChild(0).GetChild(0).GetComponent<Text>()!.Value;

    /// <summary>Whether a horse button shows its no-bet hint.</summary>
    public static bool ShowsNoBet(this GameRokan g, string seat) => g.SeatButton(seat)!.Owner.GetChild(0).GetChild(2).ActiveSelf;

    public static void Do(this HallGameRig<GameRokan> rig, Action action)
    {
        using (rig.Host.Runtime.Enter()) action();
    }

    /// <summary>Client time in small steps until <paramref name="condition"/> holds (at most <paramref name="seconds"/>).</summary>
    public static bool ClientUntil(this HallGameRig<GameRokan> rig, Func<bool> condition, double seconds) =>
        rig.Host.RunUntil(condition, seconds);
}
