namespace Corvex;

/// <summary>
/// The Andar Bahar screen's own choices, each in one place: the chip rack's values, the faces of the two wheel rings,
/// how each ring spins, and how many draws the history strip shows.
/// </summary>
public static class AndarBaharTables
{
    /// <summary>
    /// Chip values of the rack, left to right; the first is selected when the screen opens. They run from a small
    /// stake to the hall's default seat limit (5,000) in steps a player can add up.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    /// <summary>
    /// The digits on each ring's ten sections; section k's centre sits 36 x k degrees anticlockwise of the pointer at
    /// rest. The middle ring carries the Andar digit, the inner ring the Bahar digit; the orders differ so the two
    /// rings never line up digit for digit.
    /// </summary>
    public static readonly int[] MiddleRingFaces = [0, 6, 3, 9, 2, 8, 5, 1, 7, 4];
    public static readonly int[] InnerRingFaces = [0, 3, 6, 9, 1, 4, 7, 2, 5, 8];

    /// <summary>Whole extra turns and seconds per turn of each ring: both land before the highlight at 6 and 7.6 s.</summary>
    public static readonly (int Turns, float SecondsPerTurn, bool Clockwise) MiddleRingSpin = (4, 1.2f, true);
    public static readonly (int Turns, float SecondsPerTurn, bool Clockwise) InnerRingSpin = (5, 1.1f, false);

    /// <summary>History tiles: the last ten draws fit the strip beside the grid.</summary>
    public const int HistoryTiles = 10;

    /// <summary>The digit-to-section table a ring's spinner needs: entry d is the section showing digit d.</summary>
    public static int[] SectionOfDigit(int[] faces)
    {
        var table = new int[10];
        for (int k = 0; k < faces.Length; k++) table[faces[k]] = k;
        return table;
    }
}
