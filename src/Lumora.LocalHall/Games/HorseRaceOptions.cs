namespace Lumora.LocalHall.Games;

/// <summary>Settings of the "HR1" room's round cycle and payouts.</summary>
public sealed record HorseRaceOptions : RoundOptions
{
    public HorseRaceOptions() => Room = "HR1";
}
