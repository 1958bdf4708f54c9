// A clip: curves that drive object properties over time, and events that call operations by name.
namespace Lumora.Engine.Animation;

using Lumora.Engine.Scene;
using Lumora.Engine.UI;

/// <summary>The properties a clip's curve can drive.</summary>
public enum AnimatedProperty
{
    /// <summary>Anchored position x.</summary>
    PositionX,
    /// <summary>Anchored position y.</summary>
    PositionY,
    /// <summary>Local scale x.</summary>
    ScaleX,
    /// <summary>Local scale y.</summary>
    ScaleY,
    /// <summary>Local scale, both axes.</summary>
    Scale,
    /// <summary>Local rotation, degrees.</summary>
    Rotation,
    /// <summary>Alpha (0..1) of the object's first graphic.</summary>
    Alpha,
    /// <summary>Alpha (0..1) of the object's canvas group.</summary>
    GroupAlpha,
    /// <summary>Fill amount of the object's image.</summary>
    FillAmount,
    /// <summary>Active flag (value above 0.5 is active).</summary>
    Active,
}

/// <summary>A curve bound to a property of the object at <see cref="Path"/> (relative to the animator's object; "" is itself).</summary>
public sealed record CurveBinding(string Path, AnimatedProperty Property, AnimationCurve Curve)
{
    internal void Apply(SceneObject root, float time)
    {
        var o = Path.Length == 0 ? root : root.Find(Path);
        if (o is null) return;
        float v = Curve.Evaluate(time);
        var t = o.Transform;
        switch (Property)
        {
            case AnimatedProperty.PositionX: t.AnchoredPosition = t.AnchoredPosition with { X = v }; break;
            case AnimatedProperty.PositionY: t.AnchoredPosition = t.AnchoredPosition with { Y = v }; break;
            case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedProperty.Scale: t.LocalScale = new System.Numerics.Vector2(v, v); break;
            case AnimatedProperty.Rotation: t.Rotation = v; break;
            case AnimatedProperty.Alpha: if (o.GetComponent<Graphic>() is { } g) g.Alpha = v; break;
            case AnimatedProperty.GroupAlpha: if (o.GetComponent<CanvasGroup>() is { } cg) cg.Alpha = v; break;
            case AnimatedProperty.FillAmount: if (o.GetComponent<Image>() is { } img) img.FillAmount = v; break;
            case AnimatedProperty.Active: o.SetActive(v > 0.5f); break;
        }
    }
}

/// <summary>An event of a clip: at <see cref="Time"/> seconds, calls <see cref="FunctionName"/> (with <see cref="Argument"/> when not null) on the animator object's components.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);

/// <summary>
/// A named clip of <see cref="Length"/> seconds. A looping clip starts over at its end and fires its
/// events again each loop; a non-looping one holds its last frame.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    /// <summary>Creates a clip.</summary>
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0 ? length : 0;
        Loop = loop;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    /// <summary>Whether it loops.</summary>
    public bool Loop { get; }
    /// <summary>The curves.</summary>
    public IReadOnlyList<CurveBinding> Curves => _curves;
    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds a curve for a property.</summary>
    public AnimationClip AddCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _curves.Add(new CurveBinding(path ?? string.Empty, property, curve));
        return this;
    }

    /// <summary>Adds an event.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        _events.Add(new AnimationEvent(Math.Clamp(time, 0, Length), functionName, argument));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
