namespace Lumora.LocalHall.Games;

/// <summary>
/// The card wheel game of the hall's "KX2" room: the shared round cycle with <see cref="CardWheelRules"/>.
/// <code>hall.PlugGame("KX2", new CardWheelHallGame());</code>
/// </summary>
/// <param name="options">The round cycle; the defaults when null.</param>
/// <param name="clock">The round clock; the system clock when null (tests pass a manual one).</param>
/// <param name="draws">The draw source; the system's cryptographic generator when null.</param>
public sealed class CardWheelHallGame(CardWheelOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    : RoundHallGame(options ?? new CardWheelOptions(), o => new CardWheelRules((CardWheelOptions)o), clock, draws, keepRecords)
{
    public new CardWheelOptions Options => (CardWheelOptions)base.Options;
}
