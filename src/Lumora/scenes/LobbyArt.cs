using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The drawn pictures of the login screen, the lobby and the header, rasterised once per process on first use:
/// the night backdrop with its glows, the Lumora emblem of three rings, the game tiles and their emblems (rings,
/// a number wheel, a card wheel, two cards, a horse's head), the header's plaques and key, arrows, close marks
/// and the suit glyphs.
/// </summary>
public static class LobbyArt
{
    /// <summary>The games' card colours, top and bottom, by room name.</summary>
    public static (Color32 Top, Color32 Bottom) TileColours(string room) => room switch
    {
        "LM1" => (Palette.TileLumoraTop, Palette.TileLumoraBottom),
        "STW1" => (Palette.TileSpinTop, Palette.TileSpinBottom),
        "KX2" => (Palette.TileCardTop, Palette.TileCardBottom),
        "AB1" => (Palette.TileAndarTop, Palette.TileAndarBottom),
        _ => (Palette.TileRaceTop, Palette.TileRaceBottom),
    };

    private static readonly Dictionary<string, Sprite> s_cache = new();
    private static readonly object s_lock = new();

    private static Sprite Cached(string name, Func<Sprite> make)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(name, out var s))
            {
                s_cache[name] = s = make();
                // Drawn on the thread pool from the moment a screen asks for it: the lobby is built behind the login
                // form, so its art is ready before the lobby first shows instead of stalling that frame.
                Sprite.PrewarmInBackground([s]);
            }
            return s;
        }
    }

    /// <summary>The front panel's backdrop: night gradient with a violet glow left and a gold one right.</summary>
    public static Sprite Backdrop => Cached("lobby-backdrop", () => ArtCanvas.Sprite("lobby-backdrop", 320, 180, c =>
    {
        c.FillRect(0, 0, 320, 180, new LinearGradient(0, 0, 0, 180, Palette.NightTop, Palette.NightBottom));
        c.FillCircle(70, 110, 120, new RadialGradient(70, 110, 120, (0f, Palette.Glow), (1f, Palette.Glow with { A = 0 })));
        c.FillCircle(270, 40, 90, new RadialGradient(270, 40, 90, (0f, new Color32(255, 190, 80, 60)), (1f, new Color32(255, 190, 80, 0))));
        for (int i = 0; i < 40; i++)
        {
            // A scatter of small stars, fixed so every start looks the same.
            float x = (i * 73 % 317) + 1.5f, y = (i * 41 % 150) + 2.5f;
            c.FillCircle(x, y, i % 3 == 0 ? 0.9f : 0.5f, new Color32(255, 255, 255, (byte)(90 + i * 3 % 120)));
        }
    }));

    /// <summary>The Lumora emblem: three rings of sections round a gold centre.</summary>
    public static Sprite Emblem(int size) => Cached("lobby-emblem-" + size, () => ArtCanvas.Sprite("lobby-emblem-" + size, size, size, c =>
    {
        float r = size / 2f, cx = r, cy = r;
        c.FillCircle(cx, cy, r - 1, new RadialGradient(cx, cy, r, (0.85f, Palette.Gold), (1f, Palette.GoldDeep)));
        Rings(c, cx, cy, r - r * 0.06f, 10, [new Color32(178, 24, 48), new Color32(22, 20, 30)]);
        Rings(c, cx, cy, r * 0.7f, 10, [new Color32(26, 120, 70), new Color32(220, 170, 40)]);
        Rings(c, cx, cy, r * 0.47f, 10, [new Color32(40, 60, 170), new Color32(230, 230, 240)]);
        c.FillCircle(cx, cy, r * 0.26f, new RadialGradient(cx - r * 0.06f, cy - r * 0.08f, r * 0.3f, (0f, Palette.GoldPale), (0.6f, Palette.Gold), (1f, Palette.GoldDeep)));
        c.FillCircle(cx, cy, r * 0.17f, new RadialGradient(cx, cy, r * 0.17f, Palette.TileLumoraTop, Palette.Ink));
    }));

    private static void Rings(ArtCanvas c, float cx, float cy, float outer, int sections, Color32[] colours)
    {
        float inner = outer * 0.7f;
        float sweep = 360f / sections;
        for (int i = 0; i < sections; i++)
            c.FillAnnularSector(cx, cy, inner, outer, i * sweep - 90, sweep, colours[i % colours.Length]);
        c.FillRing(cx, cy, outer, outer - 1.5f, Palette.GoldDeep);
    }

    /// <summary>A game tile's card; lit, it is brighter and ringed with light.</summary>
    public static Sprite Tile(string room, int width, int height, bool lit) =>
        Cached($"lobby-tile-{room}-{width}x{height}-{lit}", () => ArtCanvas.Sprite($"lobby-tile-{room}-{width}x{height}-{lit}", width, height, c =>
        {
            var (top, bottom) = TileColours(room);
            if (lit)
            {
                top = Lighter(top, 0.25f);
                bottom = Lighter(bottom, 0.2f);
            }
            c.SoftShadow(6, 8, width - 12, height - 12, 18, 6, new Color32(0, 0, 0, 120));
            c.FillRoundedRect(4, 4, width - 8, height - 8, 18, new LinearGradient(0, 0, 0, height, top, bottom));
            c.FillRoundedRect(10, 10, width - 20, (height - 20) * 0.45f, 14, new LinearGradient(0, 10, 0, height * 0.5f,
                new Color32(255, 255, 255, 46), new Color32(255, 255, 255, 0)));
            c.StrokeRoundedRect(4, 4, width - 8, height - 8, 18, lit ? 4 : 2.5f, lit ? Palette.GoldPale : Palette.Gold);
        }));

    private static Color32 Lighter(Color32 c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    /// <summary>The emblem of a game by room name.</summary>
    public static Sprite GameEmblem(string room, int size) => room switch
    {
        "LM1" => Emblem(size),
        "STW1" => NumberWheel(size),
        "KX2" => CardWheel(size),
        "AB1" => TwoCards(size),
        _ => HorseHead(size),
    };

    /// <summary>A ten-section number wheel with a pointer.</summary>
    public static Sprite NumberWheel(int size) => Cached("lobby-s2w-" + size, () => ArtCanvas.Sprite("lobby-s2w-" + size, size, size, c =>
    {
        float r = size / 2f - 2, cx = size / 2f, cy = size / 2f + 4;
        c.FillCircle(cx, cy, r - 4, Palette.Gold);
        Color32[] colours = [new(236, 70, 60), new(250, 200, 40), new(40, 170, 220), new(120, 200, 70), new(170, 80, 210)];
        for (int i = 0; i < 10; i++) c.FillPie(cx, cy, r - 9, i * 36 - 90, 36, colours[i % colours.Length]);
        c.FillCircle(cx, cy, r * 0.24f, new RadialGradient(cx, cy, r * 0.24f, Palette.GoldPale, Palette.GoldDeep));
        Vector2[] pointer = [new(cx - 9, 1), new(cx + 9, 1), new(cx, 18)];
        c.FillPolygon(pointer, Palette.CardWhite);
    }));

    /// <summary>A twelve-section card wheel (red and black) with a card on top.</summary>
    public static Sprite CardWheel(int size) => Cached("lobby-kx-" + size, () => ArtCanvas.Sprite("lobby-kx-" + size, size, size, c =>
    {
        float r = size / 2f - 2, cx = size / 2f, cy = size / 2f;
        c.FillCircle(cx, cy, r, Palette.Gold);
        for (int i = 0; i < 12; i++) c.FillPie(cx, cy, r - 5, i * 30 - 90, 30, i % 2 == 0 ? Palette.SuitRed : Palette.SuitBlack);
        float w = size * 0.34f, h = size * 0.46f;
        c.SoftShadow(cx - w / 2 + 2, cy - h / 2 + 3, w, h, 6, 4, new Color32(0, 0, 0, 140));
        c.FillRoundedRect(cx - w / 2, cy - h / 2, w, h, 6, Palette.CardWhite);
        Heart(c, cx, cy, w * 0.32f, Palette.SuitRed);
    }));

    /// <summary>Two playing cards, "A" and "B" sides of Andar Bahar, fanned.</summary>
    public static Sprite TwoCards(int size) => Cached("lobby-ab-" + size, () => ArtCanvas.Sprite("lobby-ab-" + size, size, size, c =>
    {
        float w = size * 0.46f, h = size * 0.64f;
        float y = (size - h) / 2f;
        c.SoftShadow(size * 0.1f, y + 3, w, h, 8, 5, new Color32(0, 0, 0, 140));
        c.FillRoundedRect(size * 0.1f, y, w, h, 8, Palette.CardWhite);
        Spade(c, size * 0.1f + w / 2, y + h / 2, w * 0.3f, Palette.SuitBlack);
        c.SoftShadow(size * 0.44f, y - 2, w, h, 8, 5, new Color32(0, 0, 0, 160));
        c.FillRoundedRect(size * 0.44f, y - 6, w, h, 8, Palette.CardWhite);
        Diamond(c, size * 0.44f + w / 2, y - 6 + h / 2, w * 0.3f, Palette.SuitRed);
        c.StrokeRoundedRect(size * 0.44f, y - 6, w, h, 8, 2, Palette.Gold);
    }));

    /// <summary>A horse's head in profile, in gold.</summary>
    public static Sprite HorseHead(int size) => Cached("lobby-hr-" + size, () => ArtCanvas.Sprite("lobby-hr-" + size, size, size, c =>
    {
        float k = size / 100f;
        Vector2[] head =
        [
            new(44, 98), new(48, 78), new(40, 70), new(28, 75), new(14, 73), new(8, 64), new(12, 54), new(40, 22),
            new(50, 14), new(56, 2), new(60, 13), new(66, 10), new(66, 20), new(80, 36), new(90, 60), new(94, 98),
        ];
        for (int i = 0; i < head.Length; i++) head[i] *= k;
        c.FillPolygon(head, new LinearGradient(0, 0, size, size, Palette.GoldPale, Palette.GoldDeep));
        Vector2[] mane = [new(66, 20), new(74, 22), new(86, 36), new(96, 58), new(100, 98), new(94, 98), new(90, 60), new(80, 36)];
        for (int i = 0; i < mane.Length; i++) mane[i] *= k;
        c.FillPolygon(mane, Palette.GoldDeep);
        c.FillCircle(44 * k, 32 * k, 3f * k, Palette.Ink);
        c.FillCircle(14 * k, 62 * k, 1.8f * k, Palette.Ink);
    }));

    // ---- suit glyphs ----

    public static void Heart(ArtCanvas c, float cx, float cy, float r, Color32 colour)
    {
        c.FillCircle(cx - r * 0.5f, cy - r * 0.25f, r * 0.55f, colour);
        c.FillCircle(cx + r * 0.5f, cy - r * 0.25f, r * 0.55f, colour);
        Vector2[] tip = [new(cx - r * 1.02f, cy - r * 0.05f), new(cx + r * 1.02f, cy - r * 0.05f), new(cx, cy + r * 1.05f)];
        c.FillPolygon(tip, colour);
    }

    public static void Spade(ArtCanvas c, float cx, float cy, float r, Color32 colour)
    {
        c.FillCircle(cx - r * 0.5f, cy + r * 0.2f, r * 0.55f, colour);
        c.FillCircle(cx + r * 0.5f, cy + r * 0.2f, r * 0.55f, colour);
        Vector2[] top = [new(cx - r * 1.02f, cy + r * 0.05f), new(cx + r * 1.02f, cy + r * 0.05f), new(cx, cy - r * 1.05f)];
        c.FillPolygon(top, colour);
        Vector2[] stem = [new(cx, cy + r * 0.3f), new(cx + r * 0.35f, cy + r * 1.1f), new(cx - r * 0.35f, cy + r * 1.1f)];
        c.FillPolygon(stem, colour);
    }

    public static void Diamond(ArtCanvas c, float cx, float cy, float r, Color32 colour)
    {
        Vector2[] d = [new(cx, cy - r * 1.1f), new(cx + r * 0.8f, cy), new(cx, cy + r * 1.1f), new(cx - r * 0.8f, cy)];
        c.FillPolygon(d, colour);
    }

    // ---- header and controls ----

    /// <summary>The header bar: deep violet with a gold line along its foot.</summary>
    public static Sprite HeaderBar => Cached("header-bar", () => ArtCanvas.Sprite("header-bar", 64, 72, c =>
    {
        c.FillRect(0, 0, 64, 72, new LinearGradient(0, 0, 0, 72, new Color32(48, 24, 96), new Color32(16, 10, 40)));
        c.FillRect(0, 68, 64, 2, Palette.Gold);
        c.FillRect(0, 70, 64, 2, Palette.GoldDeep);
    }, (2, 2, 2, 6)));

    /// <summary>The welcome ribbon behind the player's name (cream to gold, so the black name reads).</summary>
    public static Sprite WelcomeRibbon => Cached("header-welcome", () => ArtCanvas.Sprite("header-welcome", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 16, new LinearGradient(0, 0, 0, 48, Palette.Cream, Palette.Gold));
        c.StrokeRoundedRect(1, 1, 46, 46, 16, 2, Palette.GoldDeep);
    }, (18, 18, 18, 18)));

    /// <summary>The balance plaque: a gold band for the black caption over a dark well for the gold amount.</summary>
    public static Sprite BalancePlaque(int width, int height) => Cached($"header-balance-{width}x{height}", () =>
        ArtCanvas.Sprite($"header-balance-{width}x{height}", width, height, c =>
        {
            c.FillRoundedRect(1, 1, width - 2, height - 2, 12, new LinearGradient(0, 0, 0, height, Palette.GoldPale, Palette.GoldDeep));
            c.FillRoundedRect(6, height * 0.42f, width - 12, height * 0.58f - 5, 8, new LinearGradient(0, height * 0.42f, 0, height, new Color32(40, 16, 70), Palette.Ink));
        }));

    /// <summary>The password key, in gold on a round dark button.</summary>
    public static Sprite Key(int size) => Cached("header-key-" + size, () => ArtCanvas.Sprite("header-key-" + size, size, size, c =>
    {
        float r = size / 2f;
        c.FillCircle(r, r, r - 1, new RadialGradient(r, r * 0.8f, r, new Color32(70, 40, 130), Palette.Ink));
        c.FillRing(r, r, r - 1, r - 3, Palette.Gold);
        float s = size / 48f;
        c.FillRing(17 * s, 24 * s, 7 * s, 3.5f * s, Palette.Gold);
        c.FillRect(23 * s, 22.5f * s, 16 * s, 3 * s, Palette.Gold);
        c.FillRect(33 * s, 25 * s, 3 * s, 5 * s, Palette.Gold);
        c.FillRect(37 * s, 25 * s, 2.5f * s, 4 * s, Palette.Gold);
    }));

    /// <summary>A round button with an X, for the close buttons.</summary>
    public static Sprite Close(int size) => Cached("close-" + size, () => ArtCanvas.Sprite("close-" + size, size, size, c =>
    {
        float r = size / 2f;
        c.FillCircle(r, r, r - 1, new RadialGradient(r, r * 0.8f, r, new Color32(210, 50, 60), new Color32(120, 16, 30)));
        c.FillRing(r, r, r - 1, r - 3, Palette.Gold);
        float a = r * 0.36f, w = r * 0.12f;
        Vector2[] one = [new(r - a - w, r - a + w), new(r - a + w, r - a - w), new(r + a + w, r + a - w), new(r + a - w, r + a + w)];
        Vector2[] two = [new(r + a - w, r - a - w), new(r + a + w, r - a + w), new(r - a + w, r + a + w), new(r - a - w, r + a - w)];
        c.FillPolygon(one, Palette.CardWhite);
        c.FillPolygon(two, Palette.CardWhite);
    }));

    /// <summary>A round arrow button pointing left or right.</summary>
    public static Sprite Arrow(int size, bool right) => Cached($"arrow-{size}-{right}", () => ArtCanvas.Sprite($"arrow-{size}-{right}", size, size, c =>
    {
        float r = size / 2f;
        c.FillCircle(r, r, r - 1, new Color32(20, 12, 48, 220));
        c.FillRing(r, r, r - 1, r - 3, Palette.Gold);
        float d = r * 0.38f;
        Vector2[] tri = right
            ? [new(r - d * 0.6f, r - d), new(r + d, r), new(r - d * 0.6f, r + d)]
            : [new(r + d * 0.6f, r - d), new(r - d, r), new(r + d * 0.6f, r + d)];
        c.FillPolygon(tri, Palette.Gold);
    }));

    /// <summary>A gold pill button face.</summary>
    public static Sprite GoldButton => Cached("gold-button", () => ArtCanvas.Sprite("gold-button", 64, 48, c =>
    {
        c.FillRoundedRect(1, 1, 62, 46, 22, new LinearGradient(0, 0, 0, 48, Palette.GoldPale, Palette.GoldDeep));
        c.StrokeRoundedRect(1, 1, 62, 46, 22, 1.5f, new Color32(120, 70, 10));
    }, (24, 23, 24, 23)));

    /// <summary>A panel with a gold rim, for the login form, the dialogs and the banner.</summary>
    public static Sprite RimmedPanel => Cached("rimmed-panel", () => ArtCanvas.Sprite("rimmed-panel", 64, 64, c =>
    {
        c.SoftShadow(4, 6, 56, 56, 20, 4, new Color32(0, 0, 0, 150));
        c.FillRoundedRect(2, 2, 60, 60, 20, new LinearGradient(0, 0, 0, 64, new Color32(50, 28, 98, 250), new Color32(18, 12, 46, 250)));
        c.StrokeRoundedRect(2, 2, 60, 60, 20, 2, Palette.Gold);
    }, (24, 24, 24, 24)));

    /// <summary>The banner's wide card: rays of light from a gold sun behind the Lumora emblem.</summary>
    public static Sprite BannerBackground(int width, int height) => Cached($"banner-{width}x{height}", () =>
        ArtCanvas.Sprite($"banner-{width}x{height}", width, height, c =>
        {
            c.FillRoundedRect(2, 2, width - 4, height - 4, 24, new LinearGradient(0, 0, width, height, Palette.TileLumoraTop, Palette.NightBottom));
            float cx = width * 0.26f, cy = height * 0.5f;
            for (int i = 0; i < 16; i++)
                c.FillPie(cx, cy, height * 0.47f, i * 22.5f, 9, new Color32(255, 214, 102, 26));
            c.FillCircle(cx, cy, height * 0.42f, new RadialGradient(cx, cy, height * 0.42f, (0f, new Color32(255, 220, 120, 150)), (1f, new Color32(255, 200, 90, 0))));
            c.StrokeRoundedRect(2, 2, width - 4, height - 4, 24, 3, Palette.Gold);
        }));

    /// <summary>The ticker's strip: a dark band between two gold lines.</summary>
    public static Sprite TickerStrip => Cached("ticker-strip", () => ArtCanvas.Sprite("ticker-strip", 16, 40, c =>
    {
        c.FillRect(0, 0, 16, 40, Palette.TickerFill);
        c.FillRect(0, 0, 16, 2, Palette.Gold);
        c.FillRect(0, 38, 16, 2, Palette.GoldDeep);
    }, (2, 3, 2, 3)));
}
