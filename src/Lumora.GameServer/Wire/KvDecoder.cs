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

        private bool ReadObject(int depth, out KvObject? obj)
        {
            obj = null;
            if (depth > _maxDepth) return Fail(Problem.TooDeep, _maxDepth, _pos - 1);
            if (!ReadU16(out int count)) return false;
            // Each entry needs at least a key length, one key byte and a type code: never reserve more than the bytes
            // left can hold, so a lying count cannot make the decoder allocate.
            var result = new KvObject(Math.Min(count, (_data.Length - _pos) / 3));
            // A 64-bit filter of key hashes: only a key whose bit is already set is looked up, so telling duplicates
            // apart costs almost nothing for the usual object of distinct keys.
            ulong seen = 0;
            for (int i = 0; i < count; i++)
            {
                int keyAt = _pos;
                if (!ReadKey(out string? key, out uint hash)) return false;
                ulong bit = 1UL << (int)(hash & 63);
                if ((seen & bit) != 0 && result.IndexOf(key!) >= 0) return Fail(Problem.DuplicateKey, keyAt, 0, key);
                seen |= bit;
                if (!ReadValue(depth, ref result.AppendSlot(key!))) return false;
            }
            obj = result;
            return true;
        }

        private bool ReadArray(int depth, out KvArray? arr)
        {
            arr = null;
            if (depth > _maxDepth) return Fail(Problem.TooDeep, _maxDepth, _pos - 1);
            if (!ReadU16(out int count)) return false;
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
            if (_pos >= _data.Length) return Truncated();
            int at = _pos;
            byte code = _data[_pos++];
            var rest = _data[_pos..];
            switch ((KvType)code)
            {
                case KvType.Null:
                    slot.Type = KvType.Null;
                    return true;
                case KvType.Bool:
                    if (rest.Length < 1) return Truncated();
                    if (rest[0] > 1) return Fail(Problem.BadBool, rest[0], _pos);
                    slot.Type = KvType.Bool;
                    slot.Bits = rest[0];
                    _pos += 1;
                    return true;
                case KvType.Int:
                    if (rest.Length < 4) return Truncated();
                    slot.Type = KvType.Int;
                    slot.Bits = BinaryPrimitives.ReadInt32BigEndian(rest);
                    _pos += 4;
                    return true;
                case KvType.Long:
                case KvType.Double:
                    if (rest.Length < 8) return Truncated();
                    slot.Type = (KvType)code;
                    slot.Bits = BinaryPrimitives.ReadInt64BigEndian(rest);
                    _pos += 8;
                    return true;
                case KvType.UtfString:
                {
                    if (!ReadU16(out int n)) return false;
                    if (!ReadUtf8(n, out string? s)) return false;
                    slot.Type = KvType.UtfString;
                    slot.Ref = s;
                    return true;
                }
                case KvType.Text:
                {
                    if (rest.Length < 4) return Truncated();
                    uint n = BinaryPrimitives.ReadUInt32BigEndian(rest);
                    _pos += 4;
                    if (n > (uint)(_data.Length - _pos)) return Truncated();
                    if (!ReadUtf8((int)n, out string? s)) return false;
                    slot.Type = KvType.Text;
                    slot.Ref = s;
                    return true;
                }
                case KvType.Object:
                {
                    if (!ReadObject(depth + 1, out var o)) return false;
                    slot.Type = KvType.Object;
                    slot.Ref = o;
                    return true;
                }
                case KvType.Array:
                {
                    if (!ReadArray(depth + 1, out var a)) return false;
                    slot.Type = KvType.Array;
                    slot.Ref = a;
                    return true;
                }
                default:
                    return Fail(Problem.UnknownCode, code, at);
            }
        }

        private bool ReadKey(out string? key, out uint hash)
        {
            key = null;
            hash = 0;
            if (_pos >= _data.Length) return Truncated();
            int n = _data[_pos++];
            if (n == 0) return Fail(Problem.EmptyKey, _pos - 1);
            if (n > _data.Length - _pos) return Truncated();
            var bytes = _data.Slice(_pos, n);
            hash = StringCache.Hash(bytes);
            key = _strings.Get(bytes, hash);
            if (key is null) return Fail(Problem.BadKeyUtf8, _pos);
            _pos += n;
            return true;
        }

        private bool ReadUtf8(int n, out string? s)
        {
            s = null;
            if (n > _data.Length - _pos) return Truncated();
            var bytes = _data.Slice(_pos, n);
            s = n == 0 ? "" : _strings.Get(bytes);
            if (s is null) return Fail(Problem.BadStringUtf8, _pos);
            _pos += n;
            return true;
        }

        private bool ReadU16(out int value)
        {
            value = 0;
            if (_data.Length - _pos < 2) return Truncated();
            value = BinaryPrimitives.ReadUInt16BigEndian(_data[_pos..]);
            _pos += 2;
            return true;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private bool Truncated() => Fail(Problem.Truncated, _pos, _data.Length);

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
    /// allocates only the string the caller needs anyway. Bounded: a fixed number of slots, short strings only.
    /// </summary>
    private sealed class StringCache
    {
        private const int Slots = 1024;
        private const int MaxCachedBytes = 24;
        private readonly string?[] _strings = new string[Slots];

        [ThreadStatic] private static StringCache? s_forThread;

        public static StringCache ForThread => s_forThread ??= new StringCache();

        /// <summary>The string, or null when the bytes are not valid UTF-8.</summary>
        public string? Get(ReadOnlySpan<byte> bytes) => bytes.Length > MaxCachedBytes ? Decode(bytes) : Get(bytes, Hash(bytes));

        /// <summary>A cheap spread of length, first, middle and last byte: enough to pick a slot, which the compare then confirms.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static uint Hash(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length == 0) return 0;
            uint h = (uint)bytes.Length * 0x9E3779B1u;
            h ^= bytes[0] * 0x85EBCA77u;
            h ^= bytes[bytes.Length >> 1] * 0xC2B2AE3Du;
            h ^= bytes[^1] * 0x27D4EB2Fu;
            return h ^ (h >> 15);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool SameAscii(ReadOnlySpan<byte> bytes, string s)
        {
            if (s.Length != bytes.Length) return false;
            for (int i = 0; i < bytes.Length; i++)
                if (bytes[i] != s[i]) return false;
            return true;
        }

        public string? Get(ReadOnlySpan<byte> bytes, uint hash)
        {
            if (bytes.Length > MaxCachedBytes) return Decode(bytes);
            ref string? slot = ref _strings[(int)(hash & (Slots - 1))];
            string? known = slot;
            if (known is not null && SameAscii(bytes, known)) return known;
            if (!Ascii.IsValid(bytes)) return Decode(bytes);
            string s = Encoding.ASCII.GetString(bytes);
            slot = s;
            return s;
        }

        private static string? Decode(ReadOnlySpan<byte> bytes) => Utf8.IsValid(bytes) ? Encoding.UTF8.GetString(bytes) : null;
    }
}
