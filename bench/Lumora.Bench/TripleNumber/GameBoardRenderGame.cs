using System.Diagnostics;
using Lumora.Desktop.Bench;
using Lumora.Desktop.Hosting;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lumora.Bench.TripleNumber;

/// <summary>
/// Draws the flagship game's board (<see cref="GameBoardScene"/>: the real screen, chips on 300 seats, triple
/// tray open) one whole frame at a time, vsync off, either through the desktop's <see cref="DrawListRenderer"/>
/// from the engine's draw list or through <see cref="BareBoard"/>, the same picture as bare SpriteBatch calls.
/// The draw list is built once, so neither way includes the engine's own frame. Stepped with RunOneFrame.
/// </summary>
internal sealed class GameBoardRenderGame : Microsoft.Xna.Framework.Game
{
    public enum Way { Renderer, Bare }

    private readonly FontLibrary _fonts;
    private readonly EngineServices _services;
    private readonly DrawList _list = new();
    private EngineContent? _content;
    private DrawListRenderer? _renderer;
    private BareBoard? _bare;

    public GameBoardRenderGame(FontLibrary fonts, EngineServices services)
    {
        _fonts = fonts;
        _services = services;
        // The device manager registers itself with the game, which keeps it.
        BenchGraphics.Unthrottled(this);
    }

    public Way Current { get; set; } = Way.Renderer;

    /// <summary>What the board holds and draws, once loaded.</summary>
    public string Description { get; private set; } = "";

    /// <summary>Every quad and text call the bare way makes per frame.</summary>
    public int BareCalls => _bare is null ? 0 : _bare.QuadCount + _bare.TextCount;

    /// <summary>Frames per block of <see cref="RunAlternatingFrame"/> before the way changes.</summary>
    public const int BlockFrames = 20;

    private readonly double[] _blockMs = new double[2];
    private readonly int[] _blockFrames = new int[2];
    private int _alternated;

    /// <summary>
    /// One frame of the way whose turn it is: the ways take turns in blocks of <see cref="BlockFrames"/>, so a
    /// change in the machine's load falls on both alike. The first frame of each block is not counted, as it
    /// may still carry the other way's work queued in the GL driver.
    /// </summary>
    public void RunAlternatingFrame()
    {
        int block = _alternated / BlockFrames, inBlock = _alternated % BlockFrames;
        _alternated++;
        Current = block % 2 == 0 ? Way.Bare : Way.Renderer;
        long start = Stopwatch.GetTimestamp();
        RunOneFrame();
        if (inBlock == 0) return;
        _blockMs[(int)Current] += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _blockFrames[(int)Current]++;
    }

    /// <summary>Mean milliseconds per counted frame of each way so far and their ratio; null before any.</summary>
    public (double Bare, double Renderer, int Frames)? AlternatingResult()
    {
        int bare = (int)Way.Bare, renderer = (int)Way.Renderer;
        if (_blockFrames[bare] == 0 || _blockFrames[renderer] == 0) return null;
        return (_blockMs[bare] / _blockFrames[bare], _blockMs[renderer] / _blockFrames[renderer], _blockFrames[bare] + _blockFrames[renderer]);
    }

    protected override void LoadContent()
    {
        Window.Title = HostOptions.WindowTitle + " game-board bench";
        var desktop = new DesktopServices { Audio = new NullAudioBackend(), Log = _ => { }, FontDirectory = "", Quit = Exit };
        GameBoard? board = null;
        _content = EngineContent.Create(_services, desktop, rt => board = GameBoard.Open(rt));
        _content.Runtime.BuildDrawList(_list);
        Description = board!.Describe();
        // Only the list is drawn from here on: the hall can stop and its folder go now, as the game itself is
        // never disposed before the process ends.
        board.Dispose();
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts, _services.Fonts);
        _bare = BareBoard.Bake(_list, GraphicsDevice, _fonts, _services.Fonts);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (Current == Way.Renderer) _renderer!.Render(_list, CanvasTransform.Identity());
        else _bare!.Draw();
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _bare?.Dispose();
        _content?.Dispose();
        base.UnloadContent();
    }
}
