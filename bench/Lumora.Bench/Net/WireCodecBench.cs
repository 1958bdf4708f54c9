/*
 * Measures the key-value wire codec on one fixed message, in both directions together and each
 * alone. Setup builds the message once and also encodes it into a byte array, so the decode case
 * has input ready without paying for encoding. The cases share one encoder and change neither the
 * message nor the stored frame, so each call repeats the same work.
 */
using BenchmarkDotNet.Attributes;
using Lumora.GameServer;
using Lumora.GameServer.Wire;

namespace Lumora.Bench.Net;

/// <summary>Encode plus decode of an "init"-sized reply: every "init" key, 20 "result" history entries, 3 "prize_chips".</summary>
[MemoryDiagnoser]
public class WireCodecBench
{
    private readonly KvEncoder _encoder = new();
    private KvObject _init = null!;
    private byte[] _frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The message has to exist before the next line encodes it.
        _init = InitReply();
        _frame = _encoder.EncodeToArray(_init);
    }

    public static KvObject InitReply()
    {
        var result = new KvArray();
        // The product is taken before the remainder, so i = 19 gives 100 + 703 = 803; each number
        // has three digits, which keeps the entries equal in text length. The bonus cycles through
        // 1, 2, 3.
        for (int i = 0; i < 20; i++) result.AddKvObject(new KvObject().PutText("lucky_no", (100 + i * 37 % 900).ToString()).PutInt("bonus", 1 + i % 3));
        var prizes = new KvArray();
        // Sections 1, 2 and 3 get prizes 9, 90 and 900.
        for (int s = 1; s <= 3; s++) prizes.AddKvObject(new KvObject().PutInt("prize", s == 1 ? 9 : s == 2 ? 90 : 900).PutInt("section", s));
        var p = new KvObject()
            .PutInt("id", 17).PutInt("balance", 125_000).PutInt("inPlay", 0).PutInt("spin_no", 48_213).PutInt("sec", 57)
            .PutKvArray("result", result)
            .PutText("rules", "Pick single, double or triple numbers before the countdown ends. Wins pay by the prize table.")
            .PutInt("single_bet_limit", 5000).PutInt("double_bet_limit", 2000).PutInt("triple_bet_limit", 1000)
            .PutBool("power_spin_mode", true).PutInt("power_spin_value", 2)
            .PutKvArray("prize_chips", prizes).PutBool("started", true);
        // The reply's fields sit under "params" inside an extension message, so the codec also
        // handles the envelope and one more level of nesting.
        return WireProtocol.Message(WireProtocol.Extension).PutUtfString("cmd", "init").PutInt("room", 2).PutKvObject("params", p);
    }

    [Benchmark(Description = "encode + decode init")]
    public KvObject? EncodeDecode()
    {
        var frame = _encoder.Encode(_init);
        // The success flag is discarded and the decoded object returned, so a failed decode would
        // not raise an error here.
        KvDecoder.TryDecodeFrame(frame, KvLimits.Default, out var back, out _, out _, out _);
        return back;
    }

    [Benchmark(Description = "encode init")]
    public int Encode() => _encoder.Encode(_init).Length;

    [Benchmark(Description = "decode init")]
    public KvObject? Decode()
    {
        KvDecoder.TryDecodeFrame(_frame, KvLimits.Default, out var back, out _, out _, out _);
        return back;
    }
}
