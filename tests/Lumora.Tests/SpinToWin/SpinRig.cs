using Corvex;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.SpinToWin;

/// <summary>The real "gameS2W" screen in the headless host against the hall's real "STW1" engine on a manual clock.</summary>
public static class SpinRig
{
    public const string Board = "BetContainer/";
    public const string Chips = "ChipRackBox/Chips/";
    public const string Actions = "Actions/";

    /// <summary>A 30 s round, betting closed 3 s before the draw, 20 s to the next round, no power spin.</summary>
    public static SpinToWinOptions ShortRound(int limit = 500) => new()
    {
        RoundSeconds = 30, StopBettingSecondsLeft = 3, ResultSeconds = 20, PowerSpinChance = 0, SingleBetLimit = limit,
    };

    /// <summary>Logs in and joins "STW1"; returns once "init" has reached the game.</summary>
    public static HallGameRig<GameSpin> Join(SpinToWinOptions? options = null, int balance = 2000, double hallLead = 0, bool viaLogin = false, params int[] draws) =>
        HallGameRig<GameSpin>.Join("STW1", UIManager.GameType.GameS2W, SpinToWinScreen.Register,
            clock => new SpinToWinHallGame(options ?? ShortRound(), clock, new ScriptedDraws(draws.Length > 0 ? draws : [7])),
            g => g.gameState is GameState.COUNTDOWN or GameState.STOP_BETTING, balance, hallLead, viaLogin);
}
