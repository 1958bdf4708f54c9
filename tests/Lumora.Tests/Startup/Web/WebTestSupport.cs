// Helpers of the start-up tests: temporary folders, a started hall web server, waiting with a deadline.
using Lumora.LocalHall.Web;

namespace Lumora.Tests.Startup;

/// <summary>A fresh folder under the temp directory, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("lumora-web-").FullName;

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A hall web server on ephemeral loopback ports in its own temp folder, with its log kept.</summary>
public sealed class RunningHall : IAsyncDisposable
{
    private readonly TempFolder? _ownFolder;
    private readonly List<string> _log = [];

    private RunningHall(TempFolder? ownFolder, string dataFolder)
    {
        _ownFolder = ownFolder;
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }
    public HallWebServer Server { get; private set; } = null!;

    public IReadOnlyList<string> Log { get { lock (_log) return _log.ToArray(); } }

    public static async Task<RunningHall> StartAsync(string? dataFolder = null, string defaultVersion = "1.0",
        bool http = false, int maxConnections = 256, params Action<Microsoft.AspNetCore.Routing.IEndpointRouteBuilder>[] endpoints)
    {
        var own = dataFolder is null ? new TempFolder() : null;
        var hall = new RunningHall(own, dataFolder ?? own!.Path);
        hall.Server = await HallWebServer.StartAsync(new HallWebOptions
        {
            DataFolder = hall.DataFolder,
            DefaultVersion = defaultVersion,
            HttpPort = http ? 0 : null,
            Endpoints = [.. endpoints],
            MaxConnections = maxConnections,
            Log = line => { lock (hall._log) hall._log.Add(line); },
        });
        return hall;
    }

    public Uri Https(string path) => new(Server.HttpsBaseAddress, path);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        _ownFolder?.Dispose();
    }
}

public static class Wait
{
    /// <summary>Polls <paramref name="condition"/> until it holds; fails the test after <paramref name="seconds"/>.</summary>
    public static async Task UntilAsync(Func<bool> condition, string what, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Timed out waiting until " + what);
            await Task.Delay(10);
        }
    }
}
