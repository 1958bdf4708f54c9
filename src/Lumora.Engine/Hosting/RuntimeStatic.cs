// A "static" slot whose value lives on the current runtime, so each runtime starts clean.
namespace Lumora.Engine.Hosting;

using Lumora.Engine.Scene;

/// <summary>
/// A per-runtime static: keep one in a static readonly field and read <see cref="Value"/>; the value is
/// stored on <see cref="EngineRuntime.Current"/>, so a fresh runtime (the next test) sees null again.
/// </summary>
public sealed class RuntimeStatic<T> where T : class
{
    /// <summary>The value on the current runtime; null when no runtime is current or none was set.</summary>
    public T? Value
    {
        get => EngineRuntime.Current?.GetStatic(this) as T;
        set
        {
            var rt = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is current");
            rt.SetStatic(this, value);
        }
    }
}

/// <summary>Helpers for <see cref="RuntimeStatic{T}"/> slots that cache a component.</summary>
public static class RuntimeStaticExtensions
{
    /// <summary>
    /// The cached component, or when the cache is empty or its object was destroyed, the first component of
    /// type <typeparamref name="T"/> on an active object (cached). Null when none exists.
    /// </summary>
    public static T? GetOrFind<T>(this RuntimeStatic<T> slot) where T : Component
    {
        var rt = EngineRuntime.Current;
        if (rt is null) return null;
        var v = slot.Value;
        if (v is not null && !v.IsDestroyed) return v;
        v = rt.FindObjectOfType<T>();
        rt.SetStatic(slot, v);
        return v;
    }
}
