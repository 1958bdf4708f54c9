// How game code asks the host to end the application.
namespace Lumora.Engine.Hosting;

/// <summary>Ends the application. The desktop host closes its window; tests record the request.</summary>
public interface IQuitService
{
    /// <summary>Asks the host to end the application after the current frame.</summary>
    void Quit();
}

/// <summary>Records quit requests instead of ending anything; the default when a host gives none.</summary>
public sealed class RecordingQuitService : IQuitService
{
    private int _count;

    /// <summary>How many times <see cref="Quit"/> was called.</summary>
    public int QuitCount => Volatile.Read(ref _count);
    /// <summary>Whether <see cref="Quit"/> was called at least once.</summary>
    public bool QuitRequested => QuitCount > 0;
    /// <inheritdoc />
    public void Quit() => Interlocked.Increment(ref _count);
}
