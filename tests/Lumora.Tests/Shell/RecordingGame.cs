/*
 * Gives shell tests a game screen whose incoming calls can be read back. Lifecycle overrides and
 * the void interface methods all go through Note, which writes to this instance's Calls, to the
 * Timeline and to LastArgs. TemplateFor wraps a fresh instance in a scene object so the shell can
 * load it by template name. It sets Timeline and Label before the component is attached, so even
 * Awake lands in the caller's list under the right label.
 */
using Corvex;
using Lumora.Engine.Scene;

namespace Lumora.Tests.Shell;

/// <summary>
/// A game screen for the shell's tests: it implements the game interface by writing every call into a shared
/// timeline, so a test can read what reached the game and in which order.
/// </summary>
public sealed class RecordingGame : Component, GameCentre, IShellGameScreen
{
    /// <summary>
    /// Names without the label, for this instance only, so a test can ask for "UpdateInitResponse"
    /// whichever game is loaded.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Replaced by the caller's list in TemplateFor. Sharing one list lets entries of two screens,
    /// such as "LM.OnDestroy" and "KX.Awake", be put in order.
    /// </summary>
    public List<string> Timeline = new();
    public string Label = "game";
    public int TimeLeft;
    /// <summary>
    /// Belongs to the latest call only: a call without arguments sets it back to null.
    /// </summary>
    public object? LastArgs;

    private void Note(string call, object? args = null)
    {
        Calls.Add(call);
        Timeline.Add(Label + "." + call);
        LastArgs = args;
    }

    protected override void Awake() => Note("Awake");

    protected override void OnDestroy() => Note("OnDestroy");

    public void Init(string gameId) => Note("Init:" + gameId);
    public void ClearGame() => Note("ClearGame");
    /// <summary>
    /// Writing 30 stores it and records "gameTimeR=30"; reading records nothing.
    /// </summary>
    public int gameTimeR { get => TimeLeft; set { TimeLeft = value; Note("gameTimeR=" + value); } }
    public Dictionary<string, int> seatBetDictR { get; } = new();
    public bool bonusSpinR => false;
    public int bonusValueR => 1;

    /// <summary>
    /// Used for both init and reconnect, so only the recorded call name tells them apart. History
    /// keeps the list reference it was given, not a copy.
    /// </summary>
    public sealed record RoundState(int Balance, int InPlay, string RoomId, int Seconds, string Rules, int Single, int Double,
        int Triple, bool PowerSpinMode, int PowerSpinValue, List<SpinHistory> History, bool Started);

    public sealed record Lucky(string LuckyNo, bool HasWin, int Win, TotalWinAmount Wins, List<SpinHistory> History,
        int Balance, string RoundId, bool PowerSpinMode, int Psv);

    public void UpdateInitResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules, int singleLimit,
        int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue, List<SpinHistory> history, bool started) =>
        Note("UpdateInitResponse", new RoundState(balance, inPlay, roomId, secondsLeft, rules, singleLimit, doubleLimit,
            tripleLimit, powerSpinMode, powerSpinValue, history, started));

    public void UpdateReconnectResponse(int balance, int inPlay, string roomId, int secondsLeft, string rules, int singleLimit,
        int doubleLimit, int tripleLimit, bool powerSpinMode, int powerSpinValue, List<SpinHistory> history, bool started) =>
        Note("UpdateReconnectResponse", new RoundState(balance, inPlay, roomId, secondsLeft, rules, singleLimit, doubleLimit,
            tripleLimit, powerSpinMode, powerSpinValue, history, started));

    public void UpdateLuckyResponse(string luckyNo, bool hasWin, int winAmount, TotalWinAmount wins, List<SpinHistory> history,
        int balance, string roundId, bool powerSpinMode, int powerSpinValue) =>
        Note("UpdateLuckyResponse", new Lucky(luckyNo, hasWin, winAmount, wins, history, balance, roundId, powerSpinMode, powerSpinValue));

    /// <summary>
    /// The tuple is boxed into LastArgs, so a test has to cast it back to (string, int).
    /// </summary>
    public void UpdateResetResponse(string roundId, int seconds) => Note("UpdateResetResponse", (roundId, seconds));
    public void UpdateBetResponse(int balance, int inPlay) => Note("UpdateBetResponse", (balance, inPlay));
    public void UpdateStopBettingResponse() => Note("UpdateStopBettingResponse");
    public void UpdateBetNotSavedResponse(int balance) => Note("UpdateBetNotSavedResponse", balance);
    public void StopGame() => Note("StopGame");
    public void UpdateAdjustPointResponse(int points) => Note("UpdateAdjustPointResponse", points);
    public void UpdateTransferPointResponse(int points) => Note("UpdateTransferPointResponse", points);

    public void MuteButtonPressed(bool mute) => Note("MuteButtonPressed:" + mute);

    /// <summary>A template that builds a full-screen object carrying a recording game.</summary>
    public static Template TemplateFor(string name, List<string> timeline, string label) => new(name, () =>
    {
        // Runs on each build, so every loaded screen gets its own Calls while the timeline carries
        // on.
        var root = new SceneObject(name);
        root.AddComponent(new RecordingGame { Timeline = timeline, Label = label });
        return root;
    });
}
