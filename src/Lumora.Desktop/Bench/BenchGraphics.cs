using Lumora.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Lumora.Desktop.Bench;

/// <summary>The window the renderer benchmarks draw into: the reference canvas size, no vsync, no frame pacing.</summary>
public static class BenchGraphics
{
    /// <summary>Sets <paramref name="game"/> up to draw frames as fast as it can; call from its constructor.</summary>
    public static GraphicsDeviceManager Unthrottled(Game game)
    {
        var graphics = new GraphicsDeviceManager(game)
        {
            PreferredBackBufferWidth = CanvasTransform.ReferenceWidth,
            PreferredBackBufferHeight = CanvasTransform.ReferenceHeight,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = false,
        };
        game.IsFixedTimeStep = false;
        game.InactiveSleepTime = TimeSpan.Zero;
        return graphics;
    }
}
