namespace Lumora.LocalHall.Games;

/// <summary>
/// The triple-number game of the hall's "LM1" room.
/// <code>hall.PlugGame("LM1", new TripleNumberHallGame());</code>
/// </summary>
public sealed class TripleNumberHallGame(TripleNumberOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null, bool keepRecords = true)
    : RoundHallGame(options ?? new TripleNumberOptions(), o => new TripleNumberRules((TripleNumberOptions)o), clock, draws, keepRecords)
{
    public new TripleNumberOptions Options => (TripleNumberOptions)base.Options;
}
