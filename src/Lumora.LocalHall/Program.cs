using System.Globalization;
using System.Runtime.InteropServices;
using Lumora.LocalHall.Games;
using Lumora.LocalHall.Web;

namespace Lumora.LocalHall;

/// <summary>
/// Runs the hall on its own: <c>dotnet run --project src/Lumora.LocalHall -- [--port N] [--data DIR] [--web-port N]</c>.
/// The session server always; the web server (version file, update package, admin web API) with --web-port.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new HallOptions
        {
            DataDirectory = Path.Combine(Environment.CurrentDirectory, "hall-data"),
            Log = line => Console.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line),
        };
        int? webPort = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535:
                    options.Port = port;
                    i++;
                    break;
                case "--data" when !string.IsNullOrWhiteSpace(value):
                    options.DataDirectory = Path.GetFullPath(value);
                    i++;
                    break;
                case "--web-port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int wp) && wp <= 65535:
                    webPort = wp;
                    i++;
                    break;
                case "--min-version" when !string.IsNullOrWhiteSpace(value):
                    options.MinimumGameVersion = value;
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: Lumora.LocalHall [--port N (0: pick a free one)] [--data DIR] [--web-port N (HTTPS; 0: pick)] [--min-version X.Y]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option '{args[i]}' (see --help)");
                    return 2;
            }
        }

        options.Games["LM1"] = new TripleNumberHallGame();
        var hall = new HallServer(options);
        HallWebServer? web = null;
        try
        {
            await hall.StartAsync();
            if (webPort is int port)
                web = await HallWebServer.StartAsync(new HallWebOptions { DataFolder = options.DataDirectory, HttpsPort = port, Log = options.Log! });
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException or ArgumentException)
        {
            Console.Error.WriteLine("the hall cannot start: " + e.Message);
            return 1;
        }
        Console.WriteLine($"Lumora local hall on 127.0.0.1:{hall.Port}, zone {options.Zone}, data in {options.DataDirectory}");
        PrintDemoAccount(hall, options);
        if (web is not null) Console.WriteLine($"Web server on {web.HttpsBaseAddress} (trust {web.AuthorityCertificatePath})");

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
        if (web is not null) await web.StopAsync();
        await hall.StopAsync();
        return 0;
    }

    /// <summary>The demo account is for local play, so its password is shown, but only while it is still the configured one.</summary>
    public static void PrintDemoAccount(HallServer hall, HallOptions options)
    {
        if (hall.Accounts.CheckPassword(options.DemoUserName, options.DemoPassword, out _) == PasswordCheck.Ok)
            Console.WriteLine($"Demo account: {options.DemoUserName} / {options.DemoPassword}");
        else if (hall.Accounts.Find(options.DemoUserName) is not null)
            Console.WriteLine($"Demo account: {options.DemoUserName} (its password was changed)");
    }
}
