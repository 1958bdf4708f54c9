namespace Lumora.LocalHall.Games;

/// <summary>Settings of the "STW1" room's round cycle and payouts.</summary>
public sealed record SpinToWinOptions : RoundOptions
{
    public SpinToWinOptions() => Room = "STW1";
}
