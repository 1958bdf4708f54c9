using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>Builds the "gameKX" screen template of the card wheel game.</summary>
public static class CardWheelScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager</c> names it.</summary>
    public const string TemplateName = "gameKX";

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "KX2" is joined.</summary>
    public static void Register(EngineRuntime runtime) { }
}
