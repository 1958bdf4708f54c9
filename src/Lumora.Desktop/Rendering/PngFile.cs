/*
 * Encodes RGBA images as PNG by hand and decodes picture files through StbImageSharp. The path
 * overload of Write fills a temporary file through the stream overload, which emits the signature
 * and then the IHDR, IDAT and IEND chunks in that order. WriteChunk frames each chunk and takes
 * its checksum from Crc, which looks bytes up in a table built once and only read afterwards. Read
 * shares none of this and turns load and decode failures into AssetLoadException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Rendering;

/// <summary>Writes RGBA8 images as PNG files and reads picture files into <see cref="RgbaImage"/>s.</summary>
public static class PngFile
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Writes <paramref name="image"/> (straight alpha) as an 8-bit RGBA PNG, replacing the file atomically.</summary>
    public static void Write(string path, RgbaImage image)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The temporary file sits beside the target, so the final move is a rename within one
        // folder. If writing throws, the move is not reached and an existing target keeps its old
        // content.
        var temp = full + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
            Write(fs, image);
        // A reader polling for the file never sees half of it.
        File.Move(temp, full, overwrite: true);
    }

    public static void Write(Stream output, RgbaImage image)
    {
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], image.Height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        // Compression method, filter method and interlacing: zero means deflate, the standard
        // filter set and no interlacing.
        ihdr[10] = ihdr[11] = ihdr[12] = 0;
        WriteChunk(output, "IHDR"u8, ihdr);

        // A chunk's length precedes its data, so the compressed size must be known before anything
        // is written; hence the buffer.
        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this scope must close
        // before the buffer is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
            {
                // Each row starts with its filter byte, so a 2x2 image compresses 2 * (1 + 8) = 18
                // bytes.
                z.WriteByte(0); // no filter
                z.Write(image.Pixels, y * stride, stride);
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than the content, so it
        // is cut to Length.
        WriteChunk(output, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Reads a PNG, JPEG, BMP or TGA file; a missing or undecodable file throws <see cref="AssetLoadException"/> naming it.</summary>
    public static RgbaImage Read(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (FileNotFoundException e) { throw new AssetLoadException(path, "file not found", e); }
        catch (DirectoryNotFoundException e) { throw new AssetLoadException(path, "folder not found", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new AssetLoadException(path, e.Message, e); }
        StbImageSharp.ImageResult result;
        try { result = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new AssetLoadException(path, "not a readable picture (" + e.Message + ")", e); }
        if (result.Width <= 0 || result.Height <= 0 || result.Data.Length < result.Width * result.Height * 4)
            throw new AssetLoadException(path, "not a readable picture");
        var image = new RgbaImage(result.Width, result.Height);
        Buffer.BlockCopy(result.Data, 0, image.Pixels, 0, image.Pixels.Length);
        return image;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        output.Write(len);
        output.Write(type);
        output.Write(data);
        // The checksum runs over type and data but not the length, starting from all ones and
        // inverted at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        output.Write(len);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps, least significant bit first: n = 128 shifts down to 1 in seven,
            // and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
