using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Games;
using Lumora.LocalHall.Records;

namespace Lumora.Tests.LocalHall;

/// <summary>
/// Which round a "bet" belongs to. The client sends one "bet" per prompt ("stop_betting", or an "init" with little
/// time left), however late it answers; a bet made for a round that is over must not be booked into the next one.
/// </summary>
public sealed class BetRoundTests
{
    private static readonly RoomPlayer Ann = new(7, "ann");

    private sealed class Fixture : RoomFixture<TripleNumberRoom>
    {
        // 20 s rounds: "stop_betting" at 17 s, the draw at 20 s, the next "reset" at 30 s.
        public Fixture()
        {
            Wallet["ann"] = 1000;
            Start(new TripleNumberRoom(new TripleNumberOptions { RoundSeconds = 20, StopBettingSecondsLeft = 3, ResultSeconds = 10, PowerSpinChance = 0 },
                Wallet, Replies, Records, Clock, new ScriptedDraws(999, 999, 999)));
        }

        public void Bet(params (string Seat, int Chips)[] seats)
        {
            var arr = new KvArray();
            foreach (var (seat, chips) in seats) arr.AddKvObject(new KvObject().PutText("seat", seat).PutInt("bet", chips));
            Room.Handle(Ann, "bet", new KvObject().PutKvArray("bets", arr).PutUtfString("cmd", "bet"));
        }

        public (string Command, KvObject Data) LastReply => Replies.To(Ann.UserId)[^1];

        public List<BetRecord> BetsOf(long round) => BetsOf("LM1", round);
    }

    [Fact]
    public void A_bet_that_arrives_after_the_next_reset_is_refused_and_the_next_rounds_own_bet_is_booked()
    {
        using var f = new Fixture();
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        f.Advance(17.1);
        Assert.Equal("stop_betting", f.LastReply.Command);
        f.Advance(13);
        Assert.Equal("reset", f.LastReply.Command);
        Assert.Equal(2, f.Room.RoundId);

        // The answer to round 1's "stop_betting", from a client that stalled through the draw.
        f.Bet(("5", 100));
        Assert.Equal("bet_not_saved", f.LastReply.Command);
        Assert.Equal(1000, f.LastReply.Data.GetInt("balance"));
        Assert.Equal(1000, f.Wallet["ann"]);
        Assert.Equal(0, f.Room.InPlayOf("ann"));
        Assert.Empty(f.BetsOf(2));

        f.Advance(17);
        Assert.Equal("stop_betting", f.LastReply.Command);
        f.Bet(("7", 40));
        Assert.Equal("bet", f.LastReply.Command);
        Assert.Equal(960, f.LastReply.Data.GetInt("balance"));
        Assert.Equal(40, f.LastReply.Data.GetInt("inplay"));
        Assert.Equal([new BetRecord("ann", "7", 40, 0)], f.BetsOf(2));
        Assert.Empty(f.BetsOf(1));
    }

    [Fact]
    public void A_client_that_wakes_and_answers_two_stop_bettings_at_once_has_only_its_second_bet_booked()
    {
        using var f = new Fixture();
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        f.Advance(17.1);
        f.Advance(13);
        f.Advance(17);
        Assert.Equal(["init", "stop_betting", "lucky", "reset", "stop_betting"], f.Replies.To(Ann.UserId).Select(r => r.Command));

        f.Bet(("5", 100));
        f.Bet(("6", 30));
        var replies = f.Replies.To(Ann.UserId);
        Assert.Equal(["bet_not_saved", "bet"], replies[^2..].Select(r => r.Command));
        Assert.Equal(970, f.Wallet["ann"]);
        Assert.Equal([new BetRecord("ann", "6", 30, 0)], f.BetsOf(2));

        // Its round settles normally and the next round takes its bet again.
        f.Advance(3);
        Assert.Equal("lucky", f.LastReply.Command);
        f.Advance(10 + 17);
        f.Bet(("1", 10));
        Assert.Equal("bet", f.LastReply.Command);
        Assert.Equal(960, f.Wallet["ann"]);
    }

    [Fact]
    public void A_client_that_left_a_prompt_unanswered_has_its_next_rounds_bet_booked_at_the_draw_and_is_in_step_again()
    {
        using var f = new Fixture();
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        // Round 1's "stop_betting" goes unanswered.
        f.Advance(17.1);
        f.Advance(13);
        f.Advance(17);
        f.Bet(("6", 30));
        // It could still be round 1's late answer with round 2's right behind it: nothing is decided before the draw.
        Assert.Equal("stop_betting", f.LastReply.Command);
        f.Advance(3);
        Assert.Equal(["bet", "lucky"], f.Replies.To(Ann.UserId)[^2..].Select(r => r.Command));
        Assert.Equal([new BetRecord("ann", "6", 30, 0)], f.BetsOf(2));

        f.Advance(10 + 17);
        f.Bet(("1", 10));
        Assert.Equal("bet", f.LastReply.Command);
        Assert.Equal(960, f.Wallet["ann"]);
    }

    [Fact]
    public void A_bet_sent_at_an_init_with_little_time_left_is_booked_once_and_the_repeat_at_stop_betting_takes_nothing()
    {
        using var f = new Fixture();
        f.Advance(16);
        f.Room.Handle(Ann, "spawnMe", new KvObject());
        Assert.Equal(4, f.LastReply.Data.GetInt("sec"));
        f.Bet(("3", 50));
        Assert.Equal("bet", f.LastReply.Command);
        Assert.Equal(950, f.LastReply.Data.GetInt("balance"));

        f.Advance(1.1);
        Assert.Equal("stop_betting", f.LastReply.Command);
        f.Bet(("3", 50));
        Assert.Equal("bet", f.LastReply.Command);
        Assert.Equal(950, f.LastReply.Data.GetInt("balance"));
        Assert.Equal(50, f.LastReply.Data.GetInt("inplay"));
        // Other bets for a round already booked are refused.
        f.Bet(("3", 60));
        Assert.Equal("bet_not_saved", f.LastReply.Command);
        Assert.Equal(950, f.Wallet["ann"]);
        Assert.Equal([new BetRecord("ann", "3", 50, 0)], f.BetsOf(1));

        // The next round is prompted as usual.
        f.Advance(3 + 10 + 17);
        f.Bet(("4", 10));
        Assert.Equal("bet", f.LastReply.Command);
        Assert.Equal(940, f.Wallet["ann"]);
    }
}
