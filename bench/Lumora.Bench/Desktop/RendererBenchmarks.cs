using BenchmarkDotNet.Attributes;
using Lumora.Desktop.Bench;
using Lumora.Desktop.Rendering;

namespace Lumora.Bench.Desktop;

/// <summary>
/// One whole frame (submit, GPU work, present) of the engine's draw list of 1,200 labelled buttons through
/// the desktop renderer, against a bare SpriteBatch loop drawing the same faces and labels directly.
/// Target: the renderer within 1.25 x the bare loop. In-process, because MonoGame allows one game per
/// process; that game lives on its own GL thread (see <see cref="GlThread"/>) and is stepped with
/// RunOneFrame. With no DISPLAY, SDL renders offscreen through EGL.
/// </summary>
[InProcess]
[WarmupCount(5)]
[IterationCount(15)]
public class RendererBenchmarks
{
    private static readonly GlThread Gl = new("bench-gl");
    // Shared by both cases and left to the end of the process: a second game could not be made.
    private static RenderBenchGame? s_game;

    [GlobalSetup]
    public void Setup() => Gl.Invoke(() =>
    {
        if (s_game is not null) return;
        var fonts = FontLibrary.Load(FontLibrary.DefaultDirectory);
        s_game = new RenderBenchGame(fonts, Lumora.Desktop.Program.EngineServicesFor(FontLibrary.DefaultDirectory), framesPerWay: 0);
        // First frames create the device, upload the face and fill the glyph atlas, both ways.
        for (int i = 0; i < 10; i++)
        {
            s_game.Current = i % 2 == 0 ? RenderBenchGame.Way.Renderer : RenderBenchGame.Way.Bare;
            s_game.RunOneFrame();
        }
    });

    [Benchmark(Baseline = true)]
    public void BareSpriteBatch() => Frame(RenderBenchGame.Way.Bare);

    [Benchmark]
    public void DrawListRenderer() => Frame(RenderBenchGame.Way.Renderer);

    private static void Frame(RenderBenchGame.Way way) => Gl.Invoke(() =>
    {
        s_game!.Current = way;
        s_game.RunOneFrame();
    });
}
