// A panel that catches the pointer so nothing beneath it gets clicks.
namespace Lumora.Engine.UI;

using Lumora.Engine.Rendering;

/// <summary>
/// Catches every pointer hit inside its rectangle, so objects drawn beneath it get no enter, press or
/// click. It draws its <see cref="Graphic.Color"/> (transparent by default) as a plain quad.
/// </summary>
public sealed class InputBlocker : Graphic
{
    /// <summary>Creates a transparent blocker.</summary>
    public InputBlocker() => Color = Color32.Transparent;

    /// <inheritdoc />
    protected override void OnPopulate(DrawContext ctx)
    {
        var c = DrawColor(ctx);
        if (c.A > 0) ctx.AddQuad(0, 0, ctx.Width, ctx.Height, c);
    }
}
