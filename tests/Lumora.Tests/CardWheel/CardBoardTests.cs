/*
 * Checks the pure look-ups of `CardBoard`, without a scene or hall: which rack chip an amount is
 * drawn with, which cells a group covers, and which strings count as keys.
 */
using Corvex;

namespace Lumora.Tests.CardWheel;

/// <summary>The board's keys and the chip face of an amount.</summary>
public class CardBoardTests
{
    private static readonly int[] Chips = [10, 50, 100, 500, 1000];

    [Theory]
    [InlineData(10, 0)]
    [InlineData(60, 1)]
    [InlineData(100, 2)]
    [InlineData(499, 2)]
    [InlineData(500, 3)]
    [InlineData(2500, 4)]
    [InlineData(1000, 4)]
    [InlineData(20, null)]   // between the two smallest chips: the face stays as it was
    [InlineData(5, null)]    // below the smallest chip
    [InlineData(0, null)]
    public void The_chip_face_follows_the_rack_values(int amount, int? face) =>
        Assert.Equal(face, CardBoard.ChipFace(amount, Chips));

    /// <summary>
    /// In a row the tab fixes the second digit, in a column the first. Three values by four suits
    /// give the 12 distinct codes, so "24" fails on its suit digit, and a short or null code is
    /// rejected without throwing.
    /// </summary>
    [Fact]
    public void Rows_take_a_suit_and_columns_a_value()
    {
        Assert.Equal(["01", "11", "21"], CardBoard.GroupCells(row: true, tab: 1));
        Assert.Equal(["10", "11", "12", "13"], CardBoard.GroupCells(row: false, tab: 1));
        Assert.Equal(12, CardBoard.Codes.Distinct().Count());
        Assert.All(CardBoard.RowKeys.Concat(CardBoard.ColumnKeys), k => Assert.True(CardBoard.IsGroupKey(k)));
        Assert.False(CardBoard.IsGroupKey("AA"));
        Assert.True(CardBoard.IsCardCode("23"));
        Assert.False(CardBoard.IsCardCode("24"));
        Assert.False(CardBoard.IsCardCode("3"));
        Assert.False(CardBoard.IsCardCode(null));
    }
}
