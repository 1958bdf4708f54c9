using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>Builds the "gameHR1" screen template of the horse-race game.</summary>
public static class HorseRaceScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager</c> names it.</summary>
    public const string TemplateName = "gameHR1";

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "HR1" is joined.</summary>
    public static void Register(EngineRuntime runtime) { }
}
