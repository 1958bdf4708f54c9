namespace Lumora.LocalHall.Games;

/// <summary>
/// Settings every round-based room shares: the cycle, the three bet limits sent with "init" and "reset", the
/// power-spin draw and the history length. Each game derives its own record and adds its payouts. The defaults
/// are the hall's own choice: a 60 s betting countdown, betting closed 3 s before the draw (after the clients
/// have closed their own betting at 5 s), and 20 s for the clients' result sequences before the next round.
/// </summary>
public record RoundOptions
{
    /// <summary>Room name of the game; also its game name in the records and the admin web API.</summary>
    public string Room { get; init; } = "";

    /// <summary>Seconds from a round's start to its draw.</summary>
    public double RoundSeconds { get; init; } = 60;

    /// <summary>Seconds before the draw at which "stop_betting" goes out.</summary>
    public double StopBettingSecondsLeft { get; init; } = 3;

    /// <summary>Seconds from the draw to the next round's "reset".</summary>
    public double ResultSeconds { get; init; } = 20;

    public int SingleBetLimit { get; init; } = 5000;
    public int DoubleBetLimit { get; init; } = 5000;
    public int TripleBetLimit { get; init; } = 5000;

    /// <summary>Chance (0 to 1) that a round is a power-spin round.</summary>
    public double PowerSpinChance { get; init; } = 0.1;

    /// <summary>The multipliers a power-spin round draws from (the clients have badges for 1 to 5).</summary>
    public IReadOnlyList<int> PowerSpinValues { get; init; } = [2, 3, 4, 5];

    /// <summary>Rules text sent with "init", "reconnect" and "reset".</summary>
    public string Rules { get; init; } = "";

    /// <summary>How many past draws "init" and "lucky" list.</summary>
    public int HistoryLength { get; init; } = 10;

    /// <summary>Checks the settings hang together; a cycle that cannot work is refused at start.</summary>
    public virtual void Validate()
    {
        if (string.IsNullOrEmpty(Room)) throw new ArgumentException("Room must be named");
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
    }

    /// <summary>The largest power-spin value a round can draw (1 when power spins are off).</summary>
    public int MaxPowerSpin => PowerSpinChance <= 0 || PowerSpinValues.Count == 0 ? 1 : Math.Max(1, PowerSpinValues.Max());
}
