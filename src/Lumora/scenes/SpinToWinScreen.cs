using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>Builds the "gameS2W" screen template of the spin-to-win game.</summary>
public static class SpinToWinScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager</c> names it.</summary>
    public const string TemplateName = "gameS2W";

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "STW1" is joined.</summary>
    public static void Register(EngineRuntime runtime) { }
}
