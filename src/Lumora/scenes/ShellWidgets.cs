using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>Small builders the shell's scene code shares: panels, labels, buttons and fields with the shell's look.</summary>
public static class ShellWidgets
{
    /// <summary>An object stretched over its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        return o;
    }

    /// <summary>An object of a fixed size centred on its parent's anchor point plus an offset.</summary>
    public static SceneObject Box(string name, SceneObject parent, float x, float y, float width, float height)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));
        return o;
    }

    /// <summary>A coloured image on the object (a rounded panel when a sprite is given).</summary>
    public static Image Paint(SceneObject o, Color32 color, Sprite? sprite = null)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>A text child filling its parent.</summary>
    public static Text Label(string name, SceneObject parent, string value, float size, Color32 color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Regular)
    {
        var o = Fill(name, parent);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Style = style;
        return text;
    }

    /// <summary>A button with a caption; <paramref name="onClick"/> is attached when given.</summary>
    public static Button MakeButton(string name, SceneObject parent, string caption, float x, float y, float width,
        float height, Color32 fill, Color32 textColor, Action? onClick = null)
    {
        var o = Box(name, parent, x, y, width, height);
        var image = Paint(o, fill, ShellArt.RoundedPanel(12));
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label("Text", o, caption, 20, textColor, style: FontStyle.Bold).WordWrap = false;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>An input field with a placeholder.</summary>
    public static InputField MakeField(string name, SceneObject parent, string placeholder, float x, float y,
        float width, float height, bool password)
    {
        var o = Box(name, parent, x, y, width, height);
        var image = Paint(o, new Color32(250, 250, 252), ShellArt.RoundedPanel(10));
        var field = o.AddComponent<InputField>();
        field.TargetGraphic = image;
        if (password) field.ContentType = ContentType.Password;
        var text = Label("Text", o, "", 20, new Color32(20, 20, 30), TextAnchor.MiddleLeft);
        text.Owner.Transform.OffsetMin = new Vector2(12, 0);
        text.Owner.Transform.OffsetMax = new Vector2(-12, 0);
        text.WordWrap = false;
        var hint = Label("Placeholder", o, placeholder, 20, new Color32(140, 140, 150), TextAnchor.MiddleLeft);
        hint.Owner.Transform.OffsetMin = new Vector2(12, 0);
        hint.Owner.Transform.OffsetMax = new Vector2(-12, 0);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }
}
