namespace Lumora.LocalHall.Games;

/// <summary>Settings of the "KX2" room's round cycle and payouts.</summary>
public sealed record CardWheelOptions : RoundOptions
{
    public CardWheelOptions() => Room = "KX2";
}
