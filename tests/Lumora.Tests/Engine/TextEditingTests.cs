// Text the player types or the hall sends: edited in whole characters, drawn with a mark for what no font has, kept in its box.
namespace Lumora.Tests.Engine;

using System.Numerics;
using System.Text.RegularExpressions;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.Text;
using Lumora.Engine.UI;

public sealed class TextEditingTests
{
    private const char Mark = ShownText.Replacement;
    private static readonly string Long500 = string.Concat(Enumerable.Range(0, 500).Select(i => (char)('a' + i % 26)));

    /// <summary>What the player types, and the value the field must hold: the same, except that half a character becomes the mark.</summary>
    public static TheoryData<string, string, string> Typed => new()
    {
        { "emoji after a letter", "a\U0001F600", "a\U0001F600" },
        { "emoji with skin tone and a joined family", "\U0001F44D\U0001F3FD\u200D\U0001F468\u200D\U0001F469\u200D\U0001F467x", "\U0001F44D\U0001F3FD\u200D\U0001F468\u200D\U0001F469\u200D\U0001F467x" },
        { "flags", "\U0001F1EF\U0001F1F5\U0001F1EB\U0001F1F7", "\U0001F1EF\U0001F1F5\U0001F1EB\U0001F1F7" },
        { "combining accents", "Zoe\u0308 Jose\u0301", "Zoe\u0308 Jose\u0301" },
        { "Japanese", "日本語のなまえ", "日本語のなまえ" },
        { "a lone surrogate pasted", @"ab\uD83Dcd\uDE00", $"ab{Mark}cd{Mark}" },
        { "500 characters", Long500, Long500 },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void Typed_text_is_edited_in_whole_characters_and_the_caret_stays_in_the_box(string what, string typed, string expected)
    {
        typed = Regex.Unescape(typed); // a lone surrogate does not survive the test runner's own text encoding
        foreach (bool password in new[] { false, true })
        {
            using var host = new HeadlessHost();
            var field = LoginLikeField(password);
            host.Click("Form/Field");
            if (what.Contains("pasted", StringComparison.Ordinal)) host.TypeAtOnce(typed);
            else host.Type(typed);
            Assert.Equal(expected, field.Value);
            AssertDrawnWhole(host, field);

            // Left twice, then Backspace and Delete: one whole element each, on either side of the caret.
            var elements = Elements(expected);
            host.Press(Key.Left);
            host.Press(Key.Left);
            int at = elements.Count - 2;
            if (at > 0) { host.Press(Key.Backspace); elements.RemoveAt(--at); }
            Assert.Equal(string.Concat(elements), field.Value);
            host.Press(Key.Delete);
            elements.RemoveAt(at);
            Assert.Equal(string.Concat(elements), field.Value);
            AssertDrawnWhole(host, field);

            // From the start and from the end.
            host.Press(Key.Home);
            host.Press(Key.Delete);
            elements.RemoveAt(0);
            host.Press(Key.End);
            host.Press(Key.Backspace);
            if (elements.Count > 0) elements.RemoveAt(elements.Count - 1);
            Assert.Equal(string.Concat(elements), field.Value);
            host.Press(Key.Left);
            host.Press(Key.Right);
            Assert.Equal(field.Value.Length, field.CaretPosition);
            AssertDrawnWhole(host, field);
            if (password) Assert.Equal(new string(InputField.PasswordChar, elements.Count), field.TextComponent!.Value);
        }
    }

    [Fact]
    public void A_long_line_scrolls_to_keep_the_caret_in_view_and_its_text_is_cut_to_the_box()
    {
        using var host = new HeadlessHost();
        var field = LoginLikeField(password: false);
        host.Click("Form/Field");
        host.TypeAtOnce(Long500);
        var text = field.TextComponent!;
        AssertDrawnWhole(host, field);
        // At the end: the line's end sits at the box's right edge, what is cut away on the left is not handed over.
        var end = TextCommands(host).Single();
        Assert.True(end.Text!.Length < 100, $"{end.Text.Length} characters drawn of a 500-character line");
        Assert.EndsWith("rstuvwxyzabcdef", end.Text, StringComparison.Ordinal);
        Assert.True(text.ScrollX > 0);

        host.Press(Key.Home);
        AssertDrawnWhole(host, field);
        Assert.Equal(0, text.ScrollX);
        Assert.StartsWith("abcdefghij", TextCommands(host).Single().Text, StringComparison.Ordinal);

        // A click near the box's right edge puts the caret on the character there, not past the box.
        var box = text.Transform.WorldBounds;
        host.ClickAt(new Vector2(box.X + box.Width - 3, box.Y + box.Height / 2));
        Assert.InRange(field.CaretPosition, 20, 40);
        AssertDrawnWhole(host, field);
    }

    [Fact]
    public void An_accent_typed_after_its_letter_joins_it_and_the_limit_counts_what_a_reader_sees()
    {
        using var host = new HeadlessHost();
        var field = LoginLikeField(password: false);
        field.CharacterLimit = 3;
        host.Click("Form/Field");
        host.Type("e");
        host.TypeAtOnce("\u0301");                           // a dead key's accent, after its letter
        Assert.Equal("e\u0301", field.Value);
        Assert.Equal(2, field.CaretPosition);
        host.Type("\U0001F1EF\U0001F1F5\U0001F600\U0001F600");  // a flag, then one emoji fits, the second not
        Assert.Equal("e\u0301\U0001F1EF\U0001F1F5\U0001F600", field.Value);
        host.Press(Key.Backspace);
        host.Press(Key.Backspace);
        Assert.Equal("e\u0301", field.Value);
        // Half a character split over two frames (as some input paths deliver one) still arrives whole.
        host.TypeAtOnce("\uD83D");
        host.TypeAtOnce("\uDE00");
        Assert.Equal("e\u0301\U0001F600", field.Value);
    }

    /// <summary>How the shipped fonts show each kind of text; a mark stands for one whole element they cannot draw.</summary>
    [Theory]
    [InlineData("plain", "Place your chips", "Place your chips")]
    [InlineData("accent", "Jose\u0301", "Jose\u0301")]
    [InlineData("emoji the font has, with an invisible selector it lacks", "\U0001F600\u2764\U000E0100", "\U0001F600\u2764")]
    [InlineData("flag: one mark, never two halves", "\U0001F1EF\U0001F1F5", "\uFFFD")]
    [InlineData("lone surrogates", @"a\uDE00b\uD83D", "a\uFFFDb\uFFFD")]
    [InlineData("control character", "a\u0001b", "a\uFFFDb")]
    [InlineData("Japanese from the fallback face", "日本語", "日本語")]
    [InlineData("Hangul the fonts lack", "한국", "\uFFFD\uFFFD")]
    public void The_fonts_show_what_they_have_and_one_mark_for_each_element_they_lack(string what, string text, string shown)
    {
        _ = what;
        text = Regex.Unescape(text); // a lone surrogate does not survive the test runner's own text encoding
        var fonts = TrueTypeMetrics.Shared;
        Assert.True(fonts.HasFallback, "the fallback face is not next to the tests");
        Assert.Equal(shown, ShownText.For(fonts, text, FontStyle.Regular));
        Assert.Equal(shown, ShownText.For(fonts, text, FontStyle.Bold));
        var missing = new List<int>();
        ShownText.For(fonts, text, FontStyle.Regular, missing.Add);
        Assert.Equal(shown.Count(c => c == Mark), missing.Count);
    }

    [Fact]
    public void Without_the_fallback_face_Japanese_shows_marks_and_each_missing_character_is_logged_once()
    {
        var shared = TrueTypeMetrics.Shared;
        using var host = new HeadlessHost();
        var bare = new TrueTypeMetrics(shared.Face(FontStyle.Regular), shared.Face(FontStyle.Bold));
        Assert.Equal("\uFFFD\uFFFD", ShownText.For(bare, "日本", FontStyle.Regular));

        var label = new SceneObject("Label");
        label.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 40));
        var text = label.AddComponent<Text>();
        text.Value = "名前\uD800名前";
        host.BuildDrawList();
        text.Value = "\uD800 again";
        host.BuildDrawList();
        Assert.Single(host.Log.Lines, l => l.Contains("lone surrogate U+D800", StringComparison.Ordinal));
    }

    private static InputField LoginLikeField(bool password)
    {
        // The shape of the login screen's fields: 400 x 56, the text 12 px in from each side, 20 px, left-aligned.
        var form = new SceneObject("Form");
        form.Transform.Place(Vector2.Zero, new Vector2(440, 300), new Vector2(470, 200));
        var o = new SceneObject("Field", form);
        o.Transform.Place(Vector2.Zero, new Vector2(35, 70), new Vector2(400, 56));
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        if (password) field.ContentType = ContentType.Password;
        var textObject = new SceneObject("Text", o);
        textObject.Transform.Stretch();
        textObject.Transform.OffsetMin = new Vector2(12, 0);
        textObject.Transform.OffsetMax = new Vector2(-12, 0);
        var text = textObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        return field;
    }

    private static List<string> Elements(string s)
    {
        var b = TextElements.Boundaries(s);
        return Enumerable.Range(0, b.Length - 1).Select(i => s[b[i]..b[i + 1]]).ToList();
    }

    private static List<DrawCommand> TextCommands(HeadlessHost host) =>
        host.BuildDrawList().AsSpan().ToArray().Where(c => c.Kind == DrawKind.Text).ToList();

    /// <summary>The frame's caret lies inside the field, its text inside a clip of the text's box, and every string handed on is one the fonts draw whole.</summary>
    private static void AssertDrawnWhole(HeadlessHost host, InputField field)
    {
        host.Frame();
        var commands = host.BuildDrawList().AsSpan().ToArray();
        var fieldBox = field.Transform.WorldBounds;
        var textBox = field.TextComponent!.Transform.WorldBounds;
        var caret = commands.Where(c => c.Kind == DrawKind.Quad && c.Color == field.CaretColor).ToList();
        Assert.True(caret.Count == 1, $"{caret.Count} carets drawn");
        var q = caret[0];
        Assert.True(q.X >= textBox.X - 0.01f && q.X + q.Width <= textBox.X + textBox.Width + 0.01f, $"caret at x {q.X} outside the text box {textBox}");
        Assert.True(q.Y >= fieldBox.Y && q.Y + q.Height <= fieldBox.Y + fieldBox.Height, $"caret at y {q.Y} outside the field {fieldBox}");
        int push = Array.FindIndex(commands, c => c.Kind == DrawKind.PushClip);
        foreach (var t in commands.Where(c => c.Kind == DrawKind.Text))
        {
            Assert.True(push >= 0, "the field's text is not clipped");
            Assert.Equal(textBox.X, commands[push].X, 2);
            Assert.Equal(textBox.Width, commands[push].Width, 2);
            Assert.True(TextMeasure.IsWellFormed(t.Text), "a broken surrogate was handed to the renderer");
            Assert.Same(t.Text, ShownText.For(host.Runtime.Services.Fonts, t.Text!, t.FontStyle));
        }
    }
}
