/*
 * Covers writing and reading PNG files, and the errors raised when a picture or font file cannot
 * be loaded. Each test works on its own temporary files and removes what it created. The failure
 * tests require an AssetLoadException that identifies the offending file.
 */
using Lumora.Desktop.Rendering;
using Lumora.Engine.Rendering;

namespace Lumora.Tests.Desktop;

public sealed class PngFileTests
{
    [Fact]
    public void Written_png_reads_back_pixel_for_pixel()
    {
        // Neither the unique folder nor "sub" exists yet; the cleanup climbs two levels from the
        // file to delete both.
        var path = Path.Combine(Path.GetTempPath(), $"lumora-png-{Guid.NewGuid():N}", "sub", "x.png");
        try
        {
            var image = new RgbaImage(7, 3);
            // Red and alpha vary by column and green by row, so swapped axes or channels, or lost
            // alpha, would show. The largest values, 180 and 160, still fit a byte.
            for (int y = 0; y < 3; y++) for (int x = 0; x < 7; x++) image.SetPixel(x, y, new Color32((byte)(x * 30), (byte)(y * 80), 7, (byte)(255 - x * 20)));
            PngFile.Write(path, image);           // creates the missing folders
            var back = PngFile.Read(path);
            Assert.Equal((7, 3), (back.Width, back.Height));
            Assert.Equal(image.Pixels, back.Pixels);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true); }
    }

    [Fact]
    public void Missing_or_broken_picture_file_is_named_in_the_error()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"lumora-missing-{Guid.NewGuid():N}.png");
        Assert.Equal(missing, Assert.Throws<AssetLoadException>(() => PngFile.Read(missing)).FilePath);
        var broken = Path.GetTempFileName();
        try
        {
            // Starts with the first four bytes of the PNG signature and then goes wrong, so
            // checking only that prefix would not reject it.
            File.WriteAllBytes(broken, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
            var e = Assert.Throws<AssetLoadException>(() => PngFile.Read(broken));
            Assert.Contains(broken, e.Message);
        }
        finally { File.Delete(broken); }
    }

    [Fact]
    public void Font_that_is_not_a_font_is_refused_naming_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("lumora-fonts-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, FontLibrary.RegularFileName), "not a font");
            var e = Assert.Throws<AssetLoadException>(() => FontLibrary.Load(dir));
            Assert.Equal(Path.Combine(dir, FontLibrary.RegularFileName), e.FilePath);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
