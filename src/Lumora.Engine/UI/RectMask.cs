// Clips the drawing and pointer hits of an object's descendants to its rectangle.
namespace Lumora.Engine.UI;

using Lumora.Engine.Scene;

/// <summary>
/// Clips descendants to the object's rectangle (its axis-aligned bounds on the canvas), both drawing and
/// pointer hits. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Component
{
    /// <inheritdoc />
    protected override void OnEnable() => Owner.Runtime.MarkLayoutDirty();
    /// <inheritdoc />
    protected override void OnDisable() => Owner.Runtime.MarkLayoutDirty();
}
