using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Lumora.GameServer;

/// <summary>
/// One stored value: scalars live in <see cref="Bits"/>, strings and containers in <see cref="Ref"/>. The encoder's
/// shortcuts ride in room the slot has anyway: a short ASCII key's bytes in the seven bytes after <see cref="Type"/>,
/// a short ASCII string's bytes in <see cref="Bits"/> (which a string does not otherwise use). Either is zero when the
/// text does not fit or was not packed (decoded slots are not), and the encoder then writes it the long way.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal struct KvSlot
{
    [FieldOffset(0)] public string? Key;
    [FieldOffset(8)] public object? Ref;
    [FieldOffset(16)] public long Bits;
    [FieldOffset(24)] public KvType Type;
    /// <summary>
    /// <see cref="Type"/> in the low byte; above it the key's chars as bytes when it is 1 to 7 ASCII chars. The overlay
    /// puts the type in the low byte only on a little-endian machine, so elsewhere keys are simply never packed.
    /// </summary>
    [FieldOffset(24)] public ulong TypeAndKey;

    public const int PackedKeyChars = 7;
    public const int PackedStringChars = 8;

    public static KvSlot Of(string? key, KvType type, long bits, object? reference)
    {
        var slot = new KvSlot { Key = key, Ref = reference, Bits = bits };
        if (BitConverter.IsLittleEndian && key is not null) slot.TypeAndKey = Pack(key, PackedKeyChars) << 8;
        slot.Type = type;
        return slot;
    }

    /// <summary>The packed bytes of the slot's key, or 0 when it has none.</summary>
    public readonly ulong PackedKey => BitConverter.IsLittleEndian ? TypeAndKey >> 8 : 0;

    /// <summary>The string's chars as bytes, first in the lowest, when it has 1 to <paramref name="max"/> ASCII chars; else 0.</summary>
    public static ulong Pack(string s, int max)
    {
        if (s.Length == 0 || s.Length > max) return 0;
        ulong packed = 0;
        for (int i = 0; i < s.Length; i++)
        {
            uint c = s[i];
            if (c >= 0x80) return 0;
            packed |= (ulong)c << (i << 3);
        }
        return packed;
    }
}

/// <summary>Checks shared by objects and arrays, so both refuse exactly the same values.</summary>
internal static class KvRules
{
    public const int MaxUtfStringBytes = ushort.MaxValue;
    public const int MaxKeyBytes = byte.MaxValue;
    public const int MaxCount = ushort.MaxValue;

    /// <summary>Strict UTF-8: a lone surrogate would otherwise be sent as U+FFFD and come back as another string.</summary>
    public static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void CheckKey(string key)
    {
        if (key is null) throw new KvException("A key must not be null.");
        if (key.Length == 0) throw new KvException("A key must not be empty.");
        if (key.Length > MaxKeyBytes || Utf8Length(key, "key") > MaxKeyBytes)
            throw new KvException($"Key '{Shorten(key)}' is longer than {MaxKeyBytes} UTF-8 bytes.");
    }

    public static string CheckString(string? value, KvType type, string where)
    {
        if (value is null) throw new KvException($"The {TypeName(type)} value of {where} is null; use PutNull/AddNull for a null value.");
        int bytes = Utf8Length(value, where);
        if (type == KvType.UtfString && bytes > MaxUtfStringBytes)
            throw new KvException($"The UTF string value of {where} is longer than {MaxUtfStringBytes} UTF-8 bytes; use a text value.");
        return value;
    }

    public static int Utf8Length(string value, string where)
    {
        try { return StrictUtf8.GetByteCount(value); }
        catch (EncoderFallbackException) { throw new KvException($"The string of {where} is not valid Unicode (a lone surrogate)."); }
    }

    /// <summary>What a string slot keeps in its otherwise unused bits: its bytes when it is short ASCII (null gives 0).</summary>
    public static long PackedString(string? value) => value is null ? 0 : (long)KvSlot.Pack(value, KvSlot.PackedStringChars);

    public static void CheckCount(int count, string what)
    {
        if (count >= MaxCount) throw new KvException($"{what} cannot hold more than {MaxCount} entries.");
    }

    public static string TypeName(KvType type) => type switch
    {
        KvType.Null => "null",
        KvType.Bool => "bool",
        KvType.Int => "int",
        KvType.Long => "long",
        KvType.Double => "double",
        KvType.UtfString => "UTF string",
        KvType.Text => "text",
        KvType.Object => "object",
        KvType.Array => "array",
        _ => "unknown",
    };

    public static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long DoubleBits(double d) => BitConverter.DoubleToInt64Bits(d);

    public static object? Boxed(in KvSlot s) => s.Type switch
    {
        KvType.Null => null,
        KvType.Bool => s.Bits != 0,
        KvType.Int => (int)s.Bits,
        KvType.Long => s.Bits,
        KvType.Double => BitConverter.Int64BitsToDouble(s.Bits),
        _ => s.Ref,
    };

    public static bool SlotEquals(in KvSlot a, in KvSlot b)
    {
        if (a.Type != b.Type) return false;
        return a.Type switch
        {
            KvType.Null => true,
            KvType.Bool or KvType.Int or KvType.Long or KvType.Double => a.Bits == b.Bits,
            KvType.UtfString or KvType.Text => string.Equals((string?)a.Ref, (string?)b.Ref, StringComparison.Ordinal),
            KvType.Object => ((KvObject)a.Ref!).ContentEquals((KvObject)b.Ref!),
            KvType.Array => ((KvArray)a.Ref!).ContentEquals((KvArray)b.Ref!),
            _ => false,
        };
    }

    public static void AppendValue(StringBuilder sb, in KvSlot s)
    {
        switch (s.Type)
        {
            case KvType.Null: sb.Append("null"); break;
            case KvType.Bool: sb.Append(s.Bits != 0 ? "true" : "false"); break;
            case KvType.Int: sb.Append(((int)s.Bits).ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case KvType.Long: sb.Append(s.Bits.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('L'); break;
            case KvType.Double: sb.Append(BitConverter.Int64BitsToDouble(s.Bits).ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('d'); break;
            case KvType.UtfString:
            case KvType.Text: sb.Append('"').Append((string)s.Ref!).Append('"'); break;
            case KvType.Object: ((KvObject)s.Ref!).AppendTo(sb); break;
            case KvType.Array: ((KvArray)s.Ref!).AppendTo(sb); break;
        }
    }
}
