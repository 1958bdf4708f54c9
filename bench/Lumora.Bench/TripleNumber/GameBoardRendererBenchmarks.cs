using BenchmarkDotNet.Attributes;
using Lumora.Bench.Desktop;
using Lumora.Desktop.Rendering;

namespace Lumora.Bench.TripleNumber;

/// <summary>
/// One whole frame (submit, GPU work, present) of the flagship game's board through the desktop renderer,
/// against bare SpriteBatch calls drawing the same picture. Target: the renderer within 1.25 x the bare loop.
/// In-process, one game on its own GL thread, as <see cref="RendererBenchmarks"/> does; MonoGame allows one
/// game per process, so run this class in a process of its own (its own --filter). With no DISPLAY, SDL
/// renders offscreen through EGL.
/// </summary>
[InProcess]
[WarmupCount(5)]
[IterationCount(15)]
public class GameBoardRendererBenchmarks
{
    private static readonly GlThread Gl = new("board-gl");
    // Shared by both cases and left to the end of the process: a second game could not be made.
    private static GameBoardRenderGame? s_game;

    [GlobalSetup]
    public void Setup() => Gl.Invoke(() =>
    {
        if (s_game is not null) return;
        var fonts = FontLibrary.Load(FontLibrary.DefaultDirectory);
        s_game = new GameBoardRenderGame(fonts, Lumora.Desktop.Program.EngineServicesFor(FontLibrary.DefaultDirectory));
        // The first frames create the device, load the board, upload the textures and fill the glyph atlas, both ways.
        for (int i = 0; i < 10; i++)
        {
            s_game.Current = i % 2 == 0 ? GameBoardRenderGame.Way.Renderer : GameBoardRenderGame.Way.Bare;
            s_game.RunOneFrame();
        }
        Console.WriteLine($"// game board: {s_game.Description}; the bare loop makes {s_game.BareCalls} calls a frame");
    });

    [Benchmark(Baseline = true)]
    public void BareSpriteBatch() => Frame(GameBoardRenderGame.Way.Bare);

    [Benchmark]
    public void DrawListRenderer() => Frame(GameBoardRenderGame.Way.Renderer);

    /// <summary>
    /// Both ways in alternating blocks of frames, timed per way; the per-way means and their ratio are printed
    /// when the case ends. The figure to trust while the machine's load moves (BenchmarkDotNet times each case
    /// over its own stretch of time).
    /// </summary>
    [Benchmark]
    public void AlternatingBlocks() => Gl.Invoke(() => s_game!.RunAlternatingFrame());

    [GlobalCleanup]
    public void Cleanup() => Gl.Invoke(() =>
    {
        if (s_game?.AlternatingResult() is { } r)
            Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "// alternating blocks: bare {0:F3} ms/frame, renderer {1:F3} ms/frame, ratio {2:F3} over {3} frames",
                r.Bare, r.Renderer, r.Renderer / r.Bare, r.Frames));
    });

    private static void Frame(GameBoardRenderGame.Way way) => Gl.Invoke(() =>
    {
        s_game!.Current = way;
        s_game.RunOneFrame();
    });
}
