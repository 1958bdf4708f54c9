using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;

namespace Corvex;

/// <summary>
/// The step routines and delayed calls one draw's result sequence has started, so that the next round can end
/// whatever is left of it. A draw the client could not show in time (a stall, a late "lucky") would otherwise
/// wait through the next round and then spin beside that round's own draw.
/// </summary>
/// <remarks>
/// The game starts every routine and delayed call of its sequence through <see cref="Run"/> and
/// <see cref="Invoke"/>, and remembers the draw it waits to show with <see cref="Await"/> until the spin starts
/// (<see cref="Shown"/>). "reset", a new "init" or "reconnect" and the game's teardown call <see cref="End"/>.
/// </remarks>
public sealed class ResultSequence
{
    private readonly List<Coroutine> _routines = new();
    private readonly HashSet<string> _invokes = new(StringComparer.Ordinal);

    /// <summary>The drawn value of a "lucky" whose spin has not started yet, or null.</summary>
    public string? Pending { get; private set; }

    /// <summary>A "lucky" has come with <paramref name="draw"/>; it shows once the countdown is over.</summary>
    public void Await(string draw) => Pending = draw;

    /// <summary>The spin of the pending draw has started.</summary>
    public void Shown() => Pending = null;

    /// <summary>Starts one step routine of the sequence on <paramref name="owner"/>.</summary>
    public Coroutine Run(Component owner, IEnumerator routine)
    {
        _routines.RemoveAll(r => r.IsDone);
        var c = owner.StartCoroutine(routine);
        _routines.Add(c);
        return c;
    }

    /// <summary>Schedules one delayed call of the sequence on <paramref name="owner"/>.</summary>
    public void Invoke(Component owner, string method, float seconds)
    {
        owner.Invoke(method, seconds);
        _invokes.Add(method);
    }

    /// <summary>Whether a step routine or delayed call of the sequence is still to run.</summary>
    public bool Running(Component owner)
    {
        foreach (var r in _routines)
            if (!r.IsDone) return true;
        foreach (var m in _invokes)
            if (owner.IsInvoking(m)) return true;
        return false;
    }

    /// <summary>
    /// Ends every step routine and delayed call of the sequence still to run. Returns the draw that never got
    /// its spin (so the game can stand its wheel on it at once), or null.
    /// </summary>
    public string? End(Component owner)
    {
        foreach (var r in _routines)
            if (!r.IsDone) owner.StopCoroutine(r);
        _routines.Clear();
        foreach (var m in _invokes) owner.CancelInvoke(m);
        _invokes.Clear();
        var missed = Pending;
        Pending = null;
        return missed;
    }

    /// <summary>
    /// What the next round (or the end of the game) does with what is left of the last draw's sequence: ends it
    /// (<see cref="End"/>) and the spin loop, stands the wheel on a draw that never got its spin
    /// (<paramref name="standOn"/>, then <paramref name="showHistory"/>), and shows <paramref name="drawText"/>
    /// again at full size where the cut sequence had hidden it. Returns whether anything was left.
    /// </summary>
    public bool EndWith(Component owner, Action<string> standOn, Action showHistory, SceneObject? drawText)
    {
        bool cut = Running(owner);
        string? missed = End(owner);
        SpinSound.Stop();
        if (missed is not null)
        {
            standOn(missed);
            showHistory();
        }
        if (!cut && missed is null) return false;
        if (drawText is not null)
        {
            drawText.KillTweens();
            drawText.Transform.LocalScale = Vector2.One;
            drawText.SetActive(true);
        }
        return true;
    }
}
