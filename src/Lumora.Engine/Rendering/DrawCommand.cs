namespace Lumora.Engine.Rendering;

/// <summary>What one draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A textured quad: <see cref="DrawCommand.Sprite"/> (null means a plain white pixel, tinted).</summary>
    Quad,
    /// <summary>One line of text at <see cref="DrawCommand.FontSize"/>, top-left at (X, Y) before rotation.</summary>
    Text,
    /// <summary>Starts clipping later commands to (X, Y, Width, Height) in canvas pixels, axis-aligned.</summary>
    PushClip,
    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}

/// <summary>Which face of the shipped font a text command uses.</summary>
public enum FontStyle { Regular, Bold }

/// <summary>
/// One entry of the draw list, in reference-canvas pixels (1280 x 720, y down). The renderer draws commands
/// in list order, each with straight-alpha blending, scaled from canvas to window by the host.
/// Quads: the rectangle (X, Y, Width, Height) is rotated by <see cref="Rotation"/> radians (clockwise on
/// screen) about the canvas point (<see cref="OriginX"/>, <see cref="OriginY"/>). The source (<see cref="SourceX"/>,
/// <see cref="SourceY"/>, <see cref="SourceWidth"/>, <see cref="SourceHeight"/>) is the sub-rectangle of the sprite's
/// pixels to show (nine-slicing and fill amounts are already resolved by the
/// engine into several quads / cropped sources). Text: the engine has already laid the string out with the
/// same font metrics the renderer uses, split it into lines, and emitted shadow and outline copies as
/// separate commands; the renderer only draws the string with its top-left at (X, Y), rotated the same way.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public float X, Y, Width, Height;
    public float Rotation;
    public float OriginX, OriginY;
    public Color32 Color;
    public Sprite? Sprite;
    public int SourceX, SourceY, SourceWidth, SourceHeight;
    public string? Text;
    public float FontSize;
    public FontStyle FontStyle;
}
