namespace Lumora.LocalHall.Games;

/// <summary>Settings of the triple-number room's round cycle and payouts.</summary>
public sealed record TripleNumberOptions : RoundOptions
{
    public TripleNumberOptions()
    {
        Room = "LM1";
        Rules = "Pick single digits, pairs and triples before the countdown ends. A single pays on the last digit of the draw, "
            + "a pair on the last two, a triple on all three.";
    }

    /// <summary>
    /// Payout multiplier per seat-key length, sent as "prize_chips": a single digit is one in ten, a pair one
    /// in a hundred, a triple one in a thousand; each pays nine tenths of the fair odds.
    /// </summary>
    public IReadOnlyDictionary<int, int> Prizes { get; init; } = new Dictionary<int, int> { [1] = 9, [2] = 90, [3] = 900 };

    /// <summary>Checks the settings hang together; a cycle or payout that cannot work is refused at start.</summary>
    public override void Validate()
    {
        base.Validate();
        for (int len = 1; len <= 3; len++)
            if (!Prizes.TryGetValue(len, out int p) || p < 0) throw new ArgumentException($"Prizes lacks a multiplier for seat length {len}");
        // One draw wins at most one seat of each length; the largest possible win must fit the wire's int.
        long maxWin = ((long)SingleBetLimit * Prizes[1] + (long)DoubleBetLimit * Prizes[2] + (long)TripleBetLimit * Prizes[3]) * MaxPowerSpin;
        if (maxWin > int.MaxValue / 2) throw new ArgumentException("Limits, prizes and power-spin values allow a win beyond the balance range");
    }

    /// <summary>The limit of a seat of key length 1, 2 or 3.</summary>
    public int LimitFor(int keyLength) => keyLength switch
    {
        1 => SingleBetLimit,
        2 => DoubleBetLimit,
        _ => TripleBetLimit,
    };
}
