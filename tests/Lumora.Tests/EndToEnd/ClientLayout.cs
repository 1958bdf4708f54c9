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

        /// <summary>
        /// The PLAY button of a game's tile on the first page: the four tiles other than Lumora's stand in two
        /// rows of two right of it (left 335 or 605, top 162 or 419.5, 255 x 242.5), the button 28 above a tile's foot.
        /// </summary>
        public static Vector2 PlayButton(string room)
        {
            int i = LobbyScreen.Sections[0].Rooms.ToList().IndexOf(room);
            Assert.True(i >= 1, room + " has no PLAY button on the first page");
            int col = (i - 1) % 2, row = (i - 1) / 2;
            return new Vector2(335 + col * 270 + 127.5f, 162 + row * 257.5f + 242.5f - 28);
        }

        /// <summary>The section buttons' fill when idle and when chosen.</summary>
        public static bool SectionClear(Screenshot s) =>
            s.Shows(SectionButton.X, SectionButton.Y, Palette.TabIdle, 16) || s.Shows(SectionButton.X, SectionButton.Y, Palette.TabOn, 16);

        /// <summary>The lobby is up with the welcome banner's scrim over it.</summary>
        public static bool UnderBanner(Screenshot s) =>
            s.Shows(SectionButton.X, SectionButton.Y, Scrimmed(Palette.TabIdle), 10) || s.Shows(SectionButton.X, SectionButton.Y, Scrimmed(Palette.TabOn), 10);
    }

    public static class Header
    {
        /// <summary>The game's close button at the right of the header bar (48 x 48, 594 right of its centre).</summary>
        public static readonly Vector2 GameClose = new(640 + 594, 36);
    }

    public static class Board
    {
        // The trays' column: left 640, top 160, 492 x 428; the tray buttons stacked at the right edge (126 x 136).
        public const float TrayLeft = 640, TrayButtonsLeft = 1142;
        public static readonly Vector2 SingleTrayButton = new(TrayButtonsLeft + 63, 160 + 68);

        /// <summary>
        /// The centre of the single tray's seat for a digit, with the tray slid open: its seat grid starts at (16, 110)
        /// inside the tray, five 84-pixel cells a row, 8 apart, rows 16 apart.
        /// </summary>
        public static Vector2 SingleSeat(int digit) => new(TrayLeft + 16 + 42 + digit % 5 * 92, 160 + 110 + 42 + digit / 5 * 100);

        /// <summary>A point of a seat's face in its lower part, left of its amount.</summary>
        public static Vector2 SeatFace(int digit) => SingleSeat(digit) + new Vector2(-30, 30);

        /// <summary>The chip rack: left 640, the chips' centres 38 + 60 i from its left, on the rack's middle line (600 + 55).</summary>
        public static Vector2 Chip(int index) => new(TrayLeft + 38 + index * 60, 655);

        /// <summary>The win dialog: 400 x 280 centred at (318, 370), over the wheel.</summary>
        public static readonly Vector2 WinDialogCentre = new(318, 370);
    }

    public static class Info
    {
        /// <summary>The board's INFO button: second column, second row of the action box at (1020, 600).</summary>
        public static readonly Vector2 InfoButton = new(1020 + 128 + 57, 600 + 58 + 22);

        // The panel, 880 x 540, is centred 10 below the canvas centre; its tab buttons (150 wide, 10 apart) sit at
        // (20, 14) of it and its tabs' bodies at (20, 70).
        private static readonly Vector2 Panel = Centre + new Vector2(-440, 10 - 270);
        public static readonly Vector2 ReportTab = Panel + new Vector2(20 + 3 * 160 + 75, 14 + 22);

        /// <summary>
        /// The history list starts 34 below the tab's top; row i (40 high) lies 45 + 50 i below the list's top, across
        /// the list's 840 pixels.
        /// </summary>
        private static readonly Vector2 List = Panel + new Vector2(20, 70 + 34);

        public static bool RowShown(Screenshot s, int row) =>
            s.AnyInRow(List.X + 10, List.X + 830, List.Y + 45 + 50 * row + 20, LightText);

        /// <summary>The report's PLAYED total: second of the left column of lines (48 high, 56 apart) from 64 below the tab's top, right-aligned in 180..388.</summary>
        private static readonly Vector2 PlayedValue = Panel + new Vector2(20 + 180, 70 + 64 + 56 + 24);

        public static bool TotalsShown(Screenshot s) => s.AnyInRow(PlayedValue.X, PlayedValue.X + 208, PlayedValue.Y, LightText);

        private static bool LightText(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;
    }
}
