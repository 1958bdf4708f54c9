using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>Builds the "gameAB1" screen template of the Andar Bahar game.</summary>
public static class AndarBaharScreen
{
    /// <summary>The template's name, as the shell's <c>UIManager</c> names it.</summary>
    public const string TemplateName = "gameAB1";

    /// <summary>Registers the template with the runtime, so the shell can create the screen when "AB1" is joined.</summary>
    public static void Register(EngineRuntime runtime) { }
}
