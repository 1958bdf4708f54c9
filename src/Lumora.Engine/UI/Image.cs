// A sprite or plain colour drawn in the object's rectangle: simple, nine-sliced or filled.
namespace Lumora.Engine.UI;

using System.Runtime.CompilerServices;
using Lumora.Engine.Rendering;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled <see cref="Image"/> is cut by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws <see cref="Sprite"/> (or a plain <see cref="Graphic.Color"/> when none) in its rectangle.
/// <see cref="ImageType.Sliced"/> keeps the sprite's <see cref="Sprite.Border"/> corners unscaled (nine-slice).
/// <see cref="ImageType.Filled"/> shows the <see cref="FillAmount"/> part: horizontal (origin 0 left, 1 right),
/// vertical (0 bottom, 1 top), or radial 360 (origin 0 bottom, 1 right, 2 top, 3 left, clockwise by default).
/// Radial fills are drawn with a masked copy of the sprite, made once per 1/120 of a turn and cached,
/// so the fill advances in 3-degree steps.
/// </summary>
public class Image : Graphic
{
    /// <summary>Radial fills are quantised to this many steps per turn.</summary>
    public const int RadialSteps = 120;

    private float _fill = 1f;

    /// <summary>The picture; null draws a plain colour.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>How the rectangle is covered.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Fill cut for <see cref="ImageType.Filled"/>.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where the fill starts (see the type's summary).</summary>
    public int FillOrigin { get; set; }
    /// <summary>Radial fill direction.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Part shown, 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>Fit the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s) Transform.SizeDelta = new System.Numerics.Vector2(s.Width, s.Height) - (Transform.Size - Transform.SizeDelta);
    }

    /// <inheritdoc />
    protected override void OnPopulate(DrawContext ctx)
    {
        var color = DrawColor(ctx);
        if (color.A == 0) return;
        float x = 0, y = 0, w = ctx.Width, h = ctx.Height;
        var sprite = Sprite;
        if (PreserveAspect && sprite is not null && Type != ImageType.Sliced && sprite.Width > 0 && sprite.Height > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            if (w / h > aspect) { float nw = h * aspect; x = (w - nw) / 2; w = nw; }
            else { float nh = w / aspect; y = (h - nh) / 2; h = nh; }
        }
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != default:
                DrawSliced(ctx, sprite, color, x, y, w, h);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, sprite, color, x, y, w, h);
                break;
            default:
                ctx.AddQuad(x, y, w, h, color, sprite, 0, 0, sprite?.Width ?? 0, sprite?.Height ?? 0);
                break;
        }
    }

    private static void DrawSliced(DrawContext ctx, Sprite s, Color32 color, float x, float y, float w, float h)
    {
        var (bl, bt, br, bb) = s.Border;
        float l = bl, r = br, t = bt, b = bb;
        // Corners shrink together when the rectangle is smaller than the borders.
        if (l + r > w && l + r > 0) { float k = w / (l + r); l *= k; r *= k; }
        if (t + b > h && t + b > 0) { float k = h / (t + b); t *= k; b *= k; }
        int sw = s.Width, sh = s.Height;
        int midW = Math.Max(0, sw - bl - br), midH = Math.Max(0, sh - bt - bb);
        float cw = w - l - r, ch = h - t - b;
        // rows: top, middle, bottom; columns: left, centre, right
        Span<float> dx = [x, x + l, x + w - r];
        Span<float> dw = [l, cw, r];
        Span<float> dy = [y, y + t, y + h - b];
        Span<float> dh = [t, ch, b];
        Span<int> sx = [0, bl, sw - br];
        Span<int> swd = [bl, midW, br];
        Span<int> sy = [0, bt, sh - bb];
        Span<int> shd = [bt, midH, bb];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (dw[col] <= 0 || dh[row] <= 0 || swd[col] <= 0 || shd[row] <= 0) continue;
            ctx.AddQuad(dx[col], dy[row], dw[col], dh[row], color, s, sx[col], sy[row], swd[col], shd[row]);
        }
    }

    private void DrawFilled(DrawContext ctx, Sprite? s, Color32 color, float x, float y, float w, float h)
    {
        float f = _fill;
        if (f <= 0) return;
        int sw = s?.Width ?? 0, shh = s?.Height ?? 0;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float fw = w * f;
                int srcW = (int)MathF.Round(sw * f);
                if (FillOrigin == 1) ctx.AddQuad(x + w - fw, y, fw, h, color, s, sw - srcW, 0, srcW, shh);
                else ctx.AddQuad(x, y, fw, h, color, s, 0, 0, srcW, shh);
                break;
            }
            case FillMethod.Vertical:
            {
                float fh = h * f;
                int srcH = (int)MathF.Round(shh * f);
                if (FillOrigin == 1) ctx.AddQuad(x, y, w, fh, color, s, 0, 0, sw, srcH);            // from the top
                else ctx.AddQuad(x, y + h - fh, w, fh, color, s, 0, shh - srcH, sw, srcH);          // from the bottom
                break;
            }
            default:
            {
                // Every step short of full is a masked copy of the sprite's pixels, so they are kept.
                s?.PinPixels();
                if (f >= 1f) { ctx.AddQuad(x, y, w, h, color, s, 0, 0, sw, shh); break; }
                int step = (int)MathF.Round(f * RadialSteps);
                if (step <= 0) break;
                var masked = RadialMasks.Get(s, step, FillOrigin & 3, FillClockwise);
                ctx.AddQuad(x, y, w, h, color, masked, 0, 0, masked.Width, masked.Height);
                break;
            }
        }
    }

    /// <summary>Masked copies of sprites for radial fills, made on first use.</summary>
    private static class RadialMasks
    {
        private static readonly ConditionalWeakTable<Sprite, Sprite?[]> s_bySprite = new();
        private static readonly Sprite s_plain = new("radial-plain", 64, 64, () =>
        {
            var img = new RgbaImage(64, 64);
            Array.Fill(img.Pixels, (byte)255);
            return img;
        });

        public static Sprite Get(Sprite? source, int step, int origin, bool clockwise)
        {
            var src = source ?? s_plain;
            var table = s_bySprite.GetValue(src, _ => new Sprite?[(RadialSteps + 1) * 8]);
            int key = step * 8 + origin * 2 + (clockwise ? 1 : 0);
            lock (table)
            {
                return table[key] ??= Make(src, step, origin, clockwise);
            }
        }

        private static Sprite Make(Sprite src, int step, int origin, bool clockwise)
        {
            float limit = step / (float)RadialSteps * 360f;
            return new Sprite($"{src.Name}#radial{step}", src.Width, src.Height, () =>
            {
                var from = src.Rasterize();
                var img = new RgbaImage(from.Width, from.Height);
                Buffer.BlockCopy(from.Pixels, 0, img.Pixels, 0, from.Pixels.Length);
                // Angle of the start direction on screen (y down), degrees clockwise from +x.
                float start = origin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                float cx = img.Width / 2f, cy = img.Height / 2f;
                for (int py = 0; py < img.Height; py++)
                for (int px = 0; px < img.Width; px++)
                {
                    float a = MathF.Atan2(py + 0.5f - cy, px + 0.5f - cx) * (180f / MathF.PI); // clockwise on screen
                    float rel = clockwise ? a - start : start - a;
                    rel %= 360f; if (rel < 0) rel += 360f;
                    if (rel >= limit) img.Pixels[(py * img.Width + px) * 4 + 3] = 0;
                }
                return img;
            }) { Border = default, QuickToRemake = true };
        }
    }
}
