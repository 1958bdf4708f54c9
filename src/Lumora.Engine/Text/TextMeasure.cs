// Measuring strings with any IFontMetrics.
namespace Lumora.Engine.Text;

using Lumora.Engine.Rendering;

/// <summary>String measurement over <see cref="IFontMetrics"/>.</summary>
public static class TextMeasure
{
    /// <summary>Width of <paramref name="text"/> on one line (no wrapping, newlines not treated).</summary>
    public static float Width(this IFontMetrics fonts, ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        float w = 0;
        foreach (var c in text) w += fonts.Advance(c, fontSize, style);
        return w;
    }
}
