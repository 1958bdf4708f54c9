using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Lumora.GameServer;

/// <summary>
/// A typed key-value object: case-sensitive keys, insertion order kept (and sent in that order), one value type per key.
/// Putting an existing key replaces its value where it stands. Getters throw <see cref="KvException"/> on a missing key
/// or a value of another type; the message names the key and both types. Not thread-safe.
/// </summary>
public sealed class KvObject
{
    // Small objects are the rule on this link, so lookups scan; an index is built only once an object grows large.
    internal const int IndexThreshold = 32;

    // Most objects on this link hold one or two keys (history entries, prize rows, variables): those live inside the
    // object itself, so they cost one allocation instead of two. Past that the entries move to an array.
    private const int InlineSlots = 2;

    [InlineArray(InlineSlots)]
    private struct InlineStorage
    {
        private KvSlot _first;
    }

    private KvSlot[]? _slots;
    private InlineStorage _inline;
    private int _count;
    private Dictionary<string, int>? _index;

    public KvObject() { }

    internal KvObject(int capacity)
    {
        if (capacity > InlineSlots) _slots = new KvSlot[capacity];
    }

    public static KvObject Create() => new();

    /// <summary>The number of keys.</summary>
    public int Count => _count;

    /// <summary>The keys in insertion order (a fresh list).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = new string[_count];
            var slots = Storage;
            for (int i = 0; i < _count; i++) keys[i] = slots[i].Key!;
            return keys;
        }
    }

    public bool ContainsKey(string key) => key is not null && IndexOf(key) >= 0;

    /// <summary>The type stored under <paramref name="key"/>; throws <see cref="KvException"/> when the key is missing.</summary>
    public KvType GetKvType(string key) => SlotOf(key).Type;

    /// <summary>True when the key holds a null value (false when it is missing).</summary>
    public bool IsNull(string key)
    {
        int i = key is null ? -1 : IndexOf(key);
        return i >= 0 && Storage[i].Type == KvType.Null;
    }

    /// <summary>The value boxed as its .NET type (null, bool, int, long, double, string, KvObject, KvArray).</summary>
    public object? GetValue(string key) => KvRules.Boxed(SlotOf(key));

    public bool Remove(string key)
    {
        int i = key is null ? -1 : IndexOf(key);
        if (i < 0) return false;
        var slots = Storage;
        slots.Slice(i + 1, _count - i - 1).CopyTo(slots.Slice(i));
        slots[--_count] = default;
        _index = null;
        if (_count > IndexThreshold) BuildIndex();
        return true;
    }

    public KvObject PutNull(string key) => Put(key, KvType.Null, 0, null);
    public KvObject PutBool(string key, bool value) => Put(key, KvType.Bool, value ? 1 : 0, null);
    public KvObject PutInt(string key, int value) => Put(key, KvType.Int, value, null);
    public KvObject PutLong(string key, long value) => Put(key, KvType.Long, value, null);
    public KvObject PutDouble(string key, double value) => Put(key, KvType.Double, KvRules.DoubleBits(value), null);

    /// <summary>A short string (at most 65,535 UTF-8 bytes).</summary>
    public KvObject PutUtfString(string key, string value) =>
        Put(key, KvType.UtfString, KvRules.PackedString(value), KvRules.CheckString(value, KvType.UtfString, Where(key)));

    /// <summary>A long string.</summary>
    public KvObject PutText(string key, string value) =>
        Put(key, KvType.Text, KvRules.PackedString(value), KvRules.CheckString(value, KvType.Text, Where(key)));

    public KvObject PutKvObject(string key, KvObject value)
    {
        if (value is null) throw new KvException($"The object value of {Where(key)} is null; use PutNull for a null value.");
        if (ReferenceEquals(value, this)) throw new KvException($"An object cannot contain itself (key '{key}').");
        return Put(key, KvType.Object, 0, value);
    }

    /// <summary>An array; an "object array" is a <see cref="KvArray"/> of <see cref="KvObject"/>s.</summary>
    public KvObject PutKvArray(string key, KvArray value)
    {
        if (value is null) throw new KvException($"The array value of {Where(key)} is null; use PutNull for a null value.");
        return Put(key, KvType.Array, 0, value);
    }

    public bool GetBool(string key) => Get(key, KvType.Bool).Bits != 0;
    public int GetInt(string key) => (int)Get(key, KvType.Int).Bits;
    public long GetLong(string key) => Get(key, KvType.Long).Bits;
    public double GetDouble(string key) => BitConverter.Int64BitsToDouble(Get(key, KvType.Double).Bits);
    public string GetUtfString(string key) => (string)Get(key, KvType.UtfString).Ref!;
    public string GetText(string key) => (string)Get(key, KvType.Text).Ref!;
    public KvObject GetKvObject(string key) => (KvObject)Get(key, KvType.Object).Ref!;
    public KvArray GetKvArray(string key) => (KvArray)Get(key, KvType.Array).Ref!;

    /// <summary>Same keys in the same order with equal values, compared deeply.</summary>
    public bool ContentEquals(KvObject? other)
    {
        if (other is null || other._count != _count) return false;
        ReadOnlySpan<KvSlot> mine = Slots, theirs = other.Slots;
        for (int i = 0; i < mine.Length; i++)
        {
            if (!string.Equals(mine[i].Key, theirs[i].Key, StringComparison.Ordinal)) return false;
            if (!KvRules.SlotEquals(mine[i], theirs[i])) return false;
        }
        return true;
    }

    /// <summary>A compact, JSON-like dump for logs.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        AppendTo(sb);
        return sb.ToString();
    }

    internal void AppendTo(StringBuilder sb)
    {
        sb.Append('{');
        var slots = Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(slots[i].Key).Append(": ");
            KvRules.AppendValue(sb, slots[i]);
        }
        sb.Append('}');
    }

    internal ReadOnlySpan<KvSlot> Slots => Storage.Slice(0, _count);

    /// <summary>Every slot the object has room for: the inline pair, or the array once the entries moved there.</summary>
    private Span<KvSlot> Storage
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _slots ?? MemoryMarshal.CreateSpan(ref _inline[0], InlineSlots);
    }

    private int Capacity => _slots?.Length ?? InlineSlots;

    private void Append(in KvSlot slot)
    {
        if (_count == Capacity) Grow();
        Storage[_count] = slot;
        if (_index is not null) _index[slot.Key!] = _count;
        _count++;
        if (_index is null && _count > IndexThreshold) BuildIndex();
    }

    // The decoder fills the storage in place: it writes slot i directly, asks for more room only when a count was
    // capped, and sets the count once at the end. Keys past the index threshold go into the index as they come, which
    // is also how it tells a duplicate in a large object.

    /// <summary>For the decoder: the storage to fill, as long as the capacity.</summary>
    internal Span<KvSlot> DecodeSlots => Storage;

    /// <summary>For the decoder: <paramref name="filled"/> slots are written and more are needed.</summary>
    internal Span<KvSlot> DecodeGrow(int filled)
    {
        _count = filled;
        Grow();
        return Storage;
    }

    /// <summary>For the decoder: indexes the key about to be written at <paramref name="at"/>; false when it is already there.</summary>
    internal bool DecodeIndexAdd(string key, int at)
    {
        if (_index is null)
        {
            _count = at;
            BuildIndex();
        }
        return _index!.TryAdd(key, at);
    }

    /// <summary>For the decoder: all <paramref name="count"/> slots are written.</summary>
    internal void DecodeDone(int count) => _count = count;

    internal int IndexOf(string key)
    {
        if (_index is not null) return _index.TryGetValue(key, out int found) ? found : -1;
        var slots = Slots;
        for (int i = 0; i < slots.Length; i++)
            if (string.Equals(slots[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    private KvObject Put(string key, KvType type, long bits, object? reference)
    {
        KvRules.CheckKey(key);
        int i = IndexOf(key);
        if (i >= 0)
        {
            ref KvSlot slot = ref Storage[i];
            slot = KvSlot.Of(slot.Key, type, bits, reference);
            return this;
        }
        KvRules.CheckCount(_count, "An object");
        Append(KvSlot.Of(key, type, bits, reference));
        return this;
    }

    private ref readonly KvSlot SlotOf(string key)
    {
        int i = key is null ? -1 : IndexOf(key);
        if (i < 0) throw new KvException($"Key '{key}' is missing.");
        return ref Storage[i];
    }

    private ref readonly KvSlot Get(string key, KvType wanted)
    {
        ref readonly KvSlot slot = ref SlotOf(key);
        if (slot.Type != wanted)
            throw new KvException($"Key '{key}' holds a {KvRules.TypeName(slot.Type)} value, not a {KvRules.TypeName(wanted)}.");
        return ref slot;
    }

    private void Grow()
    {
        if (_slots is null)
        {
            _slots = new KvSlot[InlineSlots * 2];
            Span<KvSlot> inline = _inline;
            inline.CopyTo(_slots);
            // Cleared so the moved keys and values are not held twice.
            inline.Clear();
        }
        else Array.Resize(ref _slots, _slots.Length * 2);
    }

    private void BuildIndex()
    {
        var index = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
        var slots = Slots;
        for (int i = 0; i < slots.Length; i++) index[slots[i].Key!] = i;
        _index = index;
    }

    private static string Where(string key) => $"key '{key}'";
}
