// A string drawn in the object's rectangle: size, style, colour, alignment, wrapping, outline and shadow.
namespace Lumora.Engine.UI;

using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Horizontal part of a <see cref="TextAnchor"/>.</summary>
public enum HorizontalAlignment { Left, Center, Right }
/// <summary>Vertical part of a <see cref="TextAnchor"/>.</summary>
public enum VerticalAlignment { Upper, Middle, Lower }

/// <summary>
/// Draws <see cref="Value"/> with the runtime's font metrics: lines split at '\n' and, with
/// <see cref="WordWrap"/>, at spaces to fit the width (a word longer than the width is broken between
/// characters). <see cref="BestFit"/> shrinks the size (down to <see cref="MinSize"/>) until the text fits.
/// A shadow (<see cref="ShadowColor"/>, <see cref="ShadowOffset"/>) and an outline (<see cref="OutlineColor"/>,
/// <see cref="OutlineWidth"/>, four diagonal copies) are emitted as extra commands behind the text.
/// The layout is cached until the string, size, style or rectangle changes.
/// </summary>
public class Text : Graphic
{
    private string _value = string.Empty;
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private string? _cachedValue;
    private float _cachedW = -1, _cachedH = -1, _cachedSize, _usedSize;
    private FontStyle _cachedStyle;
    private bool _cachedWrap, _cachedBest;
    private float _cachedMin, _cachedMax;
    private object? _cachedFonts;

    /// <summary>Creates black text.</summary>
    public Text() => Color = Color32.Black;

    /// <summary>The string shown (null becomes empty).</summary>
    public string Value { get => _value; set => _value = value ?? string.Empty; }
    /// <summary>Font size: pixel height from ascender to descender.</summary>
    public float FontSize { get; set; } = 14;
    /// <summary>Regular or bold.</summary>
    public FontStyle Style { get; set; } = FontStyle.Regular;
    /// <summary>Placement in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Wrap lines at spaces to fit the width.</summary>
    public bool WordWrap { get; set; } = true;
    /// <summary>Line distance multiplier.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Shrink to fit the rectangle.</summary>
    public bool BestFit { get; set; }
    /// <summary>Smallest size best fit may use.</summary>
    public float MinSize { get; set; } = 10;
    /// <summary>Largest size best fit may use (defaults to <see cref="FontSize"/> when 0).</summary>
    public float MaxSize { get; set; }
    /// <summary>Outline colour (with <see cref="OutlineWidth"/> above 0).</summary>
    public Color32 OutlineColor { get; set; } = Color32.Black;
    /// <summary>Outline distance in pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Shadow colour (with a non-zero <see cref="ShadowOffset"/>).</summary>
    public Color32 ShadowColor { get; set; } = new(0, 0, 0, 128);
    /// <summary>Shadow offset in pixels (y down); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>Horizontal part of <see cref="Alignment"/>.</summary>
    public HorizontalAlignment HorizontalAlignment
    {
        get => (HorizontalAlignment)((int)Alignment % 3);
        set => Alignment = (TextAnchor)((int)VerticalAlignment * 3 + (int)value);
    }

    /// <summary>Vertical part of <see cref="Alignment"/>.</summary>
    public VerticalAlignment VerticalAlignment
    {
        get => (VerticalAlignment)((int)Alignment / 3);
        set => Alignment = (TextAnchor)((int)value * 3 + (int)HorizontalAlignment);
    }

    /// <summary>Number of laid-out lines.</summary>
    public int LineCount { get { Relayout(); return _lines.Count; } }
    /// <summary>A laid-out line.</summary>
    public string GetLine(int index) { Relayout(); return _lines[index]; }
    /// <summary>The size used after best fit.</summary>
    public float UsedFontSize { get { Relayout(); return _usedSize; } }

    /// <summary>Width of the whole string on one line at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            var f = Owner.Runtime.Services.Fonts;
            float best = 0, cur = 0;
            foreach (var c in _value)
            {
                if (c == '\n') { best = MathF.Max(best, cur); cur = 0; continue; }
                cur += f.Advance(c, FontSize, Style);
            }
            return MathF.Max(best, cur);
        }
    }

    /// <summary>Height of the laid-out lines.</summary>
    public float PreferredHeight
    {
        get { Relayout(); return _lines.Count * Owner.Runtime.Services.Fonts.LineHeight(_usedSize, Style) * LineSpacing; }
    }

    /// <summary>Rectangle-local top-left of line <paramref name="line"/> (origin at the rectangle's top-left).</summary>
    public Vector2 LineOrigin(int line)
    {
        Relayout();
        var fonts = Owner.Runtime.Services.Fonts;
        var size = Transform.Size;
        float lh = fonts.LineHeight(_usedSize, Style) * LineSpacing;
        float total = _lines.Count * lh;
        float y = VerticalAlignment switch
        {
            VerticalAlignment.Upper => 0,
            VerticalAlignment.Middle => (size.Y - total) / 2,
            _ => size.Y - total,
        };
        float w = line < _widths.Count ? _widths[line] : 0;
        float x = HorizontalAlignment switch
        {
            HorizontalAlignment.Left => 0,
            HorizontalAlignment.Center => (size.X - w) / 2,
            _ => size.X - w,
        };
        return new Vector2(x, y + line * lh);
    }

    private void Relayout() => Relayout(Transform.Size);

    private void Relayout(Vector2 size)
    {
        var fonts = Owner.Runtime.Services.Fonts;
        if (ReferenceEquals(_cachedValue, _value) && _cachedW == size.X && _cachedH == size.Y && _cachedSize == FontSize
            && _cachedStyle == Style && _cachedWrap == WordWrap && _cachedBest == BestFit && _cachedMin == MinSize
            && _cachedMax == MaxSize && ReferenceEquals(_cachedFonts, fonts))
            return;
        _cachedValue = _value; _cachedW = size.X; _cachedH = size.Y; _cachedSize = FontSize; _cachedStyle = Style;
        _cachedWrap = WordWrap; _cachedBest = BestFit; _cachedMin = MinSize; _cachedMax = MaxSize; _cachedFonts = fonts;

        float fontSize = FontSize;
        if (BestFit)
        {
            float max = MaxSize > 0 ? MaxSize : FontSize;
            float min = MathF.Min(MinSize, max);
            for (fontSize = max; fontSize > min; fontSize -= 1f)
            {
                Split(fonts, fontSize, size.X);
                bool fitsH = _lines.Count * fonts.LineHeight(fontSize, Style) * LineSpacing <= size.Y + 0.01f;
                bool fitsW = true;
                foreach (var w in _widths) if (w > size.X + 0.01f) { fitsW = false; break; }
                if (fitsH && fitsW) break;
            }
            fontSize = MathF.Max(fontSize, min);
        }
        _usedSize = fontSize;
        Split(fonts, fontSize, size.X);
    }

    private void Split(IFontMetrics fonts, float fontSize, float maxWidth)
    {
        _lines.Clear();
        _widths.Clear();
        var s = _value;
        if (s.Length == 0) return;
        bool wrap = WordWrap && maxWidth > 0;
        int lineStart = 0;
        while (lineStart <= s.Length)
        {
            int nl = s.IndexOf('\n', lineStart);
            int end = nl < 0 ? s.Length : nl;
            if (!wrap) AddLine(fonts, s, lineStart, end, fontSize);
            else WrapParagraph(fonts, s, lineStart, end, fontSize, maxWidth);
            if (nl < 0) break;
            lineStart = nl + 1;
        }
    }

    private void WrapParagraph(IFontMetrics fonts, string s, int start, int end, float size, float maxWidth)
    {
        if (start == end) { AddLine(fonts, s, start, end, size); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            float w = 0;
            int i = lineStart, lastSpace = -1;
            while (i < end)
            {
                float a = fonts.Advance(s[i], size, Style);
                if (w + a > maxWidth && i > lineStart)
                    break;
                if (s[i] == ' ') lastSpace = i;
                w += a;
                i++;
            }
            if (i >= end) { AddLine(fonts, s, lineStart, end, size); break; }
            int cut = lastSpace > lineStart ? lastSpace : i;
            AddLine(fonts, s, lineStart, cut, size);
            lineStart = cut;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    private void AddLine(IFontMetrics fonts, string s, int start, int end, float size)
    {
        while (end > start && s[end - 1] == '\r') end--;
        string line = start == 0 && end == s.Length ? s : s.Substring(start, end - start);
        _lines.Add(line);
        float w = 0;
        foreach (var c in line) w += fonts.Advance(c, size, Style);
        _widths.Add(w);
    }

    /// <inheritdoc />
    protected override void OnPopulate(DrawContext ctx)
    {
        if (_value.Length == 0) return;
        var color = DrawColor(ctx);
        if (color.A == 0) return;
        Relayout(new Vector2(ctx.Width, ctx.Height));
        if (_lines.Count == 0) return;
        var fonts = ctx.Fonts;
        float lh = fonts.LineHeight(_usedSize, Style) * LineSpacing;
        float total = _lines.Count * lh;
        float y = VerticalAlignment switch
        {
            VerticalAlignment.Upper => 0,
            VerticalAlignment.Middle => (ctx.Height - total) / 2,
            _ => ctx.Height - total,
        };
        var h = HorizontalAlignment;
        bool shadow = ShadowOffset != Vector2.Zero && ShadowColor.A > 0;
        bool outline = OutlineWidth > 0 && OutlineColor.A > 0;
        // The text's own alpha (group alpha included) fades its shadow and outline with it.
        var shadowColor = shadow ? ShadowColor.WithAlphaFactor(color.A / 255f) : default;
        var outlineColor = outline ? OutlineColor.WithAlphaFactor(color.A / 255f) : default;
        for (int i = 0; i < _lines.Count; i++)
        {
            string line = _lines[i];
            float w = _widths[i];
            float x = h switch { HorizontalAlignment.Left => 0, HorizontalAlignment.Center => (ctx.Width - w) / 2, _ => ctx.Width - w };
            float ly = y + i * lh;
            if (shadow) ctx.AddText(x + ShadowOffset.X, ly + ShadowOffset.Y, line, _usedSize, Style, shadowColor, w, lh);
            if (outline)
            {
                float o = OutlineWidth;
                ctx.AddText(x - o, ly - o, line, _usedSize, Style, outlineColor, w, lh);
                ctx.AddText(x + o, ly - o, line, _usedSize, Style, outlineColor, w, lh);
                ctx.AddText(x - o, ly + o, line, _usedSize, Style, outlineColor, w, lh);
                ctx.AddText(x + o, ly + o, line, _usedSize, Style, outlineColor, w, lh);
            }
            ctx.AddText(x, ly, line, _usedSize, Style, color, w, lh);
        }
    }
}
