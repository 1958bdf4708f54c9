// What of a string the fonts can draw: whole text elements, each shown or replaced by one visible mark.
namespace Lumora.Engine.Text;

using System.Globalization;
using System.Text;
using Lumora.Engine.Rendering;

/// <summary>
/// Turns any string into one the fonts draw without a gap or a fault. The string is taken text element by text
/// element (what a reader sees as one character: a letter with its accents, an emoji with its modifiers, a flag):
/// an element every visible character of which has a glyph is kept; any other element (a character no font has,
/// a lone surrogate, a control character) becomes one <see cref="Replacement"/> mark, so nothing the player typed
/// or the server sent goes silently blank. Invisible format characters the fonts lack (joiners, variation
/// selectors) are dropped from a kept element. Line breaks stay as they are.
/// </summary>
public static class ShownText
{
    /// <summary>The mark drawn in place of an element the fonts cannot show.</summary>
    public const char Replacement = '\uFFFD';

    private static readonly Rune ReplacementRune = new(Replacement);

    /// <summary>
    /// <paramref name="text"/> as the fonts of <paramref name="style"/> draw it; the same instance when nothing
    /// needs replacing. <paramref name="missing"/> hears each character that was replaced (a lone surrogate as its
    /// own code unit).
    /// </summary>
    public static string For(IFontMetrics fonts, string text, FontStyle style, Action<int>? missing = null)
    {
        if (NeedsNoChange(fonts, text, style)) return text;
        var sb = new StringBuilder(text.Length);
        var span = text.AsSpan();
        int i = 0;
        bool changed = false;
        while (i < span.Length)
        {
            int len = StringInfo.GetNextTextElementLength(span[i..]);
            if (len <= 0) len = 1;
            changed |= AppendElement(fonts, span.Slice(i, len), style, sb, missing);
            i += len;
        }
        return changed ? sb.ToString() : text;
    }

    /// <summary>One text element as drawn (see <see cref="For"/>).</summary>
    public static string Element(IFontMetrics fonts, ReadOnlySpan<char> element, FontStyle style)
    {
        var sb = new StringBuilder(element.Length);
        return AppendElement(fonts, element, style, sb, null) ? sb.ToString() : element.ToString();
    }

    /// <summary>
    /// <paramref name="text"/> with every lone surrogate (half of a character, which no font and no encoder takes)
    /// turned into the replacement mark; the same instance when it has none. <paramref name="replaced"/> hears each.
    /// </summary>
    public static string Whole(string text, Action<int>? replaced = null)
    {
        if (TextMeasure.IsWellFormed(text)) return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (!char.IsSurrogate(chars[i])) continue;
            replaced?.Invoke(chars[i]);
            chars[i] = Replacement;
        }
        return new string(chars);
    }

    /// <summary>The mark the fonts draw for what they cannot show: the replacement character, or '?' when they lack even that.</summary>
    public static char Mark(IFontMetrics fonts, FontStyle style) => fonts.HasGlyph(ReplacementRune, style) ? Replacement : '?';

    // The common case, text in the fonts' own alphabet, costs one pass and no allocation.
    private static bool NeedsNoChange(IFontMetrics fonts, string text, FontStyle style)
    {
        foreach (char c in text)
        {
            if (c is '\n' or '\r') continue;
            // When every character has a glyph of its own, every element is kept whole; anything else is looked at in full.
            if (char.IsSurrogate(c) || !fonts.HasGlyph(new Rune(c), style)) return false;
        }
        return true;
    }

    /// <summary>Appends the element as drawn; true when that differs from the element itself.</summary>
    private static bool AppendElement(IFontMetrics fonts, ReadOnlySpan<char> element, FontStyle style, StringBuilder sb, Action<int>? missing)
    {
        if (IsLineBreak(element)) { sb.Append(element); return false; }
        int start = sb.Length;
        bool dropped = false;
        var rest = element;
        while (!rest.IsEmpty)
        {
            var status = Rune.DecodeFromUtf16(rest, out var rune, out int used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                Replace(fonts, style, sb, start, missing, rest[0]);
                return true;
            }
            if (fonts.HasGlyph(rune, style)) sb.Append(rest[..used]);
            else if (IsDefaultIgnorable(rune.Value)) dropped = true;
            else
            {
                Replace(fonts, style, sb, start, missing, rune.Value);
                return true;
            }
            rest = rest[used..];
        }
        return dropped;
    }

    private static void Replace(IFontMetrics fonts, FontStyle style, StringBuilder sb, int start, Action<int>? missing, int codePoint)
    {
        sb.Length = start;
        sb.Append(Mark(fonts, style));
        missing?.Invoke(codePoint);
    }

    private static bool IsLineBreak(ReadOnlySpan<char> element)
    {
        foreach (char c in element) if (c is not ('\n' or '\r')) return false;
        return true;
    }

    /// <summary>
    /// Characters that are invisible by nature (joiners, direction marks, variation selectors, tags, the byte-order
    /// mark): a font need not have them, and lacking them hides nothing.
    /// </summary>
    public static bool IsDefaultIgnorable(int cp) => cp is 0x00AD or 0x034F or 0x061C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x3164 or 0xFEFF or 0xFFA0
        or (>= 0x180B and <= 0x180F) or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F)
        or (>= 0xFE00 and <= 0xFE0F) or (>= 0x1BCA0 and <= 0x1BCA3) or (>= 0x1D173 and <= 0x1D17A) or (>= 0xE0000 and <= 0xE0FFF);
}

/// <summary>Text elements (user-perceived characters) of a string: where the caret may stand and what one key press edits.</summary>
public static class TextElements
{
    /// <summary>The index of every element boundary of <paramref name="text"/>, from 0 to its length inclusive.</summary>
    public static int[] Boundaries(string text)
    {
        var list = new List<int>(text.Length + 1) { 0 };
        var span = text.AsSpan();
        int i = 0;
        while (i < span.Length)
        {
            int len = StringInfo.GetNextTextElementLength(span[i..]);
            i += len <= 0 ? 1 : len;
            list.Add(i);
        }
        return list.ToArray();
    }

    /// <summary>How many elements <paramref name="text"/> holds.</summary>
    public static int Count(ReadOnlySpan<char> text)
    {
        int n = 0, i = 0;
        while (i < text.Length)
        {
            int len = StringInfo.GetNextTextElementLength(text[i..]);
            i += len <= 0 ? 1 : len;
            n++;
        }
        return n;
    }

    /// <summary>The first <paramref name="maxElements"/> elements of <paramref name="text"/> (all of it when it has fewer).</summary>
    public static string Keep(string text, int maxElements)
    {
        var span = text.AsSpan();
        int i = 0;
        for (int n = 0; n < maxElements && i < span.Length; n++)
        {
            int len = StringInfo.GetNextTextElementLength(span[i..]);
            i += len <= 0 ? 1 : len;
        }
        return i >= text.Length ? text : text[..i];
    }
}
