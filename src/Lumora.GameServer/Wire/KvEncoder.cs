using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Lumora.GameServer.Wire;

/// <summary>
/// Writes frames: a 4-byte big-endian payload length, then the payload, which is one encoded object.
/// One encoder reuses its buffer, so it is not thread-safe; <see cref="Encode"/>'s span is valid until the next call.
/// </summary>
public sealed class KvEncoder
{
    private readonly KvLimits _limits;
    private byte[] _buf = new byte[1024];
    private int _pos;

    public KvEncoder() : this(KvLimits.Default) { }

    public KvEncoder(KvLimits limits) => _limits = limits.Checked();

    /// <summary>The whole frame (header included). Throws <see cref="KvException"/> when the object breaks a limit.</summary>
    public ReadOnlySpan<byte> Encode(KvObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _pos = 4;
        WriteObject(value, 1);
        int payload = _pos - 4;
        if (payload > _limits.MaxFrameBytes)
            throw new KvException($"The object encodes to {payload} bytes, above the frame limit of {_limits.MaxFrameBytes}.");
        BinaryPrimitives.WriteInt32BigEndian(_buf, payload);
        return new ReadOnlySpan<byte>(_buf, 0, _pos);
    }

    /// <summary>The frame in a fresh array the caller may keep.</summary>
    public byte[] EncodeToArray(KvObject value) => Encode(value).ToArray();

    private void WriteObject(KvObject obj, int depth)
    {
        if (depth > _limits.MaxDepth) throw new KvException($"The object nests deeper than {_limits.MaxDepth} levels (or contains itself).");
        var slots = obj.Slots;
        Ensure(3);
        _buf[_pos++] = (byte)KvType.Object;
        BinaryPrimitives.WriteUInt16BigEndian(_buf.AsSpan(_pos), (ushort)slots.Length);
        _pos += 2;
        foreach (ref readonly var s in slots)
        {
            WriteKey(s.Key!);
            WriteValue(s, depth);
        }
    }

    private void WriteArray(KvArray arr, int depth)
    {
        if (depth > _limits.MaxDepth) throw new KvException($"The object nests deeper than {_limits.MaxDepth} levels (or contains itself).");
        var slots = arr.Slots;
        Ensure(3);
        _buf[_pos++] = (byte)KvType.Array;
        BinaryPrimitives.WriteUInt16BigEndian(_buf.AsSpan(_pos), (ushort)slots.Length);
        _pos += 2;
        foreach (ref readonly var s in slots) WriteValue(s, depth);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteValue(in KvSlot s, int depth)
    {
        switch (s.Type)
        {
            case KvType.Null:
                Ensure(1);
                _buf[_pos++] = (byte)KvType.Null;
                break;
            case KvType.Bool:
                Ensure(2);
                _buf[_pos++] = (byte)KvType.Bool;
                _buf[_pos++] = s.Bits != 0 ? (byte)1 : (byte)0;
                break;
            case KvType.Int:
                Ensure(5);
                _buf[_pos++] = (byte)KvType.Int;
                BinaryPrimitives.WriteInt32BigEndian(_buf.AsSpan(_pos), (int)s.Bits);
                _pos += 4;
                break;
            case KvType.Long:
            case KvType.Double:
                Ensure(9);
                _buf[_pos++] = (byte)s.Type;
                BinaryPrimitives.WriteInt64BigEndian(_buf.AsSpan(_pos), s.Bits);
                _pos += 8;
                break;
            case KvType.UtfString:
                WriteString((string)s.Ref!, KvType.UtfString, 2);
                break;
            case KvType.Text:
                WriteString((string)s.Ref!, KvType.Text, 4);
                break;
            case KvType.Object:
                WriteObject((KvObject)s.Ref!, depth + 1);
                break;
            case KvType.Array:
                WriteArray((KvArray)s.Ref!, depth + 1);
                break;
        }
    }

    private void WriteKey(string key)
    {
        Ensure(1 + key.Length * 3);
        int n = Utf8(key, _pos + 1);
        _buf[_pos] = (byte)n;
        _pos += 1 + n;
    }

    private void WriteString(string value, KvType type, int prefix)
    {
        // Short strings reserve the worst case (3 bytes a char); long ones their exact size, so a long text that fits
        // the frame is never refused for what it might have needed.
        Ensure(1 + prefix + (value.Length <= 4096 ? value.Length * 3 : Encoding.UTF8.GetByteCount(value)));
        _buf[_pos] = (byte)type;
        int n = Utf8(value, _pos + 1 + prefix);
        if (prefix == 2) BinaryPrimitives.WriteUInt16BigEndian(_buf.AsSpan(_pos + 1), (ushort)n);
        else BinaryPrimitives.WriteInt32BigEndian(_buf.AsSpan(_pos + 1), n);
        _pos += 1 + prefix + n;
    }

    /// <summary>Keys and most values are a few ASCII characters; copying those directly beats a call into the transcoder.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Utf8(string s, int at)
    {
        if (s.Length <= 16)
        {
            var dst = _buf.AsSpan(at, s.Length);
            int i = 0;
            for (; i < s.Length; i++)
            {
                char c = s[i];
                if (c >= 0x80) break;
                dst[i] = (byte)c;
            }
            if (i == s.Length) return i;
        }
        return Encoding.UTF8.GetBytes(s, _buf.AsSpan(at));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Ensure(int more)
    {
        if (_buf.Length - _pos < more) Grow(more);
    }

    private void Grow(int more)
    {
        long need = (long)_pos + more;
        // A value can need at most 3 bytes per char more than it takes, so a bound of twice the limit is never hit by a
        // frame that fits; refusing here keeps a runaway object from growing the buffer without end.
        if (need > 2L * _limits.MaxFrameBytes + 64)
            throw new KvException($"The object encodes to more than the frame limit of {_limits.MaxFrameBytes} bytes.");
        int size = (int)Math.Min(Math.Max(need, _buf.Length * 2L), 2L * _limits.MaxFrameBytes + 64);
        Array.Resize(ref _buf, size);
    }
}
