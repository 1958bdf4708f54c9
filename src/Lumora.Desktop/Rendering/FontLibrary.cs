using FontStashSharp;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The shipped faces, one FontStashSharp <see cref="FontSystem"/> per style, so every text command is
/// rasterised from the same files the engine measures with: the style's DejaVu face first, then, when the
/// folder has it, the fallback face (M+ 1, for Japanese) that both styles draw what DejaVu lacks with.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFileName = TrueTypeMetrics.RegularFile;
    public const string BoldFileName = TrueTypeMetrics.BoldFile;
    public const string FallbackFileName = TrueTypeMetrics.FallbackFile;

    /// <summary>Glyph atlases kept per style before the cache is rebuilt; only many distinct sizes fill that many.</summary>
    private const int MaxAtlasesPerStyle = 4;

    private readonly FontSystem _regular, _bold;
    private readonly float _regularAscent, _boldAscent;

    private FontLibrary(FontSystem regular, float regularAscent, FontSystem bold, float boldAscent)
    {
        _regular = regular;
        _bold = bold;
        _regularAscent = regularAscent;
        _boldAscent = boldAscent;
    }

    /// <summary>The face's ascender over (ascender - descender): the baseline's depth below a line's top, per pixel of font size.</summary>
    public float AscentRatio(FontStyle style) => style == FontStyle.Bold ? _boldAscent : _regularAscent;

    /// <summary>The folder the program ships its fonts in.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Reads both faces from <paramref name="directory"/>; a missing or unreadable file throws <see cref="AssetLoadException"/> naming it.</summary>
    public static FontLibrary Load(string directory)
    {
        var regularPath = Path.Combine(directory, RegularFileName);
        var boldPath = Path.Combine(directory, BoldFileName);
        var fallbackPath = Path.Combine(directory, FallbackFileName);
        var regularData = ReadFontFile(regularPath);
        var boldData = ReadFontFile(boldPath);
        // The fallback is optional: a fonts folder without it shows what DejaVu lacks as the replacement mark.
        var fallbackData = File.Exists(fallbackPath) ? ReadFontFile(fallbackPath) : null;
        float regularAscent = ReadAscentRatio(regularPath, regularData), boldAscent = ReadAscentRatio(boldPath, boldData);
        var regular = Create(regularPath, regularData, fallbackPath, fallbackData);
        FontSystem bold;
        try { bold = Create(boldPath, boldData, fallbackPath, fallbackData); }
        catch { regular.Dispose(); throw; }
        return new FontLibrary(regular, regularAscent, bold, boldAscent);
    }

    /// <summary>Reads the horizontal header's ascender and descender (the metrics the engine scales by).</summary>
    internal static float ReadAscentRatio(string path, byte[] d)
    {
        int U16(int o) => d[o] << 8 | d[o + 1];
        short S16(int o) => (short)(d[o] << 8 | d[o + 1]);
        int tables = U16(4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) break;
            if (d[rec] == 'h' && d[rec + 1] == 'h' && d[rec + 2] == 'e' && d[rec + 3] == 'a')
            {
                int off = (int)((uint)U16(rec + 8) << 16 | (uint)U16(rec + 10));
                if (off < 0 || off + 8 > d.Length) break;
                int ascender = S16(off + 4), descender = S16(off + 6);
                if (ascender - descender <= 0) break;
                return ascender / (float)(ascender - descender);
            }
        }
        throw new AssetLoadException(path, "the font has no readable horizontal header");
    }

    /// <summary>The raw bytes of one face, checked to look like a TrueType/OpenType file.</summary>
    public static byte[] ReadFontFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (FileNotFoundException e) { throw new AssetLoadException(path, "file not found", e); }
        catch (DirectoryNotFoundException e) { throw new AssetLoadException(path, "folder not found", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new AssetLoadException(path, e.Message, e); }
        if (data.Length < 12 || !IsFontSignature(data))
            throw new AssetLoadException(path, "not a TrueType or OpenType font");
        return data;
    }

    private static bool IsFontSignature(byte[] d)
    {
        uint tag = (uint)(d[0] << 24 | d[1] << 16 | d[2] << 8 | d[3]);
        return tag is 0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */;
    }

    private static FontSystem Create(string path, byte[] data, string fallbackPath, byte[]? fallback)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            // Textures are premultiplied on upload and drawn with premultiplied blending; glyphs must match.
            PremultiplyAlpha = true,
            // With sizes rounded to whole pixels every screen's text fits one atlas of this size per face; a larger
            // one would hold megabytes of empty texture for the whole run.
            TextureWidth = 512,
            TextureHeight = 512,
        })
        {
            // The engine lays text out from plain advances; kerning here would shift glyphs away from that layout.
            UseKernings = false,
        };
        foreach (var (file, bytes) in fallback is null ? [(path, data)] : new[] { (path, data), (fallbackPath, fallback) })
        {
            try { system.AddFont(bytes); }
            catch (Exception e)
            {
                system.Dispose();
                throw new AssetLoadException(file, "the font cannot be read (" + e.Message + ")", e);
            }
        }
        return system;
    }

    /// <summary>
    /// The face for <paramref name="style"/> at <paramref name="pixelSize"/> (ascender-to-descender height in target
    /// pixels), rasterised at the nearest whole pixel size (<see cref="RasterSize"/>).
    /// </summary>
    public SpriteFontBase Get(FontStyle style, float pixelSize) => (style == FontStyle.Bold ? _bold : _regular).GetFont(RasterSize(pixelSize));

    /// <summary>
    /// The size glyphs are rasterised at for text of <paramref name="pixelSize"/>: the nearest whole pixel (at
    /// least 1). Text at rest has whole sizes; text that grows or shrinks in a tween passes through a new size every
    /// frame, and a face per exact size would fill the glyph atlases with sizes seen once (hundreds per screen).
    /// </summary>
    public static float RasterSize(float pixelSize) => MathF.Max(1f, MathF.Round(pixelSize));

    /// <summary>Glyph atlases (textures) the two faces hold now.</summary>
    public int AtlasCount => _regular.Atlases.Count + _bold.Atlases.Count;

    /// <summary>Times a face's glyph cache filled up and was started afresh.</summary>
    public int AtlasResets { get; private set; }

    /// <summary>Drops the glyph caches when many sizes have filled them; called between frames.</summary>
    public void TrimCaches()
    {
        if (_regular.Atlases.Count > MaxAtlasesPerStyle) Reset(_regular);
        if (_bold.Atlases.Count > MaxAtlasesPerStyle) Reset(_bold);
    }

    // The library forgets its atlases on a reset but leaves their textures to finalisers; they are freed here.
    private void Reset(FontSystem system)
    {
        AtlasResets++;
        foreach (var atlas in system.Atlases) atlas.Texture?.Dispose();
        system.Reset();
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
