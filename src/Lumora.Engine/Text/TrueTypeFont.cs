// A minimal TrueType reader: head, hhea, hmtx and cmap format 4, enough for advances and line metrics.
namespace Lumora.Engine.Text;

using System.Buffers.Binary;

/// <summary>
/// Horizontal metrics of one TrueType face, read from its bytes: units per em, ascender, descender, line
/// gap (hhea), advance widths (hmtx) and the Unicode BMP character map (cmap format 4). No glyph outlines.
/// Malformed files give <see cref="InvalidDataException"/> naming the table at fault.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly ushort[] _advanceByChar = new ushort[65536];

    /// <summary>Font design units per em.</summary>
    public int UnitsPerEm { get; }
    /// <summary>hhea ascender (font units, positive up).</summary>
    public int Ascender { get; }
    /// <summary>hhea descender (font units, negative below the baseline).</summary>
    public int Descender { get; }
    /// <summary>hhea line gap (font units).</summary>
    public int LineGap { get; }
    /// <summary>Name given at load (the file name).</summary>
    public string Name { get; }

    /// <summary>Reads a face from its file bytes.</summary>
    public TrueTypeFont(string name, byte[] data)
    {
        Name = name;
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            (UnitsPerEm, Ascender, Descender, LineGap) = Parse(data);
        }
        catch (Exception ex) when (ex is OverflowException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"Font '{Name}': malformed table offsets", ex);
        }
    }

    private (int, int, int, int) Parse(byte[] data)
    {
        var d = (ReadOnlySpan<byte>)data;
        if (d.Length < 12) throw Bad("header");
        int numTables = U16(d, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) throw Bad("table directory");
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec));
            int off = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec + 8)));
            int len = checked((int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec + 12)));
            if (off < 0 || len < 0 || (long)off + len > d.Length) throw Bad("table directory");
            switch (tag)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x636D6170: cmap = off; break; // cmap
            }
        }
        if (head < 0) throw Bad("head (missing)");
        if (hhea < 0) throw Bad("hhea (missing)");
        if (hmtx < 0) throw Bad("hmtx (missing)");
        if (cmap < 0) throw Bad("cmap (missing)");

        Need(d, head, 54, "head");
        int unitsPerEm = U16(d, head + 18);
        Need(d, hhea, 36, "hhea");
        int ascender = S16(d, hhea + 4);
        int descender = S16(d, hhea + 6);
        int lineGap = S16(d, hhea + 8);
        int numHMetrics = U16(d, hhea + 34);
        if (numHMetrics == 0 || ascender - descender <= 0) throw Bad("hhea");
        Need(d, hmtx, numHMetrics * 4, "hmtx");

        int sub = FindFormat4(d, cmap);
        ushort missing = AdvanceOfGlyph(d, hmtx, numHMetrics, 0);
        Array.Fill(_advanceByChar, missing);
        Need(d, sub, 14, "cmap");
        int segX2 = U16(d, sub + 6);
        int segs = segX2 / 2;
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        Need(d, sub, 16 + segX2 * 4, "cmap");
        long budget = 1 << 20; // a sound BMP map covers each character once; overlapping segments are refused
        for (int s = 0; s < segs; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = S16(d, deltas + 2 * s), rangeOff = U16(d, ranges + 2 * s);
            if (start > end) continue;
            budget -= end - start + 1;
            if (budget < 0) throw Bad("cmap (segments overlap)");
            for (int c = start; c <= end && c <= 0xFFFF; c++)
            {
                int glyph;
                if (rangeOff == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOff + 2 * (c - start);
                    if (at + 2 > d.Length) throw Bad("cmap");
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _advanceByChar[c] = AdvanceOfGlyph(d, hmtx, numHMetrics, glyph);
            }
        }
        return (unitsPerEm, ascender, descender, lineGap);
    }

    private static ushort AdvanceOfGlyph(ReadOnlySpan<byte> d, int hmtx, int numHMetrics, int g) => (ushort)U16(d, hmtx + 4 * Math.Min(g, numHMetrics - 1));

    private int FindFormat4(ReadOnlySpan<byte> d, int cmap)
    {
        Need(d, cmap, 4, "cmap");
        int n = U16(d, cmap + 2);
        Need(d, cmap, 4 + n * 8, "cmap");
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int off = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec + 4)));
            if (off + 2 > d.Length || off < 0) continue;
            if (U16(d, off) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) { best = off; if (platform == 3) break; }
        }
        return best >= 0 ? best : throw Bad("cmap (no Unicode format 4 subtable)");
    }

    /// <summary>Advance width of <paramref name="c"/> in font units (the missing-glyph advance for unmapped characters).</summary>
    public int AdvanceUnits(char c) => _advanceByChar[c];

    private InvalidDataException Bad(string table) => new($"Font '{Name}': malformed or unsupported {table} table");
    private void Need(ReadOnlySpan<byte> d, int off, int len, string table) { if (off < 0 || len < 0 || (long)off + len > d.Length) throw Bad(table); }
    private static int U16(ReadOnlySpan<byte> d, int off) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(off));
    private static int S16(ReadOnlySpan<byte> d, int off) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(off));
}
