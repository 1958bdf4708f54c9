using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The triple-number screen's pictures, drawn with the engine's rasteriser once per process and shared: the
/// night-purple backdrop, gold-rimmed panels, the red and green seats, the chips, the three wheel rings, the
/// centre, the highlight frame and the power-spin badges (their "2X" drawn in segments, the font having no
/// rasteriser).
/// </summary>
public static class TripleNumberArt
{
    public static readonly Color32 Gold = new(255, 206, 84);
    public static readonly Color32 GoldDeep = new(176, 120, 30);
    public static readonly Color32 Night = new(12, 10, 36);
    public static readonly Color32 Plum = new(58, 16, 84);
    public static readonly Color32 Ink = new(16, 14, 40, 230);
    public static readonly Color32 SeatGreen = new(28, 150, 86), SeatGreenDeep = new(10, 92, 52);
    public static readonly Color32 SeatRed = new(214, 44, 58), SeatRedDeep = new(128, 16, 34);

    /// <summary>Ring section colours, alternating round each ring.</summary>
    public static readonly Color32[] OuterSections = [new(178, 24, 48), new(20, 20, 28)];
    public static readonly Color32[] MiddleSections = [new(26, 120, 70), new(220, 170, 40)];
    public static readonly Color32[] InnerSections = [new(40, 60, 170), new(230, 230, 240)];

    /// <summary>Ring radii in pixels: outer, middle and inner rings, and the centre.</summary>
    public const float OuterRadius = 230, MiddleRadius = 170, InnerRadius = 114, CentreRadius = 62;

    // Each picture starts rasterising on the thread pool as soon as the screen asks for it, so the screen's first
    // frames (and the wheel's first showing) find it drawn rather than drawing it on the frame that needs it.
    private static Sprite Warm(Sprite sprite)
    {
        Sprite.PrewarmInBackground([sprite]);
        return sprite;
    }

    private static Lazy<Sprite> Art(Func<Sprite> make) => new(() => Warm(make()));

    private static readonly Lazy<Sprite> s_backdrop = Art(() => ArtCanvas.Sprite("lm-backdrop", 160, 90, c =>
    {
        c.FillRect(0, 0, 160, 90, new LinearGradient(0, 0, 0, 90, Plum, Night));
        c.FillCircle(40, 48, 46, new RadialGradient(40, 48, 46, (0f, new Color32(120, 60, 170, 120)), (1f, new Color32(120, 60, 170, 0))));
    }));

    private static readonly Lazy<Sprite> s_panel = Art(() => ArtCanvas.Sprite("lm-panel", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, new Color32(46, 26, 86, 240), new Color32(18, 14, 48, 240)));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 2, Gold);
    }, (16, 16, 16, 16)));

    private static readonly Lazy<Sprite> s_trayPanel = Art(() => ArtCanvas.Sprite("lm-tray", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, new Color32(44, 24, 82), new Color32(20, 14, 50)));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 2, Gold);
    }, (16, 16, 16, 16)));

    // A seat without a bet shows its number in black, so its colour stays light enough for black to read.
    private static readonly Lazy<Sprite> s_seatGreen = Art(() => Seat("lm-seat-green", Lighten(SeatGreen, 0.3f), SeatGreen, false));
    private static readonly Lazy<Sprite> s_seatRed = Art(() => Seat("lm-seat-red", Lighten(SeatRed, 0.3f), SeatRed, false));
    // A seat with a bet is deep at the top, where its white label sits, and light at the bottom, under its black
    // amount; the gold rim marks the bet.
    private static readonly Lazy<Sprite> s_seatGreenOn = Art(() => Seat("lm-seat-green-on", new Color32(12, 100, 56), new Color32(120, 226, 150), true));
    private static readonly Lazy<Sprite> s_seatRedOn = Art(() => Seat("lm-seat-red-on", new Color32(140, 18, 38), new Color32(255, 140, 130), true));
    private static readonly Lazy<Sprite> s_chipRing = Art(() => ArtCanvas.Sprite("lm-chip-ring", 84, 84, c =>
        c.FillRing(42, 42, 41, 35, new RadialGradient(42, 42, 41, (0.8f, Gold), (1f, GoldDeep)))));
    private static readonly Lazy<Sprite> s_centre = Art(() => ArtCanvas.Sprite("lm-centre", 132, 132, c =>
    {
        c.FillCircle(66, 66, 64, new RadialGradient(56, 52, 70, (0f, new Color32(255, 236, 160)), (0.6f, Gold), (1f, GoldDeep)));
        c.FillRing(66, 66, 64, 58, new Color32(120, 70, 10));
        c.FillCircle(66, 66, 44, new RadialGradient(66, 66, 44, Plum, Night));
    }));
    private static readonly Lazy<Sprite> s_centreGlow = Art(() => ArtCanvas.Sprite("lm-centre-glow", 96, 96, c =>
        c.FillCircle(48, 48, 47, new RadialGradient(48, 48, 47, (0f, new Color32(255, 230, 150, 120)), (1f, new Color32(255, 200, 90, 0))))));
    private static readonly Lazy<Sprite> s_pointer = Art(() => ArtCanvas.Sprite("lm-pointer", 36, 44, c =>
    {
        Vector2[] tri = [new(2, 2), new(34, 2), new(18, 42)];
        c.FillPolygon(tri, new LinearGradient(0, 0, 0, 44, new Color32(255, 240, 180), GoldDeep));
    }));
    private static readonly Lazy<Sprite> s_frame = Art(() => ArtCanvas.Sprite("lm-frame", 64, 64, c =>
    {
        c.SoftShadow(6, 6, 52, 52, 14, 5, new Color32(255, 210, 90, 150));
        c.StrokeRoundedRect(6, 6, 52, 52, 12, 4, Gold);
    }, (22, 22, 22, 22)));
    private static readonly Lazy<Sprite> s_frameLit = Art(() => ArtCanvas.Sprite("lm-frame-lit", 64, 64, c =>
    {
        c.SoftShadow(4, 4, 56, 56, 16, 6, new Color32(255, 255, 200, 220));
        c.StrokeRoundedRect(6, 6, 52, 52, 12, 5, new Color32(255, 246, 200));
    }, (22, 22, 22, 22)));
    private static readonly Lazy<Sprite> s_coin = Art(() => ArtCanvas.Sprite("lm-coin", 24, 24, c =>
    {
        c.FillCircle(12, 12, 11, new RadialGradient(9, 8, 13, (0f, new Color32(255, 248, 190)), (1f, GoldDeep)));
        c.FillRing(12, 12, 11, 9, new Color32(150, 96, 20));
    }));
    private static readonly Lazy<Sprite> s_arrowOpen = Art(() => Arrow("lm-arrow-open", left: true));
    private static readonly Lazy<Sprite> s_arrowClose = Art(() => Arrow("lm-arrow-close", left: false));

    private static readonly Lazy<Sprite[]> s_badges = new(() =>
    {
        var list = new Sprite[5];
        for (int m = 1; m <= 5; m++)
        {
            int value = m;
            list[m - 1] = ArtCanvas.Sprite("lm-badge-" + m + "x", 90, 52, c =>
            {
                c.FillRoundedRect(1, 1, 88, 50, 14, new LinearGradient(0, 0, 0, 52, new Color32(255, 120, 40), new Color32(170, 20, 60)));
                c.StrokeRoundedRect(1, 1, 88, 50, 14, 3, Gold);
                Segments.Digit(c, value, 18, 9, 22, 34, Color32.White);
                Segments.Cross(c, 50, 13, 24, 26, Color32.White);
            });
        }
        Sprite.PrewarmInBackground(list);
        return list;
    });

    public static Sprite Backdrop => s_backdrop.Value;
    public static Sprite Panel => s_panel.Value;
    /// <summary>The bet trays' face: opaque, so what lies under a tray does not show through.</summary>
    public static Sprite TrayPanel => s_trayPanel.Value;
    public static Sprite SeatGreenImg => s_seatGreen.Value;
    public static Sprite SeatRedImg => s_seatRed.Value;
    public static Sprite SeatGreenSelected => s_seatGreenOn.Value;
    public static Sprite SeatRedSelected => s_seatRedOn.Value;
    public static Sprite ChipRing => s_chipRing.Value;
    public static Sprite Centre => s_centre.Value;
    public static Sprite CentreGlow => s_centreGlow.Value;
    public static Sprite Pointer => s_pointer.Value;
    public static Sprite Frame => s_frame.Value;
    public static Sprite FrameLit => s_frameLit.Value;
    public static Sprite Coin => s_coin.Value;
    public static Sprite ArrowOpen => s_arrowOpen.Value;
    public static Sprite ArrowClose => s_arrowClose.Value;

    /// <summary>Multiplier badges 1X to 5X; entry m - 1 shows m.</summary>
    public static Sprite[] PowerBadges => s_badges.Value;

    private static readonly Dictionary<(Color32, bool), Sprite> s_buttons = new();
    private static readonly Dictionary<Color32, Sprite> s_chips = new();
    private static readonly Dictionary<int, Sprite> s_rings = new();

    /// <summary>A glossy rounded button face; <paramref name="lit"/> adds the gold rim of a switched-on button.</summary>
    public static Sprite Button(Color32 fill, bool lit)
    {
        lock (s_buttons)
        {
            if (s_buttons.TryGetValue((fill, lit), out var s)) return s;
            s = ArtCanvas.Sprite("lm-button-" + fill.R + "." + fill.G + "." + fill.B + (lit ? "-lit" : ""), 48, 48, c =>
            {
                var top = Lighten(fill, 0.35f);
                c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, top, fill));
                c.FillRoundedRect(4, 3, 40, 18, 9, new Color32(255, 255, 255, 50));
                c.StrokeRoundedRect(1, 1, 46, 46, 12, 2, lit ? Gold : new Color32(0, 0, 0, 120));
            }, (14, 14, 14, 14));
            s_buttons[(fill, lit)] = s = Warm(s);
            return s;
        }
    }

    /// <summary>A casino chip: a coloured disc with white edge spots and an inner ring.</summary>
    public static Sprite Chip(Color32 fill)
    {
        lock (s_chips)
        {
            if (s_chips.TryGetValue(fill, out var s)) return s;
            s = ArtCanvas.Sprite("lm-chip-" + fill.R + "." + fill.G + "." + fill.B, 72, 72, c =>
            {
                c.FillCircle(36, 37, 35, new Color32(0, 0, 0, 90));
                c.FillCircle(36, 36, 34, new RadialGradient(30, 28, 44, Lighten(fill, 0.3f), fill));
                for (int i = 0; i < 8; i++) c.FillAnnularSector(36, 36, 26, 34, i * 45 - 9, 18, new Color32(250, 250, 250));
                c.FillRing(36, 36, 24, 21, new Color32(255, 255, 255, 200));
                c.FillCircle(36, 36, 21, new RadialGradient(36, 30, 24, Lighten(fill, 0.15f), fill));
            });
            s_chips[fill] = s = Warm(s);
            return s;
        }
    }

    /// <summary>
    /// One wheel ring of ten sections between <paramref name="inner"/> and <paramref name="outer"/> radius,
    /// section k centred 36 x k degrees anticlockwise of the top, with gold dividers and rims.
    /// </summary>
    public static Sprite Ring(int index, float outer, float inner, Color32[] colours)
    {
        lock (s_rings)
        {
            if (s_rings.TryGetValue(index, out var s)) return s;
            int size = (int)(outer * 2) + 4;
            float cx = size / 2f, cy = size / 2f;
            s = ArtCanvas.Sprite("lm-ring-" + index, size, size, c =>
            {
                c.Samples = 3;
                for (int k = 0; k < 10; k++)
                {
                    float centre = -90 - 36 * k;
                    var col = colours[k % colours.Length];
                    c.FillAnnularSector(cx, cy, inner, outer, centre - 18, 36,
                        new RadialGradient(cx, cy, outer, (inner / outer, Darken(col, 0.35f)), (1f, Lighten(col, 0.15f))));
                    c.FillAnnularSector(cx, cy, inner, outer, centre - 18 - 0.8f, 1.6f, Gold);
                }
                c.FillRing(cx, cy, outer, outer - 5, new LinearGradient(0, 0, 0, size, Gold, GoldDeep));
                c.FillRing(cx, cy, inner + 3, inner, GoldDeep);
            });
            s_rings[index] = s = Warm(s);
            return s;
        }
    }

    private static Sprite Seat(string name, Color32 top, Color32 bottom, bool lit) => ArtCanvas.Sprite(name, 40, 40, c =>
    {
        c.FillRoundedRect(1, 1, 38, 38, 8, new LinearGradient(0, 0, 0, 40, top, bottom));
        c.FillRoundedRect(3, 2, 34, 12, 6, new Color32(255, 255, 255, lit ? (byte)30 : (byte)40));
        c.StrokeRoundedRect(1, 1, 38, 38, 8, lit ? 3 : 1.5f, lit ? Gold : new Color32(0, 0, 0, 110));
    }, (12, 12, 12, 12));

    private static Sprite Arrow(string name, bool left) => ArtCanvas.Sprite(name, 24, 24, c =>
    {
        Vector2[] tri = left ? [new(18, 3), new(18, 21), new(5, 12)] : [new(6, 3), new(6, 21), new(19, 12)];
        c.FillPolygon(tri, Gold);
    });

    public static Color32 Lighten(Color32 c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    public static Color32 Darken(Color32 c, float k) => new((byte)(c.R * (1 - k)), (byte)(c.G * (1 - k)), (byte)(c.B * (1 - k)), c.A);

    /// <summary>Seven-segment digits and a cross, for the badges.</summary>
    internal static class Segments
    {
        // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
        private static readonly string[] Lit = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

        public static void Digit(ArtCanvas c, int digit, float x, float y, float w, float h, Color32 colour)
        {
            float t = w * 0.22f, half = h / 2f;
            foreach (char s in Lit[digit])
            {
                switch (s)
                {
                    case 'a': c.FillRoundedRect(x, y, w, t, t / 2, colour); break;
                    case 'b': c.FillRoundedRect(x + w - t, y, t, half + t / 2, t / 2, colour); break;
                    case 'c': c.FillRoundedRect(x + w - t, y + half - t / 2, t, half + t / 2, t / 2, colour); break;
                    case 'd': c.FillRoundedRect(x, y + h - t, w, t, t / 2, colour); break;
                    case 'e': c.FillRoundedRect(x, y + half - t / 2, t, half + t / 2, t / 2, colour); break;
                    case 'f': c.FillRoundedRect(x, y, t, half + t / 2, t / 2, colour); break;
                    case 'g': c.FillRoundedRect(x, y + half - t / 2, w, t, t / 2, colour); break;
                }
            }
        }

        public static void Cross(ArtCanvas c, float x, float y, float w, float h, Color32 colour)
        {
            float t = w * 0.16f;
            Vector2[] one = [new(x, y), new(x + t, y), new(x + w, y + h), new(x + w - t, y + h)];
            Vector2[] two = [new(x + w - t, y), new(x + w, y), new(x + t, y + h), new(x, y + h)];
            c.FillPolygon(one, colour);
            c.FillPolygon(two, colour);
        }
    }
}
