/*
 * Checks KvObject and KvArray as containers in memory, without encoding anything: key order,
 * strict typed reads, and values refused on the way in. Puts and adds return their container, so
 * the tests chain them to build their data. Refusals arrive as KvException, and for reads the
 * message names the key or index.
 */
using Lumora.GameServer;

namespace Lumora.Tests.GameServer;

public sealed class KvObjectTests
{
    [Fact]
    public void Keys_keep_insertion_order_and_a_replaced_key_keeps_its_place()
    {
        var o = new KvObject().PutInt("b", 1).PutUtfString("a", "x").PutBool("c", true);
        // The second put changes the type as well as the value, from UTF string to text, yet the
        // key stays between b and c.
        o.PutText("a", "long");
        Assert.Equal(["b", "a", "c"], o.Keys);
        Assert.Equal(KvType.Text, o.GetKvType("a"));
        Assert.Equal("long", o.GetText("a"));
        Assert.True(o.ContainsKey("a"));
        Assert.False(o.ContainsKey("A"));
        Assert.Equal(3, o.Count);
    }

    [Fact]
    public void Large_objects_find_keys_through_the_index_and_keep_order_after_removal()
    {
        var o = new KvObject();
        for (int i = 0; i < 40; i++) o.PutInt("k" + i, i);
        o.PutInt("k7", 700);
        // Removing k3 moves each later key one place down, so the lookup of k39 below fails if
        // remembered positions are not moved along.
        Assert.True(o.Remove("k3"));
        Assert.Equal(700, o.GetInt("k7"));
        Assert.Equal(39, o.GetInt("k39"));
        Assert.False(o.ContainsKey("k3"));
        Assert.Equal("k4", o.Keys[3]);
    }

    /// <summary>
    /// The one-letter keys belong to the object built in the test below, so both have to change
    /// together. An int is not widened when read as a long.
    /// </summary>
    public static TheoryData<string, Func<KvObject, object>, string> WrongGets => new()
    {
        { "missing key", o => o.GetInt("nope"), "Key 'nope' is missing." },
        { "int read as long", o => o.GetLong("i"), "Key 'i' holds a int value, not a long." },
        { "UTF string read as text", o => o.GetText("s"), "Key 's' holds a UTF string value, not a text." },
        { "text read as UTF string", o => o.GetUtfString("t"), "Key 't' holds a text value, not a UTF string." },
        { "null read as object", o => o.GetKvObject("n"), "Key 'n' holds a null value, not a object." },
        { "array read as bool", o => o.GetBool("a"), "Key 'a' holds a array value, not a bool." },
    };

    [Theory]
    [MemberData(nameof(WrongGets))]
    public void Typed_getters_fail_with_the_key_and_both_types(string _, Func<KvObject, object> get, string message)
    {
        var o = new KvObject().PutInt("i", 1).PutUtfString("s", "x").PutText("t", "y").PutNull("n").PutKvArray("a", new KvArray());
        var e = Assert.Throws<KvException>(() => get(o));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Values_the_wire_cannot_carry_are_refused_when_put()
    {
        var o = new KvObject();
        Assert.Throws<KvException>(() => o.PutInt("", 1));
        Assert.Throws<KvException>(() => o.PutInt(new string('k', 256), 1));
        Assert.Throws<KvException>(() => o.PutUtfString("s", new string('x', 65_536)));
        Assert.Throws<KvException>(() => o.PutUtfString("s", "bad\uD800"));
        Assert.Throws<KvException>(() => o.PutText("s", null!));
        Assert.Throws<KvException>(() => o.PutKvObject("self", o));
        o.PutUtfString("s", new string('x', 65_535));
        o.PutText("t", new string('x', 70_000));
        // Only s and t remain, so refused keys such as self left nothing behind.
        Assert.Equal(2, o.Count);
    }

    [Fact]
    public void Arrays_hold_mixed_types_and_check_index_and_type()
    {
        var a = new KvArray().AddInt(5).AddKvObject(new KvObject().PutText("seat", "7")).AddNull().AddDouble(0.5);
        Assert.Equal(4, a.Count);
        Assert.Equal("7", a.GetKvObject(1).GetText("seat"));
        Assert.True(a.IsNull(2));
        Assert.Equal(0.5, a.GetDouble(3));
        Assert.Equal("Index 0 holds a int value, not a long.", Assert.Throws<KvException>(() => a.GetLong(0)).Message);
        // Four entries have indexes 0 to 3, so 4 is the first one out of range.
        Assert.Equal("Index 4 is out of range (the array holds 4).", Assert.Throws<KvException>(() => a.GetInt(4)).Message);
    }
}
