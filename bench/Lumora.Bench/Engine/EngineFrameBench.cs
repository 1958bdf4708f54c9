// Frame cost of the engine (update, layout, hit test, draw-list build) for a screen of 1,200 labelled buttons.
namespace Lumora.Bench.Engine;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;

/// <summary>
/// The setup builds the scene on a headless host and the measured methods then step that one
/// runtime, so scene, draw list and pointer state carry over from call to call. Each measured
/// method returns the draw-list count, which gives the benchmark a result to consume.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private const int Columns = 40, Rows = 30;
    private HeadlessHost _host = null!;
    private EngineRuntime _rt = null!;
    private SceneObject _grid = null!;
    private readonly DrawList _list = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _rt = _host.Runtime;
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        _grid = new SceneObject("Grid", canvas);
        _grid.Transform.Stretch();
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            // Names are the running index padded to at least three digits, so row 0, column 7
            // gives "007" and the last one "1199"; the label shows the same text. Cells are 32 by
            // 24 and a button is 30 by 22 placed one unit in, which leaves a gap of two units
            // between neighbours.
            var b = new SceneObject($"{r * Columns + c:000}", _grid);
            b.Transform.Place(Vector2.Zero, new Vector2(c * 32 + 1, r * 24 + 1), new Vector2(30, 22));
            b.AddComponent<Image>().Color = new Color32(30, 90, 40);
            b.AddComponent<Button>();
            var label = new SceneObject("Label", b);
            label.Transform.Stretch();
            var t = label.AddComponent<Text>();
            t.Value = b.Name;
            t.FontSize = 14;
            t.Color = Color32.White;
            t.Alignment = TextAnchor.MiddleCenter;
        }
        // (100, 100) falls in column 3 (97 to 127) and row 4 (97 to 119), so the steady case
        // hit-tests over button 163 and not over a gap.
        _rt.Input.Pointer = (100, 100);
        // Ten unmeasured frames get first-time work on the new scene done before timing starts.
        for (int i = 0; i < 10; i++) { _rt.Frame(1 / 60.0); _rt.BuildDrawList(_list); }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Nothing moves: input, updates, hit test at the pointer, draw list.</summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _rt.Frame(1 / 60.0);
        _rt.BuildDrawList(_list);
        return _list.Count;
    }

    /// <summary>The whole grid moves (every rectangle recomputed) and the pointer crosses a button each frame.</summary>
    [Benchmark]
    public int MovingFrame()
    {
        _frame++;
        // The offset flips between 0 and 1, so it differs from the previous frame's on each call
        // without the grid drifting away.
        _grid.Transform.AnchoredPosition = new Vector2(_frame % 2, 0);
        // Column and row both step by one each frame, so frame 41 aims at column 1, row 11. The 16
        // and 12 aim at a cell's centre, which stays inside the button when the grid is shifted by
        // 1.
        _rt.Input.Pointer = (16 + (_frame % Columns) * 32, 12 + (_frame % Rows) * 24);
        _rt.Frame(1 / 60.0);
        _rt.BuildDrawList(_list);
        return _list.Count;
    }
}
