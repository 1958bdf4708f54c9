// A string drawn in the object's rectangle: size, style, colour, alignment, wrapping, clipping, outline and shadow.
namespace Lumora.Engine.UI;

using System.Globalization;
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
/// characters, never inside one: an emoji or a letter with its accent stays whole). <see cref="BestFit"/>
/// shrinks the size (down to <see cref="MinSize"/>) until the text fits. What is drawn is
/// <see cref="ShownValue"/>: the value with each character no font has replaced by a visible mark (logged once).
/// With <see cref="ClipToBox"/> nothing is drawn outside the rectangle, and a line wider than it starts at its left
/// edge (less <see cref="ScrollX"/>), so a hostile or overlong value shows its beginning and stays in its box.
/// A shadow (<see cref="ShadowColor"/>, <see cref="ShadowOffset"/>) and an outline (<see cref="OutlineColor"/>,
/// <see cref="OutlineWidth"/>, four diagonal copies) are emitted as extra commands behind the text.
/// The layout is cached until the string, size, style, clipping or rectangle changes.
/// </summary>
public class Text : Graphic
{
    private string _value = string.Empty;
    private string _shown = string.Empty;
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    // What each line draws: the whole line, or with clipping only the part inside the box, at its x.
    private readonly List<(string Text, float X, float Width)> _pieces = new();
    private string? _cachedValue, _shownFor;
    private float _cachedW = -1, _cachedH = -1, _cachedSize, _usedSize, _cachedScroll;
    private FontStyle _cachedStyle, _shownStyle;
    private bool _cachedWrap, _cachedBest, _cachedClip;
    private float _cachedMin, _cachedMax;
    private object? _cachedFonts, _shownFonts;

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
    /// <summary>Cut what lies outside the rectangle; a line wider than it starts at its left edge.</summary>
    public bool ClipToBox { get; set; }
    /// <summary>With <see cref="ClipToBox"/>, how far a line wider than the rectangle is moved left (an input field keeps its caret in view with it).</summary>
    public float ScrollX { get; set; }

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
            float best = 0;
            foreach (var line in Shown(f).AsSpan().EnumerateLines()) best = MathF.Max(best, f.Width(line, FontSize, Style));
            return best;
        }
    }

    /// <summary>The string as drawn: <see cref="Value"/> with each element no font can show replaced by a mark.</summary>
    public string ShownValue => Shown(Owner.Runtime.Services.Fonts);

    private string Shown(IFontMetrics fonts)
    {
        if (ReferenceEquals(_shownFor, _value) && _shownStyle == Style && ReferenceEquals(_shownFonts, fonts)) return _shown;
        var runtime = Owner.Runtime;
        _shown = ShownText.For(fonts, _value, Style, runtime.NoteMissingGlyph);
        _shownFor = _value;
        _shownStyle = Style;
        _shownFonts = fonts;
        return _shown;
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
        return new Vector2(LineX(w, size.X), y + line * lh);
    }

    /// <summary>Left edge of a line of width <paramref name="w"/> in a box <paramref name="boxWidth"/> wide.</summary>
    private float LineX(float w, float boxWidth)
    {
        if (ClipToBox && w > boxWidth) return -ScrollX;
        return HorizontalAlignment switch
        {
            HorizontalAlignment.Left => 0,
            HorizontalAlignment.Center => (boxWidth - w) / 2,
            _ => boxWidth - w,
        };
    }

    private void Relayout() => Relayout(Transform.Size);

    private void Relayout(Vector2 size)
    {
        var fonts = Owner.Runtime.Services.Fonts;
        if (ReferenceEquals(_cachedValue, _value) && _cachedW == size.X && _cachedH == size.Y && _cachedSize == FontSize
            && _cachedStyle == Style && _cachedWrap == WordWrap && _cachedBest == BestFit && _cachedMin == MinSize
            && _cachedMax == MaxSize && ReferenceEquals(_cachedFonts, fonts) && _cachedClip == ClipToBox
            && (!ClipToBox || _cachedScroll == ScrollX))
            return;
        _cachedValue = _value; _cachedW = size.X; _cachedH = size.Y; _cachedSize = FontSize; _cachedStyle = Style;
        _cachedWrap = WordWrap; _cachedBest = BestFit; _cachedMin = MinSize; _cachedMax = MaxSize; _cachedFonts = fonts;
        _cachedClip = ClipToBox; _cachedScroll = ScrollX;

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
        Place(fonts, size.X);
    }

    /// <summary>Fills <see cref="_pieces"/>: each line whole at its aligned x, or, clipped, only its elements that reach into the box.</summary>
    private void Place(IFontMetrics fonts, float boxWidth)
    {
        _pieces.Clear();
        for (int i = 0; i < _lines.Count; i++)
        {
            string line = _lines[i];
            float w = _widths[i], x = LineX(w, boxWidth);
            if (!ClipToBox || (x >= 0 && x + w <= boxWidth)) { _pieces.Add((line, x, w)); continue; }
            var span = line.AsSpan();
            int at = 0, first = -1, end = 0;
            float pen = x, firstX = x;
            while (at < span.Length)
            {
                int len = ElementLength(span, at);
                float ew = fonts.Width(span.Slice(at, len), _usedSize, Style);
                if (pen + ew > 0 && pen < boxWidth)
                {
                    if (first < 0) { first = at; firstX = pen; }
                    end = at + len;
                }
                else if (pen >= boxWidth) break;
                pen += ew;
                at += len;
            }
            if (first < 0) _pieces.Add((string.Empty, x, 0));
            else
            {
                string piece = first == 0 && end == line.Length ? line : line[first..end];
                _pieces.Add((piece, firstX, fonts.Width(piece, _usedSize, Style)));
            }
        }
    }

    private static int ElementLength(ReadOnlySpan<char> s, int at)
    {
        int len = StringInfo.GetNextTextElementLength(s[at..]);
        return len <= 0 ? 1 : len;
    }

    private void Split(IFontMetrics fonts, float fontSize, float maxWidth)
    {
        _lines.Clear();
        _widths.Clear();
        var s = Shown(fonts);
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
        var span = s.AsSpan(0, end);
        int lineStart = start;
        while (lineStart < end)
        {
            float w = 0;
            int i = lineStart, lastSpace = -1;
            while (i < end)
            {
                int len = ElementLength(span, i);
                float a = fonts.Width(span.Slice(i, len), size, Style);
                if (w + a > maxWidth && i > lineStart)
                    break;
                if (s[i] == ' ') lastSpace = i;
                w += a;
                i += len;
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
        _widths.Add(fonts.Width(line, size, Style));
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
        bool shadow = ShadowOffset != Vector2.Zero && ShadowColor.A > 0;
        bool outline = OutlineWidth > 0 && OutlineColor.A > 0;
        // The text's own alpha (group alpha included) fades its shadow and outline with it.
        var shadowColor = shadow ? ShadowColor.WithAlphaFactor(color.A / 255f) : default;
        var outlineColor = outline ? OutlineColor.WithAlphaFactor(color.A / 255f) : default;
        if (ClipToBox)
        {
            // The box, grown to hold the first line whole: one line always shows; more than fit are cut.
            float top = MathF.Min(0, y), bottom = MathF.Max(ctx.Height, y + lh);
            ctx.PushClip(0, top, ctx.Width, bottom - top);
        }
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (line, x, w) = _pieces[i];
            if (line.Length == 0) continue;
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
        if (ClipToBox) ctx.PopClip();
    }
}
