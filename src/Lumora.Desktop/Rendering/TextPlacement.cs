using FontStashSharp;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;
using Microsoft.Xna.Framework;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Lines text up with the engine's layout.
/// Vertically: the engine puts a line's baseline at its top plus the font's ascender times
/// (size / (ascender - descender)); FontStashSharp puts it where its own rounded metrics say. The difference
/// is measured once per face and size from where FontStashSharp places a flat-bottomed capital ('H' sits
/// exactly on the baseline) and added to every text command's Y.
/// Horizontally: FontStashSharp advances the pen by whole pixels per glyph while the engine adds exact
/// advances, so a long line drifts (thirty narrow letters at 20 px: about 7 px). The line's accumulated
/// difference is spread over its gaps as extra character spacing, which puts the last glyph where the engine
/// laid it out and keeps every other glyph within a pixel or so of its place.
/// </summary>
internal sealed class TextPlacement
{
    private const int MaxCachedSizes = 512;
    // Both tables are kept per rasterised size (whole pixels), which is what FontStashSharp's placement depends on.
    private readonly Dictionary<(FontStyle, float), float> _baselines = new();
    private readonly Dictionary<(FontStyle, float), Dictionary<char, int>> _advances = new();
    private readonly float _regularAscentRatio, _boldAscentRatio;
    private readonly IFontMetrics? _metrics;

    /// <param name="metrics">The engine's metrics; without them lines keep FontStashSharp's own advances.</param>
    public TextPlacement(FontLibrary fonts, IFontMetrics? metrics)
    {
        _regularAscentRatio = fonts.AscentRatio(FontStyle.Regular);
        _boldAscentRatio = fonts.AscentRatio(FontStyle.Bold);
        _metrics = metrics;
    }

    /// <summary>Pixels to add to a line's top so FontStashSharp's baseline lands on the engine's.</summary>
    public float TopCorrection(FontStyle style, SpriteFontBase font, float size)
    {
        var key = (style, FontLibrary.RasterSize(size));
        if (!_baselines.TryGetValue(key, out var baseline))
        {
            if (_baselines.Count >= MaxCachedSizes) _baselines.Clear();
            _baselines[key] = baseline = BaselineOf(font);
        }
        return size * (style == FontStyle.Bold ? _boldAscentRatio : _regularAscentRatio) - baseline;
    }

    /// <summary>Extra spacing per glyph gap that makes FontStashSharp's pen end where the engine's does.</summary>
    public float Spacing(FontStyle style, SpriteFontBase font, float size, string text)
    {
        if (_metrics is null || text.Length < 2) return 0f;
        var key = (style, FontLibrary.RasterSize(size));
        if (!_advances.TryGetValue(key, out var table))
        {
            if (_advances.Count >= MaxCachedSizes) _advances.Clear();
            _advances[key] = table = new Dictionary<char, int>();
        }
        double diff = 0;
        for (int i = 0; i < text.Length - 1; i++)
        {
            char c = text[i];
            // Pairs and combining marks advance differently in the two layouts; leave such lines alone.
            if (char.IsSurrogate(c)) return 0f;
            if (!table.TryGetValue(c, out int adv)) table[c] = adv = AdvanceOf(font, c);
            diff += _metrics.Advance(c, size, style) - adv;
        }
        return Math.Abs(diff) < 0.25 ? 0f : (float)(diff / (text.Length - 1));
    }

    /// <summary>Where FontStashSharp draws the baseline below a line drawn at y = 0.</summary>
    internal static float BaselineOf(SpriteFontBase font)
    {
        var glyphs = font.GetGlyphs("H", Vector2.Zero);
        return glyphs.Count == 1 ? glyphs[0].Bounds.Bottom : font.LineHeight * 0.8f;
    }

    private static int AdvanceOf(SpriteFontBase font, char c)
    {
        var glyphs = font.GetGlyphs(c.ToString(), Vector2.Zero);
        return glyphs.Count == 1 ? glyphs[0].XAdvance : 0;
    }
}
