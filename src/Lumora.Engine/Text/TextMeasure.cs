// Measuring strings with any IFontMetrics.
namespace Lumora.Engine.Text;

using System.Text;
using Lumora.Engine.Rendering;

/// <summary>String measurement over <see cref="IFontMetrics"/>.</summary>
public static class TextMeasure
{
    /// <summary>Width of <paramref name="text"/> on one line, character by character (no wrapping, newlines not treated; a broken surrogate measures as the replacement character).</summary>
    public static float Width(this IFontMetrics fonts, ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        float w = 0;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out int used);
            w += fonts.Advance(rune, fontSize, style);
            text = text[used..];
        }
        return w;
    }

    /// <summary>Whether <paramref name="text"/> is well-formed UTF-16: every surrogate is half of a whole pair.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (int i = text.IndexOfAnyInRange('\uD800', '\uDFFF'); i >= 0 && i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }
}
