namespace Lumora.LocalHall.Games;

/// <summary>Settings of the "AB1" room's round cycle and payouts.</summary>
public sealed record AndarBaharOptions : RoundOptions
{
    public AndarBaharOptions() => Room = "AB1";
}
