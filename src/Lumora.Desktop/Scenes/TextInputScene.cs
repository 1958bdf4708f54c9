using System.Numerics;
using Corvex;
using Lumora.Desktop.Hosting;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Text;
using Lumora.Engine.UI;

namespace Lumora.Desktop.Scenes;

/// <summary>
/// The text check scene: the login screen's own input fields, one per kind of hostile text (emoji, flags,
/// accents, a pasted lone surrogate, Japanese, 500 characters, a password), typed a character a frame and then
/// edited with the arrows, Backspace and Delete, every frame drawn by the real renderer; below them a label and a
/// raw draw command with text no font has and broken surrogates. The keys and text come from a script, not the
/// window, so a run is the same every time; when it is done the scene prints <see cref="DoneLine"/>.
/// </summary>
public sealed class TextInputScene : IDesktopContent, IDisposable
{
    public const string SceneName = "text-input";
    public const string DoneLine = "text-input: every field typed, edited and drawn";

    /// <summary>Frames the script takes; a screenshot after at least this many shows the edited fields.</summary>
    public static int FramesNeeded => Script().Count();

    public static readonly Color32 Background = new(24, 30, 44);
    public const int RowHeight = 64, FirstRowY = 20, FieldX = 360, FieldWidth = 400, FieldHeight = 56;

    /// <summary>What each row types (a lone surrogate arrives in one frame with its neighbours, as a paste does).</summary>
    public static readonly (string What, string Text, bool Password)[] Rows =
    [
        ("emoji", "a\U0001F600 \U0001F44D\U0001F3FD \U0001F468\u200D\U0001F469\u200D\U0001F467 ok", false),
        ("flags", "\U0001F1EF\U0001F1F5 \U0001F1EB\U0001F1F7 \U0001F1FA\U0001F1F8", false),
        ("accents", "Zoe\u0308 Jose\u0301 n\u0303", false),
        ("pasted lone surrogate", "ab\uD83Dcd\uDE00ef", false),
        ("Japanese", "日本語のなまえ テスト", false),
        ("500 characters", string.Concat(Enumerable.Range(0, 500).Select(i => (char)('a' + i % 26))), false),
        ("password", "pässwörd\U0001F600日本", true),
    ];

    /// <summary>Text handed straight to the renderer: a script no font has, and surrogates without their other half.</summary>
    public const string RawText = "raw: \uD83D 한국어 \uDC00 end";

    private readonly EngineRuntime _runtime;
    private readonly Action<string> _log;
    private readonly IEnumerator<Step> _script;
    private readonly List<InputField> _fields = new();
    private bool _done;

    private TextInputScene(EngineRuntime runtime, Action<string> log)
    {
        _runtime = runtime;
        _log = log;
        _script = Script().GetEnumerator();
    }

    /// <summary>The window's input lands here and is ignored: the script drives the fields.</summary>
    public InputState Input { get; } = new();

    public static TextInputScene Create(EngineServices services, DesktopServices desktop)
    {
        var content = EngineContent.Create(services, desktop, _ => { });
        var scene = new TextInputScene(content.Runtime, desktop.Log);
        using (content.Runtime.Enter()) scene.Build();
        return scene;
    }

    private void Build()
    {
        var canvas = new SceneObject(_runtime, "Canvas");
        canvas.Transform.Stretch();
        canvas.AddComponent<Image>().Color = Background;
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = FirstRowY + i * RowHeight;
            var label = Place(canvas, "Label" + i, 20, y, 320, FieldHeight).AddComponent<Text>();
            label.Value = Rows[i].What;
            label.FontSize = 22;
            label.Color = Color32.White;
            label.Alignment = TextAnchor.MiddleRight;
            var row = Place(canvas, "Row" + i, FieldX, y, FieldWidth, FieldHeight);
            var field = ShellWidgets.MakeField("Field", row, "", FieldWidth / 2f, FieldHeight / 2f, FieldWidth, FieldHeight, Rows[i].Password);
            field.Owner.Transform.Stretch();
            _fields.Add(field);
        }
        float rawY = FirstRowY + Rows.Length * RowHeight + 10;
        var hostile = Place(canvas, "Hostile", FieldX, rawY, FieldWidth, 40).AddComponent<Text>();
        hostile.Value = "label: " + RawText;
        hostile.FontSize = 22;
        hostile.Color = Color32.White;
        hostile.ClipToBox = true;
        Place(canvas, "Raw", FieldX, rawY + 44, FieldWidth, 40).AddComponent<RawCommand>();
    }

    private static SceneObject Place(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(parent.Runtime, name, parent);
        o.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    private readonly record struct Step(int Field, string? Typed, Key Key, bool KeyDown);

    /// <summary>
    /// Per row: focus, type (a character a frame), then Left Left Backspace Delete Home Delete End Backspace Left Right.
    /// The edits take the first and the last three characters, so each row types its text between "x" and "yzw"
    /// and ends showing just the text.
    /// </summary>
    private static IEnumerable<Step> Script()
    {
        Key[] edits = [Key.Left, Key.Left, Key.Backspace, Key.Delete, Key.Home, Key.Delete, Key.End, Key.Backspace, Key.Left, Key.Right];
        for (int i = 0; i < Rows.Length; i++)
        {
            var text = "x" + Rows[i].Text + "yzw";
            if (!TextMeasure.IsWellFormed(text)) yield return new Step(i, text, Key.None, false);
            else
            {
                var bounds = TextElements.Boundaries(text);
                for (int k = 0; k + 1 < bounds.Length; k++) yield return new Step(i, text[bounds[k]..bounds[k + 1]], Key.None, false);
            }
            foreach (var key in edits)
            {
                yield return new Step(i, null, key, true);
                yield return new Step(i, null, key, false);
            }
        }
    }

    public void Frame(double realDeltaSeconds)
    {
        var input = _runtime.Input;
        if (!_done && _script.MoveNext())
        {
            var step = _script.Current;
            var field = _fields[step.Field];
            if (!field.IsFocused) using (_runtime.Enter()) field.Focus();
            if (step.Typed is { } typed) foreach (char c in typed) input.AddTyped(c);
            if (step.Key != Key.None) input.SetKey(step.Key, step.KeyDown);
        }
        else if (!_done)
        {
            _done = true;
            _log(DoneLine);
        }
        _runtime.Frame(realDeltaSeconds);
    }

    public void BuildDrawList(DrawList list) => _runtime.BuildDrawList(list);

    public void Dispose() => _runtime.Dispose();

    /// <summary>Emits <see cref="RawText"/> as a draw command just as given, past the engine's own text layout.</summary>
    private sealed class RawCommand : Graphic
    {
        public RawCommand() => Color = Color32.White;

        protected override void OnPopulate(DrawContext ctx) =>
            ctx.AddText(0, 0, TextInputScene.RawText, 22, FontStyle.Regular, DrawColor(ctx), ctx.Width, ctx.Height);
    }
}
