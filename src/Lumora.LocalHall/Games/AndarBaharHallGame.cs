namespace Lumora.LocalHall.Games;

/// <summary>
/// The Andar Bahar game of the hall's "AB1" room: the shared round cycle with <see cref="AndarBaharRules"/>.
/// Rounds, bets and prizes go to the data folder's records.db under the game name "AB1".
/// <code>hall.PlugGame("AB1", new AndarBaharHallGame());</code>
/// </summary>
/// <param name="options">The round cycle; the defaults when null.</param>
/// <param name="clock">The round clock; the system clock when null (tests pass a manual one).</param>
/// <param name="draws">The draw source; the system's cryptographic generator when null.</param>
public sealed class AndarBaharHallGame(AndarBaharOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    : RoundHallGame(options ?? new AndarBaharOptions(), o => new AndarBaharRules((AndarBaharOptions)o), clock, draws, keepRecords)
{
    public new AndarBaharOptions Options => (AndarBaharOptions)base.Options;
}
