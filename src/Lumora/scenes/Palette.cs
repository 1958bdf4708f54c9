using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The shell's colours where no screen's own description names one: deep night blues with warm gold, so the
/// panels read as one family with the game screens.
/// </summary>
public static class Palette
{
    public static readonly Color32 Backdrop = new(10, 14, 34);
    public static readonly Color32 FrontPanel = new(16, 22, 52);
    public static readonly Color32 PanelFill = new(28, 36, 78, 244);
    public static readonly Color32 PanelEdge = new(212, 175, 90);
    public static readonly Color32 HeaderFill = new(20, 26, 60, 235);
    public static readonly Color32 Scrim = new(0, 0, 0, 160);
    public static readonly Color32 Gold = new(255, 214, 102);
    public static readonly Color32 TextLight = new(240, 242, 250);
    public static readonly Color32 TextMuted = new(170, 178, 204);
    public static readonly Color32 ButtonFill = new(196, 148, 52);
    public static readonly Color32 ButtonText = new(24, 18, 8);
    public static readonly Color32 ButtonSecondary = new(70, 80, 130);
    public static readonly Color32 AlertS2WFill = new(236, 232, 220);
    public static readonly Color32 LoaderBar = new(255, 200, 80);
}
