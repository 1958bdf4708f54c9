/*
 * Keeps a growable list of typed values in one array of slots, each with a type tag, a bits field
 * for scalars and a reference for strings, objects and nested arrays. The Add methods reduce their
 * value to that form and go through one private Add, which checks the count, appends and returns
 * the same array so that calls chain. Typed getters go through Get, which checks index and then
 * type before the slot is unpacked. A decoder takes another path: it writes straight into the
 * storage, grows it when needed and sets the final count last.
 */
using System.Text;

namespace Lumora.GameServer;

/// <summary>
/// An ordered array of typed values; each element keeps its own type. An "object array" is a KvArray whose elements are
/// <see cref="KvObject"/>s. Getters throw <see cref="KvException"/> on an index out of range or a value of another type.
/// </summary>
public sealed class KvArray
{
    /// <summary>
    /// The length is the capacity, so slots from _count onwards are spare and must not be read as
    /// elements.
    /// </summary>
    private KvSlot[] _slots;
    private int _count;

    public KvArray() => _slots = [];

    /// <summary>
    /// Reserves room only: Count stays 0 until elements are appended or the decoder reports its
    /// count.
    /// </summary>
    internal KvArray(int capacity) => _slots = capacity == 0 ? [] : new KvSlot[capacity];

    public static KvArray Create() => new();

    public int Count => _count;

    public KvType GetKvType(int index) => SlotAt(index).Type;
    /// <summary>
    /// A null is an element of its own type and counts towards Count; typed getters throw on it, so
    /// test here first.
    /// </summary>
    public bool IsNull(int index) => SlotAt(index).Type == KvType.Null;
    public object? GetValue(int index) => KvRules.Boxed(SlotAt(index));

    public KvArray AddNull() => Add(KvType.Null, 0, null);
    public KvArray AddBool(bool value) => Add(KvType.Bool, value ? 1 : 0, null);
    public KvArray AddInt(int value) => Add(KvType.Int, value, null);
    public KvArray AddLong(long value) => Add(KvType.Long, value, null);
    public KvArray AddDouble(double value) => Add(KvType.Double, KvRules.DoubleBits(value), null);
    public KvArray AddUtfString(string value) => Add(KvType.UtfString, KvRules.PackedString(value), KvRules.CheckString(value, KvType.UtfString, Where(_count)));
    public KvArray AddText(string value) => Add(KvType.Text, KvRules.PackedString(value), KvRules.CheckString(value, KvType.Text, Where(_count)));

    public KvArray AddKvObject(KvObject value)
    {
        if (value is null) throw new KvException($"The object value of {Where(_count)} is null; use AddNull for a null value.");
        return Add(KvType.Object, 0, value);
    }

    public KvArray AddKvArray(KvArray value)
    {
        if (value is null) throw new KvException($"The array value of {Where(_count)} is null; use AddNull for a null value.");
        if (ReferenceEquals(value, this)) throw new KvException("An array cannot contain itself.");
        return Add(KvType.Array, 0, value);
    }

    public bool GetBool(int index) => Get(index, KvType.Bool).Bits != 0;
    /// <summary>
    /// The cast loses nothing, because the type check admits only slots that AddInt or a decoder
    /// tagged as Int.
    /// </summary>
    public int GetInt(int index) => (int)Get(index, KvType.Int).Bits;
    public long GetLong(int index) => Get(index, KvType.Long).Bits;
    public double GetDouble(int index) => BitConverter.Int64BitsToDouble(Get(index, KvType.Double).Bits);
    public string GetUtfString(int index) => (string)Get(index, KvType.UtfString).Ref!;
    public string GetText(int index) => (string)Get(index, KvType.Text).Ref!;
    public KvObject GetKvObject(int index) => (KvObject)Get(index, KvType.Object).Ref!;
    public KvArray GetKvArray(int index) => (KvArray)Get(index, KvType.Array).Ref!;

    public bool ContentEquals(KvArray? other)
    {
        // Compares counts, not capacities, so spare room has no effect; order matters, as slots
        // are compared pairwise.
        if (other is null || other._count != _count) return false;
        for (int i = 0; i < _count; i++)
            if (!KvRules.SlotEquals(_slots[i], other._slots[i])) return false;
        return true;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        AppendTo(sb);
        return sb.ToString();
    }

    internal void AppendTo(StringBuilder sb)
    {
        sb.Append('[');
        for (int i = 0; i < _count; i++)
        {
            if (i > 0) sb.Append(", ");
            KvRules.AppendValue(sb, _slots[i]);
        }
        sb.Append(']');
    }

    /// <summary>
    /// Ends at _count to hide spare slots. An append that resizes moves to new storage, leaving an
    /// earlier span on the old one.
    /// </summary>
    internal ReadOnlySpan<KvSlot> Slots => new(_slots, 0, _count);

    private void Append(in KvSlot slot)
    {
        // Capacity runs 0, 4, 8, 16; zero needs its own case because doubling it would stay zero.
        if (_count == _slots.Length) Array.Resize(ref _slots, _slots.Length == 0 ? 4 : _slots.Length * 2);
        _slots[_count++] = slot;
    }

    /// <summary>For the decoder: the storage to fill in place, as long as the capacity.</summary>
    internal Span<KvSlot> DecodeSlots => _slots;

    /// <summary>For the decoder: <paramref name="filled"/> slots are written and more are needed (a count was capped).</summary>
    internal Span<KvSlot> DecodeGrow(int filled)
    {
        _count = filled;
        // Resizing copies the filled slots to new storage, so the decoder must continue in the
        // returned span; writes to the earlier one would be lost.
        Array.Resize(ref _slots, _slots.Length == 0 ? 4 : _slots.Length * 2);
        return _slots;
    }

    /// <summary>For the decoder: all <paramref name="count"/> slots are written.</summary>
    internal void DecodeDone(int count) => _count = count;

    private KvArray Add(KvType type, long bits, object? reference)
    {
        // Runs before the append, so a throw here leaves the array unchanged.
        KvRules.CheckCount(_count, "An array");
        Append(KvSlot.Of(null, type, bits, reference));
        return this;
    }

    private ref readonly KvSlot SlotAt(int index)
    {
        // The unsigned cast catches negatives in the same test: -1 becomes 4294967295. With five
        // elements in eight slots, index 5 is refused too.
        if ((uint)index >= (uint)_count) throw new KvException($"Index {index} is out of range (the array holds {_count}).");
        return ref _slots[index];
    }

    private ref readonly KvSlot Get(int index, KvType wanted)
    {
        ref readonly KvSlot slot = ref SlotAt(index);
        // Types must match exactly, with no widening: GetLong on an Int element throws.
        if (slot.Type != wanted)
            throw new KvException($"Index {index} holds a {KvRules.TypeName(slot.Type)} value, not a {KvRules.TypeName(wanted)}.");
        return ref slot;
    }

    private static string Where(int index) => $"index {index}";
}
