using System.Collections;
using Lumora.Engine.Audio;
using Lumora.Engine.Routines;

namespace Corvex;

/// <summary>
/// The shell's wheel-spin loop as the wheel games use it: it sounds while their rings turn and ends with the
/// spin. The source loops (the shell sets it so for every game), so nothing but a stop ends it.
/// </summary>
public static class SpinSound
{
    /// <summary>The shell's wheel-spin source, or null on a screen built without the shell.</summary>
    public static AudioSource? Source => AudioManager.Instance?.wheelSpinSound;

    /// <summary>A step routine: the loop starts at once and stops <paramref name="seconds"/> of game time later.
    /// Started within a result sequence, ending the sequence early must be followed by <see cref="Stop"/>.</summary>
    public static IEnumerator For(float seconds)
    {
        Source?.Play();
        yield return new WaitForSeconds(seconds);
        Source?.Stop();
    }

    /// <summary>Stops the loop.</summary>
    public static void Stop() => Source?.Stop();

    /// <summary>How long the slowest of <paramref name="rings"/> turns: seconds per turn times its whole turns.</summary>
    public static float LongestSpin(params SpinWheelnew?[] rings)
    {
        float longest = 0;
        foreach (var r in rings)
            if (r is not null) longest = Math.Max(longest, r.swNum * r.randomTime);
        return longest;
    }
}
