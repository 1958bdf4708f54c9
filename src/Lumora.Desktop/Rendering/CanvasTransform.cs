namespace Lumora.Desktop.Rendering;

/// <summary>
/// Maps reference-canvas pixels onto a target surface: one uniform scale plus an offset, so the canvas keeps
/// its shape inside any window and the rest of the window stays black (letterbox or pillarbox bars).
/// </summary>
public readonly record struct CanvasTransform(float Scale, float OffsetX, float OffsetY, int CanvasWidth, int CanvasHeight)
{
    /// <summary>The reference canvas size every draw command is expressed in.</summary>
    public const int ReferenceWidth = 1280, ReferenceHeight = 720;

    /// <summary>Canvas drawn 1:1 at the target's top-left, as into the canvas-sized screenshot target.</summary>
    public static CanvasTransform Identity(int canvasWidth = ReferenceWidth, int canvasHeight = ReferenceHeight)
        => new(1f, 0f, 0f, canvasWidth, canvasHeight);

    /// <summary>
    /// The largest uniform scale at which the canvas fits a <paramref name="targetWidth"/> x
    /// <paramref name="targetHeight"/> surface, centred. Offsets are whole pixels so a 1:1 canvas stays
    /// pixel-aligned. A zero-sized (minimised) target gives scale 0: nothing is drawn and no pointer maps.
    /// </summary>
    public static CanvasTransform Letterbox(int targetWidth, int targetHeight, int canvasWidth = ReferenceWidth, int canvasHeight = ReferenceHeight)
    {
        if (canvasWidth <= 0 || canvasHeight <= 0) throw new ArgumentOutOfRangeException(nameof(canvasWidth), "Canvas size must be positive");
        if (targetWidth <= 0 || targetHeight <= 0) return new(0f, 0f, 0f, canvasWidth, canvasHeight);
        float scale = Math.Min(targetWidth / (float)canvasWidth, targetHeight / (float)canvasHeight);
        float offX = MathF.Floor((targetWidth - canvasWidth * scale) / 2f);
        float offY = MathF.Floor((targetHeight - canvasHeight * scale) / 2f);
        return new(scale, offX, offY, canvasWidth, canvasHeight);
    }

    /// <summary>Where a canvas point lands on the target.</summary>
    public (float X, float Y) ToTarget(float canvasX, float canvasY) => (OffsetX + canvasX * Scale, OffsetY + canvasY * Scale);

    /// <summary>
    /// The canvas point under a target (window) point, or null when the point lies in the bars or the target
    /// has no area, so a click on a bar never reaches a widget at the canvas edge.
    /// </summary>
    public (float X, float Y)? ToCanvas(float targetX, float targetY)
    {
        if (Scale <= 0f) return null;
        float x = (targetX - OffsetX) / Scale, y = (targetY - OffsetY) / Scale;
        if (x < 0f || y < 0f || x >= CanvasWidth || y >= CanvasHeight) return null;
        return (x, y);
    }

    /// <summary>
    /// The whole target pixels covered by the canvas rectangle (x, y, w, h), as a scissor rectangle: edges are
    /// rounded to the nearest pixel so adjacent clips share an edge without a gap or overlap. Negative sizes
    /// give an empty rectangle.
    /// </summary>
    public (int X, int Y, int Width, int Height) ToTargetPixels(float x, float y, float width, float height)
    {
        if (!(width > 0f) || !(height > 0f)) return (0, 0, 0, 0);
        var (x0, y0) = ToTarget(x, y);
        var (x1, y1) = ToTarget(x + width, y + height);
        int ix0 = (int)MathF.Round(x0), iy0 = (int)MathF.Round(y0), ix1 = (int)MathF.Round(x1), iy1 = (int)MathF.Round(y1);
        return (ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    /// <summary>The target pixels the whole canvas covers.</summary>
    public (int X, int Y, int Width, int Height) CanvasArea => ToTargetPixels(0, 0, CanvasWidth, CanvasHeight);
}
