using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>
/// The horse-race screen's scene data that is ours to choose, each in one place: the horses' names and silks,
/// the chip values, the track geometry and the number of history slots.
/// </summary>
public static class HorseRaceTables
{
    /// <summary>Horse i has seat key and draw "i", shows number i + 1 and wears silks colour i.</summary>
    public static readonly string[] HorseNames =
        ["Thunder", "Blaze", "Comet", "Duchess", "Eclipse", "Falcon", "Ginger", "Hurricane", "Ivory", "Jester"];

    /// <summary>The silks of the ten horses, as bold and far apart as ten colours go.</summary>
    public static readonly Color32[] Silks =
    [
        new(214, 40, 48), new(32, 110, 214), new(250, 196, 30), new(36, 160, 80), new(150, 60, 200),
        new(250, 130, 30), new(236, 80, 160), new(30, 180, 190), new(240, 240, 240), new(40, 40, 48),
    ];

    /// <summary>Coat colours, so no two neighbours look alike.</summary>
    public static readonly Color32[] Coats =
    [
        new(120, 70, 36), new(70, 46, 30), new(170, 110, 60), new(40, 30, 26), new(140, 90, 50),
        new(200, 160, 110), new(96, 60, 40), new(60, 56, 60), new(220, 210, 196), new(150, 100, 70),
    ];

    /// <summary>
    /// Chip values in rack order, smallest first: the chip-stack of a horse button shows one picture per value
    /// its total holds, so values that each roughly quintuple the one before keep the stacks telling.
    /// </summary>
    public static readonly int[] ChipValues = [10, 50, 100, 500, 1000];

    public static readonly Color32[] ChipFills =
        [new(40, 140, 220), new(220, 60, 60), new(40, 170, 90), new(150, 60, 200), new(230, 150, 20)];

    /// <summary>Local x of the scrolling track when the race starts and when it stops (14 s later).</summary>
    public const int TrackStartPos = 700, TrackStopPos = -700;

    /// <summary>Local x of every horse at the start gate (the finish line is at 85, the run-off at 650).</summary>
    public const float HorseStartX = -400;

    /// <summary>Slots of the past-winners strip; the hall lists ten past draws.</summary>
    public const int ScoreSlots = 10;

    /// <summary>The rules the information panel shows.</summary>
    public const string RulesText =
        "Ten horses race every round. Tap a horse to put the selected chip on it; tap again to add more, or "
        + "right-click it to take the last chip back.\n\n"
        + "CLEAR takes every chip back, DOUBLE doubles your bets as far as your balance goes, REPEAT books the "
        + "last round's bets again.\n\n"
        + "Betting closes at 5 seconds. The winning horse pays its chips times the hall's payout.";
}
