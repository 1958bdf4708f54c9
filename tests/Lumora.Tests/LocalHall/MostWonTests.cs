using Lumora.LocalHall.Games;

namespace Lumora.Tests.LocalHall;

/// <summary>
/// The most a player's bets can win, which decides whether the hall can take a stake without a win passing the
/// balance's range: for every game it is the largest win that settling gives over all of the game's draws.
/// </summary>
public sealed class MostWonTests
{
    private static readonly string[] Digits = Enumerable.Range(0, 10).Select(d => d.ToString()).ToArray();

    public static TheoryData<string> Games => ["LM1", "AB1", "KX2", "STW1", "HR1"];

    private static (IRoundRules Rules, string[] Seats, string[] Draws) Game(string name) => name switch
    {
        "LM1" => (new TripleNumberRules(new TripleNumberOptions()),
            [.. Digits, .. Enumerable.Range(0, 100).Select(n => n.ToString("D2")), .. Enumerable.Range(0, 1000).Select(n => n.ToString("D3"))],
            Enumerable.Range(0, 1000).Select(n => n.ToString("D3")).ToArray()),
        "AB1" => (new AndarBaharRules(new AndarBaharOptions()),
            [.. Digits.Select(d => "A" + d), .. Digits.Select(d => "B" + d), .. Enumerable.Range(0, 100).Select(n => n.ToString("D2"))],
            Enumerable.Range(0, 100).Select(n => n.ToString("D2")).ToArray()),
        "KX2" => (new CardWheelRules(new CardWheelOptions()),
            Enumerable.Range(0, CardWheelRules.Cells).Select(CardWheelRules.CodeOf).ToArray(),
            Enumerable.Range(0, CardWheelRules.Cells).Select(CardWheelRules.CodeOf).ToArray()),
        "STW1" => (new SpinToWinRules(new SpinToWinOptions()), Digits, Digits),
        _ => (new HorseRaceRules(new HorseRaceOptions()), Digits, Digits),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void The_most_won_is_the_best_draw_for_the_bets(string name)
    {
        var (rules, seats, draws) = Game(name);
        var random = new Random(name.GetHashCode(StringComparison.Ordinal));
        for (int trial = 0; trial < 60; trial++)
        {
            // From no bet at all to a crowded board, with stakes up to a seat's limit.
            var bets = new Dictionary<string, int>(StringComparer.Ordinal);
            int count = trial == 0 ? 0 : random.Next(1, trial % 3 == 0 ? seats.Length : 12);
            for (int i = 0; i < count; i++)
            {
                string seat = seats[random.Next(seats.Length)];
                bets[seat] = random.Next(1, rules.LimitFor(seat) + 1);
            }
            int powerSpin = random.Next(1, 6);
            long best = draws.Max(d => rules.Settle(bets, d, powerSpin).Total);
            Assert.Equal(best, rules.MostWon(bets, powerSpin));
        }
    }
}
