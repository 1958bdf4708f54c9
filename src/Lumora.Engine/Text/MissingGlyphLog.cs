// Characters the fonts could not show, reported once each.
namespace Lumora.Engine.Text;

/// <summary>
/// Logs that a character was drawn as the replacement mark: once per character, and for the first few distinct
/// ones only, so a page of text in a script the fonts lack cannot flood the log. Safe to call from any thread.
/// </summary>
public sealed class MissingGlyphLog(Action<string> log)
{
    /// <summary>Distinct characters reported before the rest go unlogged.</summary>
    public const int MaxReports = 16;

    private readonly HashSet<int> _seen = new();

    /// <summary>Reports <paramref name="codePoint"/> (a lone surrogate as its own code unit) unless it was reported before.</summary>
    public void Note(int codePoint)
    {
        string line;
        lock (_seen)
        {
            if (_seen.Count > MaxReports || !_seen.Add(codePoint)) return;
            string what = codePoint is >= 0xD800 and <= 0xDFFF ? $"a lone surrogate U+{codePoint:X4}" : $"U+{codePoint:X4}, which no font has,";
            line = _seen.Count > MaxReports
                ? "text: more characters without a glyph are drawn as a replacement mark and no longer logged"
                : $"text: {what} is drawn as the replacement mark {ShownText.Replacement}";
        }
        try { log(line); }
        catch (Exception) { /* a broken log must not stop drawing */ }
    }
}
