namespace Lumora.LocalHall.Games;

/// <summary>
/// Settings of the "KX2" room's round cycle and payouts. The board has twelve card cells (Jack, Queen, King in
/// four suits) and one card is drawn, so a cell is one chance in twelve.
/// </summary>
public sealed record CardWheelOptions : RoundOptions
{
    /// <summary>The most chips one card cell can carry in a round; the client caps each cell at the same 10,000.</summary>
    public const int ClientCellCap = 10_000;

    public CardWheelOptions()
    {
        Room = "KX2";
        Rules = "Put chips on the twelve cards, or on a whole suit row or value column, before the countdown ends. "
            + "The wheel draws one card; every chip on that card pays.";
    }

    /// <summary>
    /// What a chip on the drawn card returns, times the power-spin value: fair odds on one card of twelve would be
    /// 12, and 11 keeps eleven twelfths for the players.
    /// </summary>
    public int CellPrize { get; init; } = 11;

    /// <summary>The most chips one card cell may carry in a round (at most the client's own cap).</summary>
    public int CellLimit { get; init; } = ClientCellCap;

    /// <summary>Checks the settings hang together; a cycle or payout that cannot work is refused at start.</summary>
    public override void Validate()
    {
        base.Validate();
        if (CellPrize < 0) throw new ArgumentException("CellPrize must not be negative");
        if (CellLimit < 1 || CellLimit > ClientCellCap) throw new ArgumentException($"CellLimit must be 1 to {ClientCellCap}");
        // One draw wins exactly one cell; the largest possible win must fit the wire's int with room to spare.
        long maxWin = (long)CellLimit * CellPrize * MaxPowerSpin;
        if (maxWin > int.MaxValue / 2) throw new ArgumentException("CellLimit, CellPrize and power-spin values allow a win beyond the balance range");
    }
}
