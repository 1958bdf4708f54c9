namespace Lumora.LocalHall.Games;

/// <summary>
/// Settings of the "AB1" room's round cycle and payouts. Every seat key of this game has two characters, so the
/// clients cap each Andar, Bahar and number seat by <see cref="RoundOptions.DoubleBetLimit"/>; the hall does too.
/// </summary>
public sealed record AndarBaharOptions : RoundOptions
{
    public AndarBaharOptions()
    {
        Room = "AB1";
        Rules = "Pick Andar digits, Bahar digits and two-digit numbers before the countdown ends. The draw is two digits: "
            + "the first wins the Andar slot, the second the Bahar slot, and both together the number.";
    }

    /// <summary>
    /// Multiplier of an Andar slot ("A0".."A9") that matches the first digit: one in ten, nine tenths of the fair odds.
    /// </summary>
    public int AndarPrize { get; init; } = 9;

    /// <summary>Multiplier of a Bahar slot ("B0".."B9") that matches the second digit.</summary>
    public int BaharPrize { get; init; } = 9;

    /// <summary>Multiplier of a number cell ("00".."99") that matches both digits: one in a hundred, nine tenths of fair.</summary>
    public int NumberPrize { get; init; } = 90;

    /// <summary>Checks the settings hang together; a cycle or payout that cannot work is refused at start.</summary>
    public override void Validate()
    {
        base.Validate();
        if (AndarPrize < 0 || BaharPrize < 0 || NumberPrize < 0) throw new ArgumentException("Prizes must not be negative");
        // One draw wins one Andar slot, one Bahar slot and one number cell at most; the largest possible win must
        // fit the wire's int with room for the balance it is added to.
        long maxWin = (long)DoubleBetLimit * ((long)AndarPrize + BaharPrize + NumberPrize) * MaxPowerSpin;
        if (maxWin > int.MaxValue / 2) throw new ArgumentException("Limits, prizes and power-spin values allow a win beyond the balance range");
    }
}
