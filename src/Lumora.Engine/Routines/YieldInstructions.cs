// The values a step routine may yield to wait: game seconds, real seconds, conditions, fixed steps.
namespace Lumora.Engine.Routines;

/// <summary>
/// Base of the wait values a step routine yields. Yielding null waits one frame; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it as a nested routine; yielding a
/// <see cref="Coroutine"/> waits until it ends. Every wait lasts at least until the next frame.
/// </summary>
public abstract class YieldInstruction { }

/// <summary>Waits <see cref="Seconds"/> of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>The wait in game seconds.</summary>
    public float Seconds { get; }
    /// <summary>Creates the wait.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits <see cref="Seconds"/> of real time (not affected by the time scale).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    /// <summary>The wait in real seconds.</summary>
    public float Seconds { get; }
    /// <summary>Creates the wait.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Waits until the next fixed step has run.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Waits while <see cref="KeepWaiting"/> is true; checked once a frame in the routine phase.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>Whether the routine keeps waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until the condition is true.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    /// <inheritdoc />
    public override bool KeepWaiting => !_condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    /// <summary>Creates the wait.</summary>
    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    /// <inheritdoc />
    public override bool KeepWaiting => _condition();
}
