// What a host hands the engine: fonts, audio, quitting, app info, log and randomness.
namespace Lumora.Engine.Hosting;

using Lumora.Engine.Audio;
using Lumora.Engine.Text;

/// <summary>
/// The services a runtime uses. Every property has a default: the shipped fonts' metrics, a
/// <see cref="NullAudioBackend"/>, a <see cref="RecordingQuitService"/>, a plain <see cref="AppInfo"/>,
/// a console log and an unseeded random source.
/// </summary>
public sealed class EngineServices
{
    private IFontMetrics? _fonts;

    /// <summary>Text metrics; defaults to <see cref="TrueTypeMetrics.Shared"/> (loaded on first use).</summary>
    public IFontMetrics Fonts { get => _fonts ??= TrueTypeMetrics.Shared; init => _fonts = value; }
    /// <summary>Where sounds go.</summary>
    public IAudioBackend Audio { get; init; } = new NullAudioBackend();
    /// <summary>Ends the application.</summary>
    public IQuitService Quit { get; init; } = new RecordingQuitService();
    /// <summary>Version, identifier, data folder.</summary>
    public IAppInfo App { get; init; } = new AppInfo();
    /// <summary>Diagnostics.</summary>
    public IEngineLog Log { get; init; } = new ConsoleEngineLog();
    /// <summary>Random numbers.</summary>
    public IRandomSource Random { get; init; } = new SeededRandom();
}
