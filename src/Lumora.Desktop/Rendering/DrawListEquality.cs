using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Whether two draw lists draw the same picture: the same commands in the same order, field by field (the same
/// sprite object, equal text). A frame whose list equals the one last drawn needs no drawing at all.
/// </summary>
public static class DrawListEquality
{
    public static bool Same(DrawList a, DrawList b)
    {
        var x = a.AsSpan();
        var y = b.AsSpan();
        if (x.Length != y.Length) return false;
        for (int i = 0; i < x.Length; i++)
            if (!Same(in x[i], in y[i])) return false;
        return true;
    }

    public static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind
        && a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Width.Equals(b.Width) && a.Height.Equals(b.Height)
        && a.Rotation.Equals(b.Rotation) && a.OriginX.Equals(b.OriginX) && a.OriginY.Equals(b.OriginY)
        && a.Color.Equals(b.Color)
        && ReferenceEquals(a.Sprite, b.Sprite)
        && a.SourceX == b.SourceX && a.SourceY == b.SourceY && a.SourceWidth == b.SourceWidth && a.SourceHeight == b.SourceHeight
        && a.FontSize.Equals(b.FontSize) && a.FontStyle == b.FontStyle
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}
