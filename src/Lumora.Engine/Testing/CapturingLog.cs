// A log that keeps its lines for tests to inspect.
namespace Lumora.Engine.Testing;

using Lumora.Engine.Hosting;

/// <summary>Keeps every line (thread-safe); optionally echoes to the console.</summary>
public sealed class CapturingLog : IEngineLog
{
    private readonly List<(bool Error, string Text)> _lines = new();
    private readonly bool _echo;

    /// <summary>Creates the log; with <paramref name="echo"/> lines also go to the console.</summary>
    public CapturingLog(bool echo = false) => _echo = echo;

    /// <summary>All lines in order, errors included.</summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.Select(l => l.Text).ToList(); } }
    /// <summary>Information lines.</summary>
    public IReadOnlyList<string> Infos { get { lock (_lines) return _lines.Where(l => !l.Error).Select(l => l.Text).ToList(); } }
    /// <summary>Error lines.</summary>
    public IReadOnlyList<string> Errors { get { lock (_lines) return _lines.Where(l => l.Error).Select(l => l.Text).ToList(); } }

    /// <summary>Whether any line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment) { lock (_lines) return _lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal)); }

    /// <summary>Forgets every line.</summary>
    public void Clear() { lock (_lines) _lines.Clear(); }

    /// <inheritdoc />
    public void Info(string message) { lock (_lines) _lines.Add((false, message)); if (_echo) Console.Out.WriteLine(message); }
    /// <inheritdoc />
    public void Error(string message) { lock (_lines) _lines.Add((true, message)); if (_echo) Console.Error.WriteLine(message); }
}
