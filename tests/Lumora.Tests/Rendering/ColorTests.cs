/*
 * Checks that Color32.FromHex reads each pair of hex digits as one channel, takes alpha as 255
 * when absent, and throws FormatException for three digits.
 */
using Lumora.Engine.Rendering;

namespace Lumora.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    public void FromHex_reads_both_forms(string hex, int r, int g, int b, int a)
        => Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), Color32.FromHex(hex));

    [Fact]
    public void FromHex_rejects_bad_length() => Assert.Throws<FormatException>(() => Color32.FromHex("#123"));
}
