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

    /// <summary>
    /// One pass over a payload. Each read takes the position and hands back the next one (or -1 on failure, with
    /// <see cref="Error"/> set), so the position stays in a register instead of going through the struct.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private readonly int _maxDepth;
        private readonly StringCache _strings;
        // Slots still to be handed out for the counts the frame declares. Every value below the top object starts at
        // a byte of its own, so a valid frame never declares more values than it has bytes; a frame whose nested
        // counts lie can therefore make the decoder reserve at most one slot per byte in all.
        private int _budget;
        public string? Error;

        public Reader(ReadOnlySpan<byte> data, int maxDepth, StringCache strings)
        {
            _data = data;
            _maxDepth = maxDepth;
            _strings = strings;
            _budget = data.Length;
            Error = null;
        }

        public bool ReadTop(out KvObject? value)
        {
            value = null;
            int end;
            if (_data.Length == 0) end = Fail(Problem.EmptyFrame);
            else if (_data[0] != (byte)KvType.Object)
                end = _data[0] <= (byte)KvType.Array ? Fail(Problem.NotAnObject, _data[0]) : Fail(Problem.UnknownCode, _data[0], 0);
            else
            {
                end = ReadObject(1, 1, out value);
                if (end >= 0 && end != _data.Length) end = Fail(Problem.LeftOver, _data.Length - end);
            }
            return end >= 0;
        }

        /// <summary>Takes up to <paramref name="count"/> slots from the budget, never more than <paramref name="room"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Reserve(int count, int room)
        {
            int n = Math.Min(Math.Min(count, room), _budget);
            _budget -= n;
            return n;
        }

        /// <summary>The object whose count is at <paramref name="pos"/> (its type code is just before).</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private int ReadObject(int depth, int pos, out KvObject? obj)
        {
            obj = null;
            if (depth > _maxDepth) return Fail(Problem.TooDeep, _maxDepth, pos - 1);
            ReadOnlySpan<byte> data = _data;
            if (data.Length - pos < 2) return Truncated(pos);
            int count = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos));
            pos += 2;
            // Each entry needs at least a key length, one key byte and a type code: never reserve more than the bytes
            // left can hold, so a lying count cannot make the decoder allocate.
            var result = new KvObject(Reserve(count, (data.Length - pos) / 3));
            Span<KvSlot> slots = result.DecodeSlots;
            // A 64-bit filter of key hashes: only a key whose bit is already set is compared, so telling duplicates
            // apart costs almost nothing for the usual object of distinct keys. Large objects use the object's index.
            ulong seen = 0;
            for (int i = 0; i < count; i++)
            {
                if ((uint)pos >= (uint)data.Length) return Truncated(pos);
                int n = data[pos++];
                if (n == 0) return Fail(Problem.EmptyKey, pos - 1);
                if (n > data.Length - pos) return Truncated(pos);
                string? key = _strings.Get(data, pos, n, out ulong hash);
                if (key is null) return Fail(Problem.BadKeyUtf8, pos);
                if (i < KvObject.IndexThreshold)
                {
                    ulong bit = 1UL << (int)(hash & 63);
                    if ((seen & bit) != 0 && Contains(slots.Slice(0, i), key)) return Fail(Problem.DuplicateKey, pos - 1, 0, key);
                    seen |= bit;
                }
                else if (!result.DecodeIndexAdd(key, i)) return Fail(Problem.DuplicateKey, pos - 1, 0, key);
                pos += n;
                if (i == slots.Length) slots = result.DecodeGrow(i);
                ref KvSlot slot = ref slots[i];
                slot.Key = key;
                pos = ReadValue(depth, pos, ref slot);
                if (pos < 0) return -1;
            }
            result.DecodeDone(count);
            obj = result;
            return pos;
        }

        private static bool Contains(ReadOnlySpan<KvSlot> slots, string key)
        {
            foreach (ref readonly var s in slots)
                if (string.Equals(s.Key, key, StringComparison.Ordinal)) return true;
            return false;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private int ReadArray(int depth, int pos, out KvArray? arr)
        {
            arr = null;
            if (depth > _maxDepth) return Fail(Problem.TooDeep, _maxDepth, pos - 1);
            if (_data.Length - pos < 2) return Truncated(pos);
            int count = BinaryPrimitives.ReadUInt16BigEndian(_data.Slice(pos));
            pos += 2;
            var result = new KvArray(Reserve(count, _data.Length - pos));
            Span<KvSlot> slots = result.DecodeSlots;
            for (int i = 0; i < count; i++)
            {
                if (i == slots.Length) slots = result.DecodeGrow(i);
                pos = ReadValue(depth, pos, ref slots[i]);
                if (pos < 0) return -1;
            }
            result.DecodeDone(count);
            arr = result;
            return pos;
        }

        /// <summary>The value whose type code is at <paramref name="pos"/>, into <paramref name="slot"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int ReadValue(int depth, int pos, ref KvSlot slot)
        {
            ReadOnlySpan<byte> data = _data;
            if ((uint)pos >= (uint)data.Length) return Truncated(pos);
            byte code = data[pos++];
            ReadOnlySpan<byte> rest = data.Slice(pos);
            switch (code)
            {
                case (byte)KvType.Null:
                    slot.Type = KvType.Null;
                    return pos;
                case (byte)KvType.Bool:
                    if (rest.Length < 1) return Truncated(pos);
                    if (rest[0] > 1) return Fail(Problem.BadBool, rest[0], pos);
                    slot.Type = KvType.Bool;
                    slot.Bits = rest[0];
                    return pos + 1;
                case (byte)KvType.Int:
                    if (rest.Length < 4) return Truncated(pos);
                    slot.Type = KvType.Int;
                    slot.Bits = BinaryPrimitives.ReadInt32BigEndian(rest);
                    return pos + 4;
                case (byte)KvType.Long:
                case (byte)KvType.Double:
                    if (rest.Length < 8) return Truncated(pos);
                    slot.Type = (KvType)code;
                    slot.Bits = BinaryPrimitives.ReadInt64BigEndian(rest);
                    return pos + 8;
                case (byte)KvType.UtfString:
                {
                    if (rest.Length < 2) return Truncated(pos);
                    int n = BinaryPrimitives.ReadUInt16BigEndian(rest);
                    pos += 2;
                    if (n > data.Length - pos) return Truncated(pos);
                    string? s = _strings.Get(data, pos, n, out _);
                    if (s is null) return Fail(Problem.BadStringUtf8, pos);
                    slot.Type = KvType.UtfString;
                    slot.Ref = s;
                    return pos + n;
                }
                case (byte)KvType.Text:
                {
                    if (rest.Length < 4) return Truncated(pos);
                    uint n = BinaryPrimitives.ReadUInt32BigEndian(rest);
                    pos += 4;
                    if (n > (uint)(data.Length - pos)) return Truncated(pos);
                    string? s = _strings.Get(data, pos, (int)n, out _);
                    if (s is null) return Fail(Problem.BadStringUtf8, pos);
                    slot.Type = KvType.Text;
                    slot.Ref = s;
                    return pos + (int)n;
                }
                case (byte)KvType.Object:
                {
                    pos = ReadObject(depth + 1, pos, out var o);
                    slot.Type = KvType.Object;
                    slot.Ref = o;
                    return pos;
                }
                case (byte)KvType.Array:
                {
                    pos = ReadArray(depth + 1, pos, out var a);
                    slot.Type = KvType.Array;
                    slot.Ref = a;
                    return pos;
                }
                default:
                    return Fail(Problem.UnknownCode, code, pos - 1);
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private int Truncated(int pos) => Fail(Problem.Truncated, pos, _data.Length);

        // The reason is only put into words here, out of the hot methods: an interpolated string in them would make
        // every call clear a large stack frame.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private int Fail(Problem problem, long a = 0, long b = 0, string? text = null)
        {
            Error ??= Describe(problem, a, b, text);
            return -1;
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
        // Longer values repeat too (a room's rules text in every "init" and "reset"): a smaller table keeps those
        // with their bytes, and a hit is a byte compare instead of a decode and an allocation.
        private const int LongIndexBits = 6;
        private const int MaxLongCachedBytes = 512;
        private readonly LongEntry[] _long = new LongEntry[1 << LongIndexBits];

        private static ReadOnlySpan<ulong> LowMask =>
        [
            0, 0xFF, 0xFFFF, 0xFF_FFFF, 0xFFFF_FFFF, 0xFF_FFFF_FFFF, 0xFFFF_FFFF_FFFF, 0xFF_FFFF_FFFF_FFFF,
            ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue,
            ulong.MaxValue, ulong.MaxValue,
        ];

        private static ReadOnlySpan<ulong> HighMask =>
        [
            0, 0, 0, 0, 0, 0, 0, 0,
            0, 0xFF, 0xFFFF, 0xFF_FFFF, 0xFFFF_FFFF, 0xFF_FFFF_FFFF, 0xFFFF_FFFF_FFFF, 0xFF_FFFF_FFFF_FFFF,
            ulong.MaxValue,
        ];

        [ThreadStatic] private static StringCache? s_forThread;

        public static StringCache ForThread => s_forThread ??= new StringCache();

        private struct LongEntry
        {
            public byte[]? Bytes;
            public string? Text;
        }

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
            if (data.Length - at < 16) return GetNearEnd(data.Slice(at), n, out hash);
            ulong lo = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(at));
            ulong hi = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(at + 8));
            if (n > MaxCachedBytes)
            {
                hash = Mix(lo, hi, n);
                return LookupLong(data.Slice(at, n), hash);
            }
            // Keep only the string's own bytes of the two words; a table rather than branches on the length.
            return Lookup(data.Slice(at, n), lo & LowMask[n], hi & HighMask[n], out hash);
        }

        /// <summary>The same for the last bytes of a payload, where two whole words cannot be read.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private string? GetNearEnd(ReadOnlySpan<byte> tail, int n, out ulong hash)
        {
            ulong lo = 0, hi = 0;
            for (int i = 0; i < tail.Length && i < 8; i++) lo |= (ulong)tail[i] << (i << 3);
            for (int i = 8; i < tail.Length && i < 16; i++) hi |= (ulong)tail[i] << ((i - 8) << 3);
            if (n > MaxCachedBytes)
            {
                hash = Mix(lo, hi, n);
                return LookupLong(tail.Slice(0, n), hash);
            }
            return Lookup(tail.Slice(0, n), lo & LowMask[n], hi & HighMask[n], out hash);
        }

        /// <summary>The string of <paramref name="bytes"/> (at most 16), given as two words already cut to its length.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private string? Lookup(ReadOnlySpan<byte> bytes, ulong lo, ulong hi, out ulong hash)
        {
            int n = bytes.Length;
            hash = Mix(lo, hi, n);
            // Two entries a set, so two strings that hash alike do not throw each other out frame after frame.
            int set = (int)(hash >> (64 - IndexBits)) & ~1;
            Entry[] entries = _entries;
            ref Entry e = ref entries[set];
            string? known = e.Text;
            if (known is not null && e.Lo == lo && e.Hi == hi && known.Length == n) return known;
            ref Entry other = ref entries[set + 1];
            known = other.Text;
            if (known is not null && other.Lo == lo && other.Hi == hi && known.Length == n) return known;
            return Miss(ref e, ref other, bytes, lo, hi);
        }

        /// <summary>The string of more than 16 bytes, from the long table when the same bytes came before.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        private string? LookupLong(ReadOnlySpan<byte> bytes, ulong hash)
        {
            if (bytes.Length > MaxLongCachedBytes) return Decode(bytes);
            ref LongEntry e = ref _long[(int)(hash >> (64 - LongIndexBits))];
            if (e.Bytes is { } known && bytes.SequenceEqual(known)) return e.Text;
            string? s = Decode(bytes);
            if (s is not null)
            {
                e.Bytes = bytes.ToArray();
                e.Text = s;
            }
            return s;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static ulong Mix(ulong lo, ulong hi, int n)
        {
            ulong h = (lo + (ulong)n) * 0x9E3779B97F4A7C15UL ^ hi * 0xC2B2AE3D27D4EB4FUL;
            return h ^ (h >> 29);
        }

        /// <summary>Decodes the string and keeps it in the set's first entry, the previous first moving to the second.</summary>
        private static string? Miss(ref Entry e, ref Entry other, ReadOnlySpan<byte> bytes, ulong lo, ulong hi)
        {
            if (((lo | hi) & HighBits) != 0) return Decode(bytes);
            string s = bytes.Length == 0 ? "" : Encoding.ASCII.GetString(bytes);
            other = e;
            e.Lo = lo;
            e.Hi = hi;
            e.Text = s;
            return s;
        }

        private static string? Decode(ReadOnlySpan<byte> bytes) => Utf8.IsValid(bytes) ? Encoding.UTF8.GetString(bytes) : null;
    }
}
