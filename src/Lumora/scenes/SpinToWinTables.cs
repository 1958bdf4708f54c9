using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The spin-to-win screen's own choices, each in one place: the chip rack's values, the digits round the wheel,
/// the colour of each digit and how a spin turns.
/// </summary>
public static class SpinToWinTables
{
    /// <summary>
    /// Chip values of the rack, left to right (ascending, as the chip stacks need); the first is selected when the
    /// screen opens. Six values let a stack show up to six denominations; the largest is the hall's default limit.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000, 5000];

    /// <summary>
    /// The digits on the wheel's ten sections. Section k's centre sits 36 x k degrees anticlockwise of the pointer
    /// at rest, so turning the wheel 36 x k degrees clockwise brings it under the pointer. Odd and even digits
    /// alternate round the wheel.
    /// </summary>
    public static readonly int[] WheelFaces = [0, 7, 4, 1, 8, 5, 2, 9, 6, 3];

    /// <summary>Whole extra turns per spin and seconds per turn: the wheel lands at 6 s, before the result at 8 s.</summary>
    public const int SpinTurns = 6;
    public const float SecondsPerTurn = 1.0f;

    /// <summary>The colour of each digit 0 to 9, on the wheel's sections and the history strip's cells.</summary>
    public static readonly Color32[] DigitColours =
    [
        new(34, 139, 84), new(200, 40, 56), new(30, 96, 200), new(230, 140, 20), new(128, 52, 180),
        new(20, 150, 160), new(214, 62, 140), new(120, 160, 30), new(200, 90, 40), new(70, 80, 110),
    ];

    /// <summary>The digit-to-section table the wheel's spinner needs: entry d is the section showing digit d.</summary>
    public static int[] SectionOfDigit(int[] faces)
    {
        var table = new int[faces.Length];
        for (int k = 0; k < faces.Length; k++) table[faces[k]] = k;
        return table;
    }
}
