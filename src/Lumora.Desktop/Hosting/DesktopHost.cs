using Lumora.Desktop.Audio;
using Lumora.Desktop.Input;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Lumora.Desktop.Hosting;

/// <summary>
/// The window: a MonoGame game that owns the content (normally the engine runtime), feeds it the window's
/// input, advances it by the real elapsed time, and draws its draw list letterboxed into the window. In
/// screenshot mode it draws the canvas 1:1 into a canvas-sized target instead and writes that as a PNG.
/// MonoGame allows one game per process.
/// The loop is paced by a <see cref="FramePacer"/> (the display's rate, 60 a second where that is not known,
/// or the rate asked for), which sleeps out the rest of each frame whether or not vsync holds presents back.
/// The picture is kept in a <see cref="FrameCache"/>, so a frame draws again only where its draw list changed.
/// A frame whose draw list equals the one last drawn is not drawn or presented at all: the window still shows
/// that picture. The kept picture is presented again after anything happens to the window, and at least every
/// <see cref="StillRedrawInterval"/>, in case a window system lost it without saying so.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly FontLibrary _fonts;
    private readonly Func<DesktopServices, IDesktopContent> _load;
    private readonly InputMapper _input = new();
    private DrawList _drawList = new(), _lastDrawn = new();
    private readonly SystemPacingClock _clock = new();
    private readonly FramePacer? _pacer;
    private bool _listIsNew;
    private readonly HostCounters _counters = new();
    private TimeSpan _lastDrawnAt, _lastSweep;
    private int _windowEventsDrawn = -1;
    private CanvasTransform _lastTransform;
    private int _displayRate;
    private readonly MonoGameAudioBackend _audio;
    private DrawListRenderer? _renderer;
    private FrameCache? _frame;
    private SpriteBatch? _presentBatch;
    private IDesktopContent? _content;
    private int _framesDrawn;
    private bool _resizing;

    /// <param name="fonts">The faces, loaded before the window opens so a missing file is reported first.</param>
    /// <param name="load">Builds what the window shows; called once the graphics device exists.</param>
    /// <param name="silentAudio">The backend sound falls back to when there is no device.</param>
    public DesktopHost(HostOptions options, FontLibrary fonts, Func<DesktopServices, IDesktopContent> load, Func<IAudioBackend>? silentAudio = null)
    {
        _options = options;
        _fonts = fonts;
        _load = load;
        _audio = new MonoGameAudioBackend(silentAudio ?? (() => new NullAudioBackend()));
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            // Multisampling fails device creation under Xvfb; shapes arrive anti-aliased from the engine instead.
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = options.VSync,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The pacer, not MonoGame's fixed step, holds the rate: the fixed step would hand the content its fixed
        // step as elapsed time, and waits for the frame in one-millisecond naps.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        if (options.ScreenshotPath is not null) InactiveSleepTime = TimeSpan.Zero;
        if (options.FixedFrameSeconds is null) _pacer = new FramePacer(_clock, FramePacer.ChooseRate(options.FrameRateCap, 0, options.VSync));
    }

    /// <summary>Starts the line a screenshot run prints when it has written the picture.</summary>
    public const string ScreenshotLinePrefix = "screenshot: ";

    /// <summary>A still picture is drawn again at least this often.</summary>
    public static readonly TimeSpan StillRedrawInterval = TimeSpan.FromSeconds(1);

    /// <summary>The frames the loop has run and drawn.</summary>
    public HostCounters Counters => _counters;

    /// <summary>The rate the loop is held to; null when every frame advances a fixed step as fast as it can (screenshots).</summary>
    public double? FrameRate => _pacer?.Rate;

    /// <summary>
    /// Runs the engine: a runtime with <paramref name="services"/> (sound through the window's device, quitting
    /// closes the window) on which <paramref name="setup"/> registers and loads the scenes to show.
    /// </summary>
    public DesktopHost(HostOptions options, FontLibrary fonts, EngineServices services, Action<EngineRuntime> setup)
        : this(options, fonts, desktop => EngineContent.Create(services, desktop, setup))
    {
        TextMetrics = services.Fonts;
    }

    /// <summary>The metrics the content lays text out with; the renderer ends each line where they say.</summary>
    public IFontMetrics? TextMetrics { get; init; }

    /// <summary>The content, once loaded.</summary>
    public IDesktopContent? LoadedContent => _content;

    /// <summary>Set when the screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Set when the run ended on an error that the program reports (the screenshot could not be written).</summary>
    public string? Failure { get; private set; }

    /// <summary>The sound backend the content plays through.</summary>
    public IAudioBackend Audio => _audio;

    protected override void Initialize()
    {
        Window.Title = HostOptions.WindowTitle;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // The window system's watch reports clicks, keys and text in the order they happened; without it keys
        // and text come from the window's own events, which cannot say how they fall between clicks.
        if (!SdlInputWatch.Install(_input, Console.WriteLine))
        {
            Window.TextInput += (_, e) => _input.OnTextInput(e.Character);
            Window.KeyDown += (_, e) => _input.OnKey(e.Key, down: true);
            Window.KeyUp += (_, e) => _input.OnKey(e.Key, down: false);
        }
        SdlWindowWatch.Install();
        FollowDisplayRate();
        base.Initialize();
    }

    /// <summary>Holds the pacer to the display's rate, looked up again whenever the window system reports something.</summary>
    private void FollowDisplayRate()
    {
        if (_pacer is null) return;
        int rate = SdlWindowWatch.RefreshRate(Window.Handle);
        if (rate == _displayRate && _windowEventsDrawn >= 0) return;
        _displayRate = rate;
        _pacer.Rate = FramePacer.ChooseRate(_options.FrameRateCap, rate, _options.VSync);
        _counters.FrameRate = _pacer.Rate;
        _counters.DisplayRate = rate;
    }

    protected override void LoadContent()
    {
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts, TextMetrics);
        _frame = new FrameCache(GraphicsDevice, _renderer) { RepaintChangesOnly = !_options.WholeFrames };
        _presentBatch = new SpriteBatch(GraphicsDevice);
        _content = _load(new DesktopServices { Audio = _audio, Log = Console.WriteLine, FontDirectory = FontDirectory, Quit = Exit, Counters = _counters });
    }

    /// <summary>Where the fonts came from; the engine's metrics read the same files.</summary>
    public string FontDirectory { get; init; } = FontLibrary.DefaultDirectory;

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised: keep the old buffer, draw nothing new
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == b.Width && pp.BackBufferHeight == b.Height) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }

    private CanvasTransform WindowTransform
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return CanvasTransform.Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    private volatile bool _closeRequested;

    /// <summary>Asks the window to close at its next frame; safe from any thread (the program's signal handlers use it).</summary>
    public void RequestClose() => _closeRequested = true;

    protected override void Update(GameTime gameTime)
    {
        if (_closeRequested)
        {
            Exit();
            return;
        }
        double realDelta = _pacer?.BeginFrame() ?? gameTime.ElapsedGameTime.TotalSeconds;
        if (_content is null)
        {
            SuppressDraw();
            _pacer?.WaitForNextFrame();
            return;
        }
        double dt = _options.FixedFrameSeconds ?? realDelta;
        var pp = GraphicsDevice.PresentationParameters;
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        var transform = WindowTransform;
        _input.Apply(_content.Input, mouse, keys, transform, pp.BackBufferWidth, pp.BackBufferHeight);
        // The content advances the sound backend itself (the engine does so at the start of its frame).
        _content.Frame(dt);
        _counters.FramesRun++;
        base.Update(gameTime);
        if (_clock.Now - _lastSweep >= MemoryUpkeep.Interval)
        {
            _lastSweep = _clock.Now;
            MemoryUpkeep.Sweep();
        }

        _drawList.Clear();
        _content.BuildDrawList(_drawList);
        _listIsNew = true;
        if (IsStill(transform))
        {
            SuppressDraw();
            _pacer?.WaitForNextFrame();
        }
    }

    /// <summary>Whether this frame would draw exactly what the window shows already.</summary>
    private bool IsStill(CanvasTransform transform)
    {
        if (_options.ScreenshotPath is not null || _pacer is null) return false;
        int events = SdlWindowWatch.WindowEvents;
        if (events != _windowEventsDrawn)
        {
            FollowDisplayRate();
            return false;
        }
        return transform.Equals(_lastTransform)
            && _clock.Now - _lastDrawnAt < StillRedrawInterval
            && DrawListEquality.Same(_drawList, _lastDrawn);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _pacer?.WaitForNextFrame();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_content is null || _renderer is null) return;
        _counters.FramesDrawn++;
        _counters.Textures = _renderer.TextureCount;
        _counters.TextureBytes = _renderer.TextureBytes;
        _counters.GlyphAtlases = _fonts.AtlasCount;
        _lastDrawnAt = _clock.Now;
        _windowEventsDrawn = SdlWindowWatch.WindowEvents;
        _lastTransform = WindowTransform;
        // The list just built becomes the one on screen (MonoGame may also ask for a draw with no update before it).
        if (_listIsNew)
        {
            (_drawList, _lastDrawn) = (_lastDrawn, _drawList);
            _listIsNew = false;
        }

        if (_options.ScreenshotPath is null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _frame!.Update(_lastDrawn, WindowTransform, pp.BackBufferWidth, pp.BackBufferHeight, finish: false);
            _frame.CopyToTarget();
        }
        else
        {
            DrawToCanvasTarget();
            if (++_framesDrawn >= Math.Max(1, _options.ScreenshotFrames) && !ScreenshotWritten)
            {
                WriteScreenshot(_options.ScreenshotPath);
                Exit();
            }
        }
        base.Draw(gameTime);
    }

    private void DrawToCanvasTarget()
    {
        _frame!.Update(_lastDrawn, CanvasTransform.Identity(), CanvasTransform.ReferenceWidth, CanvasTransform.ReferenceHeight, finish: true);
        var canvas = _frame.Picture!;

        // Show the same picture in the window, letterboxed.
        GraphicsDevice.Clear(Color.Black);
        var t = WindowTransform;
        if (t.Scale <= 0f) return;
        var (x, y, w, h) = t.CanvasArea;
        _presentBatch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        _presentBatch.Draw(canvas, new Rectangle(x, y, w, h), Color.White);
        _presentBatch.End();
    }

    /// <summary>Reads the canvas target back and writes it as a straight-alpha PNG.</summary>
    private void WriteScreenshot(string path)
    {
        var canvas = _frame!.Picture!;
        var pixels = new Color[canvas.Width * canvas.Height];
        canvas.GetData(pixels);
        var image = new RgbaImage(canvas.Width, canvas.Height);
        var p = image.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            int a = c.A;
            if (a == 255 || a == 0) { p[4 * i] = c.R; p[4 * i + 1] = c.G; p[4 * i + 2] = c.B; }
            else
            {
                p[4 * i] = (byte)Math.Min(255, (c.R * 255 + a / 2) / a);
                p[4 * i + 1] = (byte)Math.Min(255, (c.G * 255 + a / 2) / a);
                p[4 * i + 2] = (byte)Math.Min(255, (c.B * 255 + a / 2) / a);
            }
            p[4 * i + 3] = (byte)a;
        }
        try
        {
            PngFile.Write(path, image);
            ScreenshotWritten = true;
            Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1} frames, {2} drawn whole, {3} textures, {4} glyph atlases, {5} atlas resets",
                ScreenshotLinePrefix, _framesDrawn, _frame!.WholeFrames, _renderer!.TextureCount, _fonts.AtlasCount, _fonts.AtlasResets));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Failure = $"cannot write screenshot '{path}': {e.Message}";
        }
    }

    protected override void UnloadContent()
    {
        (_content as IDisposable)?.Dispose();
        _frame?.Dispose();
        _renderer?.Dispose();
        _presentBatch?.Dispose();
        _audio.Dispose();
        base.UnloadContent();
    }
}
