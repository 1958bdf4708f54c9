/*
 * Exercises the frame codec from both ends: KvEncoder turns objects into bytes, while KvDecoder
 * and FrameReader turn bytes back or refuse them with a reason. Property tests draw nested objects
 * from GenObject, which builds them through Put and ToArray, then round-trip, truncate or replace
 * the bytes. The other tests pin limits, exact error texts and reading from a stream. Frame
 * encodes under the shared default limits, and ReadOne takes a single result from a fresh reader,
 * so tests needing several frames make their own reader.
 */
using System.Buffers.Binary;
using CsCheck;
using Lumora.GameServer;
using Lumora.GameServer.Wire;

namespace Lumora.Tests.GameServer;

public sealed class WireCodecTests
{
    private static readonly KvLimits Limits = KvLimits.Default;

    /// <summary>
    /// Utf and Txt both wrap a string so that the type switches in Put and ToArray can tell which
    /// of the two string kinds to write; a bare string would lose that choice.
    /// </summary>
    private sealed record Utf(string S);
    private sealed record Txt(string S);

    /// <summary>
    /// The range stops at U+D7FF, just below the surrogates, so no lone surrogate is drawn and
    /// every string has a valid UTF-8 form. The second generator adds a surrogate pair (four UTF-8
    /// bytes) and é (two bytes), so byte and char counts differ.
    /// </summary>
    private static readonly Gen<string> GenString = Gen.OneOf(
        Gen.Char['\u0000', '\uD7FF'].Array[0, 24].Select(c => new string(c)),
        Gen.Char["abcXYZ019 _-"].Array[0, 8].Select(c => new string(c) + "\U0001F3B2é"));

    /// <summary>
    /// Short keys from 15 characters can repeat within one object, in which case Put runs twice for
    /// the same key.
    /// </summary>
    private static readonly Gen<string> GenKey = Gen.Char["abcdefghij_0123"].Array[1, 6].Select(c => new string(c));

    /// <summary>Random nested objects with every value type, up to the depth CsCheck's recursion gives.</summary>
    private static readonly Gen<KvObject> GenObject = Gen.Recursive<KvObject>((depth, self) =>
    {
        var scalars = new List<Gen<object?>>
        {
            Gen.Bool.Select(_ => (object?)null),
            Gen.Bool.Select(b => (object?)b),
            Gen.Int.Select(i => (object?)i),
            Gen.Long.Select(l => (object?)l),
            Gen.Double.Select(d => (object?)d),
            GenString.Select(s => (object?)new Utf(s)),
            GenString.Select(s => (object?)new Txt(s)),
        };
        // This stops the recursion. Generated nesting must also stay within the depth of the
        // default limits, because Frame encodes with them and the encoder throws past its limit.
        if (depth < 6)
        {
            scalars.Add(self.Select(o => (object?)o));
            // The item generators are copied before the array generator joins the list, so an
            // array can hold scalars and objects but not another array directly; arrays nest
            // further only through an object.
            scalars.Add(Gen.OneOf(scalars.ToArray()).Array[0, 4].Select(items => (object?)ToArray(items)));
        }
        var value = Gen.OneOf(scalars.ToArray());
        // Objects get up to 8 entries while depth is below 2 and up to 3 after that, which holds
        // back growth as nesting multiplies the entries.
        return Gen.Select(GenKey, value).Array[0, depth < 2 ? 8 : 3].Select(entries =>
        {
            var o = new KvObject();
            foreach (var (k, v) in entries) Put(o, k, v);
            return o;
        });
    });

    /// <summary>
    /// Dispatches on the boxed runtime type, so an int stays an int and is not widened to long. A
    /// type without a case is dropped silently: a new type in GenObject needs a case both here and
    /// in Put.
    /// </summary>
    private static KvArray ToArray(object?[] items)
    {
        var a = new KvArray();
        foreach (var v in items)
        {
            switch (v)
            {
                case null: a.AddNull(); break;
                case bool b: a.AddBool(b); break;
                case int i: a.AddInt(i); break;
                case long l: a.AddLong(l); break;
                case double d: a.AddDouble(d); break;
                case Utf u: a.AddUtfString(u.S); break;
                case Txt t: a.AddText(t.S); break;
                case KvObject o: a.AddKvObject(o); break;
                case KvArray x: a.AddKvArray(x); break;
            }
        }
        return a;
    }

    private static void Put(KvObject o, string k, object? v)
    {
        switch (v)
        {
            case null: o.PutNull(k); break;
            case bool b: o.PutBool(k, b); break;
            case int i: o.PutInt(k, i); break;
            case long l: o.PutLong(k, l); break;
            case double d: o.PutDouble(k, d); break;
            case Utf u: o.PutUtfString(k, u.S); break;
            case Txt t: o.PutText(k, t.S); break;
            case KvObject x: o.PutKvObject(k, x); break;
            case KvArray x: o.PutKvArray(k, x); break;
        }
    }

    /// <summary>
    /// The result is a four-byte big-endian payload length followed by the payload, which is why
    /// tests skip four bytes to reach the payload itself.
    /// </summary>
    private static byte[] Frame(KvObject o) => new KvEncoder(Limits).EncodeToArray(o);

    /// <summary>
    /// Blocks on the asynchronous read so that it can be called from the synchronous Sample
    /// callbacks.
    /// </summary>
    private static (FrameReadStatus Status, string? Error) ReadOne(byte[] bytes, KvLimits? limits = null)
    {
        using var reader = new FrameReader(new MemoryStream(bytes), limits ?? Limits);
        var r = reader.ReadAsync(CancellationToken.None).AsTask().GetAwaiter().GetResult();
        return (r.Status, r.Error);
    }

    [Fact]
    public void Random_nested_objects_survive_encode_and_decode_with_order_and_types()
    {
        int deep = 0;
        GenObject.Sample(o =>
        {
            // Sample may run its callback on several threads at once, hence the interlocked count.
            if (Depth(o) >= 3) Interlocked.Increment(ref deep);
            byte[] frame = Frame(o);
            Assert.True(KvDecoder.TryDecodeFrame(frame, Limits, out var back, out int used, out bool more, out string? error), error);
            Assert.False(more);
            Assert.Equal(frame.Length, used);
            Assert.True(o.ContentEquals(back), $"{o}\n!=\n{back}");
            // Encoding the decoded object again must give the same bytes, which pins key order and
            // type codes whatever ContentEquals compares.
            Assert.Equal(frame, Frame(back!));
        }, iter: 2000);
        // Guards the generator: if it drifted towards flat objects, the round trip would still
        // pass but prove little about nesting.
        Assert.True(deep > 100, $"only {deep} samples nest three levels");
    }

    /// <summary>
    /// Counts objects and arrays alike as levels. An object with only scalars, or none, is 1; an
    /// object holding an array that holds an empty object is 3.
    /// </summary>
    private static int Depth(KvObject o)
    {
        int max = 0;
        foreach (var k in o.Keys)
        {
            if (o.GetKvType(k) == KvType.Object) max = Math.Max(max, Depth(o.GetKvObject(k)));
            if (o.GetKvType(k) == KvType.Array) max = Math.Max(max, Depth(o.GetKvArray(k)));
        }
        return max + 1;
    }

    private static int Depth(KvArray a)
    {
        int max = 0;
        for (int i = 0; i < a.Count; i++)
        {
            if (a.GetKvType(i) == KvType.Object) max = Math.Max(max, Depth(a.GetKvObject(i)));
            if (a.GetKvType(i) == KvType.Array) max = Math.Max(max, Depth(a.GetKvArray(i)));
        }
        return max + 1;
    }

    [Fact]
    public void Every_truncation_of_a_valid_frame_ends_cleanly()
    {
        GenObject.Sample(o =>
        {
            byte[] frame = Frame(o);
            for (int cut = 0; cut < frame.Length; cut++)
            {
                var (status, error) = ReadOne(frame[..cut]);
                // Ending before any byte is a normal end of stream; ending inside the header (1 to
                // 3 bytes) or the payload is an error.
                if (cut == 0) Assert.Equal(FrameReadStatus.End, status);
                else
                {
                    Assert.Equal(FrameReadStatus.Error, status);
                    Assert.Contains("truncated", error);
                }
                // The payload cut short but declared whole must fail inside the decoder too.
                if (cut > 4)
                {
                    // The slice starts after the header, so cut must exceed 4 to leave at least
                    // one payload byte.
                    Assert.False(KvDecoder.TryDecodePayload(frame.AsSpan(4, cut - 4), Limits, out _, out string? e2));
                    Assert.False(string.IsNullOrEmpty(e2));
                }
            }
        }, iter: 150);
    }

    [Fact]
    public void Random_bytes_never_throw_and_stay_within_a_bounded_allocation()
    {
        byte[] warm = Frame(new KvObject().PutInt("k", 1))[4..];
        Gen.Byte.Array[0, 600].Sample(bytes =>
        {
            // The first decode on a thread sets up its key table; that is paid once, not per frame.
            KvDecoder.TryDecodePayload(warm, Limits, out _, out _);
            // The counter covers the current thread only, so samples running in parallel do not
            // disturb it. It must be read after the warm-up decode.
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool ok = KvDecoder.TryDecodePayload(bytes, Limits, out var value, out string? error);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(ok ? value is not null : error is not null);
            // The budget grows with the input: 600 bytes may cost 39,424 and an empty input 1,024.
            // A decoder that reserved space from a large declared count or length would break it.
            Assert.True(allocated <= 64L * bytes.Length + 1024, $"{allocated} bytes allocated for {bytes.Length}");
        }, iter: 20_000);
        // Random bytes behind a plausible header.
        Gen.Byte.Array[1, 300].Sample(bytes =>
        {
            var frame = new byte[4 + bytes.Length];
            // The header matches the real length, so the bytes reach the payload decoder. At least
            // one byte is drawn because a zero length is refused earlier as an empty frame.
            BinaryPrimitives.WriteInt32BigEndian(frame, bytes.Length);
            bytes.CopyTo(frame, 4);
            var (status, error) = ReadOne(frame);
            Assert.True(status == FrameReadStatus.Frame || error is not null);
        }, iter: 5_000);
    }

    [Fact]
    public void A_frame_over_the_limit_is_refused_from_its_header_without_buffering_it()
    {
        var limits = new KvLimits(4096, 8);
        var header = new byte[4];
        // As a signed number this length would be -1; the message expected below requires it to be
        // read as unsigned.
        BinaryPrimitives.WriteUInt32BigEndian(header, uint.MaxValue);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (status, error) = ReadOne(header, limits);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(FrameReadStatus.Error, status);
        Assert.Equal("frame of 4294967295 bytes exceeds the limit of 4096", error);
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");

        var big = new KvObject().PutText("t", new string('x', 5000));
        Assert.Throws<KvException>(() => new KvEncoder(limits).Encode(big));
        // The size excludes the header: object code 1, count 2, key length 1, key 1, text code 1,
        // text length 4 and 5,000 characters make 5,010. Frame can build it because it uses the
        // default limits.
        Assert.Equal("frame of 5010 bytes exceeds the limit of 4096", ReadOne(Frame(big), limits).Error);
        Assert.Equal("empty frame", ReadOne(new byte[4]).Error);

        // A long text that fits the limit is sent whole, whatever its worst-case size would have been.
        var fits = new KvObject().PutText("t", new string('y', 700_000));
        Assert.True(KvDecoder.TryDecodeFrame(Frame(fits), Limits, out var back, out _, out _, out _));
        Assert.Equal(700_000, back!.GetText("t").Length);
    }

    [Fact]
    public void Nesting_is_allowed_up_to_the_limit_and_refused_past_it()
    {
        // The innermost object is level 1 and the loop wraps it levels - 1 times, so Nest(1) is
        // just the leaf object.
        static KvObject Nest(int levels)
        {
            var o = new KvObject().PutInt("leaf", 1);
            for (int i = 1; i < levels; i++) o = new KvObject().PutKvObject("o", o);
            return o;
        }
        var limits = new KvLimits(1 << 16, 8);
        // Encoded under a looser limit of 64, since an encoder limited to 8 would throw before the
        // reader could be tested.
        var deepFrame = new KvEncoder(new KvLimits(1 << 16, 64)).EncodeToArray(Nest(9));
        Assert.Equal(FrameReadStatus.Frame, ReadOne(new KvEncoder(limits).EncodeToArray(Nest(8)), limits).Status);
        var (status, error) = ReadOne(deepFrame, limits);
        Assert.Equal(FrameReadStatus.Error, status);
        Assert.StartsWith("nesting deeper than 8 levels", error);
        Assert.Throws<KvException>(() => new KvEncoder(limits).Encode(Nest(9)));

        // Arrays count as levels too, and a cycle cannot run the encoder away.
        var arr = new KvArray();
        var cyclic = new KvObject().PutKvArray("a", arr);
        arr.AddKvObject(cyclic);
        // The walk alternates object, array, object without end, so the depth limit is what stops
        // it.
        Assert.Throws<KvException>(() => new KvEncoder(limits).Encode(cyclic));
    }

    /// <summary>
    /// Offsets in the reasons count from 0 at the payload's first byte. A payload is code 7, a
    /// two-byte entry count, then for each entry a key length byte, the key, a type code and the
    /// value.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPayloads => new()
    {
        { "unknown type code", [7, 0, 1, 1, (byte)'k', 9], "unknown type code 9 at byte 5" },
        { "top value not an object", [2, 0, 0, 0, 1], "the frame holds a int value, not an object" },
        { "unknown top code", [200], "unknown type code 200 at byte 0" },
        { "bool byte other than 0/1", [7, 0, 1, 1, (byte)'k', 1, 2], "bool byte 2 at byte 6" },
        { "duplicate key", [7, 0, 2, 1, (byte)'k', 0, 1, (byte)'k', 0], "duplicate key 'k' at byte 6" },
        { "empty key", [7, 0, 1, 0, 0], "empty key at byte 3" },
        { "invalid UTF-8 in a string", [7, 0, 1, 1, (byte)'k', 5, 0, 2, 0xC3, 0x28], "invalid UTF-8 in a string at byte 8" },
        { "invalid UTF-8 in a key", [7, 0, 1, 1, 0xFF, 0], "invalid UTF-8 in a key at byte 4" },
        { "bytes left over", [7, 0, 0, 0], "1 bytes left over after the object" },
        { "count larger than the data", [7, 255, 255, 1, (byte)'k', 0], "truncated value at byte 6 of 6" },
        { "text longer than the data", [7, 0, 1, 1, (byte)'k', 6, 0x7F, 0xFF, 0xFF, 0xFF, (byte)'a'], "truncated value at byte 10 of 11" },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Bad_payloads_fail_with_a_reason(string _, byte[] payload, string reason)
    {
        Assert.False(KvDecoder.TryDecodePayload(payload, Limits, out var value, out string? error));
        Assert.Null(value);
        // Compares the whole message, so changing a wording or an offset in the decoder means
        // changing this table.
        Assert.Equal(reason, error);
    }

    [Fact]
    public async Task Several_frames_in_one_read_and_a_frame_split_over_reads_are_both_read()
    {
        var a = Frame(new KvObject().PutUtfString("t", "a"));
        var b = Frame(new KvObject().PutText("t", new string('b', 40_000)));
        // Frame a is 13 bytes, so a second read of 7 can already carry the first byte of b, which
        // the reader must keep for the next call.
        var stream = new TrickleStream([.. a, .. b, .. a], chunk: 7);
        using var reader = new FrameReader(stream, Limits);
        Assert.Equal("a", (await reader.ReadAsync(default)).Frame!.GetUtfString("t"));
        Assert.Equal(40_000, (await reader.ReadAsync(default)).Frame!.GetText("t").Length);
        Assert.Equal("a", (await reader.ReadAsync(default)).Frame!.GetUtfString("t"));
        Assert.Equal(FrameReadStatus.End, (await reader.ReadAsync(default)).Status);
    }

    /// <summary>Hands out its bytes a few at a time, as a slow network would.</summary>
    private sealed class TrickleStream(byte[] data, int chunk) : MemoryStream(data)
    {
        /// <summary>
        /// Returning fewer bytes than asked is legal for a stream. Both read paths are capped, so
        /// the reader gets small pieces whichever it uses.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, chunk));
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(buffer.Length, chunk)], cancellationToken);
    }
}
