using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// How the shell drives the current game screen. Each round controller implements it; <c>UIManager</c> keeps
/// the current game as one and is the only caller. The operations that nothing in the system calls have empty
/// default bodies, so a game implements only the ones the shell reaches.
/// </summary>
public interface GameCentre
{
    /// <summary>Prepares the screen for its room; the game id is the room name. Called once, before any reply.</summary>
    void Init(string gameId);

    /// <summary>Empties the round state, so the values of a "reconnect" can be applied to a fresh screen.</summary>
    void ClearGame();

    void UpdateStatusMsg(string message) { }

    void UpdateRoomID(string roomId) { }

    void UpdateBalance(int balance) { }

    void UpdateGameTimer(int seconds, bool flag) { }

    /// <summary>Seconds left in the round; the lag correction lowers it.</summary>
    int gameTimeR { get; set; }

    void GameHistoryItemClicked(string item) { }

    /// <summary>The bet book of the round: seat key to chips.</summary>
    Dictionary<string, int> seatBetDictR { get; }

    /// <summary>Power spin is on for the current draw.</summary>
    bool bonusSpinR { get; }

    /// <summary>Power-spin value of the current draw.</summary>
    int bonusValueR { get; }

    /// <summary>The selected chip value.</summary>
    int curChipR { get => 0; set { } }

    void UpdateInitResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started);

    void UpdateReconnectResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules,
        int singleLimit, int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue,
        List<SpinHistory> history, bool started);

    void UpdateLuckyResponse(string luckyNo, bool hasWin, int winAmount, TotalWinAmount wins,
        List<SpinHistory> history, int balance, string roundId, bool powerSpinMode, int powerSpinValue);

    void UpdateCheckNetworkResponse(string cmd, KvObject data) { }

    void UpdateBettingResponse(KvObject data, int balance, int inPlay) { }

    void UpdateDoubleResponse(int balance, int inPlay, KvArray bets) { }

    void UpdateClearResponse(int balance, int inPlay) { }

    void UpdateStopResponse(string cmd, KvObject data) { }

    void UpdateBonusResponse(bool powerMode, int powerValue) { }

    void UpdateResetResponse(string roundId, int seconds);

    void UpdateHistoryResponse(string cmd, KvObject data) { }

    void UpdateBetSavedResponse(string cmd, KvObject data) { }

    void UpdateClaimTicketResponse(string cmd, KvObject data) { }

    void UpdateAutoClaimResponse(string cmd, KvObject data) { }

    void UpdateClaimTodayTicketResponse(string cmd, KvObject data) { }

    void UpdateNotClaimedResponse(string cmd, KvObject data) { }

    void UpdateDeleteResponse(string cmd, KvObject data) { }

    void UpdateRebetResponse(KvArray bets, int balance, int inPlay) { }

    void UpdateClrSbResponse(int balance, string seat, int lastBet, int inPlay) { }

    void UpdateBetArrResponse(KvArray bets, int inPlay, int balance) { }

    void UpdateClrMbResponse(KvArray bets, int balance, int inPlay) { }

    void UpdateRandomBetResponse(KvArray bets, int balance, int inPlay) { }

    void UpdatePaySlipResponse(string cmd, KvObject data) { }

    void UpdateBetResponse(int balance, int inPlay);

    /// <summary>Betting is closed; the game sends its "bet" command here.</summary>
    void UpdateStopBettingResponse();

    void UpdateBetNotSavedResponse(int balance);

    /// <summary>Ends the game's round (sound, state, countdown).</summary>
    void StopGame();

    void EnablePlayButton(ButtonType type, bool enable) { }

    void UpdateAdjustPointResponse(int points);

    void UpdateTransferPointResponse(int points);
}
