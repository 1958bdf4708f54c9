using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>
/// A wheel game's one-second round countdown: the seconds left (which the lag correction lowers directly,
/// without the lock), the lock the countdown's own decrement takes, and the one routine that counts. Each game
/// says what happens at each second through the tick callback.
/// </summary>
public sealed class Countdown
{
    /// <summary>Taken by the one-second decrement only.</summary>
    public readonly object Lock = new();

    /// <summary>Seconds left in the round.</summary>
    public int Seconds { get; set; }

    /// <summary>The countdown routine now running, or null.</summary>
    public Coroutine? Routine { get; private set; }

    /// <summary>Under the lock: seconds = max(0, seconds - <paramref name="by"/>). Returns the new value.</summary>
    public int Decrement(int by)
    {
        lock (Lock)
        {
            Seconds = Math.Max(0, Seconds - by);
            return Seconds;
        }
    }

    /// <summary>Stops the running countdown, if any, and starts a new one on <paramref name="owner"/>: at most one
    /// countdown of a game runs at a time. <paramref name="onTick"/> runs after each one-second decrement.</summary>
    public void Restart(Component owner, Action<int> onTick)
    {
        if (Routine is not null) owner.StopCoroutine(Routine);
        Routine = owner.StartCoroutine(Run(onTick));
    }

    /// <summary>Stops the running countdown, if any.</summary>
    public void Stop(Component owner)
    {
        if (Routine is not null) owner.StopCoroutine(Routine);
        Routine = null;
    }

    private IEnumerator Run(Action<int> onTick)
    {
        Debug.Log("***StartCountdown***");
        while (Seconds > 0)
        {
            yield return new WaitForSeconds(1f);
            onTick(Decrement(1));
        }
    }
}
