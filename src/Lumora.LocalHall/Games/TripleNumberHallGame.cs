namespace Lumora.LocalHall.Games;

/// <summary>
/// The triple-number game of the hall's "LM1" room.
/// <code>hall.PlugGame("LM1", new TripleNumberHallGame());</code>
/// </summary>
public sealed class TripleNumberHallGame(TripleNumberOptions? options = null, TimeProvider? clock = null, IDrawSource? draws = null)
    : RoundHallGame(options ?? new TripleNumberOptions(), o => new TripleNumberRules((TripleNumberOptions)o), clock, draws)
{
    public new TripleNumberOptions Options => (TripleNumberOptions)base.Options;
}
