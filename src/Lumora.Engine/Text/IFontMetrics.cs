namespace Lumora.Engine.Text;

using System.Text;
using Lumora.Engine.Rendering;

/// <summary>
/// Glyph metrics of the shipped fonts, in pixels at a given font size. The engine lays out text with these,
/// headless and in the window alike, so the renderer never measures on its own. The font size is the pixel
/// height from the font's ascender to its descender (the same scale the window's rasteriser uses).
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of <paramref name="c"/> in pixels at <paramref name="fontSize"/> (a lone surrogate measures as the missing-glyph box).</summary>
    float Advance(char c, float fontSize, FontStyle style);
    /// <summary>Horizontal advance of one character in pixels at <paramref name="fontSize"/>, from the face that draws it.</summary>
    float Advance(Rune rune, float fontSize, FontStyle style);
    /// <summary>Whether one of the fonts of <paramref name="style"/> has a glyph of its own for <paramref name="rune"/>.</summary>
    bool HasGlyph(Rune rune, FontStyle style);
    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float fontSize, FontStyle style);
    /// <summary>Line height (ascent + descent + line gap).</summary>
    float LineHeight(float fontSize, FontStyle style);
}
