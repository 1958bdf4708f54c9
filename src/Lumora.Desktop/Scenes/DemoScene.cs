using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Lumora.Desktop.Scenes;

/// <summary>
/// The engine-built scene the program shows until the client plugs in its own: a rounded panel with a title,
/// a turned badge, and a button whose click prints "clicked: Button".
/// </summary>
public static class DemoScene
{
    public const string SceneName = "demo";
    public const string ButtonPath = "Canvas/Button";
    public const string ClickedLine = "clicked: Button";
    /// <summary>Printed once the scene has drawn twice and takes input at its steady pace.</summary>
    public const string ReadyLine = "scene ready: demo";

    public static readonly Color32 Background = new(18, 28, 44);
    public static readonly Color32 PanelColor = new(236, 178, 60);
    public static readonly Color32 BadgeColor = new(200, 60, 120);
    public static readonly Color32 ButtonColor = new(60, 110, 200);

    /// <summary>Panel rectangle on the canvas and its corner radius.</summary>
    public const int PanelX = 140, PanelY = 120, PanelW = 480, PanelH = 260, PanelRadius = 36;
    /// <summary>Badge: BadgeSize square centred at (BadgeCx, BadgeCy), turned BadgeDegrees clockwise.</summary>
    public const int BadgeCx = 900, BadgeCy = 250, BadgeSize = 160, BadgeDegrees = 30;
    public const int ButtonX = 520, ButtonY = 500, ButtonW = 240, ButtonH = 80;

    /// <summary>Registers the scene on <paramref name="runtime"/> and loads it.</summary>
    public static void Load(EngineRuntime runtime)
    {
        runtime.Scenes.Register(SceneName, Build);
        runtime.Scenes.LoadScene(SceneName);
    }

    private static void Build(EngineRuntime rt)
    {
        var canvas = new SceneObject(rt, "Canvas");
        canvas.Transform.Stretch();
        canvas.AddComponent<Image>().Color = Background;
        canvas.AddComponent<ReadyReporter>();

        var panel = Box(canvas, "Panel", PanelX, PanelY, PanelW, PanelH);
        panel.AddComponent<Image>().Sprite = ArtCanvas.Sprite("Panel", PanelW, PanelH, c => c.FillRoundedRect(0, 0, PanelW, PanelH, PanelRadius, PanelColor));
        var title = Box(panel, "Title", 0, 40, PanelW, 80);
        var t = title.AddComponent<Text>();
        t.Value = "Lumora";
        t.FontSize = 64;
        t.Style = FontStyle.Bold;
        t.Color = Color32.White;
        t.Alignment = TextAnchor.MiddleCenter;
        t.ShadowOffset = new Vector2(3, 3);

        var badge = Box(canvas, "Badge", BadgeCx - BadgeSize / 2, BadgeCy - BadgeSize / 2, BadgeSize, BadgeSize);
        badge.Transform.Pivot = new Vector2(0.5f, 0.5f);
        badge.Transform.AnchoredPosition = new Vector2(BadgeCx, BadgeCy);
        badge.Transform.Rotation = BadgeDegrees;
        badge.AddComponent<Image>().Sprite = ArtCanvas.Sprite("Badge", BadgeSize, BadgeSize, c => c.FillRoundedRect(0, 0, BadgeSize, BadgeSize, 12, BadgeColor));

        var button = Box(canvas, "Button", ButtonX, ButtonY, ButtonW, ButtonH);
        button.AddComponent<Image>().Sprite = ArtCanvas.Sprite("ButtonFace", ButtonW, ButtonH, c => c.FillRoundedRect(0, 0, ButtonW, ButtonH, 16, ButtonColor));
        button.AddComponent<Button>().OnClick.AddListener(() => rt.Services.Log.Info(ClickedLine));
        var label = new SceneObject(rt, "Label", button);
        label.Transform.Stretch();
        var l = label.AddComponent<Text>();
        l.Value = "Button";
        l.FontSize = 32;
        l.Style = FontStyle.Bold;
        l.Color = Color32.White;
        l.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>A child placed by its top-left corner, in its parent's pixels.</summary>
    internal static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(parent.Runtime, name, parent);
        o.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    private sealed class ReadyReporter : Component
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 3) Runtime.Services.Log.Info(ReadyLine);
        }
    }
}
