using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Particles;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// Small builders the game screens share. Positions are in the parent's top-left space (y down), as the game
/// boards are laid out on the 1280 x 720 canvas; the shell's own screens use <see cref="ShellWidgets"/>, which
/// places boxes about the parent's centre instead.
/// </summary>
public static class GameScreenKit
{
    /// <summary>An object of a fixed size with its top-left at (x, y) of the parent's top-left space.</summary>
    public static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    /// <summary>A box whose pivot is its centre, placed at <paramref name="centre"/> of the parent's top-left space.</summary>
    public static SceneObject Centred(string name, SceneObject parent, Vector2 centre, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);
        return o;
    }

    /// <summary>An object stretched over its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        return o;
    }

    /// <summary>A one-pixel marker at <paramref name="centre"/>: a point other objects are moved to.</summary>
    public static SceneObject Mark(SceneObject parent, string name, Vector2 centre)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Place(Vector2.Zero, centre, new Vector2(1, 1));
        o.Transform.Pivot = new Vector2(0.5f, 0.5f);
        return o;
    }

    /// <summary>An image on the object, tinted <paramref name="colour"/>.</summary>
    public static Image Image(SceneObject o, Color32 colour, Sprite? sprite = null)
    {
        var image = o.AddComponent<Image>();
        image.Color = colour;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A nine-sliced panel picture on the object.</summary>
    public static SceneObject Panel(SceneObject o, Sprite panel)
    {
        Image(o, Color32.White, panel).Type = ImageType.Sliced;
        return o;
    }

    /// <summary>
    /// A one-line label. A bare box (no components, no children) becomes the label itself; anything else gets a
    /// label child filling it.
    /// </summary>
    public static Text Label(string name, SceneObject parent, string value, float size, Color32 colour,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Regular)
    {
        var o = parent.ChildCount == 0 && parent.Components.Count == 0 ? parent : Fill(name, parent);
        o.Name = name;
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.Style = style;
        text.WordWrap = false;
        return text;
    }

    /// <summary>
    /// The blink of a game's status line, as the animator state <paramref name="state"/>: in a 1.8 s clip its
    /// alpha dips twice to a quarter within the first 1.2 s.
    /// </summary>
    public static Animator StatusBlink(Text status, string state)
    {
        var blink = status.Owner.AddComponent<Animator>();
        blink.AddState(state, new AnimationClip(state, 1.8f)
            .AddCurve("", AnimatedProperty.Alpha, new AnimationCurve(
                new Keyframe(0, 1), new Keyframe(0.3f, 0.25f), new Keyframe(0.6f, 1), new Keyframe(0.9f, 0.25f), new Keyframe(1.2f, 1))));
        return blink;
    }

    /// <summary>How a game draws its top bar's counters: the caption's colour, and y, height and size of the caption and the value.</summary>
    public readonly record struct CaptionedValueLook(Color32 Gold, float CaptionY, float CaptionHeight, float CaptionSize,
        float ValueY, float ValueHeight, float ValueSize);

    /// <summary>
    /// A counter of a game's top bar: a panel box <paramref name="name"/>"Box" at (x, 0) of the bar, a caption over
    /// a bold "0" across it; returns the value's text.
    /// </summary>
    public static Text Counter(SceneObject bar, Sprite panel, string name, string caption, float x, float width, float height, CaptionedValueLook look)
    {
        var box = Panel(Box(name + "Box", bar, x, 0, width, height), panel);
        Label("Caption", Box("CaptionBox", box, 0, look.CaptionY, width, look.CaptionHeight), caption, look.CaptionSize, look.Gold);
        return Label(name, Box(name + "Text", box, 0, look.ValueY, width, look.ValueHeight), "0", look.ValueSize, Color32.White, style: FontStyle.Bold);
    }

    /// <summary>Where a win dialog of the caption-total-columns form puts its parts (dialog-local, top-left space).</summary>
    public readonly record struct WinDialogLook(float Width, Color32 Gold, float ColumnsLeft, float ColumnStep, float ColumnWidth,
        float KindY, float KindHeight, float KindSize, float AmountY, float AmountHeight, float AmountSize);

    /// <summary>
    /// A win dialog's "YOU WIN" caption and total, then one column per kind of win (its caption over its amount);
    /// returns the total's text and the amounts' in the order of <paramref name="kinds"/>.
    /// </summary>
    public static (Text Total, Text[] Amounts) WinDialogBody(SceneObject dialog, WinDialogLook look, params string[] kinds)
    {
        Label("Caption", Box("CaptionBox", dialog, 0, 14, look.Width, 44), Constants.YOU_WIN, 34, look.Gold, style: FontStyle.Bold);
        var total = Label("Total", Box("TotalBox", dialog, 0, 62, look.Width, 64), "0", 48, Color32.White, style: FontStyle.Bold);
        var amounts = new Text[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            float x = look.ColumnsLeft + i * look.ColumnStep;
            Label("Kind" + i, Box("KindBox" + i, dialog, x, look.KindY, look.ColumnWidth, look.KindHeight), kinds[i], look.KindSize, look.Gold, style: FontStyle.Bold);
            amounts[i] = Label("Amount" + i, Box("AmountBox" + i, dialog, x, look.AmountY, look.ColumnWidth, look.AmountHeight), "0", look.AmountSize, Color32.White, style: FontStyle.Bold);
        }
        return (total, amounts);
    }

    /// <summary>The fill the games draw their win dialogs' OK button in.</summary>
    public static readonly Color32 WinDialogOkFill = new(120, 30, 40);

    /// <summary>A win dialog's OK button, 100 wide with its top-left at (x, y) of the dialog; a click runs <paramref name="close"/>.</summary>
    public static Button WinDialogOkButton(SceneObject dialog, float x, float y, float height, Sprite face, Action close)
    {
        var o = Box("CloseBtn", dialog, x, y, 100, height);
        var image = Image(o, Color32.White, face);
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(close);
        Label("Text", o, "OK", 18, Color32.White, style: FontStyle.Bold);
        return button;
    }

    /// <summary>
    /// The coin burst a wheel throws on a big win: coins fly up and out of its centre and fall back. The wheel
    /// makes an instance when it is created and plays it; <paramref name="extra"/> adds a game's own components.
    /// </summary>
    public static Template CoinBurst(string name, Sprite coin, Action<SceneObject>? extra = null) => new(name, () =>
    {
        var coins = new SceneObject("Coins");
        coins.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var burst = coins.AddComponent<ParticleBurst>();
        burst.Count = 60;
        burst.Lifetime = 1.6f;
        burst.SpeedMin = 220;
        burst.SpeedMax = 520;
        burst.AngleMin = 200;
        burst.AngleMax = 340;
        burst.Gravity = 700;
        burst.StartSize = 26;
        burst.EndSize = 18;
        burst.Sprite = coin;
        extra?.Invoke(coins);
        return coins;
    });
}
