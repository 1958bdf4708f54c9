using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Unicode;

namespace Lumora.GameServer.Wire;

/// <summary>
/// Reads one frame's payload into a <see cref="KvObject"/>. Strict: every length is checked against what is left of
/// the payload before anything is allocated, unknown type codes, bool bytes other than 0 and 1, invalid UTF-8,
/// duplicate keys, nesting past the depth limit and trailing bytes are refused with a reason. Never throws on bad input.
/// </summary>
public static class KvDecoder
{
    /// <summary>Decodes a payload (the bytes after the length header).</summary>
    public static bool TryDecodePayload(ReadOnlySpan<byte> payload, KvLimits limits, out KvObject? value, out string? error)
    {
        value = null;
        if (payload.Length > limits.MaxFrameBytes)
        {
            error = $"frame of {payload.Length} bytes exceeds the limit of {limits.MaxFrameBytes}";
            return false;
        }
        var reader = new Reader(payload, limits.MaxDepth, StringCache.ForThread);
        if (!reader.ReadTop(out value))
        {
            value = null;
            error = reader.Error;
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// Decodes a whole frame (header and payload) from the start of <paramref name="data"/>. When the data holds less
    /// than a frame the result is false with <paramref name="needMore"/> set and no error.
    /// </summary>
    public static bool TryDecodeFrame(ReadOnlySpan<byte> data, KvLimits limits, out KvObject? value, out int consumed, out bool needMore, out string? error)
    {
        value = null;
        consumed = 0;
        needMore = false;
        error = null;
        if (data.Length < 4)
        {
            needMore = true;
            return false;
        }
        int length = CheckHeader(data, limits, out error);
        if (length < 0) return false;
        if (data.Length - 4 < length)
        {
            needMore = true;
            return false;
        }
        if (!TryDecodePayload(data.Slice(4, length), limits, out value, out error)) return false;
        consumed = 4 + length;
        return true;
    }

    /// <summary>The payload length a header announces, or -1 with a reason when it breaks the limits.</summary>
    public static int CheckHeader(ReadOnlySpan<byte> header, KvLimits limits, out string? error)
    {
        uint length = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (length == 0)
        {
            error = "empty frame";
            return -1;
        }
        if (length > (uint)limits.MaxFrameBytes)
        {
            error = $"frame of {length} bytes exceeds the limit of {limits.MaxFrameBytes}";
            return -1;
        }
        error = null;
        return (int)length;
    }

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private readonly int _maxDepth;
        private readonly StringCache _strings;
        private int _pos;
        public string? Error;

        public Reader(ReadOnlySpan<byte> data, int maxDepth, StringCache strings)
        {
            _data = data;
            _maxDepth = maxDepth;
            _strings = strings;
            _pos = 0;
            Error = null;
        }

        public bool ReadTop(out KvObject? value)
        {
            value = null;
            if (_data.Length == 0) return Fail(Problem.EmptyFrame);
            if (_data[0] != (byte)KvType.Object)
                return _data[0] <= (byte)KvType.Array ? Fail(Problem.NotAnObject, _data[0]) : Fail(Problem.UnknownCode, _data[0], 0);
            _pos = 1;
            if (!ReadObject(1, out value)) return false;
            if (_pos != _data.Length) return Fail(Problem.LeftOver, _data.Length - _pos);
            return true;
        }

        // The position lives in a local while a method reads and goes back to the field around each nested value, so the
        // loops run on registers rather than on the struct.
        private bool ReadObject(int depth, out KvObject? obj)
        {
            obj = null;
            if (depth > _maxDepth) return Fail(Problem.TooDeep, _maxDepth, _pos - 1);
            ReadOnlySpan<byte> data = _data;
            int pos = _pos;
            if (data.Length - pos < 2) return Truncated();
            int count = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos));
            pos += 2;
            // Each entry needs at least a key length, one key byte and a type code: never reserve more than the bytes
            // left can hold, so a lying count cannot make the decoder allocate.
            var result = new KvObject(Math.Min(count, (data.Length - pos) / 3));
            // A 64-bit filter of key hashes: only a key whose bit is already set is looked up, so telling duplicates
            // apart costs almost nothing for the usual object of distinct keys.
            ulong seen = 0;
            for (int i = 0; i < count; i++)
            {
                if ((uint)pos >= (uint)data.Length) return TruncatedAt(pos);
                int n = data[pos++];
                if (n == 0) return Fail(Problem.EmptyKey, pos - 1);
                if (n > data.Length - pos) return TruncatedAt(pos);
                string? key = _strings.Get(data, pos, n, out ulong hash);
                if (key is null) return Fail(Problem.BadKeyUtf8, pos);
                ulong bit = 1UL << (int)(hash & 63);
                if ((seen & bit) != 0 && result.IndexOf(key) >= 0) return Fail(Problem.DuplicateKey, pos - 1, 0, key);
                seen |= bit;
                _pos = pos + n;
                if (!ReadValue(depth, ref result.AppendSlot(key))) return false;
                pos = _pos;
            }
            obj = result;
            return true;
        }

        private bool ReadArray(int depth, out KvArray? arr)
        {
            arr = null;
            if (depth > _maxDepth) return Fail(Problem.TooDeep, _maxDepth, _pos - 1);
            if (_data.Length - _pos < 2) return Truncated();
            int count = BinaryPrimitives.ReadUInt16BigEndian(_data.Slice(_pos));
            _pos += 2;
            var result = new KvArray(Math.Min(count, _data.Length - _pos));
            for (int i = 0; i < count; i++)
            {
                if (!ReadValue(depth, ref result.AppendSlot())) return false;
            }
            arr = result;
            return true;
        }

        private bool ReadValue(int depth, ref KvSlot slot)
        {
            ReadOnlySpan<byte> data = _data;
            int pos = _pos;
            if ((uint)pos >= (uint)data.Length) return Truncated();
            byte code = data[pos++];
            ReadOnlySpan<byte> rest = data.Slice(pos);
            switch (code)
            {
                case (byte)KvType.Null:
                    slot.Type = KvType.Null;
                    _pos = pos;
                    return true;
                case (byte)KvType.Bool:
                    if (rest.Length < 1) return TruncatedAt(pos);
                    if (rest[0] > 1) return Fail(Problem.BadBool, rest[0], pos);
                    slot.Type = KvType.Bool;
                    slot.Bits = rest[0];
                    _pos = pos + 1;
                    return true;
                case (byte)KvType.Int:
                    if (rest.Length < 4) return TruncatedAt(pos);
                    slot.Type = KvType.Int;
                    slot.Bits = BinaryPrimitives.ReadInt32BigEndian(rest);
                    _pos = pos + 4;
                    return true;
                case (byte)KvType.Long:
                case (byte)KvType.Double:
                    if (rest.Length < 8) return TruncatedAt(pos);
                    slot.Type = (KvType)code;
                    slot.Bits = BinaryPrimitives.ReadInt64BigEndian(rest);
                    _pos = pos + 8;
                    return true;
                case (byte)KvType.UtfString:
                {
                    if (rest.Length < 2) return TruncatedAt(pos);
                    int n = BinaryPrimitives.ReadUInt16BigEndian(rest);
                    pos += 2;
                    if (n > data.Length - pos) return TruncatedAt(pos);
                    string? s = _strings.Get(data, pos, n, out _);
                    if (s is null) return Fail(Problem.BadStringUtf8, pos);
                    slot.Type = KvType.UtfString;
                    slot.Ref = s;
                    _pos = pos + n;
                    return true;
                }
                case (byte)KvType.Text:
                {
                    if (rest.Length < 4) return TruncatedAt(pos);
                    uint n = BinaryPrimitives.ReadUInt32BigEndian(rest);
                    pos += 4;
                    if (n > (uint)(data.Length - pos)) return TruncatedAt(pos);
                    string? s = _strings.Get(data, pos, (int)n, out _);
                    if (s is null) return Fail(Problem.BadStringUtf8, pos);
                    slot.Type = KvType.Text;
                    slot.Ref = s;
                    _pos = pos + (int)n;
                    return true;
                }
                case (byte)KvType.Object:
                {
                    _pos = pos;
                    if (!ReadObject(depth + 1, out var o)) return false;
                    slot.Type = KvType.Object;
                    slot.Ref = o;
                    return true;
                }
                case (byte)KvType.Array:
                {
                    _pos = pos;
                    if (!ReadArray(depth + 1, out var a)) return false;
                    slot.Type = KvType.Array;
                    slot.Ref = a;
                    return true;
                }
                default:
                    return Fail(Problem.UnknownCode, code, pos - 1);
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private bool Truncated() => Fail(Problem.Truncated, _pos, _data.Length);

        [MethodImpl(MethodImplOptions.NoInlining)]
        private bool TruncatedAt(int pos)
        {
            _pos = pos;
            return Fail(Problem.Truncated, pos, _data.Length);
        }

        // The reason is only put into words here, out of the hot methods: an interpolated string in them would make
        // every call clear a large stack frame.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private bool Fail(Problem problem, long a = 0, long b = 0, string? text = null)
        {
            Error ??= Describe(problem, a, b, text);
            return false;
        }
    }

    private enum Problem { EmptyFrame, NotAnObject, LeftOver, TooDeep, DuplicateKey, BadBool, UnknownCode, EmptyKey, BadKeyUtf8, BadStringUtf8, Truncated }

    private static string Describe(Problem problem, long a, long b, string? text) => problem switch
    {
        Problem.EmptyFrame => "empty frame",
        Problem.NotAnObject => $"the frame holds a {KvRules.TypeName((KvType)a)} value, not an object",
        Problem.LeftOver => $"{a} bytes left over after the object",
        Problem.TooDeep => $"nesting deeper than {a} levels at byte {b}",
        Problem.DuplicateKey => $"duplicate key '{KvRules.Shorten(text ?? "")}' at byte {a}",
        Problem.BadBool => $"bool byte {a} at byte {b}",
        Problem.UnknownCode => $"unknown type code {a} at byte {b}",
        Problem.EmptyKey => $"empty key at byte {a}",
        Problem.BadKeyUtf8 => $"invalid UTF-8 in a key at byte {a}",
        Problem.BadStringUtf8 => $"invalid UTF-8 in a string at byte {a}",
        _ => $"truncated value at byte {a} of {b}",
    };


    /// <summary>
    /// The same keys, command names and short values (digits, seat keys) arrive in every frame; a small per-thread
    /// table hands back the string decoded last time for the same ASCII bytes, so a hit allocates nothing and a miss
    /// allocates only the string the caller needs anyway. Bounded: a fixed number of entries, short strings only.
    /// An entry holds its bytes as two 64-bit words, so telling a hit costs two compares, not a loop over the bytes.
    /// </summary>
    private sealed class StringCache
    {
        private const int IndexBits = 10;
        private const int MaxCachedBytes = 16;
        private const ulong HighBits = 0x8080808080808080UL;
        private readonly Entry[] _entries = new Entry[1 << IndexBits];

        [ThreadStatic] private static StringCache? s_forThread;

        public static StringCache ForThread => s_forThread ??= new StringCache();

        private struct Entry
        {
            public ulong Lo;
            public ulong Hi;
            // Only ASCII strings are kept, so the length in chars is the length in bytes.
            public string? Text;
        }

        /// <summary>
        /// The string of the <paramref name="n"/> bytes at <paramref name="at"/>, or null when they are not valid UTF-8;
        /// <paramref name="hash"/> is a hash of the bytes (for the duplicate-key filter).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public string? Get(ReadOnlySpan<byte> data, int at, int n, out ulong hash)
        {
            ulong lo, hi;
            if (data.Length - at >= 16)
            {
                lo = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(at));
                hi = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(at + 8));
            }
            else ReadTail(data.Slice(at), out lo, out hi);
            if (n > MaxCachedBytes)
            {
                hash = Mix(lo, hi, n);
                return Decode(data.Slice(at, n));
            }
            // Keep only the string's own bytes of the two words.
            if (n < 8)
            {
                lo &= (1UL << (n << 3)) - 1;
                hi = 0;
            }
            else if (n < 16) hi &= (1UL << ((n - 8) << 3)) - 1;
            hash = Mix(lo, hi, n);
            ref Entry e = ref _entries[(int)(hash >> (64 - IndexBits))];
            string? known = e.Text;
            if (known is not null && e.Lo == lo && e.Hi == hi && known.Length == n) return known;
            return Miss(ref e, data.Slice(at, n), lo, hi);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static ulong Mix(ulong lo, ulong hi, int n)
        {
            ulong h = (lo + (ulong)n) * 0x9E3779B97F4A7C15UL ^ hi * 0xC2B2AE3D27D4EB4FUL;
            return h ^ (h >> 29);
        }

        private static string? Miss(ref Entry e, ReadOnlySpan<byte> bytes, ulong lo, ulong hi)
        {
            if (((lo | hi) & HighBits) != 0) return Decode(bytes);
            string s = bytes.Length == 0 ? "" : Encoding.ASCII.GetString(bytes);
            e.Lo = lo;
            e.Hi = hi;
            e.Text = s;
            return s;
        }

        /// <summary>The last few bytes of a payload, read one by one into the two words (zero past the end).</summary>
        private static void ReadTail(ReadOnlySpan<byte> tail, out ulong lo, out ulong hi)
        {
            lo = 0;
            hi = 0;
            for (int i = 0; i < tail.Length && i < 8; i++) lo |= (ulong)tail[i] << (i << 3);
            for (int i = 8; i < tail.Length && i < 16; i++) hi |= (ulong)tail[i] << ((i - 8) << 3);
        }

        private static string? Decode(ReadOnlySpan<byte> bytes) => Utf8.IsValid(bytes) ? Encoding.UTF8.GetString(bytes) : null;
    }
}
