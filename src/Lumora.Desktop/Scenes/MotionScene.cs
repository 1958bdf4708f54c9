using System.Globalization;
using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Lumora.Desktop.Scenes;

/// <summary>
/// A scene in which something different changes every frame, for checking that drawing only the changes gives
/// the picture a whole frame gives: a panel sliding over text, a badge turning, a counter counting, a ticker's
/// line running past its box, a label pulsing in size, a marker that comes and goes, a picture fading, a dial
/// filling, and a panel moving inside a clip. Each change follows the frame number only, so a screenshot after
/// N frames is the same at any speed.
/// </summary>
public static class MotionScene
{
    public const string SceneName = "motion";

    public static void Load(EngineRuntime runtime)
    {
        runtime.Scenes.Register(SceneName, Build);
        runtime.Scenes.LoadScene(SceneName);
    }

    private static void Build(EngineRuntime rt)
    {
        var canvas = new SceneObject(rt, "Canvas");
        canvas.Transform.Stretch();
        canvas.AddComponent<Image>().Color = new Color32(16, 24, 40);
        var motion = canvas.AddComponent<Motion>();

        // Labels the slider passes over: drawn before it, so where it was they must show again.
        for (int i = 0; i < 3; i++) Label(DemoScene.Box(canvas, "Under" + i, 30 + i * 190, 40, 170, 90), "Under " + i, 22, Color32.White);
        motion.Slider = DemoScene.Box(canvas, "Slider", 30, 40, 200, 90);
        motion.Slider.AddComponent<Image>().Sprite = Rounded("Slider", 200, 90, new Color32(230, 170, 50));
        Label(motion.Slider, "SLIDE", 28, Color32.Black, FontStyle.Bold);

        var counter = DemoScene.Box(canvas, "Counter", 660, 40, 260, 90);
        motion.Counter = Label(counter, "", 40, new Color32(250, 240, 200), FontStyle.Bold);
        motion.Counter.ShadowOffset = new Vector2(3, 3);

        motion.Badge = DemoScene.Box(canvas, "Badge", 1030, 20, 130, 130);
        motion.Badge.Transform.Pivot = new Vector2(0.5f, 0.5f);
        motion.Badge.AddComponent<Image>().Sprite = Rounded("Badge", 130, 130, new Color32(200, 60, 120));
        Label(motion.Badge, "TURN", 26, Color32.White, FontStyle.Bold);

        motion.Pulse = DemoScene.Box(canvas, "Pulse", 30, 280, 240, 80);
        motion.Pulse.Transform.Pivot = new Vector2(0.5f, 0.5f);
        Label(motion.Pulse, "PULSE", 44, new Color32(120, 220, 255), FontStyle.Bold);

        motion.Marker = DemoScene.Box(canvas, "Marker", 400, 270, 100, 100);
        motion.Marker.AddComponent<Image>().Sprite = Rounded("Marker", 100, 100, new Color32(90, 200, 110));

        var fader = DemoScene.Box(canvas, "Fader", 640, 270, 200, 100);
        motion.Fader = fader.AddComponent<Image>();
        motion.Fader.Sprite = Rounded("Fader", 200, 100, new Color32(250, 250, 250));

        var dial = DemoScene.Box(canvas, "Dial", 1000, 265, 110, 110);
        motion.Dial = dial.AddComponent<Image>();
        motion.Dial.Sprite = ArtCanvas.Sprite("Dial", 110, 110, c => c.FillRing(55, 55, 54, 36, new Color32(255, 200, 60)));
        motion.Dial.Type = ImageType.Filled;
        motion.Dial.FillMethod = FillMethod.Radial360;

        var window = DemoScene.Box(canvas, "Window", 30, 470, 600, 120);
        window.AddComponent<Image>().Color = new Color32(30, 40, 60);
        window.AddComponent<RectMask>();
        motion.Inside = DemoScene.Box(window, "Inside", 0, 20, 160, 80);
        motion.Inside.AddComponent<Image>().Sprite = Rounded("Inside", 160, 80, new Color32(170, 110, 240));
        Label(motion.Inside, "CLIPPED", 24, Color32.White, FontStyle.Bold);

        var tickerBox = DemoScene.Box(canvas, "TickerBox", 0, 660, 1280, 40);
        tickerBox.AddComponent<Image>().Color = new Color32(60, 30, 30);
        motion.Ticker = DemoScene.Box(tickerBox, "Ticker", 1280, 0, 200, 40);
        var line = Label(motion.Ticker, "A line of news much longer than its box runs past the left edge and on", 22, new Color32(255, 230, 170));
        line.WordWrap = false;
        line.Alignment = TextAnchor.MiddleLeft;
    }

    private static Sprite Rounded(string name, int w, int h, Color32 color) =>
        ArtCanvas.Sprite(name, w, h, c => c.FillRoundedRect(0, 0, w, h, Math.Min(w, h) / 5f, color));

    private static Text Label(SceneObject parent, string value, float size, Color32 color, FontStyle style = FontStyle.Regular)
    {
        var o = new SceneObject(parent.Runtime, "Label", parent);
        o.Transform.Stretch();
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Style = style;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }

    private sealed class Motion : Component
    {
        public SceneObject Slider = null!, Badge = null!, Ticker = null!, Pulse = null!, Marker = null!, Inside = null!;
        public Text Counter = null!;
        public Image Fader = null!, Dial = null!;

        // A few things change in each frame, each on its own beat, so their changes stay apart on the canvas.
        protected override void Update()
        {
            int f = Runtime.Time.FrameCount;
            if (f % 3 == 0) Slider.Transform.AnchoredPosition = new Vector2(30 + f * 13 % 400, 40);
            if (f % 3 == 1) Badge.Transform.Rotation = f * 7.5f;
            Counter.Value = "Frame " + f.ToString(CultureInfo.InvariantCulture);
            if (f % 4 == 2) Ticker.Transform.AnchoredPosition = new Vector2(1280 - f * 23 % 2400, 0);
            // From a fifth of its size to twice it: a new font size in every frame, as a caption's scale tween has.
            float scale = 1.1f + 0.9f * MathF.Sin(f * 0.4f);
            Pulse.Transform.LocalScale = new Vector2(scale, scale);
            Marker.SetActive(f / 5 % 2 == 0);
            if (f % 2 == 0) Fader.Alpha = 0.2f + 0.8f * (f % 10) / 10f;
            if (f % 3 == 0) Dial.FillAmount = f % 40 / 40f;
            if (f % 4 == 1) Inside.Transform.AnchoredPosition = new Vector2(-60 + f * 11 % 680, 20);
        }
    }
}
