// A one-line editable text field: caret, selection, password dots, limits, submit and end-edit events.
namespace Lumora.Engine.UI;

using System.Numerics;
using System.Text;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>
/// Editable single-line text. Click or Tab focuses it; typed characters go in at the caret (replacing the
/// selection), filtered by <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/> (0: none).
/// Keys: Left/Right (with Shift to select), Home/End, Backspace, Delete, Ctrl+A. Return runs
/// <see cref="OnSubmit"/> and <see cref="OnEndEdit"/> and drops focus; losing focus runs OnEndEdit.
/// <see cref="TextComponent"/> shows the text (dots in password mode), <see cref="Placeholder"/> shows
/// while empty; the caret blinks every 0.5 s of real time and the selection is a translucent band.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDrawSource
{
    /// <summary>The character shown for each character of a password.</summary>
    public const char PasswordChar = '\u2022';

    private string _text = string.Empty;
    private int _caret, _anchor;
    private double _blinkStart;
    private bool _submitting;

    /// <summary>Shows the text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>What may be typed.</summary>
    public ContentType ContentType { get; set; } = ContentType.Standard;
    /// <summary>Most characters (0: no limit).</summary>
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

    /// <summary>Caret index (0..length).</summary>
    public int CaretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); _blinkStart = Time.UnscaledTime; } }
    /// <summary>Start of the selection (the fixed end).</summary>
    public int SelectionAnchor => _anchor;
    /// <summary>The selected text.</summary>
    public string SelectedText { get { var (a, b) = Sel(); return _text[a..b]; } }

    /// <summary>Selects everything.</summary>
    public void SelectAll() { _anchor = 0; _caret = _text.Length; }

    private (int, int) Sel() => (Math.Min(_caret, _anchor), Math.Max(_caret, _anchor));

    private void SetText(string? value, bool notify)
    {
        var sb = new StringBuilder();
        foreach (var c in value ?? string.Empty)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (Accepts(c, sb.ToString(), sb.Length)) sb.Append(c);
        }
        var s = sb.ToString();
        bool changed = s != _text;
        _text = s;
        _caret = _anchor = s.Length;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(_text, ReportListenerError);
    }

    /// <summary>Whether <paramref name="c"/> may go at <paramref name="pos"/> of <paramref name="current"/>.</summary>
    protected virtual bool Accepts(char c, string current, int pos)
    {
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-'));
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-')) || (c == '.' && !current.Contains('.'));
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case ContentType.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'' || c == '-';
            case ContentType.EmailAddress:
                return c > ' ' && c < 127 && c != ',' && c != ';';
            default:
                return true;
        }
    }

    private void Refresh()
    {
        if (TextComponent is not null)
            TextComponent.Value = IsPassword ? new string(PasswordChar, _text.Length) : _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        if (TextComponent is not null) TextComponent.WordWrap = false;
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
        if (rt.GetKeyDown(Key.Left)) { if (!shift && _caret != _anchor) _caret = Sel().Item1; else _caret = Math.Max(0, _caret - 1); moved = true; }
        if (rt.GetKeyDown(Key.Right)) { if (!shift && _caret != _anchor) _caret = Sel().Item2; else _caret = Math.Min(_text.Length, _caret + 1); moved = true; }
        if (rt.GetKeyDown(Key.Home)) { _caret = 0; moved = true; }
        if (rt.GetKeyDown(Key.End)) { _caret = _text.Length; moved = true; }
        if (moved && !shift) _anchor = _caret;
        if (ctrl && rt.GetKeyDown(Key.A)) SelectAll();
        if (!ReadOnly)
        {
            if (rt.GetKeyDown(Key.Backspace)) Erase(-1);
            if (rt.GetKeyDown(Key.Delete)) Erase(+1);
            var typed = rt.TypedThisFrame;
            if (typed.Count > 0 && !ctrl)
            {
                for (int i = 0; i < typed.Count; i++) Insert(typed[i]);
            }
        }
        if (moved) _blinkStart = Time.UnscaledTime;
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

    private void Erase(int dir)
    {
        var (a, b) = Sel();
        if (a == b)
        {
            if (dir < 0 && a > 0) a--;
            else if (dir > 0 && b < _text.Length) b++;
            else return;
        }
        Replace(a, b, string.Empty);
    }

    private void Insert(char c)
    {
        var (a, b) = Sel();
        if (CharacterLimit > 0 && _text.Length - (b - a) >= CharacterLimit) return;
        var rest = _text.Remove(a, b - a);
        if (!Accepts(c, rest, a)) return;
        Replace(a, b, c.ToString());
    }

    private void Replace(int a, int b, string with)
    {
        _text = _text[..a] + with + _text[b..];
        _caret = _anchor = a + with.Length;
        _blinkStart = Time.UnscaledTime;
        Refresh();
        OnValueChanged.Invoke(_text, ReportListenerError);
    }

    /// <summary>Caret index nearest a canvas point.</summary>
    private int IndexAt(Vector2 canvas)
    {
        var tc = TextComponent;
        if (tc is null || _text.Length == 0) return _text.Length;
        var local = tc.Transform.WorldToLocal(canvas);
        var r = tc.Transform.LocalRect;
        float x = local.X - r.X - tc.LineOrigin(0).X;
        var fonts = Runtime.Services.Fonts;
        string shown = tc.Value;
        float acc = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            float a = fonts.Advance(shown[i], tc.UsedFontSize, tc.Style);
            if (x < acc + a / 2) return i;
            acc += a;
        }
        return shown.Length;
    }

    void IDrawSource.Populate(DrawContext ctx)
    {
        var tc = TextComponent;
        if (!IsFocused || tc is null || !tc.IsActiveAndEnabled) return;
        var fonts = ctx.Fonts;
        string shown = tc.Value;
        var origin = tc.LineOrigin(0);
        float size = tc.UsedFontSize;
        float lh = fonts.LineHeight(size, tc.Style);
        float XAt(int i)
        {
            float w = 0;
            for (int k = 0; k < i && k < shown.Length; k++) w += fonts.Advance(shown[k], size, tc.Style);
            return w;
        }
        // Text-local (top-left origin) to this field's top-left space.
        var tr = tc.Transform.LocalRect;
        var fr = Transform.LocalRect;
        Vector2 ToField(float tx, float ty)
        {
            var world = tc.Transform.LocalToWorld(new Vector2(tr.X + tx, tr.Y + ty));
            var l = Transform.WorldToLocal(world);
            return new Vector2(l.X - fr.X, l.Y - fr.Y);
        }
        var (a, b) = Sel();
        if (a != b)
        {
            var p0 = ToField(origin.X + XAt(a), origin.Y);
            var p1 = ToField(origin.X + XAt(b), origin.Y + lh);
            ctx.AddQuad(p0.X, p0.Y, p1.X - p0.X, p1.Y - p0.Y, SelectionColor.WithAlphaFactor(ctx.Alpha));
        }
        bool on = ((int)((Time.UnscaledTime - _blinkStart) / 0.5)) % 2 == 0;
        if (on && a == b)
        {
            var p = ToField(origin.X + XAt(_caret), origin.Y);
            var q = ToField(origin.X + XAt(_caret), origin.Y + lh);
            ctx.AddQuad(p.X, p.Y, CaretWidth, q.Y - p.Y, CaretColor.WithAlphaFactor(ctx.Alpha));
        }
    }
}
