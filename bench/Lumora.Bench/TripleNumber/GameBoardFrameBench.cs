// Frame cost of the engine (update, layout, hit test, draw-list build) on the flagship game's full board.
namespace Lumora.Bench.TripleNumber;

using System.Globalization;
using BenchmarkDotNet.Attributes;
using Lumora.Desktop.Bench;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Testing;

/// <summary>
/// One engine frame of the real "game90" screen, headless, in a round's countdown, joined to an in-process
/// local hall over loopback, with chips on 300 seats and the triple tray open (<see cref="GameBoardScene"/>).
/// "Steady" leaves the pointer on one seat; "Hover" moves it to another of the open tray's hundred seats every
/// frame, so each frame has a pointer exit and enter with their state tints. Target: at most 1 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class GameBoardFrameBench
{
    // A day-long round: however many frames the benchmark runs at 60 a second of game time, the countdown
    // never reaches the close of betting.
    private const double RoundSeconds = 86_400;
    private const double FrameSeconds = 1 / 60.0;

    private HeadlessHost _host = null!;
    private EngineRuntime _rt = null!;
    private GameBoard _board = null!;
    private readonly DrawList _list = new();
    private (float X, float Y)[] _seats = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _rt = _host.Runtime;
        _board = GameBoard.Open(_rt, RoundSeconds);
        var panel = _board.Game.tripleBetContainer.Find(Corvex.Game.TriplePanelPath(0))
                    ?? throw new InvalidOperationException("no triple panel 0");
        _seats = panel.Children.Select(s => (s.Transform.WorldCenter.X, s.Transform.WorldCenter.Y)).ToArray();
        _rt.Input.Pointer = _seats[0];
        for (int i = 0; i < 10; i++) { _rt.Frame(FrameSeconds); _rt.BuildDrawList(_list); }
        Console.WriteLine("// game board: " + _board.Describe());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "// game board after the run: state {0}, {1} s left, {2} seats with chips, {3} log lines",
            _board.Game.gameState, _board.Game.gameTimeR, _board.Game.bets.Seats.Count, _host.Log.Lines.Count));
        _board.Dispose();
        _host.Dispose();
    }

    /// <summary>The board as it is: countdown, status blink, wheel idle, network pump, hit test at a still pointer, draw list.</summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _rt.Frame(FrameSeconds);
        _rt.BuildDrawList(_list);
        return _list.Count;
    }

    /// <summary>The draw-list build alone, of the same board: the part of a frame that grows with what is drawn.</summary>
    [Benchmark]
    public int DrawListOnly()
    {
        _rt.BuildDrawList(_list);
        return _list.Count;
    }

    /// <summary>The same with the pointer on another seat each frame.</summary>
    [Benchmark]
    public int HoverFrame()
    {
        _frame++;
        _rt.Input.Pointer = _seats[_frame % _seats.Length];
        _rt.Frame(FrameSeconds);
        _rt.BuildDrawList(_list);
        return _list.Count;
    }
}
