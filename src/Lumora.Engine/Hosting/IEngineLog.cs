// The engine's two-level diagnostic log, with a console default.
namespace Lumora.Engine.Hosting;

/// <summary>Free-text diagnostics at two levels. Implementations must be callable from the main thread.</summary>
public interface IEngineLog
{
    /// <summary>Writes an information line.</summary>
    void Info(string message);
    /// <summary>Writes an error line.</summary>
    void Error(string message);
}

/// <summary>Writes information lines to standard output and error lines to standard error.</summary>
public sealed class ConsoleEngineLog : IEngineLog
{
    /// <inheritdoc />
    public void Info(string message) => Console.Out.WriteLine(message);
    /// <inheritdoc />
    public void Error(string message) => Console.Error.WriteLine(message);
}
