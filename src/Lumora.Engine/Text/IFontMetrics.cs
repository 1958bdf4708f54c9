namespace Lumora.Engine.Text;

using Lumora.Engine.Rendering;

/// <summary>
/// Glyph metrics of the shipped font, in pixels at a given font size. The engine lays out text with these,
/// headless and in the window alike, so the renderer never measures on its own. The font size is the pixel
/// height from the font's ascender to its descender (the same scale the window's rasteriser uses).
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of <paramref name="c"/> in pixels at <paramref name="fontSize"/>.</summary>
    float Advance(char c, float fontSize, FontStyle style);
    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float fontSize, FontStyle style);
    /// <summary>Line height (ascent + descent + line gap).</summary>
    float LineHeight(float fontSize, FontStyle style);
}
