namespace Corvex;

/// <summary>
/// The triple-number screen's own choices, each in one place: the chip rack's values, the faces of the three
/// wheel rings and how a spin eases.
/// </summary>
public static class TripleNumberTables
{
    /// <summary>
    /// Chip values of the rack, left to right; the first is selected when the screen opens. They step from a
    /// small stake to the size of the hall's default seat limit (5,000) in even jumps a player can add up.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    /// <summary>
    /// The digits on each ring's ten sections. Section k's centre sits 36 x k degrees anticlockwise of the
    /// pointer at rest, so turning the ring 36 x k degrees clockwise brings it under the pointer. The orders are
    /// shuffled so neighbouring digits differ from ring to ring, as on a real three-ring wheel.
    /// </summary>
    public static readonly int[] OuterRingFaces = [0, 7, 3, 9, 1, 5, 8, 2, 6, 4];
    public static readonly int[] MiddleRingFaces = [0, 4, 8, 2, 6, 9, 3, 7, 1, 5];
    public static readonly int[] InnerRingFaces = [0, 5, 1, 6, 2, 7, 3, 8, 4, 9];

    /// <summary>Whole extra turns of each ring per spin, and seconds per turn: the rings land at 5, 6 and 7 s,
    /// before the highlight shows the number at 8 s.</summary>
    public static readonly (int Turns, float SecondsPerTurn, bool Clockwise)[] RingSpins =
    [
        (5, 1.0f, true),
        (4, 1.5f, false),
        (7, 1.0f, true),
    ];

    /// <summary>The digit-to-section table a ring's spinner needs: entry d is the section showing digit d.</summary>
    public static int[] SectionOfDigit(int[] faces)
    {
        var table = new int[10];
        for (int k = 0; k < faces.Length; k++) table[faces[k]] = k;
        return table;
    }
}
