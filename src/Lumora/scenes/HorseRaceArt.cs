using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The horse-race screen's pictures, drawn with the engine's rasteriser once per process and shared: the
/// evening-turf backdrop, panels and buttons, the ten horses in their silks (runner, badge, photo, finish
/// picture), the chips in their open and closed looks, the turf segments of the track, the start gate and
/// finish line, the rank markers, the live board's rows, the timer ring and the win dialog's rosettes.
/// </summary>
public static class HorseRaceArt
{
    public static readonly Color32 Gold = new(255, 206, 84);
    public static readonly Color32 GoldDeep = new(176, 120, 30);
    public static readonly Color32 Turf = new(34, 120, 56), TurfDeep = new(18, 78, 36);
    public static readonly Color32 Night = new(10, 26, 30);
    public static readonly Color32 Ink = new(10, 22, 26, 230);
    public static readonly Color32 Cream = new(250, 240, 214);

    /// <summary>Size of a horse button's runner picture; the horse faces right.</summary>
    public const int RunnerW = 96, RunnerH = 56;

    /// <summary>Size of a runner on the track: it fits its lane with room for its gallop.</summary>
    public const int TrackRunnerW = 72, TrackRunnerH = 42;

    /// <summary>Height of the track, of its rails (top and bottom) and of one of the ten lanes between them.</summary>
    public const int TrackH = 492, RailH = 6, LaneH = 48;

    /// <summary>Radius of the timer ring's hole, as a part of the ring picture's size.</summary>
    public const float TimerHole = 38f / 96f;

    /// <summary>Width of one turf segment of the scrolling track.</summary>
    public const int SegmentW = 200;

    /// <summary>Size of a rank marker.</summary>
    public const int MarkerW = 14, MarkerH = 18;

    private const int Lanes = (TrackH - 2 * RailH) / LaneH;

    /// <summary>Top of lane <paramref name="lane"/> (0 the top lane) in the track's pixels.</summary>
    public static int LaneTop(int lane) => RailH + lane * LaneH;

    /// <summary>
    /// Queues the sprite for background preparation and returns the same instance, so it can wrap a
    /// drawing call in place. The single-item list is there because the engine call takes a
    /// collection.
    /// </summary>
    private static Sprite Warm(Sprite sprite)
    {
        Sprite.PrewarmInBackground([sprite]);
        return sprite;
    }

    /// <summary>
    /// Wraps a drawing function so that it runs on the first read of Value and not at class load.
    /// Lazy's default mode lets one thread run the function while others wait, and if it throws,
    /// the same exception comes back on later reads.
    /// </summary>
    private static Lazy<Sprite> Art(Func<Sprite> make) => new(() => Warm(make()));

    /// <summary>
    /// At 160 x 90 the picture has the proportions of the 1280 x 720 canvas, so stretching it over
    /// the screen enlarges it eight times in both directions without distortion.
    /// </summary>
    private static readonly Lazy<Sprite> s_backdrop = Art(() => ArtCanvas.Sprite("hr-backdrop", 160, 90, c =>
    {
        c.FillRect(0, 0, 160, 90, new LinearGradient(0, 0, 0, 90, (0f, new Color32(26, 40, 70)), (0.45f, new Color32(40, 70, 70)), (1f, TurfDeep)));
        // The glow keeps one colour and fades only its alpha from 90 to 0, which leaves no visible
        // rim where the circle ends.
        c.FillCircle(130, 20, 30, new RadialGradient(130, 20, 30, (0f, new Color32(255, 200, 120, 90)), (1f, new Color32(255, 200, 120, 0))));
    }));

    /// <summary>
    /// The 14-pixel borders are for nine-slicing. The corner, a radius of 12 inset by 1, ends at 13
    /// and so stays inside the unstretched part; a larger radius needs larger borders, or the curve
    /// will stretch with the panel.
    /// </summary>
    private static readonly Lazy<Sprite> s_panel = Art(() => ArtCanvas.Sprite("hr-panel", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, new Color32(20, 54, 52, 240), new Color32(8, 24, 28, 240)));
        c.StrokeRoundedRect(1, 1, 46, 46, 12, 2, Gold);
    }, (14, 14, 14, 14)));

    /// <summary>
    /// Nearly the look of s_panel, but its gradient colours carry no alpha argument where the
    /// panel's have 240, so the game behind does not show through.
    /// </summary>
    private static readonly Lazy<Sprite> s_sheet = Art(() => ArtCanvas.Sprite("hr-sheet", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, new Color32(22, 58, 56), new Color32(8, 26, 30)));
        c.StrokeRoundedRect(1, 1, 46, 46, 12, 2.5f, Gold);
    }, (14, 14, 14, 14)));

    private static readonly Lazy<Sprite> s_slot = Art(() => ArtCanvas.Sprite("hr-slot", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 10, new Color32(255, 255, 255, 22));
        c.StrokeRoundedRect(1, 1, 46, 46, 10, 1.5f, new Color32(255, 255, 255, 60));
    }, (14, 14, 14, 14)));

    /// <summary>
    /// The pale strip near the top, 14 high and inset by 3, is laid over the gradient and under the
    /// rim, so the order of these three calls makes the gloss.
    /// </summary>
    private static readonly Lazy<Sprite> s_card = Art(() => ArtCanvas.Sprite("hr-card", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 10, new LinearGradient(0, 0, 0, 48, new Color32(44, 96, 70), new Color32(14, 44, 34)));
        c.FillRoundedRect(3, 2, 42, 14, 7, new Color32(255, 255, 255, 30));
        c.StrokeRoundedRect(1, 1, 46, 46, 10, 2, new Color32(230, 200, 120));
    }, (14, 14, 14, 14)));

    private static readonly Lazy<Sprite> s_segment = Art(() => ArtCanvas.Sprite("hr-turf", SegmentW, TrackH, c =>
    {
        c.Samples = 2;
        for (int lane = 0; lane < Lanes; lane++)
            c.FillRect(0, LaneTop(lane), SegmentW, LaneH, lane % 2 == 0 ? Turf : new Color32(40, 132, 62));
        for (int lane = 1; lane < Lanes; lane++)
            c.FillRect(0, LaneTop(lane) - 1, SegmentW, 2, new Color32(230, 240, 220, 70));
        // Mowing stripes across the lanes, and the rails with their posts at the top and bottom.
        c.FillRect(0, 0, SegmentW / 2, TrackH, new Color32(255, 255, 255, 14));
        c.FillRect(0, 0, SegmentW, RailH, Cream);
        c.FillRect(0, TrackH - RailH, SegmentW, RailH, Cream);
        c.FillRect(SegmentW / 2 - 3, 0, 6, RailH + 6, Cream);
        c.FillRect(SegmentW / 2 - 3, TrackH - RailH - 6, 6, RailH + 6, Cream);
    }));

    private static readonly Lazy<Sprite> s_finishLine = Art(() => ArtCanvas.Sprite("hr-finish", 24, TrackH, c =>
    {
        c.Samples = 1;
        // Squares of 12 fill two columns, and the parity of (x + y) / 12 alternates them: (0, 0)
        // is white, (12, 0) and (0, 12) are dark, (12, 12) is white again. The last row starts at
        // 492 and runs past the 500-pixel height, so only 8 pixels of it fall on the picture.
        for (int y = 0; y < TrackH; y += 12)
            for (int x = 0; x < 24; x += 12)
                c.FillRect(x, y, 12, 12, ((x + y) / 12) % 2 == 0 ? Color32.White : new Color32(20, 20, 20));
    }));

    private static readonly Lazy<Sprite> s_gate = Art(() => ArtCanvas.Sprite("hr-gate", 30, TrackH, c =>
    {
        c.FillRect(0, 0, 30, TrackH, new Color32(80, 84, 96));
        for (int lane = 0; lane < Lanes; lane++)
        {
            c.FillRect(4, LaneTop(lane) + 6, 22, LaneH - 12, new Color32(150, 156, 170));
            c.FillRect(0, LaneTop(lane), 30, 3, Cream);
        }
        c.FillRect(0, TrackH - RailH, 30, RailH, Cream);
    }));

    /// <summary>
    /// Drawn as a full circle; the screen shows it as a radially filled image, so the countdown can
    /// cut the ring without new pictures. Radii 46 and 38 match the faint ring in s_ringBack, which
    /// shows through where this one is cut away.
    /// </summary>
    private static readonly Lazy<Sprite> s_ring = Art(() => ArtCanvas.Sprite("hr-timer-ring", 96, 96, c =>
        c.FillRing(48, 48, 46, 38, new LinearGradient(0, 0, 96, 96, new Color32(255, 236, 140), new Color32(240, 110, 30)))));

    private static readonly Lazy<Sprite> s_ringBack = Art(() => ArtCanvas.Sprite("hr-timer-back", 96, 96, c =>
    {
        c.FillCircle(48, 48, 47, Ink);
        c.FillRing(48, 48, 46, 38, new Color32(255, 255, 255, 40));
    }));

    private static readonly Lazy<Sprite> s_medal = Art(() => ArtCanvas.Sprite("hr-medal", 140, 140, c =>
    {
        c.FillCircle(70, 72, 66, new Color32(0, 0, 0, 90));
        // The gradient is centred at (56, 50), up and left of the disc's centre at (70, 70), which
        // makes the medal look lit from that side. The darker circle before it is 2 pixels lower
        // and 2 larger, and serves as a shadow.
        c.FillCircle(70, 70, 64, new RadialGradient(56, 50, 80, (0f, new Color32(255, 244, 170)), (0.6f, Gold), (1f, GoldDeep)));
        c.FillRing(70, 70, 54, 49, new Color32(150, 96, 20));
    }));

    private static readonly Lazy<Sprite> s_rosette = Art(() => ArtCanvas.Sprite("hr-rosette", 64, 80, c =>
    {
        Vector2[] left = [new(20, 40), new(30, 40), new(24, 78), new(14, 70)];
        Vector2[] right = [new(34, 40), new(44, 40), new(50, 70), new(40, 78)];
        c.FillPolygon(left, new Color32(30, 90, 200));
        c.FillPolygon(right, new Color32(30, 90, 200));
        // Twelve wedges of 18 degrees start every 30 degrees, leaving gaps of 12 that read as
        // petals. They cover the top of the ribbon tails, and the gold centre then covers the
        // point where the wedges meet.
        for (int i = 0; i < 12; i++) c.FillPie(32, 30, 29, i * 30, 18, new Color32(40, 110, 220));
        c.FillCircle(32, 30, 20, new RadialGradient(28, 24, 24, new Color32(255, 240, 160), GoldDeep));
    }));

    private static readonly Lazy<Sprite> s_ribbon = Art(() => ArtCanvas.Sprite("hr-ribbon", 220, 48, c =>
    {
        // The points at (206, 24) and (14, 24) lie 14 pixels inside the two ends, which cuts a
        // notch into each end of the band.
        Vector2[] band = [new(0, 6), new(220, 6), new(206, 24), new(220, 42), new(0, 42), new(14, 24)];
        c.FillPolygon(band, new LinearGradient(0, 0, 0, 48, new Color32(230, 50, 60), new Color32(140, 16, 30)));
    }));

    /// <summary>
    /// The corner radius is 16 here, so the borders are 18 instead of the 14 used by the other
    /// panels; the curve ends at 17 and stays out of the stretched middle.
    /// </summary>
    private static readonly Lazy<Sprite> s_startPanel = Art(() => ArtCanvas.Sprite("hr-start", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 16, new LinearGradient(0, 0, 0, 48, new Color32(250, 120, 40, 235), new Color32(180, 30, 50, 235)));
        c.StrokeRoundedRect(1, 1, 46, 46, 16, 3, Cream);
    }, (18, 18, 18, 18)));

    private static readonly Lazy<Sprite[]> s_markers = new(() =>
    {
        var colours = new[] { new Color32(200, 200, 200), new Color32(60, 150, 255), Gold };
        var list = new Sprite[3];
        for (int i = 0; i < 3; i++)
        {
            var col = colours[i];
            // A pointer trailing its horse, at the height of its saddle.
            list[i] = Warm(ArtCanvas.Sprite("hr-marker-" + i, MarkerW, MarkerH, c =>
            {
                Vector2[] edge = [new(0, 0), new(MarkerW, MarkerH / 2f), new(0, MarkerH)];
                Vector2[] face = [new(1.5f, 2.5f), new(MarkerW - 2.5f, MarkerH / 2f), new(1.5f, MarkerH - 2.5f)];
                c.FillPolygon(edge, new Color32(16, 30, 24, 220));
                c.FillPolygon(face, col);
            }));
        }
        return list;
    });

    /// <summary>
    /// Array order is tied to RowNormal, RowWinner and RowLoser, as with the markers. The borders
    /// of 12 hold the corners of radius 8, so a row can stretch to the board's width.
    /// </summary>
    private static readonly Lazy<Sprite[]> s_rows = new(() =>
    {
        var fills = new[] { new Color32(24, 40, 44, 230), new Color32(200, 150, 30, 240), new Color32(150, 40, 50, 235) };
        var list = new Sprite[3];
        for (int i = 0; i < 3; i++)
        {
            var fill = fills[i];
            list[i] = Warm(ArtCanvas.Sprite("hr-row-" + i, 48, 40, c =>
            {
                c.FillRoundedRect(1, 1, 46, 38, 8, new LinearGradient(0, 0, 0, 40, TripleNumberArt.Lighten(fill, 0.2f), fill));
                c.StrokeRoundedRect(1, 1, 46, 38, 8, 1.5f, new Color32(255, 255, 255, 60));
            }, (12, 12, 12, 12)));
        }
        return list;
    });

    private static readonly Lazy<Sprite> s_plainBadge = Art(() => ArtCanvas.Sprite("hr-badge-plain", 48, 48, c =>
    {
        c.FillCircle(24, 24, 22, new Color32(90, 96, 104));
        c.FillRing(24, 24, 22, 19, new Color32(200, 200, 200));
    }));

    public static Sprite Backdrop => s_backdrop.Value;
    public static Sprite Panel => s_panel.Value;
    public static Sprite Card => s_card.Value;

    /// <summary>An opaque panel for what covers the game: the win dialog and the information panel.</summary>
    public static Sprite Sheet => s_sheet.Value;

    /// <summary>An empty place of the past-winners strip.</summary>
    public static Sprite EmptySlot => s_slot.Value;
    public static Sprite TurfSegment => s_segment.Value;
    public static Sprite FinishLine => s_finishLine.Value;
    public static Sprite StartGate => s_gate.Value;
    public static Sprite TimerRing => s_ring.Value;
    public static Sprite TimerBack => s_ringBack.Value;
    public static Sprite Medal => s_medal.Value;
    public static Sprite Rosette => s_rosette.Value;
    public static Sprite Ribbon => s_ribbon.Value;
    public static Sprite StartPanel => s_startPanel.Value;

    /// <summary>Rank markers: a horse without the player's chips, with chips, with chips and leading.</summary>
    public static Sprite MarkerNormal => s_markers.Value[0];
    public static Sprite MarkerBet => s_markers.Value[1];
    public static Sprite MarkerWinner => s_markers.Value[2];

    /// <summary>Live-board rows: no chips, the player's horse leading, the player's horse behind.</summary>
    public static Sprite RowNormal => s_rows.Value[0];
    public static Sprite RowWinner => s_rows.Value[1];
    public static Sprite RowLoser => s_rows.Value[2];
    public static Sprite PlainBadge => s_plainBadge.Value;

    /// <summary>
    /// Keyed by zero-based horse index and picture kind. Access goes through Horse, which takes the
    /// lock.
    /// </summary>
    private static readonly Dictionary<(int, string), Sprite> s_horses = new();
    private static readonly Dictionary<(Color32, bool), Sprite> s_buttons = new();
    private static readonly Dictionary<(Color32, bool), Sprite> s_chips = new();

    /// <summary>Horse <paramref name="i"/> running, facing right, in its silks.</summary>
    public static Sprite Runner(int i) => Horse(i, "runner", RunnerW, RunnerH, c => DrawHorse(c, 0, 0, 1f, i));

    /// <summary>Horse <paramref name="i"/> as it runs on the track, drawn at the track's size.</summary>
    public static Sprite TrackRunner(int i) =>
        Horse(i, "track", TrackRunnerW, TrackRunnerH, c => DrawHorse(c, 0, 0, (float)TrackRunnerW / RunnerW, i));

    /// <summary>The horse's round badge in its silks colour.</summary>
    public static Sprite Badge(int i) => Horse(i, "badge", 64, 64, c =>
    {
        var silk = HorseRaceTables.Silks[i];
        c.FillCircle(32, 33, 30, new Color32(0, 0, 0, 80));
        // The silk colour is lightened by 0.35 at an off-centre point and runs back to the plain
        // silk at the rim, giving a domed look. The number is not part of the picture; the screen
        // lays a text over it.
        c.FillCircle(32, 32, 29, new RadialGradient(26, 24, 36, TripleNumberArt.Lighten(silk, 0.35f), silk));
        c.FillRing(32, 32, 29, 25, Cream);
    });

    /// <summary>The horse's photo: the horse large on the evening turf.</summary>
    public static Sprite Photo(int i) => Horse(i, "photo", 200, 140, c =>
    {
        c.FillRoundedRect(0, 0, 200, 140, 14, new LinearGradient(0, 0, 0, 140, (0f, new Color32(60, 90, 140)), (0.6f, new Color32(120, 150, 120)), (1f, Turf)));
        // At scale 1.7 the 96 x 56 horse takes about 163 x 95, so from (20, 22) it reaches about
        // (183, 117) and stays inside the 200 x 140 photo. The rim is drawn afterwards, over
        // everything.
        DrawHorse(c, 20, 22, 1.7f, i);
        c.StrokeRoundedRect(1, 1, 198, 138, 14, 3, Gold);
    });

    /// <summary>The horse crossing the finish line.</summary>
    public static Sprite Finish(int i) => Horse(i, "finish", 220, 120, c =>
    {
        c.FillRoundedRect(0, 0, 220, 120, 12, new LinearGradient(0, 0, 0, 120, new Color32(40, 132, 62), TurfDeep));
        // Twelve 10-pixel squares form the line at x 150 to 160. It is drawn before the horse,
        // which at scale 1.4 spans x 80 to about 214 and so appears to be crossing it.
        for (int y = 0; y < 120; y += 10)
            c.FillRect(150, y, 10, 10, (y / 10) % 2 == 0 ? Color32.White : new Color32(20, 20, 20));
        DrawHorse(c, 80, 20, 1.4f, i);
    });

    /// <summary>The score card's picture of a past winner: a plate in the horse's silks.</summary>
    public static Sprite NumberPlate(int i) => Horse(i, "plate", 48, 48, c =>
    {
        var silk = HorseRaceTables.Silks[i];
        c.FillRoundedRect(1, 1, 46, 46, 10, new LinearGradient(0, 0, 0, 48, TripleNumberArt.Lighten(silk, 0.25f), TripleNumberArt.Darken(silk, 0.25f)));
        c.StrokeRoundedRect(1, 1, 46, 46, 10, 2, Cream);
    });

    /// <summary>A glossy rounded button face; <paramref name="lit"/> adds a gold rim.</summary>
    public static Sprite Button(Color32 fill, bool lit)
    {
        // The lock covers the drawing as well as the lookup. A second thread asking for the same
        // face waits and then finds it stored, so a face is not drawn twice.
        lock (s_buttons)
        {
            if (s_buttons.TryGetValue((fill, lit), out var s)) return s;
            s = ArtCanvas.Sprite("hr-button-" + fill.R + "." + fill.G + "." + fill.B + (lit ? "-lit" : ""), 48, 48, c =>
            {
                c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, TripleNumberArt.Lighten(fill, 0.35f), fill));
                c.FillRoundedRect(4, 3, 40, 18, 9, new Color32(255, 255, 255, 50));
                // Only the rim differs between the lit and unlit looks, which is why lit is part
                // of both the key and the sprite's name.
                c.StrokeRoundedRect(1, 1, 46, 46, 12, 2, lit ? Gold : new Color32(0, 0, 0, 120));
            }, (14, 14, 14, 14));
            s_buttons[(fill, lit)] = s = Warm(s);
            return s;
        }
    }

    /// <summary>A casino chip; its closed look is the same chip greyed and dimmed.</summary>
    public static Sprite Chip(Color32 fill, bool open)
    {
        lock (s_chips)
        {
            if (s_chips.TryGetValue((fill, open), out var s)) return s;
            // Both looks use the same drawing code, and only the base colour and the edge spots
            // change. The key keeps the original fill, so callers ask for the closed look with the
            // chip's normal colour.
            var col = open ? fill : Grey(fill);
            s = ArtCanvas.Sprite("hr-chip-" + fill.R + "." + fill.G + "." + fill.B + (open ? "" : "-off"), 72, 72, c =>
            {
                c.FillCircle(36, 37, 35, new Color32(0, 0, 0, 90));
                c.FillCircle(36, 36, 34, new RadialGradient(30, 28, 44, TripleNumberArt.Lighten(col, 0.3f), col));
                var spot = open ? new Color32(250, 250, 250) : new Color32(170, 170, 170);
                // Eight spots of 18 degrees, one every 45. Subtracting 9 centres each on its
                // multiple of 45, so the first runs from -9 to 9; they lie between radii 26 and
                // 34, on the chip's outer edge.
                for (int k = 0; k < 8; k++) c.FillAnnularSector(36, 36, 26, 34, k * 45 - 9, 18, spot);
                c.FillRing(36, 36, 24, 21, new Color32(255, 255, 255, 200));
                c.FillCircle(36, 36, 21, new RadialGradient(36, 30, 24, TripleNumberArt.Lighten(col, 0.15f), col));
            });
            s_chips[(fill, open)] = s = Warm(s);
            return s;
        }
    }

    private static Color32 Grey(Color32 c)
    {
        // Weighted brightness of the three channels, then 70 per cent of it to dim the chip. Gold
        // (255, 206, 84) gives 20728 / 100 = 207 in whole numbers, times 0.7 is 144 after the
        // cast. White gives 178, the highest result, so the byte cannot overflow.
        byte g = (byte)((c.R * 30 + c.G * 59 + c.B * 11) / 100 * 0.7f);
        return new Color32(g, g, g, c.A);
    }

    /// <summary>
    /// Returns the stored picture for this horse and kind, or draws, warms and stores it under the
    /// lock. Size and drawing function are not part of the key, so a kind must stand for one
    /// picture: a second use of the same kind with another drawing would get the first one back.
    /// </summary>
    private static Sprite Horse(int i, string kind, int w, int h, Action<ArtCanvas> draw)
    {
        lock (s_horses)
        {
            if (s_horses.TryGetValue((i, kind), out var s)) return s;
            s = Warm(ArtCanvas.Sprite("hr-" + kind + "-" + i, w, h, draw));
            s_horses[(i, kind)] = s;
            return s;
        }
    }

    /// <summary>A galloping horse with its jockey, facing right, in a 96 x 56 box scaled by <paramref name="k"/>.</summary>
    private static void DrawHorse(ArtCanvas c, float x, float y, float k, int i)
    {
        // The index i is zero-based and reads both tables, so Coats and Silks each need an entry
        // for every horse that is drawn.
        var coat = HorseRaceTables.Coats[i];
        var silk = HorseRaceTables.Silks[i];
        var dark = TripleNumberArt.Darken(coat, 0.35f);
        Vector2 P(float px, float py) => new(x + px * k, y + py * k);

        // Far legs first, darker, so the near legs stand in front.
        c.FillPolygon([P(28, 34), P(33, 34), P(22, 54), P(17, 53)], dark);
        // Later shapes cover earlier ones, so the sequence from far legs through body, head and
        // near legs to the jockey is what gives depth. Moving a call changes what is hidden.
        c.FillPolygon([P(66, 34), P(71, 34), P(82, 52), P(77, 54)], dark);
        // Tail.
        c.FillPolygon([P(20, 24), P(4, 30), P(2, 38), P(8, 36), P(22, 30)], dark);
        // Body.
        c.FillPolygon(Ellipse(P(46, 28), 27 * k, 11 * k, 28), coat);
        // Neck and head.
        c.FillPolygon([P(62, 22), P(76, 6), P(84, 10), P(72, 32)], coat);
        c.FillPolygon([P(74, 4), P(92, 10), P(94, 16), P(84, 18), P(76, 12)], coat);
        c.FillPolygon([P(76, 5), P(78, 0), P(80, 5)], dark);
        // Circles and rounded rectangles take plain numbers, so their centres and sizes are scaled
        // by hand here instead of through P. A size left without the factor k would look right
        // only at scale 1.
        c.FillCircle(x + 84 * k, y + 10 * k, 1.3f * k, new Color32(10, 10, 10));
        // Mane.
        c.FillPolygon([P(64, 20), P(74, 6), P(76, 8), P(68, 22)], dark);
        // Near legs.
        c.FillPolygon([P(34, 34), P(39, 34), P(34, 55), P(29, 55)], coat);
        c.FillPolygon([P(60, 34), P(65, 34), P(74, 54), P(69, 55)], coat);
        // Saddle cloth in silks, then the jockey.
        c.FillRoundedRect(x + 38 * k, y + 18 * k, 18 * k, 14 * k, 3 * k, silk);
        c.FillPolygon([P(44, 18), P(56, 4), P(62, 8), P(52, 20)], silk);
        c.FillPolygon([P(56, 8), P(66, 14), P(64, 17), P(55, 12)], TripleNumberArt.Darken(silk, 0.2f));
        c.FillCircle(x + 60 * k, y + 3 * k, 4 * k, TripleNumberArt.Lighten(silk, 0.2f));
        c.FillPolygon([P(44, 20), P(48, 30), P(45, 31), P(41, 22)], new Color32(240, 240, 240));
    }

    /// <summary>
    /// Approximates an ellipse with n corner points for FillPolygon. The last point stops one step
    /// short of a full turn, so the first is not repeated. The horse's body at scale 1, centre (46,
    /// 28) with radii 27 and 11, spans x 19 to 73 and y 17 to 39.
    /// </summary>
    private static Vector2[] Ellipse(Vector2 centre, float rx, float ry, int n)
    {
        var points = new Vector2[n];
        for (int j = 0; j < n; j++)
        {
            float a = MathF.Tau * j / n;
            points[j] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return points;
    }
}
