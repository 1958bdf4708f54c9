/*
 * Paints the card wheel's pictures in code, so the screen needs no image assets for them. A
 * property such as Panel or OuterRing gives Cached a name and a drawing lambda; Cached returns the
 * stored sprite for that name or runs the lambda and keeps the result. Cell, Ring and Speaker turn
 * parameters into finished sprites, while DrawLetter, DrawSuit and DrawChip paint onto a canvas
 * the caller already holds. Coordinates are pixels with y down and angles are degrees running
 * clockwise from the right, so -90 is the top. The one piece of changing state is the sprite
 * cache, guarded by its own lock.
 */
using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The card wheel screen's pictures, drawn with the engine's rasteriser once per process and shared: the
/// crimson-and-felt backdrop, gold-rimmed panels, the card cells (plain, with a bet, won), the J, Q and K letters
/// and the four suits (drawn as shapes, the font having no rasteriser), the chip faces, the two wheel rings, the
/// centre, the frame, the mute faces and the win-label backgrounds.
/// </summary>
public static class CardWheelArt
{
    public static readonly Color32 Gold = new(255, 206, 84);
    public static readonly Color32 GoldDeep = new(170, 114, 28);
    public static readonly Color32 Felt = new(14, 92, 58), FeltDeep = new(4, 36, 24);
    public static readonly Color32 Crimson = new(150, 18, 40), CrimsonDeep = new(60, 6, 18);
    public static readonly Color32 CardWhite = new(252, 250, 244);
    public static readonly Color32 SuitRed = new(206, 28, 48), SuitBlack = new(22, 22, 30);
    public static readonly Color32 Ink = new(12, 20, 16, 235);

    /// <summary>Ring radii in pixels: the outer (values) ring, the middle (suits) ring, and the centre.</summary>
    public const float OuterRadius = 215, MiddleRadius = 150, CentreRadius = 92;

    /// <summary>Chip colours of the five chip faces, smallest chip first.</summary>
    public static readonly Color32[] ChipFills = [new(40, 140, 220), new(220, 60, 60), new(40, 170, 90), new(150, 60, 200), new(30, 30, 40)];

    /// <summary>True for the red suits (hearts, diamonds).</summary>
    public static bool IsRed(int suit) => suit is 0 or 2;

    /// <summary>
    /// Keyed by name alone: size and colours are not part of the key, so two pictures sharing a
    /// name would both show whichever was made first. Touch it only while holding its lock.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new();

    /// <summary>
    /// Looks the name up and draws on a miss, all inside the lock, so two threads asking for the
    /// same picture cannot both draw it. The lock is re-entrant, so a lambda may itself ask for
    /// another cached picture. If the lambda throws, nothing is stored and the next request tries
    /// again.
    /// </summary>
    private static Sprite Cached(string name, Func<Sprite> make)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var s)) return s;
            s = make();
            // A hit has already returned above, so a stored picture is handed over for prewarming
            // once, not on every read.
            Sprite.PrewarmInBackground([s]);
            s_cache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// Drawn at an eighth of the 1280 x 720 canvas and stretched over it, which soft gradients
    /// survive.
    /// </summary>
    public static Sprite Backdrop => Cached("kx-backdrop", () => ArtCanvas.Sprite("kx-backdrop", 160, 90, c =>
    {
        c.FillRect(0, 0, 160, 90, new LinearGradient(0, 0, 0, 90, Crimson, CrimsonDeep));
        // The glow's centre (42, 50) becomes about (336, 400) on the canvas, close behind the
        // wheel's centre at (330, 398). Its alpha falls from 90 to 0 at the rim, so no edge of the
        // circle shows.
        c.FillCircle(42, 50, 48, new RadialGradient(42, 50, 48, (0f, new Color32(255, 120, 90, 90)), (1f, new Color32(255, 120, 90, 0))));
    }));

    /// <summary>
    /// The closing four numbers are the borders kept unstretched when the image is sliced. The
    /// corner starts at 1 and has radius 14, so it ends at 15, inside the 16-pixel border; a larger
    /// radius needs larger borders or the corners distort.
    /// </summary>
    public static Sprite Panel => Cached("kx-panel", () => ArtCanvas.Sprite("kx-panel", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, new Color32(40, 14, 24, 240), new Color32(16, 6, 12, 240)));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 2, Gold);
    }, (16, 16, 16, 16)));

    /// <summary>An opaque panel, for what slides over the board.</summary>
    public static Sprite SolidPanel => Cached("kx-panel-solid", () => ArtCanvas.Sprite("kx-panel-solid", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, new Color32(56, 16, 30), new Color32(20, 6, 12)));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 2.5f, Gold);
    }, (16, 16, 16, 16)));

    /// <summary>
    /// Same geometry as SolidPanel, with the felt colours in the gradient, so the two can be sliced
    /// alike.
    /// </summary>
    public static Sprite FeltPanel => Cached("kx-felt", () => ArtCanvas.Sprite("kx-felt", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, Felt, FeltDeep));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 2.5f, Gold);
    }, (16, 16, 16, 16)));

    /// <summary>The cell backgrounds: plain card, card with a bet (green glow rim), won card (gold).</summary>
    public static Sprite CellNormal => Cached("kx-cell", () => Cell("kx-cell", CardWhite, new Color32(226, 220, 200), new Color32(120, 100, 60), 1.5f));
    /// <summary>
    /// The three cell states differ in fill and in rim width (1.5, 3.5 and 4) but share one size
    /// and one set of borders, so swapping the sprite on a cell does not shift its layout.
    /// </summary>
    public static Sprite CellBet => Cached("kx-cell-bet", () => Cell("kx-cell-bet", new Color32(236, 255, 236), new Color32(180, 236, 190), new Color32(30, 200, 90), 3.5f));
    public static Sprite CellWin => Cached("kx-cell-win", () => Cell("kx-cell-win", new Color32(255, 244, 180), Gold, new Color32(255, 150, 20), 4f));

    /// <summary>
    /// The dark square sits at y 8 to 44 in a 48-pixel picture, two pixels below centre, so the
    /// shadow falls downwards. It is meant for an image larger than the card it lies under.
    /// </summary>
    public static Sprite Shadow => Cached("kx-shadow", () => ArtCanvas.Sprite("kx-shadow", 48, 48, c =>
        c.SoftShadow(6, 8, 36, 36, 8, 5, new Color32(0, 0, 0, 140)), (16, 16, 16, 16)));

    /// <summary>The J, Q and K letters, by value digit.</summary>
    public static Sprite[] Values => [Letter(0), Letter(1), Letter(2)];

    /// <summary>Hearts, spades, diamonds, clubs, by suit digit.</summary>
    public static Sprite[] Suits => [Suit(0), Suit(1), Suit(2), Suit(3)];

    /// <summary>Gold letters for the outer ring (the card letters are drawn in ink).</summary>
    public static Sprite RingLetter(int value) => Cached("kx-ring-letter-" + value, () =>
        ArtCanvas.Sprite("kx-ring-letter-" + value, 48, 56, c => DrawLetter(c, value, 6, 4, 36, 48, Color32.White)));

    /// <summary>
    /// White for all four suits, unlike Suit, whose ink follows IsRed. The separate cache name
    /// keeps the two versions apart.
    /// </summary>
    public static Sprite RingSuit(int suit) => Cached("kx-ring-suit-" + suit, () =>
        ArtCanvas.Sprite("kx-ring-suit-" + suit, 48, 48, c => DrawSuit(c, suit, 24, 24, 16, Color32.White)));

    /// <summary>
    /// The 36 x 48 letter box leaves 6 pixels at the sides and 4 above and below in the 48 x 56
    /// picture. Digits are 0 J, 1 Q and 2 K.
    /// </summary>
    public static Sprite Letter(int value) => Cached("kx-letter-" + value, () =>
        ArtCanvas.Sprite("kx-letter-" + value, 48, 56, c => DrawLetter(c, value, 6, 4, 36, 48, SuitBlack)));

    /// <summary>
    /// Radius 17 about the middle reaches roughly from 7 to 42 in the 48-pixel picture, which
    /// leaves room for the club's stem, the part that goes past the radius.
    /// </summary>
    public static Sprite Suit(int suit) => Cached("kx-suit-" + suit, () =>
        ArtCanvas.Sprite("kx-suit-" + suit, 48, 48, c => DrawSuit(c, suit, 24, 24, 17, IsRed(suit) ? SuitRed : SuitBlack)));

    /// <summary>Chip caption faces: a chip disc with room round it in its square.</summary>
    public static Sprite[] ChipFaces
    {
        // Builds a new array on each read, but the sprites in it come from the cache, so a caller
        // that keeps the array avoids repeated lookups and may alter its copy freely.
        get
        {
            var faces = new Sprite[ChipFills.Length];
            for (int i = 0; i < faces.Length; i++)
            {
                // Copied to a local inside the loop so the lambda captures this chip's colour.
                var fill = ChipFills[i];
                faces[i] = Cached("kx-chipface-" + i, () => ArtCanvas.Sprite("kx-chipface-" + fill.R + "." + fill.G, 80, 80, c => DrawChip(c, 40, 40, 27, fill)));
            }
            return faces;
        }
    }

    /// <summary>A rack chip.</summary>
    public static Sprite RackChip(int index) => Cached("kx-rack-" + index, () =>
        ArtCanvas.Sprite("kx-rack-" + index, 72, 72, c => DrawChip(c, 36, 36, 34, ChipFills[index % ChipFills.Length])));

    /// <summary>
    /// The ring runs from radius 35 to 41 of 84 pixels. Shown at 78 pixels its inner edge is at
    /// about 32.5, while a rack chip (radius 34 of 72, shown at 62) ends at about 29.3, so the ring
    /// clears the chip by some 3 pixels.
    /// </summary>
    public static Sprite ChipRing => Cached("kx-chip-ring", () => ArtCanvas.Sprite("kx-chip-ring", 84, 84, c =>
        c.FillRing(42, 42, 41, 35, new RadialGradient(42, 42, 41, (0.8f, Gold), (1f, GoldDeep)))));

    /// <summary>
    /// Button, Coin and PowerBadges come straight from TripleNumberArt and do not pass through this
    /// class's cache.
    /// </summary>
    public static Sprite Button(Color32 fill, bool lit) => TripleNumberArt.Button(fill, lit);

    /// <summary>The outer ring: twelve sections alternating red and black between the middle and outer radius.</summary>
    public static Sprite OuterRing => Cached("kx-ring-outer", () => Ring("kx-ring-outer", OuterRadius, MiddleRadius, [new(176, 20, 40), new(24, 22, 30)]));

    /// <summary>The middle ring: twelve sections alternating green and gold between the centre and middle radius.</summary>
    public static Sprite MiddleRing => Cached("kx-ring-mid", () => Ring("kx-ring-mid", MiddleRadius, CentreRadius, [new(18, 110, 66), new(196, 140, 30)]));

    /// <summary>
    /// The picture is 184 pixels wide, twice CentreRadius, so at full size it fills the hole in the
    /// middle ring.
    /// </summary>
    public static Sprite Centre => Cached("kx-centre", () => ArtCanvas.Sprite("kx-centre", 184, 184, c =>
    {
        c.FillCircle(92, 92, 90, new RadialGradient(80, 74, 100, (0f, new Color32(255, 236, 160)), (0.6f, Gold), (1f, GoldDeep)));
        // Layer order matters: the dark edge covers the gold disc from 84 outwards and the dark
        // face covers it up to 70, which leaves a gold band between them.
        c.FillRing(92, 92, 90, 84, new Color32(120, 70, 10));
        c.FillCircle(92, 92, 70, new RadialGradient(92, 80, 76, (0f, new Color32(70, 16, 30)), (1f, new Color32(24, 4, 10))));
    }));

    /// <summary>The drawn card's plate at the wheel's centre.</summary>
    public static Sprite ResultCard => Cached("kx-result-card", () => ArtCanvas.Sprite("kx-result-card", 64, 84, c =>
    {
        // The card takes 60 x 78 of the 64 x 84 picture, and the spare rows at the foot hold the
        // shadow. The shadow must come first or it would darken the card.
        c.SoftShadow(4, 6, 56, 74, 8, 4, new Color32(0, 0, 0, 120));
        c.FillRoundedRect(2, 2, 60, 78, 8, CardWhite);
        c.StrokeRoundedRect(2, 2, 60, 78, 8, 2, Gold);
    }, (12, 12, 12, 12)));

    public static Sprite CentreGlow => Cached("kx-centre-glow", () => ArtCanvas.Sprite("kx-centre-glow", 96, 96, c =>
        c.FillCircle(48, 48, 47, new RadialGradient(48, 48, 47, (0f, new Color32(255, 230, 150, 160)), (1f, new Color32(255, 200, 90, 0))))));

    public static Sprite Pointer => Cached("kx-pointer", () => ArtCanvas.Sprite("kx-pointer", 36, 44, c =>
    {
        // The tip is the lowest point, so the triangle points down into the ring from its place at
        // the top of the wheel.
        Vector2[] tri = [new(2, 2), new(34, 2), new(18, 42)];
        c.FillPolygon(tri, new LinearGradient(0, 0, 0, 44, new Color32(255, 240, 180), GoldDeep));
    }));

    public static Sprite Frame => Cached("kx-frame", () => ArtCanvas.Sprite("kx-frame", 64, 64, c =>
    {
        // Glow first, gold line over it. Both corners end by about pixel 20, inside the 22-pixel
        // borders, so the frame can be sliced to the card's shape.
        c.SoftShadow(6, 6, 52, 52, 14, 5, new Color32(255, 210, 90, 170));
        c.StrokeRoundedRect(6, 6, 52, 52, 12, 4, Gold);
    }, (22, 22, 22, 22)));

    public static Sprite Coin => TripleNumberArt.Coin;

    public static Sprite[] PowerBadges => TripleNumberArt.PowerBadges;

    public static Sprite WinLabelNormal => Cached("kx-winbg", () => ArtCanvas.Sprite("kx-winbg", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, new Color32(250, 246, 230), new Color32(214, 206, 180)));
        c.StrokeRoundedRect(1, 1, 46, 46, 12, 2, GoldDeep);
    }, (14, 14, 14, 14)));

    /// <summary>
    /// The won plate is dark with a bright green rim where the normal one is light, so text
    /// coloured for one plate has to change colour with the swap.
    /// </summary>
    public static Sprite WinLabelWon => Cached("kx-winbg-won", () => ArtCanvas.Sprite("kx-winbg-won", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, new Color32(40, 40, 30), new Color32(10, 10, 8)));
        c.StrokeRoundedRect(1, 1, 46, 46, 12, 3, new Color32(0, 255, 0));
    }, (14, 14, 14, 14)));

    /// <summary>
    /// The gradient goes from green on the left to red on the right across the whole strip; the
    /// screen shows it as a horizontally filled image.
    /// </summary>
    public static Sprite TimerBar => Cached("kx-timerbar", () => ArtCanvas.Sprite("kx-timerbar", 64, 10, c =>
        c.FillRoundedRect(0, 0, 64, 10, 5, new LinearGradient(0, 0, 64, 0, new Color32(40, 200, 90), new Color32(240, 60, 40)))));

    public static Sprite MuteOff => Cached("kx-mute-off", () => Speaker("kx-mute-off", false));
    public static Sprite MuteOn => Cached("kx-mute-on", () => Speaker("kx-mute-on", true));

    // ---- drawing ----

    private static Sprite Cell(string name, Color32 top, Color32 bottom, Color32 rim, float rimWidth) => ArtCanvas.Sprite(name, 48, 48, c =>
    {
        // Radius 9 from an inset of 1 ends at 10, within the 14-pixel borders. The rim is stroked
        // after the fill so that it lies over the card's edge.
        c.FillRoundedRect(1, 1, 46, 46, 9, new LinearGradient(0, 0, 0, 48, top, bottom));
        c.StrokeRoundedRect(1, 1, 46, 46, 9, rimWidth, rim);
    }, (14, 14, 14, 14));

    /// <summary>
    /// Draws one ring of equal sections, section 0 centred at the top and later ones following
    /// anticlockwise, the same order in which CardWheelScreen.Ring places the glyphs. The section
    /// count must divide evenly by the number of colours, or the last section and the first would
    /// meet in the same colour.
    /// </summary>
    private static Sprite Ring(string name, float outer, float inner, Color32[] colours)
    {
        // Two spare pixels on each side keep the rim off the picture's edge: the outer ring is 434
        // pixels wide, the middle ring 304.
        int size = (int)(outer * 2) + 4;
        float cx = size / 2f, cy = size / 2f;
        int n = CardWheelTables.RingSections;
        float sweep = 360f / n;
        return ArtCanvas.Sprite(name, size, size, c =>
        {
            c.Samples = 3;
            for (int k = 0; k < n; k++)
            {
                // With twelve sections the sweep is 30 degrees: section 0 is centred at -90 (top)
                // and spans -105 to -75, and section 3 is centred at -180 (left).
                float centre = -90 - sweep * k;
                var col = colours[k % colours.Length];
                // The gradient is measured from the wheel's centre, so its dark stop has to start
                // at inner / outer, about 0.70 for the outer ring; a stop at 0 would leave the
                // inner edge already half light.
                c.FillAnnularSector(cx, cy, inner, outer, centre - sweep / 2, sweep,
                    new RadialGradient(cx, cy, outer, (inner / outer, TripleNumberArt.Darken(col, 0.35f)), (1f, TripleNumberArt.Lighten(col, 0.15f))));
                c.FillAnnularSector(cx, cy, inner, outer, centre - sweep / 2 - 0.7f, 1.4f, Gold);
            }
            // The rims go on last so that they cover the ends of the sections and their dividers.
            c.FillRing(cx, cy, outer, outer - 5, new LinearGradient(0, 0, 0, size, Gold, GoldDeep));
            c.FillRing(cx, cy, inner + 3, inner, GoldDeep);
        });
    }

    /// <summary>
    /// Paints from back to front: shadow, body, edge marks, white ring, inner disc. All sizes but
    /// the shadow's one-pixel offset scale with the radius, so one routine serves both the captions
    /// (27) and the rack (34).
    /// </summary>
    private static void DrawChip(ArtCanvas c, float cx, float cy, float r, Color32 fill)
    {
        c.FillCircle(cx, cy + 1, r + 1, new Color32(0, 0, 0, 90));
        c.FillCircle(cx, cy, r, new RadialGradient(cx - r * 0.2f, cy - r * 0.25f, r * 1.3f, TripleNumberArt.Lighten(fill, 0.3f), fill));
        // Eight marks 18 degrees wide, each centred on a multiple of 45: mark 1 runs from 36 to
        // 54.
        for (int i = 0; i < 8; i++) c.FillAnnularSector(cx, cy, r * 0.76f, r, i * 45 - 9, 18, new Color32(250, 250, 250));
        c.FillRing(cx, cy, r * 0.7f, r * 0.62f, new Color32(255, 255, 255, 200));
        // Stops at 0.62 of the radius, exactly where the white ring begins, so the ring stays
        // visible.
        c.FillCircle(cx, cy, r * 0.62f, new RadialGradient(cx, cy - r * 0.15f, r * 0.7f, TripleNumberArt.Lighten(fill, 0.15f), fill));
    }

    /// <summary>J, Q or K in a box of <paramref name="w"/> x <paramref name="h"/> at (x, y), as strokes.</summary>
    public static void DrawLetter(ArtCanvas c, int value, float x, float y, float w, float h, Color32 ink)
    {
        // Stroke thickness is a fifth of the box width, 7.2 pixels for the usual 36.
        float t = w * 0.2f;
        switch (value)
        {
            case 0: // J: a top bar, a right stem and a hook at the foot.
                c.FillRoundedRect(x + w * 0.25f, y, w * 0.75f, t, t / 2, ink);
                c.FillRoundedRect(x + w * 0.6f, y, t, h * 0.7f, t / 2, ink);
                // The hook's outer edge must meet the stem's right edge. With a width of 36 the
                // stem spans 21.6 to 28.8, the hook radius is 11.52 and its centre lies at 17.28,
                // and 17.28 + 11.52 = 28.8.
                float stem = x + w * 0.6f + t / 2, hook = w * 0.32f;
                c.FillAnnularSector(stem - hook + t / 2, y + h * 0.68f, hook - t, hook, 0, 180, ink);
                break;
            case 1: // Q: a ring and a tail.
                // The smaller half-size is taken so the ring stays round and inside the box: for
                // 36 x 48 it is 18, not 21.6.
                float rx = w / 2, ry = h * 0.45f, r = Math.Min(rx, ry);
                c.FillRing(x + rx, y + ry, r, r - t, ink);
                Vector2[] tail = [new(x + w * 0.52f, y + h * 0.62f), new(x + w * 0.68f, y + h * 0.56f), new(x + w, y + h), new(x + w * 0.8f, y + h)];
                c.FillPolygon(tail, ink);
                break;
            // Any value other than 0 and 1 lands here, so an out-of-range digit draws a K and does
            // not throw.
            default: // K: a stem and two arms.
                c.FillRoundedRect(x + w * 0.08f, y, t, h, t / 2, ink);
                // The upper arm starts inside the stem, so the two join without a gap.
                Vector2[] upper = [new(x + w * 0.08f + t * 0.6f, y + h * 0.52f), new(x + w * 0.82f, y), new(x + w, y), new(x + w * 0.08f + t * 0.6f, y + h * 0.72f)];
                Vector2[] lower = [new(x + w * 0.3f, y + h * 0.42f), new(x + w * 0.46f, y + h * 0.36f), new(x + w, y + h), new(x + w * 0.78f, y + h)];
                c.FillPolygon(upper, ink);
                c.FillPolygon(lower, ink);
                break;
        }
    }

    /// <summary>A suit glyph of radius <paramref name="r"/> centred at (cx, cy): 0 hearts, 1 spades, 2 diamonds, 3 clubs.</summary>
    public static void DrawSuit(ArtCanvas c, int suit, float cx, float cy, float r, Color32 ink)
    {
        switch (suit)
        {
            case 0: LobbyArt.Heart(c, cx, cy, r, ink); break;
            case 1: LobbyArt.Spade(c, cx, cy - r * 0.1f, r, ink); break;
            case 2: LobbyArt.Diamond(c, cx, cy, r, ink); break;
            // Any suit other than 0, 1 and 2 draws clubs. The small middle circle fills the hole
            // the three lobes leave at the centre, and the triangle below is the stem.
            default:
                c.FillCircle(cx, cy - r * 0.5f, r * 0.45f, ink);
                c.FillCircle(cx - r * 0.5f, cy + r * 0.12f, r * 0.45f, ink);
                c.FillCircle(cx + r * 0.5f, cy + r * 0.12f, r * 0.45f, ink);
                c.FillCircle(cx, cy, r * 0.3f, ink);
                Vector2[] stem = [new(cx, cy + r * 0.1f), new(cx + r * 0.35f, cy + r * 1.05f), new(cx - r * 0.35f, cy + r * 1.05f)];
                c.FillPolygon(stem, ink);
                break;
        }
    }

    private static Sprite Speaker(string name, bool muted) => ArtCanvas.Sprite(name, 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, new Color32(90, 30, 40), new Color32(40, 10, 16)));
        c.StrokeRoundedRect(1, 1, 46, 46, 12, 2, Gold);
        c.FillRect(12, 19, 7, 10, Color32.White);
        // The cone starts one pixel inside the speaker's body (18 against 19) so that no seam
        // shows.
        Vector2[] cone = [new(18, 19), new(27, 12), new(27, 36), new(18, 29)];
        c.FillPolygon(cone, Color32.White);
        // The cross and the sound waves take the same space to the right of the cone, so one or
        // the other is drawn.
        if (muted)
        {
            Vector2[] a = [new(30, 17), new(33, 17), new(40, 31), new(37, 31)];
            Vector2[] b = [new(37, 17), new(40, 17), new(33, 31), new(30, 31)];
            c.FillPolygon(a, new Color32(255, 90, 90));
            c.FillPolygon(b, new Color32(255, 90, 90));
        }
        else
        {
            // Both arcs are centred on the middle of the cone's mouth and reach 50 degrees above
            // and below the horizontal.
            c.FillAnnularSector(27, 24, 7, 9, -50, 100, Color32.White);
            c.FillAnnularSector(27, 24, 12, 14, -50, 100, Color32.White);
        }
    });
}
