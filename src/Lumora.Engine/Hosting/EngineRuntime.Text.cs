// Characters the fonts could not show, reported once each.
namespace Lumora.Engine.Hosting;

using Lumora.Engine.Text;

public sealed partial class EngineRuntime
{
    private MissingGlyphLog? _missingGlyphs;

    /// <summary>Logs, once per character and for the first few only, that a text showed a replacement mark in its place.</summary>
    internal void NoteMissingGlyph(int codePoint)
    {
        var log = _missingGlyphs ??= new MissingGlyphLog(line => Services.Log.Info(line));
        log.Note(codePoint);
    }
}
