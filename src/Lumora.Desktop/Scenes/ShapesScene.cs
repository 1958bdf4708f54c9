using Lumora.Desktop.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Scenes;

/// <summary>
/// The renderer's check scene, drawn straight as a draw list: a rounded panel, a line of text, a rotated bar,
/// a clipped square and a button that prints "clicked: Button" when clicked. The window tests read its
/// pixels and click its button at the positions named here.
/// </summary>
public sealed class ShapesScene : IDesktopContent
{
    public static readonly Color32 Background = new(32, 48, 64);
    public static readonly Color32 PanelColor = new(224, 160, 48);
    public static readonly Color32 BarColor = new(40, 200, 90);
    public static readonly Color32 ClipColor = new(220, 40, 40);
    public static readonly Color32 ButtonColor = new(60, 110, 200);
    public static readonly Color32 ButtonPressedColor = new(30, 60, 120);
    public static readonly Color32 TextColor = Color32.White;

    /// <summary>Rounded panel: (x, y, w, h) and corner radius.</summary>
    public const int PanelX = 100, PanelY = 100, PanelW = 300, PanelH = 200, PanelRadius = 40;
    /// <summary>Text "H" line: top-left and size; its baseline lies at TextY + ascent.</summary>
    public const int TextX = 500, TextY = 100, TextSize = 100;
    public const string TextLine = "H";
    /// <summary>Bar of BarW x BarH centred at (BarCx, BarCy), turned BarDegrees clockwise.</summary>
    public const int BarCx = 300, BarCy = 500, BarW = 240, BarH = 40, BarDegrees = 45;
    /// <summary>A 200-pixel square at (ClipSquareX, ClipSquareY) shown only inside the clip (ClipX, ClipY, ClipW, ClipH).</summary>
    public const int ClipSquareX = 550, ClipSquareY = 350, ClipX = 600, ClipY = 400, ClipW = 100, ClipH = 100;
    /// <summary>A long line of narrow letters ending in 'H', where whole-pixel advances would drift from the engine's layout.</summary>
    public const string LongLine = "iiiiiiiiiiiiiiiiiiiiiiiiiiiiiiH";
    public const int LongLineX = 100, LongLineY = 620, LongLineSize = 20;
    /// <summary>An 'H' turned a quarter clockwise about its line's top-left corner.</summary>
    public const int TurnedX = 1000, TurnedY = 100, TurnedSize = 60;
    public const int ButtonX = 900, ButtonY = 450, ButtonW = 240, ButtonH = 80;
    public const string ButtonName = "Button";
    public const string ClickedLine = "clicked: " + ButtonName;
    /// <summary>Printed once two frames have been drawn and the window takes input at its steady pace.</summary>
    public const string ReadyLine = "scene ready: shapes";
    /// <summary>Return prints this followed by the text typed since the last Return.</summary>
    public const string TypedPrefix = "typed: ";

    /// <summary>A sprite whose picture comes out the wrong size: the renderer must skip it with one log line, every frame after the first silently.</summary>
    public const string BrokenSpriteName = "Broken";

    private readonly Action<string> _log;
    private readonly Sprite _broken = new(BrokenSpriteName, 10, 10, () => new RgbaImage(5, 5));
    private readonly Sprite _panel = ShapeArt.RoundedRect("Panel", PanelW, PanelH, PanelRadius, PanelColor);
    private readonly Sprite _button = ShapeArt.RoundedRect("ButtonFace", ButtonW, ButtonH, 16, Color32.White);
    private readonly System.Text.StringBuilder _typed = new();
    private bool _pressedInside, _wasDown, _returnWasDown, _ready;
    private int _framesBuilt;

    public ShapesScene(Action<string> log) => _log = log;

    public InputState Input { get; } = new();

    private bool PointerOnButton => Input.Pointer is { } p && p.X >= ButtonX && p.X < ButtonX + ButtonW && p.Y >= ButtonY && p.Y < ButtonY + ButtonH;

    public void Frame(double realDeltaSeconds)
    {
        bool down = Input.IsButtonDown(PointerButton.Left);
        if (down && !_wasDown) _pressedInside = PointerOnButton;
        if (!down && _wasDown)
        {
            if (_pressedInside && PointerOnButton) _log(ClickedLine);
            _pressedInside = false;
        }
        _wasDown = down;

        foreach (var c in Input.Typed) _typed.Append(c);
        Input.ClearTyped();
        bool returnDown = Input.IsKeyDown(Key.Return);
        if (returnDown && !_returnWasDown)
        {
            _log(TypedPrefix + _typed);
            _typed.Clear();
        }
        _returnWasDown = returnDown;

        // The first frames upload textures and rasterise glyphs; input polled during them could miss a short press.
        if (!_ready && _framesBuilt >= 2) { _ready = true; _log(ReadyLine); }
    }

    public void BuildDrawList(DrawList list)
    {
        _framesBuilt++;
        list.Add(Quad(null, 0, 0, 1280, 720, Background));
        list.Add(Quad(_panel, PanelX, PanelY, PanelW, PanelH, Color32.White));
        list.Add(new DrawCommand { Kind = DrawKind.Text, X = TextX, Y = TextY, Text = TextLine, FontSize = TextSize, Color = TextColor, FontStyle = FontStyle.Regular });

        list.Add(new DrawCommand { Kind = DrawKind.Text, X = LongLineX, Y = LongLineY, Text = LongLine, FontSize = LongLineSize, Color = TextColor });
        list.Add(new DrawCommand { Kind = DrawKind.Text, X = TurnedX, Y = TurnedY, OriginX = TurnedX, OriginY = TurnedY, Rotation = MathF.PI / 2, Text = TextLine, FontSize = TurnedSize, Color = TextColor });

        var bar = Quad(null, BarCx - BarW / 2f, BarCy - BarH / 2f, BarW, BarH, BarColor);
        bar.Rotation = BarDegrees * MathF.PI / 180f;
        bar.OriginX = BarCx;
        bar.OriginY = BarCy;
        list.Add(bar);

        list.Add(new DrawCommand { Kind = DrawKind.PushClip, X = ClipX, Y = ClipY, Width = ClipW, Height = ClipH });
        list.Add(Quad(null, ClipSquareX, ClipSquareY, 200, 200, ClipColor));
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });

        bool pressed = _pressedInside && Input.IsButtonDown(PointerButton.Left);
        list.Add(Quad(_button, ButtonX, ButtonY, ButtonW, ButtonH, pressed ? ButtonPressedColor : ButtonColor));
        list.Add(new DrawCommand { Kind = DrawKind.Text, X = ButtonX + 60, Y = ButtonY + 22, Text = ButtonName, FontSize = 32, Color = TextColor, FontStyle = FontStyle.Bold });

        // Faulty commands the renderer must survive: a picture of the wrong size, a pop with no push, a NaN size.
        list.Add(Quad(_broken, 20, 20, 10, 10, Color32.White));
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        list.Add(Quad(null, 20, 40, float.NaN, 10, ClipColor));
    }

    private static DrawCommand Quad(Sprite? sprite, float x, float y, float w, float h, Color32 color) => new()
    {
        Kind = DrawKind.Quad, X = x, Y = y, Width = w, Height = h, Color = color, Sprite = sprite,
        SourceWidth = sprite?.Width ?? 0, SourceHeight = sprite?.Height ?? 0,
    };
}
