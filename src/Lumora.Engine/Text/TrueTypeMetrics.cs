// Font metrics of the shipped faces, identical headless and in the window.
namespace Lumora.Engine.Text;

using System.Text;
using Lumora.Engine.Rendering;

/// <summary>
/// <see cref="IFontMetrics"/> over the shipped fonts (assets/fonts next to the program): DejaVu Sans regular and
/// bold, then, when it is there, a fallback face for the scripts DejaVu lacks (Japanese kana and kanji), used by
/// both styles. A character is measured with the first face of its style that has it, at that face's own scale:
/// size / (ascender - descender), the scale the window's rasteriser uses per face, so headless layout matches
/// the window.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    /// <summary>File name of the regular face.</summary>
    public const string RegularFile = "DejaVuSans.ttf";
    /// <summary>File name of the bold face.</summary>
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    /// <summary>File name of the optional fallback face (M+ 1, which covers Japanese).</summary>
    public const string FallbackFile = "Mplus1-Regular.otf";

    private static readonly Lazy<TrueTypeMetrics> s_shared = new(() => Load(DefaultFontFolder));
    private readonly TrueTypeFont[] _regular, _bold;

    /// <summary>AppContext.BaseDirectory/assets/fonts.</summary>
    public static string DefaultFontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>The shipped fonts, loaded once from <see cref="DefaultFontFolder"/>.</summary>
    public static TrueTypeMetrics Shared => s_shared.Value;

    /// <summary>Wraps read faces: the two styles' own, and a fallback both styles turn to for what they lack.</summary>
    public TrueTypeMetrics(TrueTypeFont regular, TrueTypeFont bold, TrueTypeFont? fallback = null)
    {
        _regular = fallback is null ? [regular] : [regular, fallback];
        _bold = fallback is null ? [bold] : [bold, fallback];
    }

    /// <summary>Whether a fallback face was loaded.</summary>
    public bool HasFallback => _regular.Length > 1;

    /// <summary>Loads both faces from <paramref name="folder"/> (a missing file gives an error naming it) and the fallback face when the folder has it.</summary>
    public static TrueTypeMetrics Load(string folder)
    {
        var fallbackPath = Path.Combine(folder, FallbackFile);
        return new TrueTypeMetrics(Read(Path.Combine(folder, RegularFile)), Read(Path.Combine(folder, BoldFile)),
            File.Exists(fallbackPath) ? Read(fallbackPath) : null);

        static TrueTypeFont Read(string path)
        {
            if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{path}' is missing", path);
            return new TrueTypeFont(Path.GetFileName(path), File.ReadAllBytes(path));
        }
    }

    /// <summary>The style's own face.</summary>
    public TrueTypeFont Face(FontStyle style) => Faces(style)[0];

    private TrueTypeFont[] Faces(FontStyle style) => style == FontStyle.Bold ? _bold : _regular;

    /// <summary>The face that draws <paramref name="codePoint"/>: the first that has it, else the style's own (whose missing-glyph box is drawn).</summary>
    private TrueTypeFont FaceFor(int codePoint, FontStyle style)
    {
        var faces = Faces(style);
        for (int i = 0; i < faces.Length; i++) if (faces[i].HasGlyph(codePoint)) return faces[i];
        return faces[0];
    }

    /// <summary>Pixels per font unit of the style's own face at <paramref name="fontSize"/>.</summary>
    public float Scale(float fontSize, FontStyle style) => Scale(Face(style), fontSize);

    private static float Scale(TrueTypeFont f, float fontSize) => fontSize / (f.Ascender - f.Descender);

    /// <inheritdoc />
    public float Advance(char c, float fontSize, FontStyle style) => AdvanceOf(c, fontSize, style);
    /// <inheritdoc />
    public float Advance(Rune rune, float fontSize, FontStyle style) => AdvanceOf(rune.Value, fontSize, style);

    private float AdvanceOf(int codePoint, float fontSize, FontStyle style)
    {
        var f = FaceFor(codePoint, style);
        return f.AdvanceUnits(codePoint) * Scale(f, fontSize);
    }

    /// <inheritdoc />
    public bool HasGlyph(Rune rune, FontStyle style)
    {
        var faces = Faces(style);
        for (int i = 0; i < faces.Length; i++) if (faces[i].HasGlyph(rune.Value)) return true;
        return false;
    }

    /// <inheritdoc />
    public float Ascent(float fontSize, FontStyle style) => Face(style).Ascender * Scale(fontSize, style);
    /// <inheritdoc />
    public float LineHeight(float fontSize, FontStyle style)
    {
        var f = Face(style);
        return (f.Ascender - f.Descender + f.LineGap) * Scale(fontSize, style);
    }

    /// <summary>Width of a string on one line, character by character.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style) => this.Width(text, fontSize, style);
}
