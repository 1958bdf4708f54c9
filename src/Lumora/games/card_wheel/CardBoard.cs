namespace Corvex;

/// <summary>
/// The card wheel board's keys: a card code is two characters, the card value digit (0 Jack, 1 Queen, 2 King)
/// then the suit digit (0 hearts, 1 spades, 2 diamonds, 3 clubs). It names a cell, its object and the drawn card.
/// A row button bets on every cell of one suit, a column button on every cell of one value.
/// </summary>
public static class CardBoard
{
    public const int Values = 3, Suits = 4;

    /// <summary>The most points one card cell may hold in a round.</summary>
    public const int CellCap = 10000;

    /// <summary>The wheel panel names its copy of a cell by the card code followed by this.</summary>
    public const string WheelPanelSuffix = "W";

    /// <summary>Row keys by suit digit, then column keys by value digit.</summary>
    public static readonly string[] RowKeys = ["AH", "AS", "AD", "AC"];
    public static readonly string[] ColumnKeys = ["AJ", "AQ", "AK"];

    /// <summary>Every card code in board order: value by value, suit by suit ("00", "01", ... "23").</summary>
    public static readonly string[] Codes = BuildCodes();

    /// <summary>A card code: a value digit 0 to 2 then a suit digit 0 to 3.</summary>
    public static bool IsCardCode(string? code) =>
        code is { Length: 2 } && code[0] is >= '0' and <= '2' && code[1] is >= '0' and <= '3';

    /// <summary>The code of value <paramref name="value"/> and suit <paramref name="suit"/>.</summary>
    public static string Code(int value, int suit) => $"{value}{suit}";

    public static int ValueOf(string code) => code[0] - '0';

    public static int SuitOf(string code) => code[1] - '0';

    /// <summary>True exactly for the seven group keys.</summary>
    public static bool IsGroupKey(string key) => key is "AK" or "AQ" or "AJ" or "AH" or "AD" or "AC" or "AS";

    /// <summary>The cells of a row (suit digit <paramref name="tab"/>: values 0, 1, 2) or of a column (value digit
    /// <paramref name="tab"/>: suits 0, 1, 2, 3), in the order the group validates and books them.</summary>
    public static string[] GroupCells(bool row, int tab)
    {
        if (row)
        {
            var cells = new string[Values];
            for (int v = 0; v < Values; v++) cells[v] = Code(v, tab);
            return cells;
        }
        var column = new string[Suits];
        for (int s = 0; s < Suits; s++) column[s] = Code(tab, s);
        return column;
    }

    /// <summary>
    /// The chip face of an amount against the rack's five chip values (ascending): exactly the smallest chip gives
    /// face 0; from chip k up to below chip k + 1 face k (k = 1 to 3); the largest chip or more face 4. Any other
    /// amount (below the smallest chip, or between the two smallest) keeps the face it had: null.
    /// </summary>
    public static int? ChipFace(int amount, IReadOnlyList<int> chips)
    {
        if (chips.Count < 5) return null;
        if (amount == chips[0]) return 0;
        if (amount >= chips[4]) return 4;
        for (int k = 3; k >= 1; k--)
            if (amount >= chips[k] && amount < chips[k + 1]) return k;
        return null;
    }

    private static string[] BuildCodes()
    {
        var codes = new string[Values * Suits];
        for (int v = 0; v < Values; v++)
            for (int s = 0; s < Suits; s++) codes[v * Suits + s] = Code(v, s);
        return codes;
    }
}
