/*
 * Holds the fixed colours that the shell's builders hand to their images and labels, as read-only
 * fields with no logic and no dependence on one another. Each value is written as red, green and
 * blue, with alpha as a fourth number where the colour is translucent. Builders read a field while
 * they create a widget, so an edit here reaches every place that names that field.
 */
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
    /// <summary>
    /// Alpha 160 of 255 is about 63 percent, so the black dims what lies behind a dialog without
    /// hiding it.
    /// </summary>
    public static readonly Color32 Scrim = new(0, 0, 0, 160);
    public static readonly Color32 Gold = new(255, 214, 102);
    public static readonly Color32 TextLight = new(240, 242, 250);
    public static readonly Color32 TextMuted = new(170, 178, 204);
    /// <summary>
    /// The password and sign-up builders pass this to MakeButton, then set the tint to white for
    /// their gold sprite, so a new value here does not recolour those two buttons.
    /// </summary>
    public static readonly Color32 ButtonFill = new(196, 148, 52);
    public static readonly Color32 ButtonText = new(24, 18, 8);
    public static readonly Color32 ButtonSecondary = new(70, 80, 130);
    public static readonly Color32 AlertS2WFill = new(236, 232, 220);
    public static readonly Color32 LoaderBar = new(255, 200, 80);

    // Login, lobby and header.
    public static readonly Color32 NightTop = new(30, 16, 70);
    public static readonly Color32 NightBottom = new(8, 10, 30);
    public static readonly Color32 Glow = new(140, 70, 210, 110);
    public static readonly Color32 GoldDeep = new(170, 114, 28);
    public static readonly Color32 GoldPale = new(255, 240, 190);
    public static readonly Color32 Cream = new(255, 246, 220);
    public static readonly Color32 Ink = new(16, 12, 40);
    public static readonly Color32 TabIdle = new(52, 40, 104);
    /// <summary>
    /// Equal to ButtonFill by value only; changing one leaves the other as it is.
    /// </summary>
    public static readonly Color32 TabOn = new(196, 148, 52);
    public static readonly Color32 TickerFill = new(12, 8, 30, 235);
    public static readonly Color32 ErrorText = new(255, 128, 120);
    public static readonly Color32 CardWhite = new(250, 248, 242);
    public static readonly Color32 SuitRed = new(210, 30, 50);
    public static readonly Color32 SuitBlack = new(24, 24, 32);

    // Lobby tiles: top and bottom of each game's card.
    public static readonly Color32 TileLumoraTop = new(96, 34, 140), TileLumoraBottom = new(30, 10, 60);
    public static readonly Color32 TileSpinTop = new(20, 120, 150), TileSpinBottom = new(6, 40, 70);
    public static readonly Color32 TileCardTop = new(170, 30, 60), TileCardBottom = new(60, 8, 30);
    public static readonly Color32 TileAndarTop = new(24, 130, 80), TileAndarBottom = new(6, 46, 34);
    public static readonly Color32 TileRaceTop = new(190, 100, 30), TileRaceBottom = new(70, 30, 10);
}
