namespace Lumora.LocalHall.Games;

/// <summary>
/// The spin-to-win game of the hall's "STW1" room: the shared round cycle with <see cref="SpinToWinRules"/>.
/// <code>hall.PlugGame("STW1", new SpinToWinHallGame());</code>
/// </summary>
/// <param name="options">The round cycle and payout; the defaults when null.</param>
/// <param name="clock">The round clock; the system clock when null (tests pass a manual one).</param>
/// <param name="draws">The draw source; the system's cryptographic generator when null.</param>
public sealed class SpinToWinHallGame(SpinToWinOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    : RoundHallGame(options ?? new SpinToWinOptions(), o => new SpinToWinRules((SpinToWinOptions)o), clock, draws, keepRecords)
{
    public new SpinToWinOptions Options => (SpinToWinOptions)base.Options;
}
