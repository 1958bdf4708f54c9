// A minimal TrueType reader: head, hhea, hmtx and cmap formats 4 and 12, enough for advances, line metrics and coverage.
namespace Lumora.Engine.Text;

using System.Buffers.Binary;

/// <summary>
/// Horizontal metrics of one TrueType or OpenType face, read from its bytes: units per em, ascender, descender,
/// line gap (hhea), advance widths (hmtx) and the Unicode character map (cmap format 4 for the basic plane,
/// format 12 for every plane), so it also tells which characters the face has a glyph for. No glyph outlines.
/// Malformed files give <see cref="InvalidDataException"/> naming the table at fault.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>Characters beyond the basic plane kept per face; a sound font maps a few thousand at most.</summary>
    private const int MaxSupplementaryCharacters = 1 << 16;

    private readonly ushort[] _advanceByChar = new ushort[65536];
    private readonly ulong[] _mapped = new ulong[65536 / 64];
    private readonly Dictionary<int, ushort> _supplementary = new();
    private ushort _missingAdvance;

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

        var (format4, format12) = FindSubtables(d, cmap);
        _missingAdvance = AdvanceOfGlyph(d, hmtx, numHMetrics, 0);
        Array.Fill(_advanceByChar, _missingAdvance);
        if (format4 >= 0) ReadFormat4(d, format4, hmtx, numHMetrics);
        if (format12 >= 0) ReadFormat12(d, format12, hmtx, numHMetrics);
        return (unitsPerEm, ascender, descender, lineGap);
    }

    private static ushort AdvanceOfGlyph(ReadOnlySpan<byte> d, int hmtx, int numHMetrics, int g) => (ushort)U16(d, hmtx + 4 * Math.Min(g, numHMetrics - 1));

    private void ReadFormat4(ReadOnlySpan<byte> d, int sub, int hmtx, int numHMetrics)
    {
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
                if (glyph != 0) Map(c, AdvanceOfGlyph(d, hmtx, numHMetrics, glyph));
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> d, int sub, int hmtx, int numHMetrics)
    {
        Need(d, sub, 16, "cmap");
        long groups = BinaryPrimitives.ReadUInt32BigEndian(d.Slice(sub + 12));
        if (groups > (d.Length - sub - 16) / 12) throw Bad("cmap (format 12 groups)");
        long budget = 0x110000; // every code point at most once
        for (int g = 0; g < groups; g++)
        {
            int rec = sub + 16 + g * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec + 4));
            uint firstGlyph = BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec + 8));
            if (start > end || end > 0x10FFFF) continue;
            budget -= end - start + 1;
            if (budget < 0) throw Bad("cmap (format 12 groups overlap)");
            for (uint c = start; c <= end; c++)
            {
                long glyph = firstGlyph + (c - start);
                if (glyph == 0 || glyph > 0xFFFF) continue;
                if (c > 0xFFFF && _supplementary.Count >= MaxSupplementaryCharacters) break;
                Map((int)c, AdvanceOfGlyph(d, hmtx, numHMetrics, (int)glyph));
            }
        }
    }

    private void Map(int codePoint, ushort advance)
    {
        if (codePoint <= 0xFFFF)
        {
            _advanceByChar[codePoint] = advance;
            _mapped[codePoint >> 6] |= 1UL << (codePoint & 63);
        }
        else _supplementary[codePoint] = advance;
    }

    /// <summary>The Unicode subtables: format 4 (basic plane) and format 12 (all planes), -1 where absent; at least one must be there.</summary>
    private (int Format4, int Format12) FindSubtables(ReadOnlySpan<byte> d, int cmap)
    {
        Need(d, cmap, 4, "cmap");
        int n = U16(d, cmap + 2);
        Need(d, cmap, 4 + n * 8, "cmap");
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            long off = cmap + (long)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec + 4));
            if (off + 2 > d.Length) continue;
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(d, (int)off);
            if (format == 4 && (best4 < 0 || platform == 3)) best4 = (int)off;
            else if (format == 12 && best12 < 0) best12 = (int)off;
        }
        if (best4 < 0 && best12 < 0) throw Bad("cmap (no Unicode format 4 or 12 subtable)");
        return (best4, best12);
    }

    /// <summary>Whether the face has a glyph of its own for <paramref name="codePoint"/> (not the missing-glyph box).</summary>
    public bool HasGlyph(int codePoint) => codePoint switch
    {
        < 0 => false,
        <= 0xFFFF => (_mapped[codePoint >> 6] & (1UL << (codePoint & 63))) != 0,
        _ => _supplementary.ContainsKey(codePoint),
    };

    /// <summary>Advance width of <paramref name="codePoint"/> in font units (the missing-glyph advance for unmapped characters).</summary>
    public int AdvanceUnits(int codePoint) => codePoint switch
    {
        >= 0 and <= 0xFFFF => _advanceByChar[codePoint],
        _ => _supplementary.TryGetValue(codePoint, out var a) ? a : _missingAdvance,
    };

    private InvalidDataException Bad(string table) => new($"Font '{Name}': malformed or unsupported {table} table");
    private void Need(ReadOnlySpan<byte> d, int off, int len, string table) { if (off < 0 || len < 0 || (long)off + len > d.Length) throw Bad(table); }
    private static int U16(ReadOnlySpan<byte> d, int off) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(off));
    private static int S16(ReadOnlySpan<byte> d, int off) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(off));
}
