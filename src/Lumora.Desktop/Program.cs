/*
 * Runs one launch from arguments to exit code: it parses settings, loads fonts, checks that there
 * is somewhere to show a window, picks the content, then runs either the window or the render
 * benchmark. Content is passed on as a factory, so a scene is built only once the desktop services
 * it needs exist. Foreseen failures become typed exceptions in the helpers, which the entry point
 * turns into a single stderr line and a code. Ownership moves with the stages: the fonts are
 * disposed by hand on early exits and by a using block afterwards, while a started client is shut
 * down last.
 */
using Corvex;
using Lumora.Desktop.Hosting;
using Lumora.Desktop.Rendering;
using Lumora.Desktop.Scenes;
using Lumora.Engine.Hosting;
using Lumora.Engine.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Lumora.Desktop;

/// <summary>Entry point: reads the settings, loads the fonts, opens the window and reports failures as one line with an exit code.</summary>
public static class Program
{
    /// <summary>
    /// Two paths return ExitNoDisplay: the probe before any window is tried, and the graphics
    /// device exception when creating one fails. Showing the help counts as success.
    /// </summary>
    public const int ExitOk = 0, ExitError = 1, ExitNoDisplay = 2;
    /// <summary>
    /// The reason follows in parentheses on both paths, for example "Lumora: no display available
    /// (DISPLAY is not set)".
    /// </summary>
    public const string NoDisplayPrefix = "Lumora: no display available";

    public static int Main(string[] args)
    {
        MemoryUpkeep.Configure();
        DesktopSettings settings;
        // Nothing is owned yet at this point, so a bad setting can return without any cleanup.
        try { settings = DesktopSettings.Parse(args); }
        catch (SettingsException e) { return Fail("Lumora: " + e.Message, ExitError); }
        if (settings.ShowHelp)
        {
            Console.WriteLine(DesktopSettings.Usage);
            return ExitOk;
        }

        // The same directory feeds the drawn fonts, the text metrics and the host, so measured
        // text matches the text on screen.
        var fontDirectory = settings.FontDirectory ?? FontLibrary.DefaultDirectory;
        FontLibrary fonts;
        try { fonts = FontLibrary.Load(fontDirectory); }
        catch (AssetLoadException e) { return Fail("Lumora: " + e.Message, ExitError); }

        bool offscreen = settings.ScreenshotPath is not null || settings.BenchRenderFrames is not null;
        // Offscreen runs may use SDL's EGL fallback; an interactive run with nowhere to show must not start invisibly.
        if (!offscreen && DisplayProbe.MissingReason() is { } reason)
        {
            // The using block that owns the fonts starts further down, so each return between
            // loading and that block has to dispose them itself.
            fonts.Dispose();
            return Fail($"{NoDisplayPrefix} ({reason})", ExitNoDisplay);
        }

        // Only the window path calls this factory; the benchmark ignores it. An unknown scene name
        // still fails before a window opens, because ChooseContent evaluates its switch at once
        // and defers only the building of the scene.
        Func<DesktopServices, IDesktopContent> load;
        EngineServices engineServices;
        // Declared out here so that the finally at the end can reach it; it stays null for test
        // scenes and benchmarks, which start no client.
        ClientLaunch? launch = null;
        // Filled in by the callback handed to LoadFor, so it can only be judged after the window
        // has run.
        Bench.ScreenTour? tour = null;
        try
        {
            engineServices = EngineServicesFor(fontDirectory);
            if (settings.TestScene is null && settings.BenchRenderFrames is null)
            {
                launch = StartClient(settings);
                // Keeps the metrics already loaded and adds the client's app, so the fonts are not
                // measured from a second load.
                var clientServices = new EngineServices { Fonts = engineServices.Fonts, App = launch.App };
                var client = launch.Client;
                engineServices = clientServices;
                load = desktop => EngineContent.Create(clientServices, desktop, rt => ClientSetup.Install(rt, client));
                if (settings.BenchTourSeconds is not null)
                    load = Bench.ScreenTour.LoadFor(settings, launch, clientServices, rt => ClientSetup.Install(rt, client), t => tour = t);
            }
            else load = ChooseContent(settings, engineServices);
        }
        catch (SettingsException e) { fonts.Dispose(); return Fail("Lumora: " + e.Message, ExitError); }
        catch (AssetLoadException e) { fonts.Dispose(); return Fail("Lumora: " + e.Message, ExitError); }
        catch (Lumora.LocalHall.DataFolderInUseException e) { fonts.Dispose(); return Fail("Lumora: " + e.Message, ExitError); }
        catch (HallStartException e) { fonts.Dispose(); return Fail("Lumora: the local hall cannot start: " + e.Message, ExitError); }

        try
        {
            // The fonts are released when this block is left, before the finally below stops the
            // client.
            using (fonts)
            {
                // Benchmark frames win over every other mode, a screenshot path included.
                int code = settings.BenchRenderFrames is { } frames ? RunBench(fonts, engineServices, frames) : RunWindow(settings, fonts, fontDirectory, engineServices, load);
                // A failed tour overrides the window's own code, so a run that closed normally
                // with 0 still exits with 1.
                return tour?.Failure is { } failure ? Fail("Lumora: the measuring walk stopped: " + failure, ExitError) : code;
            }
        }
        catch (NoSuitableGraphicsDeviceException e) { return Fail($"{NoDisplayPrefix} ({OneLine(e.Message)})", ExitNoDisplay); }
        catch (AssetLoadException e) { return Fail("Lumora: " + e.Message, ExitError); }
        catch (Exception e)
        {
            // Not expected; one line first for whoever reads the log, the details after it.
            Console.Error.WriteLine("Lumora: stopped on an unexpected error: " + OneLine(e.Message));
            // Prints the whole exception, with its type and stack trace, which the line above
            // leaves out.
            Console.Error.WriteLine(e);
            return ExitError;
        }
        finally
        {
            // Main is synchronous, so it blocks here until the client has stopped; otherwise the
            // process could exit in the middle of the shutdown. This runs after success and
            // failure alike.
            launch?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The client's peers: the named ones, or the local hall started here.</summary>
    private static ClientLaunch StartClient(DesktopSettings settings)
    {
        // GetResult rethrows the task's own exception rather than an AggregateException, which the
        // typed catches below rely on. The data folder case passes unwrapped, so Main reports it
        // with its own message.
        try { return ClientLaunch.StartAsync(settings, Console.Out).GetAwaiter().GetResult(); }
        catch (Lumora.LocalHall.DataFolderInUseException) { throw; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Net.Sockets.SocketException
                                      or InvalidOperationException or System.Security.Cryptography.CryptographicException)
        {
            throw new HallStartException(OneLine(e.Message), e);
        }
    }

    private static int RunWindow(DesktopSettings settings, FontLibrary fonts, string fontDirectory, EngineServices engineServices, Func<DesktopServices, IDesktopContent> load)
    {
        var options = new HostOptions
        {
            ScreenshotPath = settings.ScreenshotPath,
            ScreenshotFrames = settings.Frames,
            VSync = settings.ScreenshotPath is null,
            FrameRateCap = settings.FrameRateCap,
            WholeFrames = settings.WholeFrames,
            // Screenshots advance a steady 60 frames a second so the same command gives the same picture.
            FixedFrameSeconds = settings.ScreenshotPath is null ? null : 1.0 / 60.0,
            WindowWidth = settings.WindowWidth,
            WindowHeight = settings.WindowHeight,
        };
        // Locals declared with using are disposed in reverse order, so both signal registrations
        // are gone before the host they call into.
        using var host = new DesktopHost(options, fonts, load) { FontDirectory = fontDirectory, TextMetrics = engineServices.Fonts };
        // A terminal's Ctrl+C or a session's SIGTERM closes the window like its close box: the scene is torn down
        // (the server link says goodbye) and the embedded hall stops in order.
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // Cancels the default handling, which would end the process before any teardown could
            // run.
            context.Cancel = true;
            host.RequestClose();
        }
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);
        host.Run();
        // Checked before the screenshot, so the actual cause is reported rather than the missing
        // picture it may have led to.
        if (host.Failure is not null) return Fail("Lumora: " + host.Failure, ExitError);
        if (options.ScreenshotPath is not null && !host.ScreenshotWritten)
            return Fail("Lumora: the window closed before the screenshot was taken", ExitError);
        return ExitOk;
    }

    private static int RunBench(FontLibrary fonts, EngineServices engineServices, int frames)
    {
        using var game = new Bench.RenderBenchGame(fonts, engineServices, frames);
        game.Run();
        var (rf, rs) = game.Result(Bench.RenderBenchGame.Way.Renderer);
        var (bf, bs) = game.Result(Bench.RenderBenchGame.Way.Bare);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "bench-render: {0} buttons, {1} draw commands, {2} frames per way", Bench.ButtonGridScene.Count, game.CommandCount, frames));
        Console.WriteLine(string.Format(inv, "renderer: {0:F3} ms/frame (submit {1:F3} ms)", rf, rs));
        Console.WriteLine(string.Format(inv, "bare:     {0:F3} ms/frame (submit {1:F3} ms)", bf, bs));
        // Above 1 means the renderer is slower than bare drawing: 3 ms against 2 ms prints 1.500.
        Console.WriteLine(string.Format(inv, "ratio:    {0:F3} (frame), {1:F3} (submit)", rf / bf, rs / bs));
        return ExitOk;
    }

    /// <summary>The built-in scene named by --test-scene, or the demo until the client plugs in.</summary>
    private static Func<DesktopServices, IDesktopContent> ChooseContent(DesktopSettings settings, EngineServices engineServices) => settings.TestScene switch
    {
        "shapes" => desktop => new ShapesScene(desktop.Log),
        MotionScene.SceneName => desktop => EngineContent.Create(engineServices, desktop, MotionScene.Load),
        null or DemoScene.SceneName => desktop => EngineContent.Create(engineServices, desktop, DemoScene.Load),
        Bench.ButtonGridScene.SceneName => desktop => EngineContent.Create(engineServices, desktop, Bench.ButtonGridScene.Load),
        Bench.GameBoardScene.SceneName => desktop => EngineContent.Create(engineServices, desktop, Bench.GameBoardScene.Load),
        TextInputScene.SceneName => desktop => TextInputScene.Create(engineServices, desktop),
        var other => throw new SettingsException($"unknown test scene '{other}' (shapes, demo, {MotionScene.SceneName}, {Bench.ButtonGridScene.SceneName}, {Bench.GameBoardScene.SceneName}, {TextInputScene.SceneName})"),
    };

    /// <summary>Engine services measuring text from the same font files the window draws with.</summary>
    public static EngineServices EngineServicesFor(string fontDirectory)
    {
        // FileNotFoundException is itself an IOException, so its catch must come first to name the
        // missing file; the other failures name only the directory.
        try { return new EngineServices { Fonts = TrueTypeMetrics.Load(fontDirectory) }; }
        catch (FileNotFoundException e) { throw new AssetLoadException(e.FileName ?? fontDirectory, "file not found", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            throw new AssetLoadException(fontDirectory, e.Message, e);
        }
    }

    /// <summary>
    /// Returns the code it is given, so callers can report and leave in one statement.
    /// </summary>
    private static int Fail(string line, int code)
    {
        Console.Error.WriteLine(OneLine(line));
        return code;
    }

    /// <summary>
    /// A line break of any kind, CRLF included, becomes one space: "a\r\nb\n" gives "a b".
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}

/// <summary>The embedded hall could not start (its data folder, its ports, its certificates).</summary>
public sealed class HallStartException(string message, Exception inner) : Exception(message, inner);

/// <summary>Tells whether an interactive window has anywhere to appear.</summary>
public static class DisplayProbe
{
    /// <summary>Null when a display is available (or the platform always has one), else why not.</summary>
    public static string? MissingReason() => MissingReason(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Takes the variable lookup as a parameter, so the decision can be exercised without changing
    /// the process environment.
    /// </summary>
    public static string? MissingReason(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // Either variable is enough, and an empty value counts as unset.
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        // With neither display variable set, "kmsdrm" passes, while "x11", "wayland" or no driver
        // at all falls through to the reason below.
        var driver = env("SDL_VIDEODRIVER");
        // Someone who names another SDL video driver (kmsdrm, offscreen) has chosen where the window goes.
        if (!string.IsNullOrEmpty(driver) && driver is not ("x11" or "wayland")) return null;
        return "DISPLAY is not set";
    }
}
