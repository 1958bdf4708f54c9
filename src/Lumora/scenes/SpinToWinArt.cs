/*
 * Draws the spin-to-win screen's sprites in code and keeps each for the life of the process. Most
 * pictures sit in Lazy fields behind properties: the first read creates the sprite and queues it
 * for background preparation, and later reads return the same object. Button faces depend on their
 * arguments, so they live in a dictionary guarded by a lock. The wheel takes its order of digits
 * and its colours from SpinToWinTables, while shading comes from TripleNumberArt.
 */
using System.Numerics;
using Lumora.Engine.Art;
using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The spin-to-win screen's pictures, drawn with the engine's rasteriser once per process and shared: the deep
/// teal backdrop, gold-rimmed panels, the number buttons, the chips, the ten-section wheel in the digits'
/// colours, its centre, pointer and frame, the coin and the power-spin badges (their "2X" drawn in segments).
/// </summary>
public static class SpinToWinArt
{
    public static readonly Color32 Gold = new(255, 204, 80);
    public static readonly Color32 GoldDeep = new(168, 112, 26);
    public static readonly Color32 Deep = new(6, 26, 34);
    public static readonly Color32 Teal = new(10, 78, 84);
    public static readonly Color32 Seat = new(18, 44, 70), SeatDeep = new(8, 20, 38);
    public static readonly Color32 OffFill = new(60, 70, 88);

    /// <summary>
    /// Radii in sprite pixels. The hub of 64 leaves a 12 pixel gap inside the wheel's hole of 76.
    /// The s_centre drawing writes its 64 as a literal, so change both together.
    /// </summary>
    public const float WheelRadius = 210, InnerRadius = 76, CentreRadius = 64;

    /// <summary>
    /// Returns the sprite it was given, so it can wrap the expression that creates it.
    /// </summary>
    private static Sprite Warm(Sprite sprite)
    {
        Sprite.PrewarmInBackground([sprite]);
        return sprite;
    }

    /// <summary>
    /// Nothing is drawn during static initialisation, so the order of the fields in this class does
    /// not matter to the drawings. Lazy runs the factory once even under concurrent reads; if it
    /// throws, the same exception comes back on each later read.
    /// </summary>
    private static Lazy<Sprite> Art(Func<Sprite> make) => new(() => Warm(make()));

    private static readonly Lazy<Sprite> s_backdrop = Art(() => ArtCanvas.Sprite("stw-backdrop", 160, 90, c =>
    {
        c.FillRect(0, 0, 160, 90, new LinearGradient(0, 0, 0, 90, Teal, Deep));
        // Fades to the same colour at alpha 0 exactly at the circle's radius, so the glow has no
        // visible rim.
        c.FillCircle(42, 50, 48, new RadialGradient(42, 50, 48, (0f, new Color32(60, 200, 180, 90)), (1f, new Color32(60, 200, 180, 0))));
        c.FillCircle(128, 30, 40, new RadialGradient(128, 30, 40, (0f, new Color32(255, 200, 90, 40)), (1f, new Color32(255, 200, 90, 0))));
    }));

    /// <summary>
    /// The 16 pixel slices contain the whole corner, 1 of inset plus a radius of 14, so corners
    /// keep their shape while the middle 16 pixels stretch.
    /// </summary>
    private static readonly Lazy<Sprite> s_panel = Art(() => ArtCanvas.Sprite("stw-panel", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, new Color32(16, 64, 76, 240), new Color32(6, 24, 36, 240)));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 2, Gold);
    }, (16, 16, 16, 16)));

    private static readonly Lazy<Sprite> s_dialog = Art(() => ArtCanvas.Sprite("stw-dialog", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, new LinearGradient(0, 0, 0, 48, new Color32(20, 86, 96), new Color32(6, 30, 40)));
        c.StrokeRoundedRect(1, 1, 46, 46, 14, 3, Gold);
    }, (16, 16, 16, 16)));

    private static readonly Lazy<Sprite> s_seat = Art(() => ArtCanvas.Sprite("stw-seat", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, Seat, SeatDeep));
        c.FillRoundedRect(4, 3, 40, 14, 7, new Color32(255, 255, 255, 36));
        c.StrokeRoundedRect(1, 1, 46, 46, 12, 2, GoldDeep);
    }, (16, 16, 16, 16)));

    private static readonly Lazy<Sprite> s_centre = Art(() => ArtCanvas.Sprite("stw-centre", 132, 132, c =>
    {
        c.FillCircle(66, 66, 64, new RadialGradient(56, 52, 70, (0f, new Color32(255, 236, 160)), (0.6f, Gold), (1f, GoldDeep)));
        c.FillRing(66, 66, 64, 58, new Color32(120, 70, 10));
        c.FillCircle(66, 66, 46, new RadialGradient(66, 66, 46, Teal, Deep));
    }));

    /// <summary>
    /// Has the same 132 pixel square and middle point as s_centre, so the two line up when laid
    /// over each other at equal size.
    /// </summary>
    private static readonly Lazy<Sprite> s_centreGlow = Art(() => ArtCanvas.Sprite("stw-centre-glow", 132, 132, c =>
        c.FillCircle(66, 66, 65, new RadialGradient(66, 66, 65, (0f, new Color32(255, 240, 170, 200)), (0.7f, new Color32(255, 200, 90, 90)), (1f, new Color32(255, 200, 90, 0))))));

    private static readonly Lazy<Sprite> s_pointer = Art(() => ArtCanvas.Sprite("stw-pointer", 40, 48, c =>
    {
        Vector2[] tri = [new(2, 2), new(38, 2), new(20, 46)];
        c.FillPolygon(tri, new LinearGradient(0, 0, 0, 48, new Color32(255, 244, 190), GoldDeep));
    }));

    /// <summary>
    /// The slices of 22 exceed the 6 of inset plus the 14 of shadow radius, which keeps the glowing
    /// corners out of the stretched part.
    /// </summary>
    private static readonly Lazy<Sprite> s_frame = Art(() => ArtCanvas.Sprite("stw-frame", 64, 64, c =>
    {
        c.SoftShadow(6, 6, 52, 52, 14, 5, new Color32(255, 210, 90, 160));
        c.StrokeRoundedRect(6, 6, 52, 52, 12, 4, Gold);
    }, (22, 22, 22, 22)));

    private static readonly Lazy<Sprite> s_coin = Art(() => ArtCanvas.Sprite("stw-coin", 24, 24, c =>
    {
        c.FillCircle(12, 12, 11, new RadialGradient(9, 8, 13, (0f, new Color32(255, 248, 190)), (1f, GoldDeep)));
        c.FillRing(12, 12, 11, 9, new Color32(150, 96, 20));
    }));

    private static readonly Lazy<Sprite> s_chipRing = Art(() => ArtCanvas.Sprite("stw-chip-ring", 84, 84, c =>
        c.FillRing(42, 42, 41, 35, new RadialGradient(42, 42, 41, (0.8f, Gold), (1f, GoldDeep)))));

    private static readonly Lazy<Sprite> s_wheel = Art(() =>
    {
        // 420 for the diameter plus 4 gives 424, so the wheel has 2 pixels to spare on each side
        // of its middle at 212.
        int size = (int)(WheelRadius * 2) + 4;
        float cx = size / 2f;
        return ArtCanvas.Sprite("stw-wheel", size, size, c =>
        {
            c.Samples = 3;
            var faces = SpinToWinTables.WheelFaces;
            // Each section takes 36 degrees, so WheelFaces needs ten entries to close the circle,
            // and each entry must be a valid index into DigitColours.
            for (int k = 0; k < faces.Length; k++)
            {
                // Face 0 is centred on -90 degrees and later faces go towards smaller angles: face
                // 3 is centred on -198 and spans -216 to -180. Code that turns the wheel to a face
                // depends on this order.
                float centre = -90 - 36 * k;
                var col = SpinToWinTables.DigitColours[faces[k]];
                // The gradient is measured from the wheel's middle, so its first stop sits at 76 /
                // 210, about 0.36, where the visible section begins.
                c.FillAnnularSector(cx, cx, InnerRadius, WheelRadius, centre - 18, 36,
                    new RadialGradient(cx, cx, WheelRadius, (InnerRadius / WheelRadius, Darken(col, 0.4f)), (1f, Lighten(col, 0.2f))));
                c.FillAnnularSector(cx, cx, InnerRadius, WheelRadius, centre - 18 - 0.8f, 1.6f, Gold);
            }
            // Drawn after the sections so that it covers their outer ends; the studs then go on
            // top of it.
            c.FillRing(cx, cx, WheelRadius, WheelRadius - 7, new LinearGradient(0, 0, 0, size, Gold, GoldDeep));
            for (int k = 0; k < 20; k++)
            {
                // Twenty studs at 18 degree steps fall alternately on the middle and the edge of a
                // section. Their radius, 206.5, is the middle of the 7 pixel rim.
                float a = (k * 18 - 90) * MathF.PI / 180f;
                c.FillCircle(cx + MathF.Cos(a) * (WheelRadius - 3.5f), cx + MathF.Sin(a) * (WheelRadius - 3.5f), 2.2f, new Color32(255, 250, 220));
            }
            c.FillRing(cx, cx, InnerRadius + 3, InnerRadius, GoldDeep);
        });
    });

    private static readonly Lazy<Sprite> s_rim = Art(() =>
    {
        // 460 pixels, 36 more than the wheel sprite. The ring's inner radius of 212 clears the
        // wheel's 210 by 2, so at equal scale and on the same middle the rim surrounds the wheel
        // without covering it.
        int size = (int)(WheelRadius * 2) + 40;
        float cx = size / 2f;
        return ArtCanvas.Sprite("stw-rim", size, size, c =>
        {
            c.FillCircle(cx, cx + 4, WheelRadius + 18, new Color32(0, 0, 0, 90));
            c.FillRing(cx, cx, WheelRadius + 18, WheelRadius + 2, new RadialGradient(cx, cx, WheelRadius + 18, (0.9f, new Color32(70, 40, 12)), (1f, new Color32(30, 16, 4))));
            c.FillRing(cx, cx, WheelRadius + 18, WheelRadius + 14, Gold);
        });
    });

    /// <summary>
    /// Built without Art because one call prepares the whole array. Callers all receive this same
    /// array, so they must not write to it.
    /// </summary>
    private static readonly Lazy<Sprite[]> s_badges = new(() =>
    {
        var list = new Sprite[5];
        for (int m = 1; m <= 5; m++)
        {
            // The loop variable is shared by all passes, so a drawing that runs after the loop
            // would read 6; the copy fixes each badge's own digit.
            int value = m;
            list[m - 1] = ArtCanvas.Sprite("stw-badge-" + m + "x", 90, 52, c =>
            {
                c.FillRoundedRect(1, 1, 88, 50, 14, new LinearGradient(0, 0, 0, 52, new Color32(255, 110, 50), new Color32(160, 20, 70)));
                c.StrokeRoundedRect(1, 1, 88, 50, 14, 3, Gold);
                TripleNumberArt.Segments.Digit(c, value, 18, 9, 22, 34, Color32.White);
                TripleNumberArt.Segments.Cross(c, 50, 13, 24, 26, Color32.White);
            });
        }
        Sprite.PrewarmInBackground(list);
        return list;
    });

    /// <summary>The colours of the rack's chips, in rack order.</summary>
    public static readonly Color32[] ChipFills =
        [new(40, 140, 220), new(220, 60, 60), new(40, 170, 90), new(150, 60, 200), new(230, 150, 20), new(30, 30, 40)];

    /// <summary>
    /// Follows the length and order of ChipFills, so adding a colour there adds a picture here.
    /// Chip prepares each sprite itself.
    /// </summary>
    private static readonly Lazy<Sprite[]> s_chips = new(() =>
    {
        var list = new Sprite[ChipFills.Length];
        for (int i = 0; i < ChipFills.Length; i++) list[i] = Chip(ChipFills[i]);
        return list;
    });

    public static Sprite Backdrop => s_backdrop.Value;
    public static Sprite Panel => s_panel.Value;
    public static Sprite SeatImg => s_seat.Value;
    /// <summary>The win dialog's face: opaque, so the wheel does not show through.</summary>
    public static Sprite DialogPanel => s_dialog.Value;
    public static Sprite Centre => s_centre.Value;
    public static Sprite CentreGlow => s_centreGlow.Value;
    public static Sprite Pointer => s_pointer.Value;
    public static Sprite Frame => s_frame.Value;
    public static Sprite Coin => s_coin.Value;
    public static Sprite ChipRing => s_chipRing.Value;
    public static Sprite Wheel => s_wheel.Value;
    public static Sprite Rim => s_rim.Value;

    /// <summary>Multiplier badges 1X to 5X; entry m - 1 shows m.</summary>
    public static Sprite[] PowerBadges => s_badges.Value;

    /// <summary>One chip picture per rack chip, in rack order.</summary>
    public static Sprite[] Chips => s_chips.Value;

    /// <summary>
    /// Serves as cache and as lock object. Entries are never removed, so each new pair of colour
    /// and state adds a sprite for good.
    /// </summary>
    private static readonly Dictionary<(Color32, bool), Sprite> s_buttons = new();

    /// <summary>A glossy rounded button face; <paramref name="lit"/> adds the gold rim of a switched-on button.</summary>
    public static Sprite Button(Color32 fill, bool lit)
    {
        // Lookup and creation share one lock, so two threads asking for the same face cannot
        // create it twice.
        lock (s_buttons)
        {
            if (s_buttons.TryGetValue((fill, lit), out var s)) return s;
            s = ArtCanvas.Sprite("stw-button-" + fill.R + "." + fill.G + "." + fill.B + (lit ? "-lit" : ""), 48, 48, c =>
            {
                c.FillRoundedRect(1, 1, 46, 46, 12, new LinearGradient(0, 0, 0, 48, Lighten(fill, 0.35f), fill));
                c.FillRoundedRect(4, 3, 40, 18, 9, new Color32(255, 255, 255, 50));
                // Both states draw a rim of the same width and shape, so switching a button
                // changes its colour but not its outline.
                c.StrokeRoundedRect(1, 1, 46, 46, 12, 2, lit ? Gold : new Color32(0, 0, 0, 120));
            }, (14, 14, 14, 14));
            s_buttons[(fill, lit)] = s = Warm(s);
            return s;
        }
    }

    private static Sprite Chip(Color32 fill) => Warm(ArtCanvas.Sprite("stw-chip-" + fill.R + "." + fill.G + "." + fill.B, 72, 72, c =>
    {
        // The shadow sits 1 pixel off the disc's middle and is 1 pixel larger, so its far edge at
        // 37 + 35 = 72 just reaches the sprite's border.
        c.FillCircle(36, 37, 35, new Color32(0, 0, 0, 90));
        c.FillCircle(36, 36, 34, new RadialGradient(30, 28, 44, Lighten(fill, 0.3f), fill));
        // Subtracting 9 centres each 18 degree mark on a multiple of 45: the first spans -9 to 9
        // and the second 36 to 54, with 27 degrees of chip colour between them.
        for (int i = 0; i < 8; i++) c.FillAnnularSector(36, 36, 26, 34, i * 45 - 9, 18, new Color32(250, 250, 250));
        c.FillRing(36, 36, 24, 21, new Color32(255, 255, 255, 200));
        c.FillCircle(36, 36, 21, new RadialGradient(36, 30, 24, Lighten(fill, 0.15f), fill));
    }));

    /// <summary>
    /// Forwards to TripleNumberArt, so a change to the shading there also alters the wheel, buttons
    /// and chips drawn here.
    /// </summary>
    public static Color32 Lighten(Color32 c, float k) => TripleNumberArt.Lighten(c, k);

    public static Color32 Darken(Color32 c, float k) => TripleNumberArt.Darken(c, k);
}
