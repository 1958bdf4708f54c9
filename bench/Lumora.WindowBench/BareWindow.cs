using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lumora.WindowBench;

/// <summary>
/// The yardstick: a plain MonoGame DesktopGL game with MonoGame's own defaults (fixed 60 Hz step, vsync on) that
/// shows one still picture over the whole window, the size of the client's window. Standard input steers it:
/// "show FILE" puts that PNG up (answered "shown"), "count" answers "frames N" with the frames drawn so far.
/// </summary>
internal sealed class BareWindow : Game
{
    public const string Title = "bare-monogame";

    private readonly ConcurrentQueue<string> _commands = new();
    private SpriteBatch? _batch;
    private Texture2D? _picture;
    private long _frames;

    public BareWindow(int width, int height)
    {
        // The game keeps its device manager among its services; nothing here reads it again.
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) is not null) _commands.Enqueue(line.Trim());
        }) { IsBackground = true }.Start();
    }

    protected override void LoadContent()
    {
        Window.Title = Title;
        _batch = new SpriteBatch(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        while (_commands.TryDequeue(out var line))
        {
            if (line.StartsWith("show ", StringComparison.Ordinal))
            {
                _picture?.Dispose();
                _picture = Texture2D.FromFile(GraphicsDevice, line[5..]);
                Console.WriteLine("shown");
            }
            else if (line == "count") Console.WriteLine("frames " + _frames);
            else if (line == "quit") Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        _frames++;
        GraphicsDevice.Clear(Color.Black);
        if (_picture is not null)
        {
            _batch!.Begin();
            _batch.Draw(_picture, GraphicsDevice.Viewport.Bounds, Color.White);
            _batch.End();
        }
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        _picture?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
