/*
 * Assembles the lobby's whole scene tree in one call and hands back the components other code has
 * to drive. Build creates the LobbyCS component first, because the tiles, section buttons,
 * carousel and quick-play buttons all capture it in their click handlers. Fixed tables of games,
 * sections and featured rooms feed the helpers, which lay out tiles, promo pages, the banner and
 * the ticker at fixed canvas positions. Creation order is drawing order, so later siblings cover
 * earlier ones. SectionHighlight then runs each frame and colours the section buttons from the
 * lobby's own tab list.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.ShellWidgets;

namespace Corvex;

/// <summary>
/// Builds the lobby "Lobby" under the front panel: the section buttons and one tab page of game tiles per
/// section, the carousel of featured games with its arrows, the two quick-play buttons, the notice ticker along
/// the foot and the welcome banner over it all. The Lumora tile joins by tap; every other game is reached by
/// its play button.
/// </summary>
public static class LobbyScreen
{
    /// <summary>One game of the hall: its room, tile number, name and line.</summary>
    public sealed record GameInfo(string Room, int Index, string Title, string Line);

    /// <summary>
    /// The tile table. The flagship's tile carries the number the lobby joins by tap; the numbers of the others
    /// follow it and only name them.
    /// </summary>
    public static readonly IReadOnlyList<GameInfo> Games =
    [
        new("LM1", LobbyCS.JoinableTileIndex, "LUMORA", "Triple number wheel"),
        new("STW1", 19, "SPIN TO WIN", "Ten numbers, one spin"),
        new("KX2", 20, "CARD WHEEL", "Twelve cards, four suits"),
        new("AB1", 21, "ANDAR BAHAR", "Andar or Bahar?"),
        new("HR1", 22, "HORSE RACE", "Ten horses, one winner"),
    ];

    /// <summary>
    /// The match is exact and First throws when no entry has the room, so a name in Sections or
    /// Featured that is missing from Games makes Build fail.
    /// </summary>
    public static GameInfo Game(string room) => Games.First(g => g.Room == room);

    /// <summary>The hall's sections: a tab page each, with the rooms it shows.</summary>
    public static readonly IReadOnlyList<(string Name, string Title, string[] Rooms)> Sections =
    [
        ("ALL GAMES", "Tap LUMORA to play, or press PLAY on any game", ["LM1", "STW1", "KX2", "AB1", "HR1"]),
        ("WHEELS", "Spin the wheels", ["LM1", "STW1", "KX2"]),
        ("CARDS & RACES", "Cards and horses", ["LM1", "AB1", "HR1"]),
    ];

    /// <summary>The carousel's featured games and their lines.</summary>
    public static readonly IReadOnlyList<(string Room, string Headline)> Featured =
    [
        ("LM1", "Singles, doubles and triples on three rings"),
        ("STW1", "Power spins multiply the win"),
        ("AB1", "Pick a side before the card falls"),
        ("HR1", "Back your horse and watch it run"),
    ];

    public const string PlayCaption = "PLAY";
    public const string TapHint = "TAP TO PLAY";
    public const string QuickLumora = "PLAY LUMORA";
    public const string QuickRace = "HORSE RACE";
    public const string BannerTitle = "WELCOME TO LUMORA";
    public const string BannerText = "Three rings, one draw. Put your chips on singles, doubles and triples before the wheel spins.";
    public const string BannerContinue = "LET'S PLAY";

    // Regions of the 1280 x 720 canvas (y down); the header takes the top 72 pixels.
    private const float PagesLeft = 20, PagesTop = 162, PagesWidth = 840, PagesHeight = 500;
    /// <summary>
    /// X and Y are the carousel's centre, unlike the pages' left and top: it spans 890 to 1250
    /// across and 160 to 520 down, 30 pixels clear of the pages, which end at 860.
    /// </summary>
    private const float CarouselX = 1070, CarouselY = 340, CarouselW = 360, CarouselH = 360;

    public sealed record Parts(SceneObject Root, LobbyCS Lobby, InfiniteScroll Carousel, BannerDialog Banner, BulletinBoard Ticker);

    /// <summary>
    /// The returned root is inactive, so the caller has to activate it to show the lobby. A null
    /// setup is accepted and affects only the ticker.
    /// </summary>
    public static Parts Build(SceneObject front, MainSceneSetup? setup)
    {
        var root = Fill("Lobby", front);
        var lobby = root.AddComponent<LobbyCS>();

        // Pages first, so the section buttons and titles above them stay on top.
        var pages = Fill("Pages", root);
        // Pages, section buttons and titles are each added in the order of Sections, so one index
        // means the same section in lobby.tabs, lobby.tabTitle and highlight.faces. Keep the two
        // loops in step.
        for (int s = 0; s < Sections.Count; s++)
        {
            var page = Fill("Page" + s, pages);
            BuildPage(page, Sections[s].Rooms, lobby);
            lobby.tabs.Add(page);
        }

        var sections = Fill("Sections", root);
        var highlight = sections.AddComponent<SectionHighlight>();
        highlight.lobby = lobby;
        var titles = Fill("Titles", root);
        for (int s = 0; s < Sections.Count; s++)
        {
            // A for loop has a single variable that its lambdas share; without this copy every
            // button would ask for tab 3, the value left when the loop ends.
            int index = s;
            var button = MakeButton("Section" + s, sections, Sections[s].Name, 0, 0, 200, 44, Palette.TabIdle, Palette.TextLight,
                () => lobby.EnableTabAt(index, true));
            // Replaces the 0, 0 position given to MakeButton. The step of 212 is the button's 200
            // plus a gap of 12, giving lefts of 20, 232 and 444.
            button.Owner.Transform.Place(new Vector2(0, 0), new Vector2(PagesLeft + s * 212, 88), new Vector2(200, 44));
            highlight.faces.Add((Image)button.TargetGraphic!);
            var title = Label("Title" + s, titles, Sections[s].Title, 17, Palette.TextMuted, TextAnchor.MiddleLeft);
            // The titles share one place above the pages, so they overprint each other unless just
            // one is showing.
            title.Owner.Transform.Place(new Vector2(0, 0), new Vector2(PagesLeft + 4, 136), new Vector2(PagesWidth, 22));
            lobby.tabTitle.Add(title);
        }

        var carousel = BuildCarousel(root, lobby);
        var banner = BuildBanner(root, lobby);
        var ticker = BuildTicker(root, setup);
        // The banner covers the lobby while it is open: keep it last.
        banner.Owner.SetAsLastSibling();
        root.SetActive(false);
        return new Parts(root, lobby, carousel, banner, ticker);
    }

    private static void BuildPage(SceneObject page, string[] rooms, LobbyCS lobby)
    {
        // The number of rooms picks the layout, and with five the first room gets the tall place,
        // so the order within a section's list matters.
        if (rooms.Length == 5)
        {
            // The flagship tall on the left, the other four in two rows.
            Tile(page, Game(rooms[0]), PagesLeft, PagesTop, 300, PagesHeight, lobby);
            // Subtracts the flagship's 300 and two gaps of 15: w = (840 - 300 - 30) / 2 = 255 and
            // h = (500 - 15) / 2 = 242.5. The right column then ends at 860 and the lower row at
            // 662, the edges of the page area.
            float w = (PagesWidth - 300 - 30) / 2f, h = (PagesHeight - 15) / 2f;
            for (int i = 1; i < 5; i++)
            {
                // Rooms 1 to 4 fill row by row: 1 and 2 go in the upper row, 3 and 4 in the lower.
                int col = (i - 1) % 2, row = (i - 1) / 2;
                Tile(page, Game(rooms[i]), PagesLeft + 315 + col * (w + 15), PagesTop + row * (h + 15), w, h, lobby);
            }
            return;
        }
        // Equal full-height columns with 15 between them: three rooms give (840 - 30) / 3 = 270
        // each, at 20, 305 and 590.
        float width = (PagesWidth - 15f * (rooms.Length - 1)) / rooms.Length;
        for (int i = 0; i < rooms.Length; i++)
            Tile(page, Game(rooms[i]), PagesLeft + i * (width + 15), PagesTop, width, PagesHeight, lobby);
    }

    /// <summary>One tile: the game's card, emblem, name and line; a play button on all but the tile that joins by tap.</summary>
    private static void Tile(SceneObject page, GameInfo game, float left, float top, float width, float height, LobbyCS lobby)
    {
        // Sprites are drawn at whole pixel sizes, so the fraction is dropped (242.5 becomes 242)
        // and the tile's rectangle takes the same size, which keeps the art unscaled.
        int w = (int)width, h = (int)height;
        // A game shown in several sections gets one tile on each page, all with the same object
        // name; a search by name from the lobby's root can match more than one.
        var o = new SceneObject("Tile" + game.Index, page);
        o.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(left + w / 2f, top + h / 2f), new Vector2(w, h));
        var image = o.AddComponent<Image>();
        var tile = o.AddComponent<ImageHover>();
        tile.gameName = game.Room;
        tile.index = game.Index;
        // LobbyArt caches by room, size and lit state, so the 270 x 500 LM1 tiles of the two
        // three-room pages share their sprites.
        tile.normalSprite = LobbyArt.Tile(game.Room, w, h, lit: false);
        tile.highlightSprite = LobbyArt.Tile(game.Room, w, h, lit: true);
        image.Sprite = tile.normalSprite;

        // Splits the full-height tiles (500) from the small ones (242). Offsets below are measured
        // from the tile's centre with y down, so the emblem's negative value lifts it: 70 pixels
        // on a tall tile, about 48 on a small one.
        bool tall = h > 300;
        int emblemSize = (int)(Math.Min(w, h) * (tall ? 0.62f : 0.42f));
        var emblem = Box("Emblem", o, 0, tall ? -h * 0.14f : -h * 0.2f, emblemSize, emblemSize);
        var emblemImage = Paint(emblem, Color32.White, LobbyArt.GameEmblem(game.Room, emblemSize));
        emblemImage.Type = ImageType.Simple;
        // The emblem and the texts over the tile let the pointer through, so that hovering or
        // tapping them still reaches the tile's own image.
        emblemImage.RaycastTarget = false;

        var name = Box("Name", o, 0, h * (tall ? 0.2f : 0.08f), w - 20, tall ? 44 : 32);
        var nameText = Label("Text", name, game.Title, tall ? 34 : 24, Palette.Gold, style: FontStyle.Bold);
        nameText.WordWrap = false;
        nameText.ShadowColor = new Color32(0, 0, 0, 170);
        nameText.ShadowOffset = new Vector2(0, 2);
        nameText.RaycastTarget = false;
        var line = Box("Line", o, 0, h * (tall ? 0.28f : 0.2f), w - 20, 22);
        var lineText = Label("Text", line, game.Line, tall ? 18 : 15, Palette.TextLight);
        lineText.RaycastTarget = false;

        // Decided by tile number, not by room name. The early return leaves this tile without a
        // play button.
        if (game.Index == LobbyCS.JoinableTileIndex)
        {
            var hint = Box("TapHint", o, 0, h / 2f - 34, 220, 36);
            Paint(hint, new Color32(0, 0, 0, 110), ShellArt.RoundedPanel(14)).RaycastTarget = false;
            Label("Text", hint, TapHint, 17, Palette.GoldPale, style: FontStyle.Bold).RaycastTarget = false;
            return;
        }
        string room = game.Room;
        // Centred 28 above the tile's foot; at 38 high, that leaves 9 pixels beneath it.
        GoldButton("PlayButton", o, PlayCaption, 0, h / 2f - 28, 130, 38, () => lobby.gamePlayBtnPressed(room));
    }

    /// <summary>
    /// Makes an ordinary button and then swaps its face for the drawn gold pill. The cast needs
    /// MakeButton's target graphic to be an Image and throws otherwise.
    /// </summary>
    private static Button GoldButton(string name, SceneObject parent, string caption, float x, float y, float w, float h, Action onClick)
    {
        var button = MakeButton(name, parent, caption, x, y, w, h, Palette.ButtonFill, Palette.ButtonText, onClick);
        var face = (Image)button.TargetGraphic!;
        face.Sprite = LobbyArt.GoldButton;
        // An image's colour multiplies its sprite, so white is needed to show the gold gradient
        // untinted.
        face.Color = Color32.White;
        return button;
    }

    private static InfiniteScroll BuildCarousel(SceneObject root, LobbyCS lobby)
    {
        // Pivot at its centre: the pages' resting place and the cursors are measured from there.
        var o = new SceneObject("Carousel", root);
        o.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(CarouselX, CarouselY), new Vector2(CarouselW, CarouselH));
        // Clips the promo pages to the view, which is what hides a page resting at a cursor.
        o.AddComponent<RectMask>();
        var scroll = o.AddComponent<InfiniteScroll>();
        // The pages rest at the view's centre; the cursors sit a page's width outside it on each side.
        scroll.defaultPos = Vector2.Zero;
        // The cursors lie 370 either side of the centre. A 360-wide page centred there starts at
        // 190, 10 pixels beyond the view's edge at 180.
        scroll.leftCursor = Box("LeftCursor", o, -CarouselW - 10, 0, 1, 1);
        scroll.rightCursor = Box("RightCursor", o, CarouselW + 10, 0, 1, 1);
        for (int i = 0; i < Featured.Count; i++)
        {
            // Declared inside the loop body, so each play button's lambda keeps its own room.
            var (room, headline) = Featured[i];
            var game = Game(room);
            // Each page is created at the centre, on top of the last; spreading and moving them is
            // left to InfiniteScroll, which receives them in the order of Featured.
            var page = Box("Promo" + i, o, 0, 0, CarouselW, CarouselH);
            Paint(page, Color32.White, LobbyArt.Tile(room, (int)CarouselW, (int)CarouselH, lit: true)).Type = ImageType.Simple;
            var emblem = Box("Emblem", page, 0, -50, 180, 180);
            Paint(emblem, Color32.White, LobbyArt.GameEmblem(room, 180)).Type = ImageType.Simple;
            var name = Box("Name", page, 0, 66, 320, 40);
            Label("Text", name, game.Title, 30, Palette.Gold, style: FontStyle.Bold).WordWrap = false;
            var line = Box("Headline", page, 0, 100, 320, 40);
            Label("Text", line, headline, 16, Palette.TextLight);
            GoldButton("PlayButton", page, PlayCaption, 0, 146, 140, 42, () => lobby.gamePlayBtnPressed(room));
            scroll.tabs.Add(page);
        }
        // The arrows hang from the lobby's root, not the carousel, so they are neither clipped by
        // its mask nor mixed with its pages, and being created later they draw over it.
        var arrows = Fill("Arrows", root);
        var left = ArrowButton("ArrowLeft", arrows, CarouselX - CarouselW / 2f + 28, CarouselY, right: false);
        left.OnClick.AddListener(() => scroll.Movement(false));
        var right = ArrowButton("ArrowRight", arrows, CarouselX + CarouselW / 2f - 28, CarouselY, right: true);
        right.OnClick.AddListener(() => scroll.Movement(true));
        return scroll;
    }

    /// <summary>
    /// Takes the button's centre, while Place is given the top left corner, hence the 22 (half of
    /// 44) taken off each coordinate.
    /// </summary>
    private static Button ArrowButton(string name, SceneObject parent, float x, float y, bool right)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Place(Vector2.Zero, new Vector2(x - 22, y - 22), new Vector2(44, 44));
        var image = Paint(o, Color32.White, LobbyArt.Arrow(44, right));
        image.Type = ImageType.Simple;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    private static BannerDialog BuildBanner(SceneObject root, LobbyCS lobby)
    {
        // The two quick-play buttons under the carousel; hidden while the banner is open.
        var quick = Fill("QuickPlay", root);
        var lm = GoldButton("LumoraButton", quick, QuickLumora, 0, 0, 175, 52, () => lobby.gamePlayBtnPressed("LM1"));
        // The pair lines up with the carousel's edges: this one runs from 890 to 1065 and the race
        // button from 1075 to 1250, 40 pixels below the carousel's foot.
        lm.Owner.Transform.Place(Vector2.Zero, new Vector2(CarouselX - CarouselW / 2f, 560), new Vector2(175, 52));
        var hr = MakeButton("RaceButton", quick, QuickRace, 0, 0, 175, 52, Palette.ButtonSecondary, Palette.TextLight, () => lobby.gamePlayBtnPressed("HR1"));
        hr.Owner.Transform.Place(Vector2.Zero, new Vector2(CarouselX + CarouselW / 2f - 175, 560), new Vector2(175, 52));
        // Both start inactive and are passed to BannerDialog just below; nothing in this builder
        // turns them on.
        lm.Owner.SetActive(false);
        hr.Owner.SetActive(false);

        var o = Fill("Banner", root);
        Paint(o, Palette.Scrim);
        var banner = o.AddComponent<BannerDialog>();
        banner.bannerLMBtn = lm.Owner;
        banner.bannerRokanBtn = hr.Owner;
        var card = Box("Card", o, 0, 20, 780, 400);
        Paint(card, Color32.White, LobbyArt.BannerBackground(780, 400)).Type = ImageType.Simple;
        var emblem = Box("Emblem", card, -190, 0, 260, 260);
        Paint(emblem, Color32.White, LobbyArt.Emblem(260)).Type = ImageType.Simple;
        var title = Box("Title", card, 150, -100, 440, 50);
        Label("Text", title, BannerTitle, 34, Palette.Gold, style: FontStyle.Bold).WordWrap = false;
        var body = Box("Body", card, 150, -10, 420, 110);
        Label("Text", body, BannerText, 20, Palette.TextLight);
        // This button and the corner's close button call the same OnCloseDialog, so both ways out
        // of the banner behave alike.
        GoldButton("ContinueButton", card, BannerContinue, 150, 110, 220, 56, banner.OnCloseDialog);
        var close = new SceneObject("CloseButton", card);
        // Anchored to the card's top right corner, then shifted 14 right and 14 up from it.
        close.Transform.Place(new Vector2(1, 0), new Vector2(14, -14), new Vector2(48, 48));
        var closeImage = Paint(close, Color32.White, LobbyArt.Close(48));
        closeImage.Type = ImageType.Simple;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        closeButton.OnClick.AddListener(banner.OnCloseDialog);
        return banner;
    }

    private static BulletinBoard BuildTicker(SceneObject root, MainSceneSetup? setup)
    {
        var strip = new SceneObject("Ticker", root);
        // Anchored along the whole bottom edge with its pivot at the foot: the width of 0 is added
        // to the parent's, so the strip spans the canvas and covers the lowest 40 pixels, 680 to
        // 720.
        strip.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 40));
        Paint(strip, Color32.White, LobbyArt.TickerStrip);
        strip.AddComponent<RectMask>();
        var board = strip.AddComponent<BulletinBoard>();
        // Only a starting size. Word wrap is off below, so a notice wider than 10 pixels stays on
        // one line, cut off only by the strip's mask.
        var textObject = Box("Text", strip, 0, 0, 10, 32);
        var text = textObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Color = Palette.GoldPale;
        text.Alignment = TextAnchor.MiddleCenter;
        text.WordWrap = false;
        text.RaycastTarget = false;
        board.text = text;
        // Without a setup the board is still built, with an empty url and a null http.
        board.url = setup?.NoticeUrl ?? "";
        board.http = setup?.Http;
        return board;
    }
}

/// <summary>Lights the section button whose page is shown, however the page came to be shown.</summary>
internal sealed class SectionHighlight : Component
{
    public LobbyCS? lobby;
    public List<Image> faces = new();

    /// <summary>
    /// Reads the pages' state each frame instead of listening for clicks, and runs after the Update
    /// calls, so a page switched there is lit in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (lobby == null) return;
        // Stops at the shorter list, so a button without a page, or a page without a button, is
        // passed over.
        for (int i = 0; i < faces.Count && i < lobby.tabs.Count; i++)
            faces[i].Color = lobby.tabs[i].ActiveSelf ? Palette.TabOn : Palette.TabIdle;
    }
}
