using Lumora.Engine.Testing;
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;

namespace Lumora.Tests.Games;

/// <summary>
/// Runs the hall's manual clock and the client's virtual clock together, frame by frame, so that a reply the hall
/// sends at a moment is handled by the client in the frame that reaches the same moment, and a "bet" the client
/// sends reaches the hall before the hall's clock moves on. Frames may be of any length: a long one is a stall of
/// the whole machine. The only real waiting is for loopback delivery, with a deadline.
/// </summary>
public sealed class LockStep<TGame> : IDisposable where TGame : Component
{
    private static readonly TimeSpan Delivery = TimeSpan.FromSeconds(10);

    private readonly HallGameRig<TGame> _rig;
    private readonly Dictionary<string, int> _handled = new(StringComparer.Ordinal);
    private readonly Action<string, Lumora.GameServer.KvObject> _onReply;
    private int _handledTotal;
    private int _repliesBase;
    private int _betsBase;

    public LockStep(HallGameRig<TGame> rig)
    {
        _rig = rig;
        _onReply = (cmd, _) =>
        {
            _handledTotal++;
            _handled[cmd] = Handled(cmd) + 1;
        };
        using (rig.Host.Runtime.Enter())
        {
            // The lag monitor's answers would sit in the client's queue beside the replies counted here.
            BrixoConnect.Client?.EnableLagMonitor(false);
            rig.Link.onExtensionResponse += _onReply;
        }
        // What was sent before this point has been handled (the rig waited for it): count from here.
        rig.Host.Until("the client's queue drains", () => BrixoConnect.Client!.QueuedEventCount == 0, HallGameRig<TGame>.Deadline);
        _repliesBase = rig.Recorder.RepliesSent;
        _betsBase = rig.Recorder.Bets.Count;
        _handledTotal = 0;
        _handled.Clear();
        HallTime = 0;
    }

    /// <summary>Seconds both clocks have moved since the lock-step began.</summary>
    public double HallTime { get; private set; }

    /// <summary>How many replies named <paramref name="command"/> the client has handled since the lock-step began.</summary>
    public int Handled(string command) => _handled.GetValueOrDefault(command);

    /// <summary>One frame of <paramref name="seconds"/> on both clocks.</summary>
    public void Frame(double seconds)
    {
        HallStep(seconds);
        HallTime += seconds;
        Deliver();
        _rig.Host.Frame(seconds);
        // Each "stop_betting" the client handled is answered by one "bet".
        WaitReal(() => _rig.Recorder.Bets.Count >= _betsBase + Handled("stop_betting"), "the client's bet reaches the hall");
    }

    /// <summary>Moves only the hall's clock: the client then hears the hall late, as over a slow link.</summary>
    public void HallAhead(double seconds) => HallStep(seconds);

    // The room's money moves on the ledger's thread, and its "lucky" goes out when the draw is paid: the hall's
    // moment is over only once the ledger has answered.
    private void HallStep(double seconds)
    {
        _rig.Clock.Advance(seconds);
        _rig.Room.Tick();
        WaitReal(() => !_rig.Room.AwaitsLedger, "the hall's ledger answers");
    }

    /// <summary>Frames of <paramref name="frame"/>() seconds until <paramref name="condition"/> holds; false when
    /// <paramref name="maxSeconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, Func<double> frame)
    {
        double end = HallTime + maxSeconds;
        while (true)
        {
            using (_rig.Host.Runtime.Enter()) if (condition()) return true;
            if (HallTime >= end) return false;
            Frame(frame());
        }
    }

    /// <summary>Frames of <paramref name="frame"/>() seconds for <paramref name="seconds"/>.</summary>
    public void Run(double seconds, Func<double> frame)
    {
        double end = HallTime + seconds - 1e-9;
        while (HallTime < end) Frame(Math.Min(frame(), Math.Max(1e-3, end - HallTime)));
    }

    /// <summary>A click on <paramref name="o"/> where it shows: press, a 20 ms frame, release, a 20 ms frame.</summary>
    public void Click(SceneObject o, PointerButton button = PointerButton.Left)
    {
        System.Numerics.Vector2 at;
        using (_rig.Host.Runtime.Enter()) at = o.Transform.WorldCenter;
        var input = _rig.Host.Runtime.Input;
        input.Pointer = (at.X, at.Y);
        input.SetButton(button, true);
        Frame(0.02);
        input.SetButton(button, false);
        Frame(0.02);
    }

    /// <summary>Waits (real time) until the client has something queued: a message the hall sent outside the
    /// round's replies, such as a balance update.</summary>
    public void AwaitQueued() => WaitReal(() => BrixoConnect.Client!.QueuedEventCount > 0, "something reaches the client");

    private void Deliver()
    {
        var client = BrixoConnect.Client!;
        WaitReal(() => _handledTotal + client.QueuedEventCount >= _rig.Recorder.RepliesSent - _repliesBase,
            "the hall's replies reach the client");
    }

    // Real waiting with both clocks standing: the hall and the link work on their own threads meanwhile.
    private void WaitReal(Func<bool> condition, string what) => _rig.Host.Until(what, condition, Delivery, HeadlessHost.NoFrames);

    public void Dispose()
    {
        using (_rig.Host.Runtime.Enter()) _rig.Link.onExtensionResponse -= _onReply;
    }
}
