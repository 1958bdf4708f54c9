namespace Lumora.LocalHall.Games;

/// <summary>
/// Settings of the "STW1" room's round cycle and payouts. The cycle defaults are the shared ones of
/// <see cref="RoundOptions"/>; the payout is this game's own choice and lives here only.
/// </summary>
public sealed record SpinToWinOptions : RoundOptions
{
    public SpinToWinOptions()
    {
        Room = "STW1";
        Rules = "Put chips on the digits 0 to 9, one by one or on all odd or all even digits at once. "
            + "The wheel draws one digit; chips on it pay " + DefaultPrize + " times, and a power spin multiplies that win.";
    }

    /// <summary>The payout multiplier of the default settings.</summary>
    public const int DefaultPrize = 9;

    /// <summary>
    /// Chips a winning digit pays per chip staked, before the power-spin value: one digit in ten is drawn, so
    /// 9 pays nine tenths of the fair odds, the same house share as the triple-number room's singles.
    /// </summary>
    public int Prize { get; init; } = DefaultPrize;

    /// <summary>Refuses settings that cannot work: the shared cycle checks, a payout of at least 1, and a
    /// largest possible win (the single limit on the drawn digit, times the payout and the largest power spin)
    /// that fits the balance range with room to spare.</summary>
    public override void Validate()
    {
        base.Validate();
        if (Prize < 1) throw new ArgumentException("Prize must be 1 or more");
        long maxWin = (long)SingleBetLimit * Prize * MaxPowerSpin;
        if (maxWin > int.MaxValue / 2) throw new ArgumentException("SingleBetLimit, Prize and power-spin values allow a win beyond the balance range");
    }
}
