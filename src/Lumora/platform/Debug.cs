using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>
/// The app's free-text log, at two levels. Lines go to the log of the engine runtime that is running the
/// caller, and to the console when none is. Callers never pass passwords or other secrets.
/// </summary>
public static class Debug
{
    public static void Log(object? message)
    {
        var line = message?.ToString() ?? "Null";
        var log = EngineRuntime.Current?.Services.Log;
        if (log != null) log.Info(line);
        else Console.Out.WriteLine(line);
    }

    public static void LogError(object? message)
    {
        var line = message?.ToString() ?? "Null";
        var log = EngineRuntime.Current?.Services.Log;
        if (log != null) log.Error(line);
        else Console.Error.WriteLine(line);
    }
}
