using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Lumora.GameServer.Wire;

/// <summary>
/// Writes frames: a 4-byte big-endian payload length, then the payload, which is one encoded object.
/// One encoder reuses its buffer, so it is not thread-safe; <see cref="Encode"/>'s span is valid until the next call.
/// </summary>
public sealed class KvEncoder
{
    private const int InitialBuffer = 1024;
    // Strings up to this many chars are tried as ASCII first: nearly every key and short value on this link is.
    private const int AsciiTry = 64;

    private readonly KvLimits _limits;
    private byte[] _buf = new byte[InitialBuffer];

    public KvEncoder() : this(KvLimits.Default) { }

    public KvEncoder(KvLimits limits) => _limits = limits.Checked();

    /// <summary>The whole frame (header included). Throws <see cref="KvException"/> when the object breaks a limit.</summary>
    public ReadOnlySpan<byte> Encode(KvObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int end = WriteObject(value, 1, 4);
        int payload = end - 4;
        if (payload > _limits.MaxFrameBytes)
            throw new KvException($"The object encodes to {payload} bytes, above the frame limit of {_limits.MaxFrameBytes}.");
        BinaryPrimitives.WriteInt32BigEndian(_buf, payload);
        return new ReadOnlySpan<byte>(_buf, 0, end);
    }

    /// <summary>The frame in a fresh array the caller may keep.</summary>
    public byte[] EncodeToArray(KvObject value) => Encode(value).ToArray();

    // Every writer takes the position it writes at and hands back the one after, so the position stays in a register
    // along the walk instead of going through a field for every value.

    private int WriteObject(KvObject obj, int depth, int pos)
    {
        if (depth > _limits.MaxDepth) TooDeep();
        var slots = obj.Slots;
        pos = WriteCount(KvType.Object, slots.Length, pos);
        foreach (ref readonly var s in slots)
        {
            ulong packed = s.PackedKey;
            if (packed != 0)
            {
                // A short ASCII key: its bytes are in the slot already, one store writes them.
                int n = s.Key!.Length;
                byte[] buf = Room(pos, 1 + 8);
                buf[pos] = (byte)n;
                BinaryPrimitives.WriteUInt64LittleEndian(buf.AsSpan(pos + 1), packed);
                pos += 1 + n;
            }
            else pos = WriteKey(s.Key!, pos);
            pos = WriteValue(s, depth, pos);
        }
        return pos;
    }

    private int WriteArray(KvArray arr, int depth, int pos)
    {
        if (depth > _limits.MaxDepth) TooDeep();
        var slots = arr.Slots;
        pos = WriteCount(KvType.Array, slots.Length, pos);
        foreach (ref readonly var s in slots) pos = WriteValue(s, depth, pos);
        return pos;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int WriteCount(KvType type, int count, int pos)
    {
        byte[] buf = Room(pos, 3);
        buf[pos] = (byte)type;
        BinaryPrimitives.WriteUInt16BigEndian(buf.AsSpan(pos + 1), (ushort)count);
        return pos + 3;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int WriteValue(in KvSlot s, int depth, int pos)
    {
        byte[] buf;
        switch (s.Type)
        {
            case KvType.Null:
                Room(pos, 1)[pos] = (byte)KvType.Null;
                return pos + 1;
            case KvType.Bool:
                buf = Room(pos, 2);
                buf[pos] = (byte)KvType.Bool;
                buf[pos + 1] = s.Bits != 0 ? (byte)1 : (byte)0;
                return pos + 2;
            case KvType.Int:
                buf = Room(pos, 5);
                buf[pos] = (byte)KvType.Int;
                BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(pos + 1), (int)s.Bits);
                return pos + 5;
            case KvType.Long:
            case KvType.Double:
                buf = Room(pos, 9);
                buf[pos] = (byte)s.Type;
                BinaryPrimitives.WriteInt64BigEndian(buf.AsSpan(pos + 1), s.Bits);
                return pos + 9;
            case KvType.UtfString:
                return s.Bits != 0 ? WritePacked((string)s.Ref!, KvType.UtfString, 2, s.Bits, pos) : WriteString((string)s.Ref!, KvType.UtfString, 2, pos);
            case KvType.Text:
                return s.Bits != 0 ? WritePacked((string)s.Ref!, KvType.Text, 4, s.Bits, pos) : WriteString((string)s.Ref!, KvType.Text, 4, pos);
            case KvType.Object:
                return WriteObject((KvObject)s.Ref!, depth + 1, pos);
            case KvType.Array:
                return WriteArray((KvArray)s.Ref!, depth + 1, pos);
            default:
                return pos;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int WriteKey(string key, int pos)
    {
        // A key is at most 255 UTF-8 bytes, so the worst case of 3 bytes a char is a small reservation.
        byte[] buf = Room(pos, 1 + key.Length * 3);
        int n = key.Length <= AsciiTry && TryAscii(key, buf.AsSpan(pos + 1)) ? key.Length : Encoding.UTF8.GetBytes(key, buf.AsSpan(pos + 1));
        buf[pos] = (byte)n;
        return pos + 1 + n;
    }

    /// <summary>A short ASCII string whose bytes the slot carries: the header, then one store of all eight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int WritePacked(string value, KvType type, int prefix, long packed, int pos)
    {
        int n = value.Length;
        byte[] buf = Room(pos, 1 + prefix + 8);
        buf[pos] = (byte)type;
        if (prefix == 2) BinaryPrimitives.WriteUInt16BigEndian(buf.AsSpan(pos + 1), (ushort)n);
        else BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(pos + 1), n);
        BinaryPrimitives.WriteInt64LittleEndian(buf.AsSpan(pos + 1 + prefix), packed);
        return pos + 1 + prefix + n;
    }

    private int WriteString(string value, KvType type, int prefix, int pos)
    {
        // Short strings reserve the worst case (3 bytes a char); long ones their exact size, so a long text that fits
        // the frame is never refused for what it might have needed.
        int reserve = value.Length <= 4096 ? value.Length * 3 : Encoding.UTF8.GetByteCount(value);
        byte[] buf = Room(pos, 1 + prefix + reserve);
        Span<byte> dst = buf.AsSpan(pos + 1 + prefix);
        int n = value.Length <= AsciiTry && TryAscii(value, dst) ? value.Length : Encoding.UTF8.GetBytes(value, dst);
        buf[pos] = (byte)type;
        if (prefix == 2) BinaryPrimitives.WriteUInt16BigEndian(buf.AsSpan(pos + 1), (ushort)n);
        else BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(pos + 1), n);
        return pos + 1 + prefix + n;
    }

    /// <summary>
    /// Copies an all-ASCII string as one byte a char, eight chars at a time; false (with part of the destination
    /// written, to be overwritten) as soon as a char is not ASCII. Short strings are where the transcoder's set-up costs
    /// more than the copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryAscii(string s, Span<byte> dst)
    {
        ReadOnlySpan<ushort> src = MemoryMarshal.Cast<char, ushort>(s.AsSpan());
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var nonAscii = Vector128.Create((ushort)0xFF80);
            for (; i + 8 <= src.Length; i += 8)
            {
                var v = Vector128.Create(src.Slice(i, 8));
                if ((v & nonAscii) != Vector128<ushort>.Zero) return false;
                BinaryPrimitives.WriteUInt64LittleEndian(dst.Slice(i), Vector128.Narrow(v, v).AsUInt64().ToScalar());
            }
        }
        for (; i < src.Length; i++)
        {
            uint c = src[i];
            if (c >= 0x80) return false;
            dst[i] = (byte)c;
        }
        return true;
    }

    /// <summary>The buffer, with room for <paramref name="more"/> bytes at <paramref name="pos"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private byte[] Room(int pos, int more)
    {
        byte[] buf = _buf;
        return buf.Length - pos >= more ? buf : Grow(pos, more);
    }

    private byte[] Grow(int used, int more)
    {
        long need = (long)used + more;
        // A value can need at most 3 bytes per char more than it takes, so a bound of twice the limit is never hit by a
        // frame that fits; refusing here keeps a runaway object from growing the buffer without end.
        long cap = 2L * _limits.MaxFrameBytes + 64;
        if (need > cap)
            throw new KvException($"The object encodes to more than the frame limit of {_limits.MaxFrameBytes} bytes.");
        Array.Resize(ref _buf, (int)Math.Min(Math.Max(need, _buf.Length * 2L), cap));
        return _buf;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TooDeep() =>
        throw new KvException($"The object nests deeper than {_limits.MaxDepth} levels (or contains itself).");
}
