using System.Numerics;
using Corvex;
using Lumora.Engine.Rendering;

namespace Lumora.Tests.EndToEnd;

/// <summary>
/// Where things are on the 1280 x 720 canvas (y down) of the client's screens, worked out from the scene
/// builders' layout, and the colours that tell the screens apart. The window is the canvas' size, so these are
/// window pixels too.
/// </summary>
internal static class ClientLayout
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>How a colour looks under the dialogs' scrim (black at alpha 160).</summary>
    public static Color32 Scrimmed(Color32 c)
    {
        const float keep = 1 - 160f / 255f;
        return new Color32((byte)(c.R * keep), (byte)(c.G * keep), (byte)(c.B * keep));
    }

    public static class Loader
    {
        /// <summary>A point of the bare backdrop the loader scene paints over the whole canvas.</summary>
        public static readonly Vector2 Backdrop = new(100, 100);

        /// <summary>The middle of the status line (600 x 60, 200 below the canvas centre).</summary>
        public static readonly Vector2 Status = Centre + new Vector2(0, 200);
    }

    public static class Login
    {
        // The form is centred 300 right and 10 down of the canvas centre; its controls sit on its centre line.
        private static readonly Vector2 Form = Centre + new Vector2(300, 10);
        public static readonly Vector2 UserName = Form + new Vector2(0, -130);
        public static readonly Vector2 Password = Form + new Vector2(0, -58);
        public static readonly Vector2 LoginButton = Form + new Vector2(0, 76);

        /// <summary>An input field's fill (the shell's field builder), as the empty user-name field shows it away from its hint.</summary>
        public static readonly Color32 FieldFill = new(250, 250, 252);
        /// <summary>A point inside the user-name field to the right of its hint and any typed name.</summary>
        public static readonly Vector2 UserNameBlank = UserName + new Vector2(150, 0);
    }

    public static class Lobby
    {
        /// <summary>The welcome banner's LET'S PLAY button: card centred 20 below the canvas centre, button at (150, 110) of it.</summary>
        public static readonly Vector2 BannerContinue = Centre + new Vector2(0, 20) + new Vector2(150, 110);

        /// <summary>A point of the first section button (20, 88, 200 x 44) away from its caption.</summary>
        public static readonly Vector2 SectionButton = new(40, 100);

        /// <summary>The Lumora tile, tall on the left of the first page: left 20, top 162, 300 x 500.</summary>
        public static readonly Vector2 LumoraTile = new(20 + 150, 162 + 250);

        /// <summary>The section buttons' fill when idle and when chosen.</summary>
        public static bool SectionClear(Screenshot s) =>
            s.Shows(SectionButton.X, SectionButton.Y, Palette.TabIdle, 16) || s.Shows(SectionButton.X, SectionButton.Y, Palette.TabOn, 16);

        /// <summary>The lobby is up with the welcome banner's scrim over it.</summary>
        public static bool UnderBanner(Screenshot s) =>
            s.Shows(SectionButton.X, SectionButton.Y, Scrimmed(Palette.TabIdle), 10) || s.Shows(SectionButton.X, SectionButton.Y, Scrimmed(Palette.TabOn), 10);
    }

    public static class Board
    {
        // The trays' column: left 640, top 160, 492 x 428; the tray buttons stacked at the right edge (126 x 136).
        public static readonly Vector2 SingleTrayButton = new(1142 + 63, 160 + 68);

        /// <summary>
        /// The centre of the single tray's seat for a digit, with the tray slid open: its seat grid starts at (16, 110)
        /// inside the tray, five 84-pixel cells a row, 8 apart, rows 16 apart.
        /// </summary>
        public static Vector2 SingleSeat(int digit) => new(640 + 16 + 42 + digit % 5 * 92, 160 + 110 + 42 + digit / 5 * 100);

        /// <summary>A point of a seat's face away from its digit and amount.</summary>
        public static Vector2 SeatFace(int digit) => SingleSeat(digit) + new Vector2(-25, 30);

        /// <summary>The chip rack: left 640, the chips' centres 38 + 60 i from its left, on the rack's middle line (600 + 55).</summary>
        public static Vector2 Chip(int index) => new(640 + 38 + index * 60, 655);

        /// <summary>The win dialog: 400 x 280 centred at (318, 370), over the wheel.</summary>
        public static readonly Vector2 WinDialogCentre = new(318, 370);
    }
}
