namespace Corvex;

/// <summary>
/// Seat keys of the number grids: the ten seats of a row or column of the two-digit grid (section 2) or of
/// one hundred-number panel of the three-digit grid (section 3), and the seats of a whole section.
/// </summary>
public static class GridSeats
{
    /// <summary>The two-digit grid.</summary>
    public const int DoubleSection = 2;

    /// <summary>The three-digit panel now shown.</summary>
    public const int TripleSection = 3;

    /// <summary>The ten keys of row or column <paramref name="digit"/> (0 to 9), in booking order:
    /// a row runs g0..g9, a column 0g..9g; a triple panel prefixes its panel digit <paramref name="tab"/>.</summary>
    public static string[] RowOrColumn(int section, bool row, int tab, int digit)
    {
        var keys = new string[10];
        for (int i = 0; i < 10; i++)
        {
            int n = row ? digit * 10 + i : digit + 10 * i;
            keys[i] = section == TripleSection ? (tab * 100 + n).ToString("D3") : n.ToString("D2");
        }
        return keys;
    }

    /// <summary>The 100 keys of a section: "00".."99" for the two-digit grid, or panel <paramref name="tab"/>'s
    /// "T00".."T99" for the three-digit grid.</summary>
    public static List<string> Section(int section, int tab)
    {
        var keys = new List<string>(100);
        for (int i = 0; i < 100; i++)
            keys.Add(section == TripleSection ? (tab * 100 + i).ToString("D3") : i.ToString("D2"));
        return keys;
    }

    /// <summary>
    /// Picks <paramref name="count"/> different entries of <paramref name="pool"/>, each uniformly from what is
    /// left (<paramref name="nextExclusive"/> gives 0 to n-1). A count above the pool's size picks every entry.
    /// </summary>
    public static List<string> PickDistinct(IReadOnlyList<string> pool, int count, Func<int, int> nextExclusive)
    {
        var left = new List<string>(pool);
        var picked = new List<string>(Math.Max(0, Math.Min(count, left.Count)));
        while (picked.Count < count && left.Count > 0)
        {
            int i = nextExclusive(left.Count);
            if ((uint)i >= (uint)left.Count) i = 0;
            picked.Add(left[i]);
            left.RemoveAt(i);
        }
        return picked;
    }
}
