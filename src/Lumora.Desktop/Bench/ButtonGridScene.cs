/*
 * Builds a grid of labelled buttons as a steady load for timing the renderer. Load registers Build
 * under SceneName before loading the scene by that name. RenderBenchGame takes the same positions,
 * labels, colour and Face to draw the picture with a plain SpriteBatch, so a change here alters
 * both sides of its comparison.
 */
using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Lumora.Desktop.Bench;

/// <summary>The renderer's timing scene: a screen of 1,200 labelled buttons (40 x 30 cells of 32 x 24 pixels).</summary>
public static class ButtonGridScene
{
    public const string SceneName = "button-grid";
    /// <summary>
    /// 40 cells of 32 pixels by 30 cells of 24 cover 1280 x 720, the whole canvas.
    /// </summary>
    public const int Columns = 40, Rows = 30, CellW = 32, CellH = 24, ButtonW = 30, ButtonH = 22;
    public const float LabelSize = 10f;
    public static readonly Color32 ButtonColor = new(60, 110, 200);

    public static int Count => Columns * Rows;
    /// <summary>
    /// Cells run row by row, and the added 1 centres a 30 x 22 button in its 32 x 24 cell: i = 41
    /// is column 1, row 1, giving (33, 25).
    /// </summary>
    public static (int X, int Y) CellOrigin(int i) => (i % Columns * CellW + 1, i / Columns * CellH + 1);
    public static string Label(int i) => "B" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The face every button shows, drawn once.</summary>
    public static Sprite Face { get; } = ArtCanvas.Sprite("BenchButton", ButtonW, ButtonH, c => c.FillRoundedRect(0, 0, ButtonW, ButtonH, 5, Color32.White));

    public static void Load(EngineRuntime runtime)
    {
        runtime.Scenes.Register(SceneName, Build);
        runtime.Scenes.LoadScene(SceneName);
    }

    private static void Build(EngineRuntime rt)
    {
        var canvas = new SceneObject(rt, "Canvas");
        canvas.Transform.Stretch();
        for (int i = 0; i < Count; i++)
        {
            var (x, y) = CellOrigin(i);
            var b = new SceneObject(rt, Label(i), canvas);
            b.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(ButtonW, ButtonH));
            var img = b.AddComponent<Image>();
            img.Sprite = Face;
            img.Color = ButtonColor;
            b.AddComponent<Button>();
            var label = new SceneObject(rt, "Label", b);
            label.Transform.Stretch();
            var t = label.AddComponent<Text>();
            t.Value = Label(i);
            t.FontSize = LabelSize;
            t.Color = Color32.White;
            t.Alignment = TextAnchor.MiddleCenter;
            t.WordWrap = false;
        }
    }
}
