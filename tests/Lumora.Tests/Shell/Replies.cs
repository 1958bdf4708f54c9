/*
 * Builds the replies that tests send to the client, with fixed numbers they can assert on. Each
 * Put call returns an object to chain on, so the calls read in key order. Draws and Prizes make
 * the nested arrays, and Init, Lucky and Reset make whole messages from them.
 */
using Lumora.GameServer;

namespace Lumora.Tests.Shell;

/// <summary>Replies in the server's wire form, with every key the client reads, for the tests to send from the hall.</summary>
public static class Replies
{
    /// <summary>
    /// Keeps the order of the arguments; with none it returns an empty array.
    /// </summary>
    public static KvArray Draws(params (string LuckyNo, int Bonus)[] draws)
    {
        var a = new KvArray();
        foreach (var (n, b) in draws) a.AddKvObject(new KvObject().PutText("lucky_no", n).PutInt("bonus", b));
        return a;
    }

    public static KvArray Prizes(params (int Prize, int Section)[] prizes)
    {
        var a = new KvArray();
        foreach (var (p, s) in prizes) a.AddKvObject(new KvObject().PutInt("prize", p).PutInt("section", s));
        return a;
    }

    public static KvObject Init(int userId, int balance = 5000, int inPlay = 0, int spinNo = 1234, int sec = 40,
        bool powerSpinMode = false, int powerSpinValue = 3, KvArray? prizeChips = null, bool started = true)
    {
        var o = new KvObject()
            .PutInt("id", userId)
            .PutInt("balance", balance)
            .PutInt("inPlay", inPlay)
            .PutInt("spin_no", spinNo)
            .PutInt("sec", sec)
            .PutKvArray("result", Draws(("123", 1), ("456", 2)))
            .PutText("rules", "Pick a number")
            .PutInt("single_bet_limit", 100)
            .PutInt("double_bet_limit", 200)
            .PutInt("triple_bet_limit", 300)
            .PutBool("power_spin_mode", powerSpinMode)
            .PutInt("power_spin_value", powerSpinValue);
        // Null leaves the key out altogether, which differs from sending an empty array.
        if (prizeChips != null) o.PutKvArray("prize_chips", prizeChips);
        return o.PutBool("started", started);
    }

    /// <summary>
    /// The winning amounts add up: 10 + 90 + 800 = 900, and 5900 is the default balance of Init,
    /// 5000, plus that win. The losing form carries no win or balance keys and ignores
    /// withAndarBahar.
    /// </summary>
    public static KvObject Lucky(bool withWin, bool withAndarBahar = false, int psv = 2) =>
        withWin
            ? Put(new KvObject().PutInt("psv", psv).PutText("lm", "789").PutInt("win", 900)
                .PutInt("single_bet_won", 10).PutInt("double_bet_won", 90).PutInt("triple_bet_won", 800), o =>
                {
                    if (withAndarBahar) o.PutInt("andhar_bet_won", 7).PutInt("bahar_bet_won", 8);
                }).PutInt("balance", 5900).PutInt("gid", 1235).PutKvArray("lucky_nos", Draws(("789", psv)))
            : new KvObject().PutInt("psv", psv).PutText("lm", "789").PutInt("gid", 1235).PutKvArray("lucky_nos", Draws(("789", psv)));

    /// <summary>
    /// The limits differ from the 100, 200 and 300 of Init, so a test can tell which reply was
    /// applied.
    /// </summary>
    public static KvObject Reset() => new KvObject().PutText("rules", "New rules").PutInt("single_bet_limit", 11)
        .PutInt("double_bet_limit", 22).PutInt("triple_bet_limit", 33).PutInt("spin_no", 1236).PutInt("sec", 60);

    /// <summary>
    /// Allows optional keys in the middle of a chain, here ahead of "balance"; it returns the same
    /// object it was given.
    /// </summary>
    private static KvObject Put(KvObject o, Action<KvObject> more)
    {
        more(o);
        return o;
    }
}
