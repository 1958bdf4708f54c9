namespace Lumora.LocalHall.Games;

/// <summary>
/// The horse-race game of the hall's "HR1" room: the shared round cycle with <see cref="HorseRaceRules"/>.
/// Rounds and bets are recorded under the room name, so the admin web API serves this game's history and
/// results like the others'.
/// <code>hall.PlugGame("HR1", new HorseRaceHallGame());</code>
/// </summary>
/// <param name="options">The round cycle, limit and payout; the defaults when null.</param>
/// <param name="clock">The round clock; the system clock when null (tests pass a manual one).</param>
/// <param name="draws">The draw source; the system's cryptographic generator when null.</param>
public sealed class HorseRaceHallGame(HorseRaceOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    : RoundHallGame(options ?? new HorseRaceOptions(), o => new HorseRaceRules((HorseRaceOptions)o), clock, draws, keepRecords)
{
    public new HorseRaceOptions Options => (HorseRaceOptions)base.Options;
}
