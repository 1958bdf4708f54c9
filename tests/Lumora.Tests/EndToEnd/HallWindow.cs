using System.Globalization;
using System.Runtime.CompilerServices;
using Lumora.Engine.Rendering;
using Lumora.LocalHall.Records;
using Microsoft.Data.Sqlite;
using Lumora.Tests.Desktop;
using Xunit.Abstractions;

namespace Lumora.Tests.EndToEnd;

/// <summary>
/// One normal run of the real program (window plus embedded hall) on a private X server, driven like a player:
/// clicks and keys through xdotool at canvas coordinates, screenshots through ImageMagick, waits on stdout lines
/// and on what the screen shows, each with a deadline. Every run has its own data folder and display.
/// </summary>
internal sealed class HallWindow : IDisposable
{
    public const int CanvasWidth = 1280, CanvasHeight = 720;
    public const string DemoAccountPrefix = "Demo account: ";
    public const string HallPrefix = "hall: ";

    /// <summary>
    /// The window reads button and key levels once a frame, so a press and release inside one frame is lost, and so
    /// is a release followed by the next press: every press, and every release before the next input, is held this long.
    /// </summary>
    private const string Hold = "0.05";

    /// <summary>Key delay of typed text, in milliseconds (each key is held about as long).</summary>
    private const string TypeDelayMs = "60";

    private readonly XvfbServer _x;
    private readonly DesktopProcess _app;
    private readonly ITestOutputHelper _output;
    private readonly string _root;
    private int _shots;

    private HallWindow(XvfbServer x, DesktopProcess app, ITestOutputHelper output, string root, string user, string password, int originX, int originY)
    {
        _x = x;
        _app = app;
        _output = output;
        _root = root;
        DemoUser = user;
        DemoPassword = password;
        OriginX = originX;
        OriginY = originY;
    }

    public string DataFolder => Path.Combine(_root, "data");
    public string ShotFolder => Path.Combine(_root, "shots");
    public string DemoUser { get; }
    public string DemoPassword { get; }
    public int OriginX { get; }
    public int OriginY { get; }
    public DesktopProcess App => _app;
    /// <summary>The X display the window is on (another program started there sees the same screen).</summary>
    public string Display => _x.Display;

    /// <summary>
    /// Starts Xvfb and the program with its own data folder; returns once the embedded hall has printed the demo
    /// account and the window is mapped. <paramref name="args"/> are added to the command line; <paramref name="seed"/>
    /// may put files into the data folder before the program starts.
    /// </summary>
    public static HallWindow Start(ITestOutputHelper output, string name, string[]? args = null, Action<string>? seed = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "lumora-e2e", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "shots"));
        seed?.Invoke(Path.Combine(root, "data"));
        var x = XvfbServer.Start();
        DesktopProcess? app = null;
        try
        {
            // The window opens in the middle of the larger screen; a pointer resting where it appears would make
            // SDL ignore the first click, so it waits in the corner.
            x.Run("xdotool", "mousemove", "0", "0");
            // The tests follow the rounds by the embedded hall's round-by-round lines, which only a verbose hall prints.
            app = DesktopProcess.Start(["--data", Path.Combine(root, "data"), "--verbose", .. args ?? []],
                new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["SDL_VIDEODRIVER"] = "x11", ["WAYLAND_DISPLAY"] = null });
            var account = app.WaitForLine(l => l.StartsWith(DemoAccountPrefix, StringComparison.Ordinal), 30_000)[DemoAccountPrefix.Length..];
            int slash = account.IndexOf(" / ", StringComparison.Ordinal);
            Assert.True(slash > 0, "the demo account line names no password: " + account);
            var (ox, oy) = WindowOrigin(x, app);
            return new HallWindow(x, app, output, root, account[..slash], account[(slash + 3)..], ox, oy);
        }
        catch
        {
            app?.Dispose();
            x.Dispose();
            try { Directory.Delete(Path.Combine(root, "data"), recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Where the client's window sits on the screen (it is mapped once SDL has a context for it).</summary>
    private static (int X, int Y) WindowOrigin(XvfbServer x, DesktopProcess app)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            var ids = x.TryRun("xdotool", "search", "--onlyvisible", "--name", "^Lumora$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries) ?? [];
            foreach (var id in ids)
            {
                // SDL may map a helper window of the same title; the client's is the one of canvas size.
                var geometry = x.TryRun("xdotool", "getwindowgeometry", "--shell", id.Trim());
                if (geometry is null) continue;
                int wx = 0, wy = 0, w = 0, h = 0;
                foreach (var line in geometry.Split('\n'))
                {
                    var parts = line.Split('=', 2);
                    if (parts.Length != 2 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int v)) continue;
                    switch (parts[0]) { case "X": wx = v; break; case "Y": wy = v; break; case "WIDTH": w = v; break; case "HEIGHT": h = v; break; }
                }
                if (w == CanvasWidth && h == CanvasHeight) return (wx, wy);
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException("no 1280 x 720 window titled Lumora appeared.\nstdout:\n" + app.Stdout + "\nstderr:\n" + app.Stderr);
    }

    // ---- input ----

    /// <summary>
    /// A left click at a canvas point: the pointer comes in from a few pixels aside (SDL takes no click under a
    /// pointer that has not moved), and the button is held, then left up, across frames.
    /// </summary>
    public void Click(float cx, float cy)
    {
        int sx = OriginX + (int)MathF.Round(cx), sy = OriginY + (int)MathF.Round(cy);
        _x.Run("xdotool", "mousemove", (sx - 3).ToString(CultureInfo.InvariantCulture), (sy - 3).ToString(CultureInfo.InvariantCulture),
            "mousemove", sx.ToString(CultureInfo.InvariantCulture), sy.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", Hold, "mouseup", "1", "sleep", Hold);
    }

    /// <summary>
    /// Clicks at a canvas point until <paramref name="done"/> holds, giving each click <paramref name="settleMs"/> to
    /// show its effect before the next. Only for clicks whose repeat is harmless: the first frames of a screen just
    /// opened can last longer than a click is held, and a press and release inside one frame never reach the scene.
    /// </summary>
    public void ClickUntil(float cx, float cy, string what, Func<bool> done, int settleMs, int timeoutMs)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            Click(cx, cy);
            var settled = DateTime.UtcNow.AddMilliseconds(settleMs);
            do
            {
                if (done()) return;
                Thread.Sleep(20);
            } while (DateTime.UtcNow < settled);
            if (DateTime.UtcNow >= deadline)
                throw new Xunit.Sdk.XunitException($"clicking ({cx},{cy}) did not bring {what} within {timeoutMs} ms.\n{Log}");
        }
    }

    /// <summary>True once a stdout line from index <paramref name="from"/> on satisfies <paramref name="match"/>.</summary>
    public bool HasOutput(Func<string, bool> match, int from = 0)
    {
        var lines = Lines();
        for (int i = from; i < lines.Length; i++)
            if (match(lines[i])) return true;
        return false;
    }

    /// <summary>Types text into whatever has the keyboard (it follows the pointer: there is no window manager).</summary>
    public void Type(string text) => _x.Run("xdotool", "type", "--delay", TypeDelayMs, text);

    /// <summary>Presses one key (an X keysym name such as "Return"), held across frames.</summary>
    public void Key(string keysym) => _x.Run("xdotool", "keydown", keysym, "sleep", Hold, "keyup", keysym, "sleep", Hold);

    // ---- output ----

    /// <summary>How many stdout lines have arrived so far: pass it to <see cref="WaitForOutput"/> to wait for what comes after.</summary>
    public int Mark() => Lines().Length;

    /// <summary>
    /// The first stdout line from index <paramref name="from"/> on that satisfies <paramref name="match"/>, waiting
    /// for it until the deadline. The hall and the client write from different threads, so lines of the two are
    /// matched wherever they fall rather than in the order they were printed.
    /// </summary>
    public string WaitForOutput(Func<string, bool> match, int timeoutMs, int from = 0)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            var lines = Lines();
            for (int i = from; i < lines.Length; i++)
                if (match(lines[i])) return lines[i];
            if (DateTime.UtcNow >= deadline)
                throw new Xunit.Sdk.XunitException($"no matching output line within {timeoutMs} ms.\n{Log}");
            Thread.Sleep(20);
        }
    }

    /// <summary>The first hall log line (from index <paramref name="from"/>) containing <paramref name="text"/>.</summary>
    public string WaitForHall(string text, int timeoutMs, int from = 0) =>
        WaitForOutput(l => l.StartsWith(HallPrefix, StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal), timeoutMs, from);

    private string[] Lines() => _app.Stdout.Split('\n');

    /// <summary>
    /// Every bet of <paramref name="user"/> the program's hall has recorded in the rounds of <paramref name="game"/>
    /// (of round <paramref name="round"/> only, when given), by round and seat: read from its database, read-only,
    /// while it runs.
    /// </summary>
    public List<RecordedBet> RecordedBets(string game, string user, long? round = null)
    {
        var path = Path.Combine(DataFolder, "hall", HallRecords.FileName);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT r.round_id, b.seat, b.chips, b.prize FROM bets b JOIN rounds r ON r.id = b.round "
            + "WHERE r.game = $game AND b.user = $user AND ($round IS NULL OR r.round_id = $round) ORDER BY r.round_id, b.seat";
        cmd.Parameters.AddWithValue("$game", game);
        cmd.Parameters.AddWithValue("$user", user);
        cmd.Parameters.AddWithValue("$round", round is { } r ? r : DBNull.Value);
        var rows = new List<RecordedBet>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) rows.Add(new RecordedBet(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        return rows;
    }

    public string Log => "stdout:\n" + _app.Stdout + "\nstderr:\n" + _app.Stderr;

    // ---- screen ----

    /// <summary>Takes a screenshot of the window's canvas into the run's shot folder.</summary>
    public Screenshot Grab()
    {
        var path = Path.Combine(ShotFolder, $"grab-{++_shots:D4}.png");
        _x.Run("import", "-display", _x.Display, "-window", "root",
            "-crop", $"{CanvasWidth}x{CanvasHeight}+{OriginX}+{OriginY}", "+repage", path);
        return new Screenshot(path, new PngImage(path));
    }

    /// <summary>Takes screenshots until one satisfies <paramref name="shows"/>; fails at the deadline with what was last seen.</summary>
    public Screenshot WaitForScreen(string what, Func<Screenshot, bool> shows, int timeoutMs)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        Screenshot? last = null;
        while (true)
        {
            var shot = Grab();
            if (shows(shot))
            {
                if (last is not null) TryDelete(last.Path);
                return shot;
            }
            if (last is not null) TryDelete(last.Path);
            last = shot;
            if (DateTime.UtcNow >= deadline)
                throw new Xunit.Sdk.XunitException($"the window did not show {what} within {timeoutMs} ms (last screenshot: {last.Path}).\n{Log}");
        }
    }

    /// <summary>
    /// Keeps a screenshot under <paramref name="name"/> in the run's folder and prints its path. With
    /// LUMORA_UPDATE_SCREENSHOTS=1 it also copies it to the repository's docs/screenshots, which the README shows;
    /// an ordinary test run leaves the checkout as it was.
    /// </summary>
    public string Keep(Screenshot shot, string name)
    {
        var kept = Path.Combine(ShotFolder, name + ".png");
        File.Copy(shot.Path, kept, overwrite: true);
        _output.WriteLine("screenshot: " + kept);
        if (Environment.GetEnvironmentVariable(UpdateScreenshotsVariable) == "1" && DocsScreenshots() is { } docs)
        {
            Directory.CreateDirectory(docs);
            File.Copy(kept, Path.Combine(docs, name + ".png"), overwrite: true);
        }
        return kept;
    }

    /// <summary>Set to 1 to refresh the README's screenshots from this run.</summary>
    public const string UpdateScreenshotsVariable = "LUMORA_UPDATE_SCREENSHOTS";

    /// <summary>docs/screenshots of the checkout these tests were built from, when it is there.</summary>
    private static string? DocsScreenshots([CallerFilePath] string source = "")
    {
        var dir = Path.GetDirectoryName(source);
        for (int i = 0; i < 3 && dir is not null; i++) dir = Path.GetDirectoryName(dir);
        return dir is not null && File.Exists(Path.Combine(dir, "Lumora.slnx")) ? Path.Combine(dir, "docs", "screenshots") : null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { }
    }

    public void Dispose()
    {
        _app.Dispose();
        _x.Dispose();
        // The kept screenshots stay for whoever reads the printed paths, and the last few grabs with them (a failure
        // names the last one it saw); the other grabs and the hall's data (accounts, keys) go.
        foreach (var grab in Directory.GetFiles(ShotFolder, "grab-*.png").Order(StringComparer.Ordinal).SkipLast(3)) TryDelete(grab);
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One screenshot of the canvas (window pixels are canvas pixels at 1280 x 720).</summary>
internal sealed record Screenshot(string Path, PngImage Image)
{
    public Color32 this[float x, float y] => Image[(int)x, (int)y];

    /// <summary>The pixel at (x, y) is within <paramref name="tolerance"/> of <paramref name="expected"/> in each channel.</summary>
    public bool Shows(float x, float y, Color32 expected, int tolerance = 12)
    {
        var c = this[x, y];
        return Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
    }

    /// <summary>Some pixel of the row <paramref name="y"/> from <paramref name="x0"/> to <paramref name="x1"/> satisfies <paramref name="match"/>.</summary>
    public bool AnyInRow(float x0, float x1, float y, Func<Color32, bool> match)
    {
        for (int x = (int)x0; x <= (int)x1; x++)
            if (match(Image[x, (int)y])) return true;
        return false;
    }

    public string Describe(float x, float y) => $"({x},{y}) = {this[x, y]}";

    /// <summary>True when some pixel differs from <paramref name="other"/>'s (a screen that has moved on).</summary>
    public bool DiffersFrom(Screenshot other)
    {
        for (int y = 0; y < Image.Height; y += 2)
            for (int x = 0; x < Image.Width; x += 2)
                if (!Image[x, y].Equals(other.Image[x, y])) return true;
        return false;
    }
}

/// <summary>One bet the hall recorded: its round, seat, chips and prize.</summary>
internal readonly record struct RecordedBet(long Round, string Seat, long Chips, long Prize);
