using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The spin-to-win status panel behind the game's status line; the game shows and hides its object.</summary>
public class InstructionPanel : Component
{
    private static readonly RuntimeStatic<InstructionPanel> s_instance = new();

    /// <summary>The panel made last.</summary>
    public static InstructionPanel? instance => s_instance.Value;

    public Image? BG;
    public Text? Txt;

    protected override void Awake() => s_instance.Value = this;
}
