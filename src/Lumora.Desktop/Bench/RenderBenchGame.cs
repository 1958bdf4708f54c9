using System.Diagnostics;
using FontStashSharp;
using Lumora.Desktop.Hosting;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lumora.Desktop.Bench;

/// <summary>
/// Times the draw-list renderer against a bare SpriteBatch loop that draws the same 1,200 button faces and
/// labels directly, whole frames each (submit, GPU work and present), vsync off. The two ways alternate in
/// blocks so drift in the machine's load touches both alike.
/// </summary>
public sealed class RenderBenchGame : Game
{
    public enum Way { Renderer, Bare }

    /// <summary>Frames per block before the ways swap.</summary>
    public const int BlockFrames = 50;

    private readonly FontLibrary _fonts;
    private readonly EngineServices _services;
    private readonly int _framesPerWay;
    private readonly DrawList _list = new();
    private EngineRuntime? _runtime;
    private DrawListRenderer? _renderer;
    private SpriteBatch? _batch;
    private Texture2D? _face;
    private SpriteFontBase? _labelFont;
    private Vector2[] _labelPos = [];
    private string[] _labels = [];
    private Rectangle[] _rects = [];
    private readonly Stopwatch _clock = new();
    private readonly double[] _frameMs = new double[2], _submitMs = new double[2];
    private readonly int[] _frames = new int[2];
    private int _warmup = 30, _blockLeft = BlockFrames;
    private long _frameStart = -1;

    /// <param name="framesPerWay">Measured frames of each way; 0 for manual stepping with <see cref="Current"/> and <see cref="Game.RunOneFrame"/>.</param>
    public RenderBenchGame(FontLibrary fonts, EngineServices services, int framesPerWay)
    {
        _fonts = fonts;
        _services = services;
        _framesPerWay = framesPerWay;
        // The device manager registers itself with the game, which keeps it.
        BenchGraphics.Unthrottled(this);
    }

    public Way Current { get; set; } = Way.Renderer;

    /// <summary>Draw commands in the engine's list of the grid.</summary>
    public int CommandCount => _list.Count;

    /// <summary>Milliseconds per whole frame and per submit (CPU only) of a way; NaN before any frame.</summary>
    public (double Frame, double Submit) Result(Way way) => (_frameMs[(int)way] / _frames[(int)way], _submitMs[(int)way] / _frames[(int)way]);

    protected override void LoadContent()
    {
        Window.Title = HostOptions.WindowTitle + " bench";
        var desktop = new DesktopServices { Audio = new NullAudioBackend(), Log = _ => { }, FontDirectory = "", Quit = Exit };
        _runtime = EngineContent.Create(_services, desktop, ButtonGridScene.Load).Runtime;
        _runtime.Frame(1 / 60.0);
        _runtime.Frame(1 / 60.0);
        _runtime.BuildDrawList(_list);
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts, _services.Fonts);
        _batch = new SpriteBatch(GraphicsDevice);

        // The bare loop gets the same picture, premultiplied the same way, and the same face and size.
        var image = ButtonGridScene.Face.Rasterize();
        _face = new Texture2D(GraphicsDevice, image.Width, image.Height);
        _face.SetData(DrawListRenderer.PremultipliedCopy(image.Pixels));
        _labelFont = _fonts.Get(FontStyle.Regular, ButtonGridScene.LabelSize);
        int n = ButtonGridScene.Count;
        _rects = new Rectangle[n];
        _labels = new string[n];
        _labelPos = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var (x, y) = ButtonGridScene.CellOrigin(i);
            _rects[i] = new Rectangle(x, y, ButtonGridScene.ButtonW, ButtonGridScene.ButtonH);
            _labels[i] = ButtonGridScene.Label(i);
            var size = _labelFont.MeasureString(_labels[i]);
            _labelPos[i] = new Vector2(MathF.Round(x + (ButtonGridScene.ButtonW - size.X) / 2), MathF.Round(y + (ButtonGridScene.ButtonH - size.Y) / 2));
        }
        _clock.Start();
    }

    protected override void Draw(GameTime gameTime)
    {
        long now = _clock.ElapsedTicks;
        if (_framesPerWay > 0) Account(now);

        GraphicsDevice.Clear(Color.Black);
        long t0 = _clock.ElapsedTicks;
        if (Current == Way.Renderer) _renderer!.Render(_list, CanvasTransform.Identity());
        else DrawBare();
        _lastSubmit = (_clock.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency;
        _frameStart = now;
        base.Draw(gameTime);
    }

    private double _lastSubmit;

    // The frame that just ended ran from the previous Draw to this one, present included.
    private void Account(long now)
    {
        if (_frameStart >= 0)
        {
            if (_warmup > 0) _warmup--;
            else
            {
                int w = (int)Current;
                _frameMs[w] += (now - _frameStart) * 1000.0 / Stopwatch.Frequency;
                _submitMs[w] += _lastSubmit;
                _frames[w]++;
                if (--_blockLeft == 0)
                {
                    _blockLeft = BlockFrames;
                    Current = Current == Way.Renderer ? Way.Bare : Way.Renderer;
                }
                if (_frames[0] >= _framesPerWay && _frames[1] >= _framesPerWay) { Exit(); return; }
            }
            if (_warmup == 15) Current = Way.Bare; // warm both ways up
            if (_warmup == 0 && _frames[0] + _frames[1] == 0) Current = Way.Renderer;
        }
    }

    private void DrawBare()
    {
        var color = new Color(ButtonGridScene.ButtonColor.R, ButtonGridScene.ButtonColor.G, ButtonGridScene.ButtonColor.B, (byte)255);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < _rects.Length; i++)
        {
            _batch.Draw(_face!, _rects[i], color);
            _labelFont!.DrawText(_batch, _labels[i], _labelPos[i], Color.White);
        }
        _batch.End();
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _batch?.Dispose();
        _face?.Dispose();
        _runtime?.Dispose();
        base.UnloadContent();
    }
}
