using System.Globalization;
using System.Runtime.InteropServices;
using Lumora.LocalHall.Games;

namespace Lumora.LocalHall;

/// <summary>
/// Runs the whole hall on its own: <c>dotnet run --project src/Lumora.LocalHall -- [--port N] [--data DIR] [--web-port N] [--http-port N]
/// [--round SECONDS] [--fast-rounds SECONDS] [--verbose]</c>: the game server with its rooms' games, and the web server (version file, update package,
/// notice file, admin web API). One hall per data folder: a second start on a folder in use says which program holds it and exits with 1.
/// </summary>
public static class Program
{
    /// <summary>HTTPS port of the web server when none is given: the client's default admin address.</summary>
    public const int DefaultHttpsPort = 8443;
    /// <summary>Plain HTTP port of the web server (notice file, admin web API) when none is given.</summary>
    public const int DefaultHttpPort = 8080;

    public static async Task<int> Main(string[] args)
    {
        var options = new HallOptions
        {
            DataDirectory = Path.Combine(Environment.CurrentDirectory, "hall-data"),
            Log = line => Console.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line),
        };
        int httpsPort = DefaultHttpsPort, httpPort = DefaultHttpPort;
        var logLevel = HallLogLevel.Info;
        double? roundSeconds = null;
        double? fast = null;
        // The limits a load run raises; the README says what each bounds.
        var limits = new Dictionary<string, Action<int>>(StringComparer.Ordinal)
        {
            ["--max-sessions"] = n => options.MaxSessions = n,
            ["--max-pending"] = n => options.MaxPendingConnections = n,
            ["--max-pending-per-address"] = n => options.MaxPendingPerAddress = n,
            ["--password-workers"] = n => options.PasswordWorkers = n,
            ["--password-queue"] = n => options.PasswordQueue = n,
            ["--login-deadline"] = n => options.IdleLoginDeadline = TimeSpan.FromSeconds(n),
            ["--checks-per-address"] = n => options.LoginLimits.MaxChecksPerAddress = n,
        };
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when TryPort(value, out int port):
                    options.Port = port;
                    i++;
                    break;
                case "--data" when !string.IsNullOrWhiteSpace(value):
                    options.DataDirectory = Path.GetFullPath(value);
                    i++;
                    break;
                case "--web-port" when TryPort(value, out int wp):
                    httpsPort = wp;
                    i++;
                    break;
                case "--http-port" when TryPort(value, out int hp):
                    httpPort = hp;
                    i++;
                    break;
                case "--fast-rounds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds is >= 0.5 and <= 60:
                    fast = seconds;
                    i++;
                    break;
                case "--min-version" when !string.IsNullOrWhiteSpace(value):
                    options.MinimumGameVersion = value;
                    i++;
                    break;
                case "--round" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds is >= 10 and <= 3600:
                    roundSeconds = seconds;
                    i++;
                    break;
                case "--verbose":
                    logLevel = HallLogLevel.Verbose;
                    break;
                case "--log-level" when TryLogLevel(value, out var level):
                    logLevel = level;
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: Lumora.LocalHall [--port N] [--data DIR] [--web-port N (HTTPS)] [--http-port N] [--min-version X.Y]  (0 picks a free port)\n"
                        + "         [--round SECONDS (10 to 3600)] [--verbose | --log-level info|verbose]\n"
                        + "         [--max-sessions N] [--max-pending N] [--max-pending-per-address N] [--login-deadline SECONDS]\n"
                        + "         [--password-workers N] [--password-queue N] [--checks-per-address N]\n"
                        + "         [--fast-rounds SECONDS (0.5 to 60: short rounds for automated clients only)]");
                    return 0;
                case var name when limits.TryGetValue(name, out var set) && TryCount(value, out int n):
                    set(n);
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option '{args[i]}' (see --help)");
                    return 2;
            }
        }

        HallHost host;
        try
        {
            host = await HallHost.StartAsync(new HallHostOptions
            {
                Game = options, HttpsPort = httpsPort, HttpPort = httpPort, LogLevel = logLevel, RoundSeconds = roundSeconds,
                TripleNumber = fast is double r1 ? Shortened(new TripleNumberOptions(), r1) : null,
                AndarBahar = fast is double r2 ? Shortened(new AndarBaharOptions(), r2) : null,
                CardWheel = fast is double r3 ? Shortened(new CardWheelOptions(), r3) : null,
                SpinToWin = fast is double r4 ? Shortened(new SpinToWinOptions(), r4) : null,
                HorseRace = fast is double r5 ? Shortened(new HorseRaceOptions { PacedForClients = false }, r5) : null,
            });
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine("the hall cannot start: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException
                                      or ArgumentException or InvalidOperationException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine("the hall cannot start: " + e.Message);
            return 1;
        }
        Console.WriteLine($"Lumora local hall on 127.0.0.1:{host.Game.Port}, zone {options.Zone}, data in {options.DataDirectory}");
        PrintDemoAccount(host.Game, options);
        Console.WriteLine($"Web server on {host.Web.HttpsBaseAddress} and {host.Web.HttpBaseAddress} (trust {host.Web.AuthorityCertificatePath})");
        if (options.TlsCertificate is not null)
            Console.WriteLine($"Game port offers TLS (trust {host.AuthorityCertificatePath}); plain TCP: {options.PlainTcp}");

        using var stop = new CancellationTokenSource();
        // Both signals end the run here, through the orderly stop below (clients get their goodbye, balances are kept).
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        try { await Task.Delay(Timeout.Infinite, stop.Token); }
        catch (OperationCanceledException) { }
        await host.DisposeAsync();
        return 0;
    }

    /// <summary>
    /// A round of <paramref name="seconds"/> to the draw, for automated clients that go through many rounds (the crash
    /// test, load runs): betting closes 3 s before the draw (a quarter of the round when that is shorter) and the
    /// result shows for 20 s (half the round when that is shorter). The real client's screens need longer.
    /// </summary>
    public static T Shortened<T>(T options, double seconds) where T : RoundOptions => options with
    {
        RoundSeconds = seconds,
        StopBettingSecondsLeft = Math.Min(options.StopBettingSecondsLeft, seconds / 4),
        ResultSeconds = Math.Min(options.ResultSeconds, seconds / 2),
    };

    /// <summary>"info" (the default: no round-by-round lines) or "verbose", in any letter case.</summary>
    public static bool TryLogLevel(string? text, out HallLogLevel level)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "info": level = HallLogLevel.Info; return true;
            case "verbose": level = HallLogLevel.Verbose; return true;
            default: level = HallLogLevel.Info; return false;
        }
    }

    private static bool TryCount(string? text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1;

    private static bool TryPort(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;

    /// <summary>The demo account is for local play, so its password is shown, but only while it is still the configured one.</summary>
    public static void PrintDemoAccount(HallServer hall, HallOptions options)
    {
        if (hall.Accounts.CheckPassword(options.DemoUserName, options.DemoPassword, out _) == PasswordCheck.Ok)
            Console.WriteLine($"Demo account: {options.DemoUserName} / {options.DemoPassword}");
        else if (hall.Accounts.Find(options.DemoUserName) is not null)
            Console.WriteLine($"Demo account: {options.DemoUserName} (its password was changed)");
    }
}
