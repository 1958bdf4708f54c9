namespace Lumora.LocalHall.Games;

/// <summary>
/// Settings of the triple-number room's round cycle and payouts. The defaults are the hall's own choice and
/// live here only: a 60 s betting countdown, betting closed 3 s before the draw (after the client has closed
/// its own betting at 5 s), and 20 s for the client's result sequence, which ends 18.4 s after the draw.
/// </summary>
public sealed record TripleNumberOptions
{
    /// <summary>Room name of the game.</summary>
    public string Room { get; init; } = "LM1";

    /// <summary>Seconds from a round's start to its draw.</summary>
    public double RoundSeconds { get; init; } = 60;

    /// <summary>Seconds before the draw at which "stop_betting" goes out.</summary>
    public double StopBettingSecondsLeft { get; init; } = 3;

    /// <summary>Seconds from the draw to the next round's "reset".</summary>
    public double ResultSeconds { get; init; } = 20;

    public int SingleBetLimit { get; init; } = 5000;
    public int DoubleBetLimit { get; init; } = 5000;
    public int TripleBetLimit { get; init; } = 5000;

    /// <summary>
    /// Payout multiplier per seat-key length, sent as "prize_chips": a single digit is one in ten, a pair one
    /// in a hundred, a triple one in a thousand; each pays nine tenths of the fair odds.
    /// </summary>
    public IReadOnlyDictionary<int, int> Prizes { get; init; } = new Dictionary<int, int> { [1] = 9, [2] = 90, [3] = 900 };

    /// <summary>Chance (0 to 1) that a round is a power-spin round.</summary>
    public double PowerSpinChance { get; init; } = 0.1;

    /// <summary>The multipliers a power-spin round draws from (the client has badges for 1 to 5).</summary>
    public IReadOnlyList<int> PowerSpinValues { get; init; } = [2, 3, 4, 5];

    /// <summary>Rules text sent with "init", "reconnect" and "reset".</summary>
    public string Rules { get; init; } =
        "Pick single digits, pairs and triples before the countdown ends. A single pays on the last digit of the draw, "
        + "a pair on the last two, a triple on all three.";

    /// <summary>How many past draws "init" and "lucky" list.</summary>
    public int HistoryLength { get; init; } = 10;

    /// <summary>Checks the settings hang together; a cycle or payout that cannot work is refused at start.</summary>
    public void Validate()
    {
        if (!(RoundSeconds > 0)) throw new ArgumentException("RoundSeconds must be positive");
        if (!(StopBettingSecondsLeft >= 0 && StopBettingSecondsLeft < RoundSeconds))
            throw new ArgumentException("StopBettingSecondsLeft must be at least 0 and below RoundSeconds");
        if (!(ResultSeconds >= 0)) throw new ArgumentException("ResultSeconds must not be negative");
        if (SingleBetLimit < 0 || DoubleBetLimit < 0 || TripleBetLimit < 0) throw new ArgumentException("Bet limits must not be negative");
        if (HistoryLength < 0) throw new ArgumentException("HistoryLength must not be negative");
        if (!(PowerSpinChance >= 0 && PowerSpinChance <= 1)) throw new ArgumentException("PowerSpinChance must be 0 to 1");
        if (PowerSpinChance > 0 && PowerSpinValues.Count == 0) throw new ArgumentException("PowerSpinValues is empty");
        foreach (var v in PowerSpinValues)
            if (v < 1) throw new ArgumentException("Power-spin values must be 1 or more");
        for (int len = 1; len <= 3; len++)
            if (!Prizes.TryGetValue(len, out int p) || p < 0) throw new ArgumentException($"Prizes lacks a multiplier for seat length {len}");
        // One draw wins at most one seat of each length; the largest possible win must fit the wire's int.
        long maxPsv = PowerSpinValues.Count == 0 ? 1 : Math.Max(1, PowerSpinValues.Max());
        long maxWin = ((long)SingleBetLimit * Prizes[1] + (long)DoubleBetLimit * Prizes[2] + (long)TripleBetLimit * Prizes[3]) * maxPsv;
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
