// Font metrics of the shipped DejaVu faces, identical headless and in the window.
namespace Lumora.Engine.Text;

using Lumora.Engine.Rendering;

/// <summary>
/// <see cref="IFontMetrics"/> over the shipped fonts (assets/fonts/DejaVuSans.ttf and DejaVuSans-Bold.ttf
/// next to the program). Font size is the pixel height from ascender to descender: scale = size /
/// (ascender - descender), the scale the window's rasteriser uses, so headless layout matches the window.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    /// <summary>File name of the regular face.</summary>
    public const string RegularFile = "DejaVuSans.ttf";
    /// <summary>File name of the bold face.</summary>
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly Lazy<TrueTypeMetrics> s_shared = new(() => Load(DefaultFontFolder));
    private readonly TrueTypeFont _regular, _bold;

    /// <summary>AppContext.BaseDirectory/assets/fonts.</summary>
    public static string DefaultFontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>The shipped fonts, loaded once from <see cref="DefaultFontFolder"/>.</summary>
    public static TrueTypeMetrics Shared => s_shared.Value;

    /// <summary>Wraps two read faces.</summary>
    public TrueTypeMetrics(TrueTypeFont regular, TrueTypeFont bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>Loads both faces from <paramref name="folder"/>; a missing file gives an error naming it.</summary>
    public static TrueTypeMetrics Load(string folder)
    {
        return new TrueTypeMetrics(Read(Path.Combine(folder, RegularFile)), Read(Path.Combine(folder, BoldFile)));

        static TrueTypeFont Read(string path)
        {
            if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{path}' is missing", path);
            return new TrueTypeFont(Path.GetFileName(path), File.ReadAllBytes(path));
        }
    }

    /// <summary>The face of a style.</summary>
    public TrueTypeFont Face(FontStyle style) => style == FontStyle.Bold ? _bold : _regular;

    /// <summary>Pixels per font unit at <paramref name="fontSize"/>.</summary>
    public float Scale(float fontSize, FontStyle style)
    {
        var f = Face(style);
        return fontSize / (f.Ascender - f.Descender);
    }

    /// <inheritdoc />
    public float Advance(char c, float fontSize, FontStyle style) => Face(style).AdvanceUnits(c) * Scale(fontSize, style);
    /// <inheritdoc />
    public float Ascent(float fontSize, FontStyle style) => Face(style).Ascender * Scale(fontSize, style);
    /// <inheritdoc />
    public float LineHeight(float fontSize, FontStyle style)
    {
        var f = Face(style);
        return (f.Ascender - f.Descender + f.LineGap) * Scale(fontSize, style);
    }

    /// <summary>Width of a string on one line.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        var f = Face(style);
        long units = 0;
        foreach (var c in text) units += f.AdvanceUnits(c);
        return units * Scale(fontSize, style);
    }
}
