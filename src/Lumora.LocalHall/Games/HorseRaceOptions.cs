namespace Lumora.LocalHall.Games;

/// <summary>
/// Settings of the "HR1" room's round cycle and payouts. The defaults are the hall's own choice and live here
/// only: a 60 s betting countdown, betting closed 3 s before the draw (the client closes its own betting at
/// 5 s), and 25 s from the draw to the next round, enough for the client's 16 s race and most of its win dialog.
/// </summary>
public sealed record HorseRaceOptions : RoundOptions
{
    /// <summary>Seconds before the end of the countdown at which the client closes its own betting.</summary>
    public const int ClientClosesAt = 5;

    /// <summary>
    /// Seconds the client's race takes from the draw to the finish (2 s start panel, 14 s run). A "reset" sooner
    /// cuts the race off and the player never sees the result, so the cycle must leave at least this long.
    /// </summary>
    public const int RaceSeconds = 16;

    /// <summary>Number of horses; their seat keys and draws are "0" to "9".</summary>
    public const int Horses = 10;

    public HorseRaceOptions()
    {
        Room = "HR1";
        ResultSeconds = 25;
        // The horse-race screen has no power-spin badge: a multiplied win would come unexplained. A hall may
        // still switch it on; the settlement then applies the value.
        PowerSpinChance = 0;
        Rules = "Back one or more of the ten horses before the countdown ends. The winning horse pays "
            + "its chips times the payout; betting closes at 5 seconds.";
    }

    /// <summary>
    /// Chips paid per chip on the winning horse (the stake is already off the balance). One horse in ten wins,
    /// so 9 pays nine tenths of the fair odds, like a single number of the wheel games.
    /// </summary>
    public int Payout { get; init; } = 9;

    /// <summary>
    /// Whether the cycle must leave the client's screen its time (its own close at 5 s, the race before the next
    /// round). Only a hall for automated clients, which show nothing, turns it off.
    /// </summary>
    public bool PacedForClients { get; init; } = true;

    public override void Validate()
    {
        base.Validate();
        if (PacedForClients && RoundSeconds <= ClientClosesAt)
            throw new ArgumentException($"RoundSeconds must be above {ClientClosesAt}: the client closes betting {ClientClosesAt} s before the end");
        if (PacedForClients && StopBettingSecondsLeft < 1)
            throw new ArgumentException("StopBettingSecondsLeft must be at least 1 s, so the clients' bets arrive before the draw");
        if (PacedForClients && ResultSeconds < RaceSeconds + 1)
            throw new ArgumentException($"ResultSeconds must be at least {RaceSeconds + 1}: a shorter pause cuts the client's race off");
        if (Payout < 1) throw new ArgumentException("Payout must be 1 or more");
        if (SingleBetLimit < 1) throw new ArgumentException("SingleBetLimit must be 1 or more, or no horse can be backed");
        // One draw pays one horse; its largest win must fit the wire's int with room for the balance.
        long maxWin = (long)SingleBetLimit * Payout * MaxPowerSpin;
        if (maxWin > int.MaxValue / 2) throw new ArgumentException("SingleBetLimit, Payout and power-spin values allow a win beyond the balance range");
    }
}
