// Base of drawn widgets: colour, raycast-target flag and the tint that selectables apply.
namespace Lumora.Engine.UI;

using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;

/// <summary>
/// A component that draws inside its object's rectangle. <see cref="Color"/> is its own colour (alpha
/// included); a selectable's state tint and the canvas-group alpha multiply into it when drawn.
/// With <see cref="RaycastTarget"/> it catches the pointer (the topmost target under the pointer wins).
/// </summary>
public abstract class Graphic : Component, IDrawSource
{
    private bool _raycastTarget = true;

    /// <summary>The graphic's colour.</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Alpha of <see cref="Color"/> as 0..1.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255) };
    }

    /// <summary>Multiplied into <see cref="Color"/>; set by selectables for their state colours.</summary>
    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>Whether the graphic catches the pointer.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget != value) { _raycastTarget = value; Owner?.Runtime.MarkLayoutDirty(); } }
    }

    /// <summary>The colour drawn: colour x tint x group alpha.</summary>
    protected Color32 DrawColor(DrawContext ctx) => Color.Multiply(Tint).WithAlphaFactor(ctx.Alpha);

    /// <summary>Finer hit test after the rectangle test; true by default.</summary>
    public virtual bool IsRaycastHit(Vector2 canvasPoint) => true;

    void IDrawSource.Populate(DrawContext ctx) => OnPopulate(ctx);

    /// <summary>Adds this graphic's draw commands.</summary>
    protected abstract void OnPopulate(DrawContext ctx);

    /// <inheritdoc />
    protected override void OnEnable() => Owner.Runtime.MarkLayoutDirty();
    /// <inheritdoc />
    protected override void OnDisable() => Owner.Runtime.MarkLayoutDirty();
}
