namespace Corvex;

/// <summary>
/// The card wheel screen's own choices, each in one place: the chip rack's values, the faces of the two wheel
/// rings and how a spin turns.
/// </summary>
public static class CardWheelTables
{
    /// <summary>
    /// Chip values of the rack's five chips, ascending; the first is selected when the screen opens. They step
    /// from a small stake to a tenth of a cell's 10,000 cap, and the caption faces follow the same steps.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000];

    /// <summary>Sections of each ring. The outer ring carries the card values, the middle ring the suits.</summary>
    public const int RingSections = 12;

    /// <summary>
    /// The card value on each section of the outer ring (J, Q, K round and round) and the suit on each section of
    /// the middle ring (hearts, spades, diamonds, clubs round and round). Section k's centre sits 30 x k degrees
    /// anticlockwise of the pointer at rest, so turning a ring 30 x k degrees clockwise brings it under the pointer.
    /// </summary>
    public static readonly int[] OuterRingFaces = [0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2];
    public static readonly int[] MiddleRingFaces = [0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3];

    /// <summary>
    /// Which section each drawn digit lands on. A different repeat of the face for each digit spreads the landings
    /// round the ring instead of always stopping on the first J, Q or K.
    /// </summary>
    public static readonly int[] OuterSectionOfValue = [3, 7, 11];
    public static readonly int[] MiddleSectionOfSuit = [4, 9, 2, 7];

    /// <summary>Whole extra turns of each ring per spin, seconds per turn and direction: the rings land at 4 and
    /// 4.5 s, before the highlight shows the card at 5 s.</summary>
    public static readonly (int Turns, float SecondsPerTurn, bool Clockwise)[] RingSpins =
    [
        (5, 0.8f, true),
        (3, 1.5f, false),
    ];
}
