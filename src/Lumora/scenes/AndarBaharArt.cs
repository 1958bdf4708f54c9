/*
 * Draws each picture in code on first use and then keeps it for the life of the process. Every
 * picture is a private lazy field whose drawing callback runs when its public property is first
 * read; the finished sprite is queued for background prewarming and returned at once. Three
 * helpers draw the repeated shapes, namely framed slots, timer discs and wheel rings, and the
 * remaining pictures are drawn inline. Later reads give the same sprite instance, so a change made
 * to one by a caller would show wherever it is used.
 */
using Lumora.Engine.Art;
using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The Andar Bahar screen's pictures, drawn with the engine's rasteriser once per process and shared: a deep
/// emerald felt backdrop, the maroon Andar and royal-blue Bahar slots, the red and green number cells, the timer
/// backgrounds, the two wheel rings and the centre. Buttons, chips, coins, the frame and the power-spin badges are
/// the hall's common pieces from <see cref="TripleNumberArt"/>, so the games look of one house.
/// </summary>
public static class AndarBaharArt
{
    /// <summary>
    /// Taken from the shared art class, so a change of gold there also changes the borders and rims
    /// drawn here.
    /// </summary>
    public static readonly Color32 Gold = TripleNumberArt.Gold;
    public static readonly Color32 GoldDeep = TripleNumberArt.GoldDeep;
    /// <summary>
    /// Most colours come in pairs: the plain one starts a gradient and the Deep one ends it. The
    /// lit slots shift this up a step, from a lighter tint down to the plain colour.
    /// </summary>
    public static readonly Color32 Felt = new(10, 74, 58), FeltDeep = new(4, 30, 26);
    public static readonly Color32 Andar = new(150, 22, 40), AndarDeep = new(84, 8, 22);
    public static readonly Color32 Bahar = new(28, 64, 170), BaharDeep = new(10, 26, 92);
    public static readonly Color32 CellRed = new(210, 48, 56), CellRedDeep = new(120, 14, 30);
    public static readonly Color32 CellGreen = new(30, 156, 90), CellGreenDeep = new(10, 88, 50);
    public static readonly Color32 Cream = new(255, 244, 214);
    public static readonly Color32 PanelInk = new(8, 36, 32, 236);

    /// <summary>Ring section colours, alternating round each ring.</summary>
    public static readonly Color32[] MiddleSections = [new(150, 22, 40), new(240, 226, 190)];
    /// <summary>
    /// Both section arrays hold two colours. The ring has ten sections, so an even count that
    /// divides ten keeps neighbours different where the last section meets the first; with three
    /// colours, sections 9 and 0 would match.
    /// </summary>
    public static readonly Color32[] InnerSections = [new(28, 64, 170), new(220, 170, 40)];

    /// <summary>Ring radii in pixels: the middle ring, the inner ring and the centre.</summary>
    public const float MiddleRadius = 190, InnerRadius = 128, CentreRadius = 70;

    /// <summary>
    /// Starts the prewarm without waiting for it and hands back the same sprite, so the first
    /// reader pays for the drawing but not for the prewarm.
    /// </summary>
    private static Sprite Warm(Sprite sprite)
    {
        Sprite.PrewarmInBackground([sprite]);
        return sprite;
    }

    /// <summary>
    /// Lazy's default mode lets one thread run the callback while others wait for its result.
    /// Deferring the work also means the colour fields above are already set when a callback reads
    /// them. If a callback throws, Lazy keeps the exception and throws it again on each later read.
    /// </summary>
    private static Lazy<Sprite> Art(Func<Sprite> make) => new(() => Warm(make()));

    private static readonly Lazy<Sprite> s_backdrop = Art(() => ArtCanvas.Sprite("ab-backdrop", 160, 90, c =>
    {
        c.FillRect(0, 0, 160, 90, new LinearGradient(0, 0, 0, 90, Felt, FeltDeep));
        // Both stops share one RGB value and differ in alpha only, 90 down to 0, so the glow fades
        // into the felt without a visible edge or a shift of hue.
        c.FillCircle(60, 50, 60, new RadialGradient(60, 50, 60, (0f, new Color32(60, 160, 120, 90)), (1f, new Color32(60, 160, 120, 0))));
    }));

    /// <summary>
    /// Alpha 240 of 255 lets about 6% of what lies behind show through. The four 16s at the end
    /// cover the rounded corner, which takes up 15 pixels: an inset of 1 plus a radius of 14.
    /// </summary>
    private static readonly Lazy<Sprite> s_panel = Art(() => ArtCanvas.Sprite("ab-panel", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, new Color32(16, 64, 54, 240), new Color32(6, 28, 24, 240)));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 2, Gold);
    }, (16, 16, 16, 16)));

    private static readonly Lazy<Sprite> s_wheelPanel = Art(() => ArtCanvas.Sprite("ab-wheel-panel", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, new Color32(14, 70, 58), new Color32(4, 26, 22)));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 2, Gold);
    }, (16, 16, 16, 16)));

    private static readonly Lazy<Sprite> s_andar = Art(() => Slot("ab-andar", Andar, AndarDeep, false));
    /// <summary>
    /// A selected slot starts from the normal colour lightened by 0.35 and ends in the normal
    /// colour itself, so it stays recognisable as the same side while looking brighter.
    /// </summary>
    private static readonly Lazy<Sprite> s_andarOn = Art(() => Slot("ab-andar-on", TripleNumberArt.Lighten(Andar, 0.35f), Andar, true));
    private static readonly Lazy<Sprite> s_bahar = Art(() => Slot("ab-bahar", Bahar, BaharDeep, false));
    private static readonly Lazy<Sprite> s_baharOn = Art(() => Slot("ab-bahar-on", TripleNumberArt.Lighten(Bahar, 0.35f), Bahar, true));
    private static readonly Lazy<Sprite> s_cellRed = Art(() => Slot("ab-cell-red", CellRed, CellRedDeep, false));
    private static readonly Lazy<Sprite> s_cellRedOn = Art(() => Slot("ab-cell-red-on", new Color32(255, 140, 130), CellRed, true));
    private static readonly Lazy<Sprite> s_cellGreen = Art(() => Slot("ab-cell-green", CellGreen, CellGreenDeep, false));
    private static readonly Lazy<Sprite> s_cellGreenOn = Art(() => Slot("ab-cell-green-on", new Color32(130, 235, 160), CellGreen, true));
    private static readonly Lazy<Sprite> s_timerGreen = Art(() => Disc("ab-timer-green", new Color32(40, 190, 100), new Color32(8, 90, 44)));
    private static readonly Lazy<Sprite> s_timerRed = Art(() => Disc("ab-timer-red", new Color32(240, 70, 60), new Color32(130, 14, 20)));
    private static readonly Lazy<Sprite> s_tile = Art(() => ArtCanvas.Sprite("ab-tile", 32, 32, c =>
    {
        c.FillRoundedRect(1, 1, 30, 30, 7, new LinearGradient(0, 0, 0, 32, new Color32(250, 240, 214), new Color32(210, 190, 150)));
        c.StrokeRoundedRect(1, 1, 30, 30, 7, 1.5f, GoldDeep);
    }, (10, 10, 10, 10)));
    /// <summary>
    /// The disc's radius of 72 is 2 more than CentreRadius, so at native size it overlaps the inner
    /// ring's edge. The gradient starts up and left of the middle, at (62, 58) instead of (74, 74),
    /// which gives the gold an off-centre highlight.
    /// </summary>
    private static readonly Lazy<Sprite> s_centre = Art(() => ArtCanvas.Sprite("ab-centre", 148, 148, c =>
    {
        c.FillCircle(74, 74, 72, new RadialGradient(62, 58, 80, (0f, new Color32(255, 236, 160)), (0.6f, Gold), (1f, GoldDeep)));
        c.FillRing(74, 74, 72, 66, new Color32(120, 70, 10));
        c.FillCircle(74, 74, 50, new RadialGradient(74, 74, 50, new Color32(20, 90, 70), FeltDeep));
    }));
    private static readonly Lazy<Sprite> s_confetti = Art(() => ArtCanvas.Sprite("ab-confetti", 12, 8, c =>
        c.FillRoundedRect(0, 0, 12, 8, 2, Color32.White)));
    /// <summary>
    /// The two rings share InnerRadius: it is the inner edge of this one and the outer edge of the
    /// next, so they meet at 128 without a gap. Changing it resizes both.
    /// </summary>
    private static readonly Lazy<Sprite> s_ringMid = Art(() => Ring("ab-ring-mid", MiddleRadius, InnerRadius, MiddleSections));
    private static readonly Lazy<Sprite> s_ringInner = Art(() => Ring("ab-ring-inner", InnerRadius, CentreRadius, InnerSections));

    public static Sprite Backdrop => s_backdrop.Value;
    public static Sprite Panel => s_panel.Value;
    /// <summary>The opaque panel the wheel slides in on, so the table under it does not show through.</summary>
    public static Sprite WheelPanel => s_wheelPanel.Value;
    public static Sprite AndarImg => s_andar.Value;
    public static Sprite AndarSelected => s_andarOn.Value;
    public static Sprite BaharImg => s_bahar.Value;
    public static Sprite BaharSelected => s_baharOn.Value;
    public static Sprite RedImg => s_cellRed.Value;
    public static Sprite RedSelected => s_cellRedOn.Value;
    public static Sprite GreenImg => s_cellGreen.Value;
    public static Sprite GreenSelected => s_cellGreenOn.Value;
    public static Sprite TimerGreen => s_timerGreen.Value;
    public static Sprite TimerRed => s_timerRed.Value;
    public static Sprite Tile => s_tile.Value;
    public static Sprite Centre => s_centre.Value;
    public static Sprite Confetti => s_confetti.Value;
    public static Sprite MiddleRing => s_ringMid.Value;
    public static Sprite InnerRing => s_ringInner.Value;

    /// <summary>
    /// Layers go from back to front: body, gloss strip, outline. When lit, the gloss alpha rises
    /// from 36 to 80 and the thin dark outline becomes a 3-pixel gold one. The 12s at the end cover
    /// the corner, an inset of 1 plus a radius of 8.
    /// </summary>
    private static Sprite Slot(string name, Color32 top, Color32 bottom, bool lit) => ArtCanvas.Sprite(name, 40, 40, c =>
    {
        c.FillRoundedRect(1, 1, 38, 38, 8, new LinearGradient(0, 0, 0, 40, top, bottom));
        c.FillRoundedRect(3, 2, 34, 12, 6, new Color32(255, 255, 255, lit ? (byte)80 : (byte)36));
        c.StrokeRoundedRect(1, 1, 38, 38, 8, lit ? 3 : 1.5f, lit ? Gold : new Color32(0, 0, 0, 110));
    }, (12, 12, 12, 12));

    /// <summary>
    /// The highlight sits at (30, 26), off the disc's centre of (36, 36). The gold rim covers radii
    /// 31 to 35 and is drawn last, over the gradient's edge.
    /// </summary>
    private static Sprite Disc(string name, Color32 light, Color32 deep) => ArtCanvas.Sprite(name, 72, 72, c =>
    {
        c.FillCircle(36, 36, 35, new RadialGradient(30, 26, 44, (0f, light), (1f, deep)));
        c.FillRing(36, 36, 35, 31, Gold);
    });

    private static Sprite Ring(string name, float outer, float inner, Color32[] colours)
    {
        // Leaves 2 pixels of margin on each side so the rim is not cut off: radius 190 gives 384
        // pixels with the centre at 192, and radius 128 gives 260 with the centre at 130.
        int size = (int)(outer * 2) + 4;
        float cx = size / 2f, cy = size / 2f;
        return ArtCanvas.Sprite(name, size, size, c =>
        {
            c.Samples = 3;
            for (int k = 0; k < 10; k++)
            {
                // Ten sections of 36 degrees fill the circle, stepping towards smaller angles.
                // Section 0 is centred on -90 and spans -108 to -72; section 1 is centred on -126.
                float centre = -90 - 36 * k;
                var col = colours[k % colours.Length];
                // The gradient is measured from the ring's centre, so its first stop has to be
                // inner / outer to fall on the inner edge: 128 / 190 is about 0.67 for the middle
                // ring.
                c.FillAnnularSector(cx, cy, inner, outer, centre - 18, 36,
                    new RadialGradient(cx, cy, outer, (inner / outer, TripleNumberArt.Darken(col, 0.3f)), (1f, TripleNumberArt.Lighten(col, 0.15f))));
                // A gold divider 1.6 degrees wide, centred on the section's starting edge; for
                // section 0 it runs from -108.8 to -107.2.
                c.FillAnnularSector(cx, cy, inner, outer, centre - 18 - 0.8f, 1.6f, Gold);
            }
            // The rims come after the loop so that they cover the ends of the sections and
            // dividers.
            c.FillRing(cx, cy, outer, outer - 5, new LinearGradient(0, 0, 0, size, Gold, GoldDeep));
            c.FillRing(cx, cy, inner + 3, inner, GoldDeep);
        });
    }
}
