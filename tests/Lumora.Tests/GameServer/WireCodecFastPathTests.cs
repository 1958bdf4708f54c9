using System.Buffers.Binary;
using System.Text;
using CsCheck;
using Lumora.GameServer;
using Lumora.GameServer.Wire;

namespace Lumora.Tests.GameServer;

/// <summary>
/// The codec's shortcuts (ASCII copying, the key table and its duplicate filter, small objects kept inline, the slot
/// budget) must give exactly what the plain rules give.
/// </summary>
public sealed class WireCodecFastPathTests
{
    private static readonly KvLimits Limits = KvLimits.Default;

    /// <summary>A frame written by hand from the wire rules, independent of the encoder.</summary>
    private static byte[] RawFrame(Action<List<byte>> body)
    {
        var payload = new List<byte>();
        body(payload);
        var frame = new byte[4 + payload.Count];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Count);
        payload.CopyTo(frame, 4);
        return frame;
    }

    private static void Count(List<byte> p, KvType type, int count)
    {
        p.Add((byte)type);
        p.Add((byte)(count >> 8));
        p.Add((byte)count);
    }

    private static void Key(List<byte> p, string key)
    {
        byte[] k = Encoding.UTF8.GetBytes(key);
        p.Add((byte)k.Length);
        p.AddRange(k);
    }

    private static void Int(List<byte> p, int value)
    {
        p.Add((byte)KvType.Int);
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, value);
        p.AddRange(b);
    }

    private static void Utf(List<byte> p, string value)
    {
        byte[] s = Encoding.UTF8.GetBytes(value);
        p.Add((byte)KvType.UtfString);
        p.Add((byte)(s.Length >> 8));
        p.Add((byte)s.Length);
        p.AddRange(s);
    }

    /// <summary>{"rows": [ {k1: 0, k2: 1, ...}, ... ]} with the keys exactly as listed, duplicates included.</summary>
    private static byte[] Rows(string[][] rows) => RawFrame(p =>
    {
        Count(p, KvType.Object, 1);
        Key(p, "rows");
        Count(p, KvType.Array, rows.Length);
        foreach (var keys in rows)
        {
            Count(p, KvType.Object, keys.Length);
            for (int i = 0; i < keys.Length; i++)
            {
                Key(p, keys[i]);
                Int(p, i);
            }
        }
    });

    private static readonly string[] KeyPool = ["a", "b", "cc", "lucky_no", "sixteen_chars_xx", "seventeen_chars_x", "ключ"];

    [Fact]
    public void Objects_of_an_array_decode_their_own_keys_and_refuse_a_repeated_one()
    {
        // Rows drawn from a few keys (short, 16 and 17 bytes, not ASCII), so the same keys come back row after row from
        // the table and duplicates within a row come up often.
        var genRow = Gen.Int[0, KeyPool.Length - 1].Array[0, 6].Select(ix => ix.Select(i => KeyPool[i]).ToArray());
        genRow.Array[1, 8].Sample(rows =>
        {
            bool duplicate = rows.Any(r => r.Distinct().Count() != r.Length);
            bool ok = KvDecoder.TryDecodeFrame(Rows(rows), Limits, out var back, out _, out _, out string? error);
            Assert.Equal(!duplicate, ok);
            if (!ok)
            {
                Assert.StartsWith("duplicate key '", error);
                return;
            }
            var decoded = back!.GetKvArray("rows");
            Assert.Equal(rows.Length, decoded.Count);
            for (int r = 0; r < rows.Length; r++)
            {
                var o = decoded.GetKvObject(r);
                Assert.Equal(rows[r], o.Keys);
                for (int i = 0; i < rows[r].Length; i++) Assert.Equal(i, o.GetInt(rows[r][i]));
            }
        }, iter: 3000);
    }

    public static TheoryData<string, string[][], string> RowCases => new()
    {
        { "the last key repeats one of the row", [["a", "b"], ["a", "b", "b"]], "duplicate key 'b' at byte 45" },
        { "the second key repeats the first", [["a", "b"], ["a", "a"]], "duplicate key 'a' at byte 38" },
        { "a repeat after another key", [["a", "b", "cc"], ["a", "cc", "a"]], "duplicate key 'a' at byte 54" },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_duplicate_key_in_a_later_row_fails_with_its_place(string _, string[][] rows, string reason)
    {
        Assert.False(KvDecoder.TryDecodeFrame(Rows(rows), Limits, out var value, out int _, out bool _, out string? error));
        Assert.Null(value);
        Assert.Equal(reason, error);
    }

    [Theory]
    [InlineData(KvType.Array)]
    [InlineData(KvType.Object)]
    public void Nested_counts_that_lie_cannot_multiply_the_memory_a_frame_reserves(KvType nested)
    {
        // Thirty levels each claiming 65,535 entries, then 60,000 bytes of filler: each level alone could reserve what
        // the bytes left might hold, which thirty times over would be dozens of megabytes for a 60 kB frame.
        byte[] frame = RawFrame(p =>
        {
            Count(p, KvType.Object, 1);
            Key(p, "a");
            for (int level = 0; level < 30; level++)
            {
                Count(p, nested, 0xFFFF);
                if (nested == KvType.Object) Key(p, "a");
            }
            p.AddRange(new byte[60_000]);
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool ok = KvDecoder.TryDecodeFrame(frame, Limits, out _, out _, out _, out string? error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(ok);
        Assert.NotNull(error);
        // The filler really is 60,000 null values of 32-byte slots, plus what the outer levels reserved and the array
        // doubling as it fills: a fixed multiple of the frame, not one per level.
        Assert.True(allocated < 128L * frame.Length + 64 * 1024, $"{allocated} bytes allocated for a frame of {frame.Length}");
    }

    public static TheoryData<string> Strings => new()
    {
        "", "a", "\0", "a\0\0", "seven77", "eight888", "nine99999", "fifteen15151515", "sixteen161616161", "seventeen17171717",
        "sevené", "éight888",
        "é", "abcdefgé", "abcdefghé", "abcdefghijklmnoé", "\U0001F3B2 dice", new string('x', 64) + "é", new string('y', 65),
        new string('z', 300),
    };

    /// <summary>Built objects carry short ASCII keys and strings ready to copy; decoded ones do not; both write the same.</summary>
    [Theory]
    [MemberData(nameof(Strings))]
    public void Keys_and_strings_are_written_exactly_as_their_UTF8_bytes(string s)
    {
        string key = s.Length == 0 ? "k" : s.Length > 80 ? s[..80] : s;
        var o = new KvObject().PutUtfString(key, s).PutText("t", s);
        byte[] expected = RawFrame(p =>
        {
            Count(p, KvType.Object, 2);
            Key(p, key);
            Utf(p, s);
            Key(p, "t");
            byte[] bytes = Encoding.UTF8.GetBytes(s);
            p.Add((byte)KvType.Text);
            var n = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(n, bytes.Length);
            p.AddRange(n);
            p.AddRange(bytes);
        });
        Assert.Equal(expected, new KvEncoder().EncodeToArray(o));
        byte[] inArray = RawFrame(p =>
        {
            Count(p, KvType.Object, 1);
            Key(p, "a");
            Count(p, KvType.Array, 1);
            Utf(p, s);
        });
        Assert.Equal(inArray, new KvEncoder().EncodeToArray(new KvObject().PutKvArray("a", new KvArray().AddUtfString(s))));
        Assert.True(KvDecoder.TryDecodeFrame(expected, Limits, out var back, out _, out _, out _));
        Assert.Equal(s, back!.GetUtfString(key));
        Assert.Equal(s, back.GetText("t"));
        Assert.Equal(expected, new KvEncoder().EncodeToArray(back));
    }

    /// <summary>Repeated long texts come from the decoder's table; ones that share their start and length must not.</summary>
    [Fact]
    public void Long_texts_that_share_their_start_decode_to_their_own_bytes_every_time()
    {
        string prefix = "Rules of the room: " + new string('r', 40);
        string[] texts = [prefix + "A", prefix + "B", prefix + "A", prefix + "é"[..1], prefix + "B"];
        foreach (string text in texts)
        {
            byte[] frame = new KvEncoder().EncodeToArray(new KvObject().PutText("rules", text));
            Assert.True(KvDecoder.TryDecodeFrame(frame, Limits, out var back, out _, out _, out _));
            Assert.Equal(text, back!.GetText("rules"));
        }
        // The same bytes with one made invalid UTF-8 are refused even right after the valid ones were kept.
        byte[] bad = new KvEncoder().EncodeToArray(new KvObject().PutText("rules", prefix + "A"));
        bad[^1] = 0xFF;
        Assert.False(KvDecoder.TryDecodeFrame(bad, Limits, out _, out _, out _, out string? error));
        Assert.Contains("invalid UTF-8", error);
    }

    [Fact]
    public void Small_objects_keep_order_and_values_as_they_grow_shrink_and_grow_again()
    {
        var o = new KvObject().PutInt("a", 1).PutInt("b", 2);
        o.PutInt("a", 10);
        Assert.True(o.Remove("a"));
        Assert.Equal(["b"], o.Keys);
        o.PutInt("c", 3).PutInt("d", 4).PutUtfString("e", "five");
        Assert.Equal(["b", "c", "d", "e"], o.Keys);
        Assert.True(o.Remove("b") && o.Remove("e") && o.Remove("c"));
        Assert.Equal(["d"], o.Keys);
        Assert.Equal(4, o.GetInt("d"));
        Assert.False(o.ContainsKey("e"));
        Assert.True(o.Remove("d"));
        Assert.Equal(0, o.Count);
        o.PutInt("z", 26);
        Assert.True(new KvObject().PutInt("z", 26).ContentEquals(o));

        // A decoded object of two keys and a built one of the same content are the same.
        var decoded = RoundTrip(new KvObject().PutBool("x", true).PutNull("y"));
        Assert.True(new KvObject().PutBool("x", true).PutNull("y").ContentEquals(decoded));
        decoded.PutInt("w", 1);
        Assert.Equal(["x", "y", "w"], decoded.Keys);
    }

    [Fact]
    public void Objects_past_the_index_threshold_find_keys_and_refuse_duplicates_after_decoding()
    {
        var big = new KvObject();
        for (int i = 0; i < 70; i++) big.PutInt("key" + i, i);
        var back = RoundTrip(big);
        Assert.Equal(69, back.GetInt("key69"));
        back.PutInt("key5", 500);
        Assert.Equal(70, back.Count);
        Assert.Equal(500, back.GetInt("key5"));

        byte[] dup = RawFrame(p =>
        {
            Count(p, KvType.Object, 41);
            for (int i = 0; i < 40; i++)
            {
                Key(p, "key" + i);
                Int(p, i);
            }
            Key(p, "key7");
            Int(p, 7);
        });
        Assert.False(KvDecoder.TryDecodeFrame(dup, Limits, out _, out _, out _, out string? error));
        Assert.StartsWith("duplicate key 'key7'", error);
    }

    private static KvObject RoundTrip(KvObject o)
    {
        Assert.True(KvDecoder.TryDecodeFrame(new KvEncoder().EncodeToArray(o), Limits, out var back, out _, out _, out string? error), error);
        return back!;
    }
}
