using FontStashSharp;
using Lumora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Lines text up with the engine's layout. The engine puts a line's baseline at its top plus the font's
/// ascender times (size / (ascender - descender)); FontStashSharp puts it where its own rounded metrics say.
/// The difference is measured once per face and size from where FontStashSharp places a flat-bottomed
/// capital ('H' sits exactly on the baseline) and added to every text command's Y.
/// </summary>
internal sealed class TextPlacement
{
    private const int MaxCachedSizes = 512;
    private readonly Dictionary<(FontStyle, float), float> _corrections = new();
    private readonly float _regularAscentRatio, _boldAscentRatio;

    public TextPlacement(FontLibrary fonts)
    {
        _regularAscentRatio = fonts.AscentRatio(FontStyle.Regular);
        _boldAscentRatio = fonts.AscentRatio(FontStyle.Bold);
    }

    /// <summary>Pixels to add to a line's top so FontStashSharp's baseline lands on the engine's.</summary>
    public float TopCorrection(FontStyle style, SpriteFontBase font, float size)
    {
        if (_corrections.TryGetValue((style, size), out var dy)) return dy;
        if (_corrections.Count >= MaxCachedSizes) _corrections.Clear();
        float engineBaseline = size * (style == FontStyle.Bold ? _boldAscentRatio : _regularAscentRatio);
        dy = engineBaseline - BaselineOf(font);
        _corrections[(style, size)] = dy;
        return dy;
    }

    /// <summary>Where FontStashSharp draws the baseline below a line drawn at y = 0.</summary>
    internal static float BaselineOf(SpriteFontBase font)
    {
        var glyphs = font.GetGlyphs("H", Vector2.Zero);
        return glyphs.Count == 1 ? glyphs[0].Bounds.Bottom : font.LineHeight * 0.8f;
    }
}
