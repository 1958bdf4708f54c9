// A one-line editable text field: caret, selection, password dots, limits, scrolling, submit and end-edit events.
namespace Lumora.Engine.UI;

using System.Numerics;
using System.Text;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>
/// Editable single-line text. Click or Tab focuses it; typed characters go in at the caret (replacing the
/// selection), filtered by <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/> (0: none).
/// The text is edited in whole text elements, what a reader sees as one character: the caret never stands inside
/// an emoji, a flag or a letter with its accent, and one Backspace or Delete removes all of it. A lone surrogate
/// (half of a character, as a broken paste may give) is taken in as the replacement mark.
/// Keys: Left/Right (with Shift to select), Home/End, Backspace, Delete, Ctrl+A. Return runs
/// <see cref="OnSubmit"/> and <see cref="OnEndEdit"/> and drops focus; losing focus runs OnEndEdit.
/// <see cref="TextComponent"/> shows the text (one dot a character in password mode), clipped to its box and
/// scrolled sideways so the caret stays in view; <see cref="Placeholder"/> shows while empty; the caret blinks
/// every 0.5 s of real time and the selection is a translucent band.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDrawSource
{
    /// <summary>The character shown for each character of a password.</summary>
    public const char PasswordChar = '\u2022';

    private string _text = string.Empty;
    private int[] _bounds = [0];
    private int _caret, _anchor;
    private double _blinkStart;
    private bool _submitting;
    private char _pendingHigh;
    // Caret x of every element boundary on the shown line, from its start; rebuilt when the text or its look changes.
    private float[] _stops = [0];
    private string? _stopsFor;
    private float _stopsSize = -1;
    private FontStyle _stopsStyle;
    private bool _stopsPassword;

    private Text? _textComponent;

    /// <summary>Shows the text, on one line, clipped to its box.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is null) return;
            value.WordWrap = false;
            value.ClipToBox = true;
            Refresh();
        }
    }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>What may be typed.</summary>
    public ContentType ContentType { get; set; } = ContentType.Standard;
    /// <summary>Most characters, counted as text elements (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    /// <summary>Whether the text may not be edited.</summary>
    public bool ReadOnly { get; set; }
    /// <summary>Caret colour.</summary>
    public Color32 CaretColor { get; set; } = new(50, 50, 50);
    /// <summary>Selection band colour.</summary>
    public Color32 SelectionColor { get; set; } = new(168, 206, 255, 192);
    /// <summary>Caret width in pixels.</summary>
    public float CaretWidth { get; set; } = 1.5f;

    /// <summary>Runs with the new text after each change.</summary>
    public ActionEvent<string> OnValueChanged { get; } = new();
    /// <summary>Runs with the text when editing ends (Return or focus lost).</summary>
    public ActionEvent<string> OnEndEdit { get; } = new();
    /// <summary>Runs with the text on Return.</summary>
    public ActionEvent<string> OnSubmit { get; } = new();

    /// <summary>Whether the field shows dots.</summary>
    public bool IsPassword => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>The text; setting it (filtered and limited) moves the caret to the end and notifies when it changes.</summary>
    public string Value { get => _text; set => SetText(value, notify: true); }

    /// <summary>Sets the text without running listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Caret index (0..length, always at the start or end of a text element).</summary>
    public int CaretPosition { get => _caret; set { _caret = _anchor = Snap(Math.Clamp(value, 0, _text.Length)); _blinkStart = Time.UnscaledTime; } }
    /// <summary>Start of the selection (the fixed end).</summary>
    public int SelectionAnchor => _anchor;
    /// <summary>The selected text.</summary>
    public string SelectedText { get { var (a, b) = Sel(); return _text[a..b]; } }

    /// <summary>Selects everything.</summary>
    public void SelectAll() { _anchor = 0; _caret = _text.Length; }

    private (int, int) Sel() => (Math.Min(_caret, _anchor), Math.Max(_caret, _anchor));

    private void SetText(string? value, bool notify)
    {
        var s = Filtered(ShownText.Whole(value ?? string.Empty), string.Empty, 0, CharacterLimit);
        bool changed = s != _text;
        Store(s);
        _caret = _anchor = s.Length;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(_text, ReportListenerError);
    }

    private void Store(string s)
    {
        _text = s;
        _bounds = TextElements.Boundaries(s);
    }

    /// <summary>The elements of <paramref name="insert"/> this field takes at <paramref name="pos"/> of <paramref name="current"/>, up to <paramref name="room"/> of them (0: no limit).</summary>
    private string Filtered(string insert, string current, int pos, int room)
    {
        if (insert.Length == 0) return insert;
        var sb = new StringBuilder(insert.Length);
        var bounds = TextElements.Boundaries(insert);
        // Only the number types look at what stands around the caret (one sign, one point); others skip building it.
        bool context = ContentType is ContentType.IntegerNumber or ContentType.DecimalNumber;
        int taken = 0;
        for (int i = 0; i + 1 < bounds.Length; i++)
        {
            if (CharacterLimit > 0 && taken >= room) break;
            string element = insert[bounds[i]..bounds[i + 1]];
            string sofar = context ? current.Insert(pos, sb.ToString()) : current;
            if (!Accepts(element, sofar, pos + sb.Length)) continue;
            sb.Append(element);
            taken++;
        }
        return sb.ToString();
    }

    /// <summary>Whether the text element <paramref name="element"/> may go at <paramref name="pos"/> of <paramref name="current"/> (the number types' sign and point rules read it).</summary>
    private bool Accepts(string element, string current, int pos)
    {
        foreach (var r in element.EnumerateRunes()) if (Rune.IsControl(r)) return false;
        char c = element[0];
        bool single = element.Length == 1;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return single && (char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-')));
            case ContentType.DecimalNumber:
                return single && (char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-')) || (c == '.' && !current.Contains('.')));
            case ContentType.Pin:
                return single && char.IsAsciiDigit(c);
            case ContentType.Alphanumeric:
                return single && char.IsAsciiLetterOrDigit(c);
            case ContentType.Name:
                return Rune.IsLetter(Rune.GetRuneAt(element, 0)) || (single && c is ' ' or '\'' or '-');
            case ContentType.EmailAddress:
                return single && c > ' ' && c < 127 && c != ',' && c != ';';
            default:
                return true;
        }
    }

    private void Refresh()
    {
        if (TextComponent is not null)
            TextComponent.Value = IsPassword ? new string(PasswordChar, _bounds.Length - 1) : _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnFocusGained()
    {
        _blinkStart = Time.UnscaledTime;
        _caret = _anchor = _text.Length;
    }

    /// <inheritdoc />
    protected override void OnFocusLost()
    {
        _anchor = _caret;
        _pendingHigh = default;
        if (!_submitting) OnEndEdit.Invoke(_text, ReportListenerError);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        if (!IsFocused) Focus();
        _caret = _anchor = IndexAt(e.Position);
        _blinkStart = Time.UnscaledTime;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsFocused || !IsInteractable()) return;
        var rt = Runtime;
        bool shift = rt.ShiftHeld, ctrl = rt.ControlHeld;
        bool moved = false;
        if (rt.GetKeyDown(Key.Left)) { if (!shift && _caret != _anchor) _caret = Sel().Item1; else _caret = Step(_caret, -1); moved = true; }
        if (rt.GetKeyDown(Key.Right)) { if (!shift && _caret != _anchor) _caret = Sel().Item2; else _caret = Step(_caret, +1); moved = true; }
        if (rt.GetKeyDown(Key.Home)) { _caret = 0; moved = true; }
        if (rt.GetKeyDown(Key.End)) { _caret = _text.Length; moved = true; }
        if (moved && !shift) _anchor = _caret;
        if (ctrl && rt.GetKeyDown(Key.A)) SelectAll();
        if (!ReadOnly)
        {
            if (rt.GetKeyDown(Key.Backspace)) Erase(-1);
            if (rt.GetKeyDown(Key.Delete)) Erase(+1);
            var typed = rt.TypedThisFrame;
            if (typed.Count > 0 && !ctrl) Insert(TakeTyped(typed));
        }
        if (moved) _blinkStart = Time.UnscaledTime;
        if (TextComponent is { } tc) KeepCaretInView(tc, Stops(rt.Services.Fonts, tc));
        if (rt.GetKeyDown(Key.Return))
        {
            _submitting = true;
            try
            {
                OnSubmit.Invoke(_text, ReportListenerError);
                OnEndEdit.Invoke(_text, ReportListenerError);
                if (IsFocused) rt.Events.SetFocus(null);
            }
            finally { _submitting = false; }
        }
    }

    /// <summary>
    /// This frame's typed characters as whole ones. A character beyond the basic plane may arrive in two frames
    /// (its surrogate halves one by one): a first half at the end is kept for the next frame to complete.
    /// </summary>
    private string TakeTyped(IReadOnlyList<char> typed)
    {
        var sb = new StringBuilder(typed.Count + 1);
        if (_pendingHigh != default) sb.Append(_pendingHigh);
        _pendingHigh = default;
        for (int i = 0; i < typed.Count; i++) sb.Append(typed[i]);
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1]))
        {
            _pendingHigh = sb[^1];
            sb.Length--;
        }
        return ShownText.Whole(sb.ToString());
    }

    /// <summary>The element boundary <paramref name="dir"/> steps from <paramref name="index"/>.</summary>
    private int Step(int index, int dir)
    {
        int k = Array.BinarySearch(_bounds, index);
        // Between boundaries (never, as the caret always stands on one), the one before counts as where it is.
        if (k < 0) k = ~k - 1;
        return _bounds[Math.Clamp(k + dir, 0, _bounds.Length - 1)];
    }

    /// <summary>The element boundary at or after <paramref name="index"/>.</summary>
    private int Snap(int index)
    {
        int k = Array.BinarySearch(_bounds, index);
        return k >= 0 ? index : _bounds[Math.Min(~k, _bounds.Length - 1)];
    }

    private int ElementIndex(int index)
    {
        int k = Array.BinarySearch(_bounds, index);
        return k >= 0 ? k : ~k;
    }

    private void Erase(int dir)
    {
        var (a, b) = Sel();
        if (a == b)
        {
            if (dir < 0 && a > 0) a = Step(a, -1);
            else if (dir > 0 && b < _text.Length) b = Step(b, +1);
            else return;
        }
        Replace(a, b, string.Empty);
    }

    private void Insert(string typed)
    {
        if (typed.Length == 0) return;
        var (a, b) = Sel();
        var rest = _text.Remove(a, b - a);
        int room = CharacterLimit > 0 ? CharacterLimit - TextElements.Count(rest) : 0;
        if (CharacterLimit > 0 && room <= 0) return;
        var insert = Filtered(typed, rest, a, room);
        // What is typed may join the element before it (an accent after its letter); count the whole again.
        while (CharacterLimit > 0 && insert.Length > 0 && TextElements.Count(rest.Insert(a, insert)) > CharacterLimit)
            insert = TextElements.Keep(insert, TextElements.Count(insert) - 1);
        if (insert.Length == 0) return;
        Replace(a, b, insert);
    }

    private void Replace(int a, int b, string with)
    {
        Store(_text[..a] + with + _text[b..]);
        // An insert can merge with its neighbours into one element; the caret goes to the end of it.
        _caret = _anchor = Snap(a + with.Length);
        _blinkStart = Time.UnscaledTime;
        Refresh();
        OnValueChanged.Invoke(_text, ReportListenerError);
    }

    /// <summary>Caret x of every element boundary on the shown line, measured the way the text draws it.</summary>
    private float[] Stops(IFontMetrics fonts, Text tc)
    {
        float size = tc.UsedFontSize;
        if (ReferenceEquals(_stopsFor, _text) && _stopsSize == size && _stopsStyle == tc.Style && _stopsPassword == IsPassword) return _stops;
        var stops = new float[_bounds.Length];
        float x = 0;
        float dot = fonts.Advance(new Rune(PasswordChar), size, tc.Style);
        for (int i = 1; i < _bounds.Length; i++)
        {
            x += IsPassword ? dot : fonts.Width(ShownText.Element(fonts, _text.AsSpan(_bounds[i - 1], _bounds[i] - _bounds[i - 1]), tc.Style), size, tc.Style);
            stops[i] = x;
        }
        _stops = stops;
        _stopsFor = _text;
        _stopsSize = size;
        _stopsStyle = tc.Style;
        _stopsPassword = IsPassword;
        return stops;
    }

    /// <summary>Scrolls the text sideways so the caret's x, from the line's start, lies inside the box.</summary>
    private void KeepCaretInView(Text tc, float[] stops)
    {
        float box = tc.Transform.Size.X, width = stops[^1];
        if (width <= box) { tc.ScrollX = 0; return; }
        float caret = stops[ElementIndex(_caret)], scroll = tc.ScrollX;
        float room = Math.Max(0, box - CaretWidth);
        if (caret - scroll < 0) scroll = caret;
        else if (caret - scroll > room) scroll = caret - room;
        tc.ScrollX = Math.Clamp(scroll, 0, Math.Max(0, width + CaretWidth - box));
    }

    /// <summary>Caret index nearest a canvas point.</summary>
    private int IndexAt(Vector2 canvas)
    {
        var tc = TextComponent;
        if (tc is null || _text.Length == 0) return _text.Length;
        var stops = Stops(Runtime.Services.Fonts, tc);
        var local = tc.Transform.WorldToLocal(canvas);
        var r = tc.Transform.LocalRect;
        float x = local.X - r.X - tc.LineOrigin(0).X;
        for (int i = 1; i < stops.Length; i++)
            if (x < (stops[i - 1] + stops[i]) / 2) return _bounds[i - 1];
        return _text.Length;
    }

    void IDrawSource.Populate(DrawContext ctx)
    {
        var tc = TextComponent;
        if (tc is null) return;
        var stops = Stops(ctx.Fonts, tc);
        KeepCaretInView(tc, stops);
        if (!IsFocused || !tc.IsActiveAndEnabled) return;
        var fonts = ctx.Fonts;
        var origin = tc.LineOrigin(0);
        float lh = fonts.LineHeight(tc.UsedFontSize, tc.Style);
        float box = tc.Transform.Size.X;
        // Text-local (top-left origin) to this field's top-left space; x kept inside the text's box.
        var tr = tc.Transform.LocalRect;
        var fr = Transform.LocalRect;
        Vector2 ToField(float tx, float ty)
        {
            var world = tc.Transform.LocalToWorld(new Vector2(tr.X + Math.Clamp(tx, 0, box), tr.Y + ty));
            var l = Transform.WorldToLocal(world);
            return new Vector2(l.X - fr.X, l.Y - fr.Y);
        }
        var (a, b) = Sel();
        if (a != b)
        {
            var p0 = ToField(origin.X + stops[ElementIndex(a)], origin.Y);
            var p1 = ToField(origin.X + stops[ElementIndex(b)], origin.Y + lh);
            ctx.AddQuad(p0.X, p0.Y, p1.X - p0.X, p1.Y - p0.Y, SelectionColor.WithAlphaFactor(ctx.Alpha));
        }
        bool on = ((int)((Time.UnscaledTime - _blinkStart) / 0.5)) % 2 == 0;
        if (on && a == b)
        {
            float cx = Math.Min(origin.X + stops[ElementIndex(_caret)], box - CaretWidth);
            var p = ToField(cx, origin.Y);
            var q = ToField(cx, origin.Y + lh);
            ctx.AddQuad(p.X, p.Y, CaretWidth, q.Y - p.Y, CaretColor.WithAlphaFactor(ctx.Alpha));
        }
    }
}
