using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Hosting;

/// <summary>Runs an <see cref="EngineRuntime"/> in the window: the engine's input, frame and draw list are the host's.</summary>
public sealed class EngineContent : IDesktopContent, IDisposable
{
    public EngineContent(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }

    public InputState Input => Runtime.Input;

    public void Frame(double realDeltaSeconds) => Runtime.Frame(realDeltaSeconds);

    public void BuildDrawList(DrawList list) => Runtime.BuildDrawList(list);

    public void Dispose() => Runtime.Dispose();

    /// <summary>
    /// A runtime with the caller's services, except that sound goes to the window's backend and quitting also
    /// closes the window; then <paramref name="setup"/> registers and loads what it shows.
    /// </summary>
    public static EngineContent Create(EngineServices services, DesktopServices desktop, Action<EngineRuntime> setup)
    {
        var runtime = new EngineRuntime(new EngineServices
        {
            Fonts = services.Fonts,
            Audio = desktop.Audio,
            Quit = new WindowQuit(desktop.Quit, services.Quit),
            App = services.App,
            Log = services.Log,
            Random = services.Random,
        });
        using (runtime.Enter()) setup(runtime);
        return new EngineContent(runtime);
    }

    private sealed class WindowQuit(Action closeWindow, IQuitService inner) : IQuitService
    {
        public void Quit()
        {
            inner.Quit();
            closeWindow();
        }
    }
}
