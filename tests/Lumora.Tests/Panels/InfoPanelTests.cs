// The information panel against the hall over HTTP: the history pages, the totals, paging and failed loads.
using Corvex;
using Lumora.Engine.UI;

namespace Lumora.Tests.Panels;

/// <summary>
/// Runs the information panel against HTTP servers and checks the rows, totals, pager and covers it
/// shows after good, failed, late and empty replies. Tests of real content use the seeded hall
/// shared through the class fixture and compute what they expect from its recorded rounds. The
/// others point the panel at a ScriptedHttpPeer or a refusing port, either from the start or by
/// installing another API halfway. A typical test opens the panel, clicks by object path, waits for
/// the load to end and only then reads the rows, since loads finish some frames after the click.
/// </summary>
public sealed class InfoPanelTests(AdminHallFixture hall) : IClassFixture<AdminHallFixture>
{
    private string HallHost => hall.HttpBase.Authority;

    /// <summary>
    /// The id as a row displays it, with the game's letters set among the digits: round 1000 reads
    /// 10LM00.
    /// </summary>
    private static string Shown(SeededRound r) => AdminReplies.DisplayGameId((int)r.RoundId, UIManager.GameType.LUMORA);

    [Fact]
    public void The_info_button_lists_the_days_rounds_and_paging_forward_and_back_reaches_every_round()
    {
        using var rig = PanelRig.Start(HallHost);
        // Today's 350 rounds have ids 355 down to 6, newest first. Yesterday's five, the cancelled
        // round and the running one must not appear.
        var expected = hall.PlayerRounds("LM1", AdminHallFixture.Today);

        rig.OpenAndLoad();

        Assert.True(rig.PanelObject.ActiveSelf);
        Assert.True(rig.Panel.historyTab!.ActiveSelf);
        Assert.False(rig.Panel.rulesTab!.ActiveSelf);
        Assert.False(rig.Overlay);
        var page1 = expected.Take(AdminReplies.PageSize).ToList();
        Assert.Equal(page1.Select(Shown), rig.RowIds());
        Assert.Equal(page1.Select(Shown), rig.History.Select(h => h.gameId));
        var first = rig.Panel.Rows[0];
        // For the newest round, 355, the fixture gives 30 played and 0 won, so the row reads 1,
        // 30, 0, 30. The last column is played minus won.
        Assert.Equal(["1", page1[0].Played.ToString(), page1[0].Won.ToString(), (page1[0].Played - page1[0].Won).ToString()],
            [PanelRig.RowText(first, "SNOTxt"), PanelRig.RowText(first, "BetTxt"), PanelRig.RowText(first, "WonTxt"), PanelRig.RowText(first, "balTxt")]);
        // The totals cover the rows of the page shown, not the whole day.
        Assert.Equal(page1.Sum(r => r.Played).ToString(), rig.Panel.totalPlayTxt!.Value);
        Assert.Equal(page1.Sum(r => r.Won).ToString(), rig.Panel.totalWinTxt!.Value);
        Assert.Equal(page1.Sum(r => r.Played - r.Won).ToString(), rig.Panel.totalEndTxt!.Value);
        // 350 rounds at 100 a page make three full pages and one of 50.
        Assert.Equal(4, rig.Panel.totalPages);
        Assert.Equal("1", rig.Panel.hisPageControl!.pageNumberTxt!.Value);
        Assert.False(rig.Interactable(rig.Panel.hisPageControl.decreaseBtn));
        Assert.True(rig.Interactable(rig.Panel.hisPageControl.increaseBtn));
        Assert.True(rig.Host.Log.Contains(expected.Count + AdminReplies.TotalEntriesSuffix));

        // Collects the ids of all four pages. Comparing them with the full list afterwards catches
        // a round skipped or repeated at a page border as well as a wrong order.
        var seen = new List<string>(rig.RowIds());
        for (int page = 2; page <= 4; page++)
        {
            rig.Click("HistoryTab/PageControl/Next");
            // Must be checked before waiting, since the blocker goes away once the page has
            // loaded.
            Assert.True(rig.Blocker, "the blocker covers the list while the page loads");
            rig.UntilHistoryLoaded();
            Assert.Equal(page.ToString(), rig.Panel.hisPageControl.pageNumberTxt.Value);
            Assert.False(rig.Blocker);
            seen.AddRange(rig.RowIds());
        }
        Assert.Equal(expected.Select(Shown), seen);
        Assert.Equal(50, rig.Panel.Rows.Count);
        Assert.True(rig.Interactable(rig.Panel.hisPageControl.decreaseBtn));
        Assert.False(rig.Interactable(rig.Panel.hisPageControl.increaseBtn));

        for (int page = 3; page >= 1; page--)
        {
            rig.Click("HistoryTab/PageControl/Prev");
            rig.UntilHistoryLoaded();
            // Going back must load the same slices again: page 3 skips 200 rounds and takes 100.
            Assert.Equal(expected.Skip((page - 1) * AdminReplies.PageSize).Take(AdminReplies.PageSize).Select(Shown), rig.RowIds());
        }
        Assert.Equal(1, rig.Panel.currentpageNumber);
        Assert.Equal(0, rig.Panel.currentOffset);
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void The_flagship_games_info_button_opens_the_panel_built_into_its_screen()
    {
        using var rig = PanelRig.Start(HallHost);
        Game game = null!;
        rig.Do(() =>
        {
            var screen = rig.Host.Runtime.Build(() =>
            {
                var root = TripleNumberScreen.Build();
                game = root.GetComponent<Game>()!;
                var template = game.infoPanel!;
                // The panel built here takes the place of the one the screen came with, which is
                // then destroyed. This happens before Init, so the game starts with the
                // replacement already in its field.
                game.infoPanel = InfoPanelScreen.Build(root, UIManager.GameType.LUMORA, PanelRig.Rules);
                template.Destroy();
                return root;
            });
            screen.SetParent(WheelScene.Built!.Canvas);
            game.Init("LM1");
        });
        rig.Host.Frame();
        var panel = game.infoPanel!.GetComponent<InfoPanel>()!;
        // The panel has to start hidden, or the click on the info button would prove nothing.
        Assert.False(panel.Owner.ActiveSelf);

        rig.Host.Click(game.Owner.FindDescendant("InfoBtn")!.Path);

        Assert.True(panel.Owner.ActiveSelf);
        Assert.True(panel.historyTab!.ActiveSelf);
        // The highlight stands over the history tab, a little larger all round.
        var lit = panel.buttonBG!.Transform.WorldBounds;
        var tab = panel.historyBtn!.Transform.WorldBounds;
        // A margin of 4 on each side moves the corner by 4 and adds 8 to width and height.
        Assert.Equal((tab.X - 4, tab.Y - 4, tab.Width + 8, tab.Height + 8), (lit.X, lit.Y, lit.Width, lit.Height));
        // Waits for both conditions, as Pending is also null when no load has begun. The row count
        // shows that a page really arrived.
        Assert.True(rig.Until(() => panel.Pending == null && panel.Rows.Count == AdminReplies.PageSize));
        Assert.Equal(Shown(hall.PlayerRounds("LM1", AdminHallFixture.Today)[0]), PanelRig.RowText(panel.Rows[0], InfoPanel.LumoraGameId));
        rig.Host.Click(panel.Owner.Find("CloseBtn")!.Path);
        Assert.False(panel.Owner.ActiveSelf);
    }

    /// <summary>
    /// Each name selects a peer in FailingPeer. "unreachable" has no entry there, so it yields null
    /// and the test falls back to the refusing port.
    /// </summary>
    public static TheoryData<string> Failures => ["unreachable", "status 500", "not JSON", "a field missing", "never answers"];

    /// <summary>
    /// Each reply fails at a different stage. The HTML body comes with status 200, so only parsing
    /// can reject it. The reply with a field missing is valid JSON without luckyNo. The hanging
    /// peer keeps the connection open without answering, which leaves the client's own time limit
    /// to end the request.
    /// </summary>
    private static ScriptedHttpPeer? FailingPeer(string failure) => failure switch
    {
        "status 500" => new ScriptedHttpPeer(_ => new StubReply(500, "{\"error\":\"boom\"}")),
        "not JSON" => new ScriptedHttpPeer(_ => StubReply.Json("<html>maintenance</html>")),
        "a field missing" => new ScriptedHttpPeer(_ => StubReply.Json("{\"totalCount\":1,\"data\":[{\"playedChips\":5,\"winChips\":0,\"gameId\":9,\"bonusSpinVal\":1}]}")),
        "never answers" => new ScriptedHttpPeer(_ => new StubReply(200, "", Hang: true)),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_logs_an_error_keeps_the_rows_and_the_overlay_and_the_panel_still_works(string failure)
    {
        using var rig = PanelRig.Start(HallHost);
        // A good load comes first, so there are rows that the failed one could wrongly clear.
        rig.OpenAndLoad();
        var ids = rig.RowIds();
        using var peer = FailingPeer(failure);
        var host = peer?.Host ?? "127.0.0.1:" + RefusingPort.Shared.Port;
        // The one-second limit keeps the case that never answers short.
        rig.Install(rig.Api(host, timeoutSeconds: 1));

        rig.Click("Tabs/HistoryBtn");
        Assert.True(rig.Overlay);
        rig.UntilHistoryLoaded();
        // Two more frames give a delayed change to the rows or the overlay the chance to show
        // before the checks.
        rig.Host.AdvanceFrames(2);

        Assert.Contains(rig.Host.Log.Errors, e => e.StartsWith(AdminLoad.ErrorPrefix, StringComparison.Ordinal));
        Assert.True(rig.Overlay, "the loading overlay stays shown");
        Assert.Equal(ids, rig.RowIds());
        Assert.Equal(ids, rig.History.Select(h => h.gameId));
        if (failure == "never answers") Assert.Contains(rig.Host.Log.Errors, e => e.Contains("timed out", StringComparison.Ordinal));

        // The tabs and the close button are not under the overlay.
        rig.Click("Tabs/RulesBtn");
        Assert.True(rig.Panel.rulesTab!.ActiveSelf);
        Assert.False(rig.Panel.historyTab!.ActiveSelf);
        rig.Click("CloseBtn");
        Assert.False(rig.PanelObject.ActiveSelf);

        // With the hall back, reopening must clear the overlay left by the failure and list the
        // same rounds.
        rig.Install(rig.Api(HallHost));
        rig.OpenAndLoad();
        Assert.False(rig.Overlay);
        Assert.Equal(ids, rig.RowIds());
    }

    [Fact]
    public void A_failed_page_change_keeps_the_page_shown_and_the_next_try_steps_from_it()
    {
        using var rig = PanelRig.Start(HallHost);
        rig.OpenAndLoad();
        using var peer = new ScriptedHttpPeer(_ => new StubReply(500, "{}"));
        rig.Install(rig.Api(peer.Host));

        rig.Click("HistoryTab/PageControl/Next");
        rig.UntilHistoryLoaded();
        // Page number and offset move only when a page has loaded, so both still describe the rows
        // on screen. The blocker stays up after the failure.
        Assert.Equal(1, rig.Panel.currentpageNumber);
        Assert.Equal(0, rig.Panel.currentOffset);
        Assert.True(rig.Blocker);

        rig.Install(rig.Api(HallHost));
        rig.Click("HistoryTab/PageControl/Next");
        rig.UntilHistoryLoaded();
        Assert.Equal(2, rig.Panel.currentpageNumber);
        // Position 100 in the day's list is the first round of page 2, id 255. Had the failed
        // press been counted, this press would have reached page 3 and id 155. Removing the
        // letters leaves the plain round number.
        Assert.Equal(hall.PlayerRounds("LM1", AdminHallFixture.Today)[100].RoundId.ToString(), rig.Panel.Rows[0].FindDescendant("GameIdTxt")!
            .GetComponent<Text>()!.Value.Replace("LM", ""));
        Assert.False(rig.Blocker);
    }

    /// <summary>
    /// Builds a reply of count rounds with ids rising from firstId. The total is passed separately,
    /// so a test can claim more rounds than one page carries.
    /// </summary>
    private static string Page(int total, int firstId, int count) =>
        "{\"totalCount\":" + total + ",\"data\":[" + string.Join(",", Enumerable.Range(firstId, count).Select(id =>
            "{\"playedChips\":10,\"winChips\":0,\"gameId\":" + id + ",\"bonusSpinVal\":1,\"luckyNo\":\"123\"}")) + "]}";

    [Fact]
    public void A_late_reply_for_a_page_no_longer_wanted_does_not_replace_the_page_shown()
    {
        // A page change asks playerGames.php and gets ids from 5000 after a second, while other
        // requests get ids from 1000 at once. The peer serves each connection in its own task, so
        // the slow reply does not hold up the quick one.
        using var peer = new ScriptedHttpPeer(target => target.Contains("playerGames.php", StringComparison.Ordinal)
            ? new StubReply(200, Page(300, 5000, 100), Delay: TimeSpan.FromSeconds(1))
            : StubReply.Json(Page(300, 1000, 100)));
        using var rig = PanelRig.Start(peer.Host);
        rig.OpenAndLoad();

        rig.Click("HistoryTab/PageControl/Next");
        // Keeps the slow request before the next click starts another load, so the test can later
        // wait for this very one.
        var late = rig.Panel.Pending!;
        rig.Click("Tabs/HistoryBtn");
        rig.UntilHistoryLoaded();
        // The check means something only after the late reply has arrived. The extra frames then
        // let the panel act on it if it wrongly would.
        Assert.True(rig.Until(() => late.IsDone));
        rig.Host.AdvanceFrames(3);

        Assert.Equal(1, rig.Panel.currentpageNumber);
        Assert.Equal("10LM00", rig.RowIds()[0]);
        Assert.Equal("10LM00", rig.History[0].gameId);
    }

    [Fact]
    public void The_pager_follows_the_page_shown_also_on_a_last_page_of_one_round()
    {
        // 201 rounds make three pages, and offset 200 asks for the last, which holds a single
        // round.
        using var peer = new ScriptedHttpPeer(target =>
            target.Contains("offset=200", StringComparison.Ordinal) ? StubReply.Json(Page(201, 1, 1))
            : StubReply.Json(Page(201, 1, 100)));
        using var rig = PanelRig.Start(peer.Host);
        rig.OpenAndLoad();
        var pager = rig.Panel.hisPageControl!;

        rig.Click("HistoryTab/PageControl/Next");
        rig.UntilHistoryLoaded();
        Assert.True(rig.Interactable(pager.decreaseBtn) && rig.Interactable(pager.increaseBtn), "page 2 of 3: both on");

        rig.Click("HistoryTab/PageControl/Next");
        rig.UntilHistoryLoaded();
        Assert.Single(rig.Panel.Rows);
        Assert.True(rig.Interactable(pager.decreaseBtn), "page 3 of 3: previous on");
        Assert.False(rig.Interactable(pager.increaseBtn));

        // Next on the last page asks for the same page again.
        rig.Do(() => rig.Panel.ChangeReportPage(true));
        rig.UntilHistoryLoaded();
        Assert.Equal(3, rig.Panel.currentpageNumber);
        // The newest request repeats offset 200, so the step was held at the last page and did not
        // ask for offset 300.
        Assert.EndsWith("offset=200", peer.Requests[^1]);
    }

    [Fact]
    public void Closing_plays_the_chips_sound_also_when_hidden_and_an_empty_history_lists_nothing()
    {
        using var peer = new ScriptedHttpPeer(_ => StubReply.Json("{\"totalCount\":0,\"data\":[]}"));
        using var rig = PanelRig.Start(peer.Host);
        int sounds = rig.Host.Audio.Started.Count;
        // Called directly before the panel has been opened, so the sound cannot depend on there
        // being something to close.
        rig.Do(rig.Panel.OnCloseInfoDialog);
        Assert.Equal(sounds + 1, rig.Host.Audio.Started.Count);
        Assert.False(rig.PanelObject.ActiveSelf);

        rig.OpenAndLoad();
        Assert.Empty(rig.Panel.Rows);
        // With no rows the scrolled content shrinks to zero height.
        Assert.Equal(0, rig.Panel.Content!.Transform.SizeDelta.Y);
        Assert.Equal(["0", "0", "0"], [rig.Panel.totalPlayTxt!.Value, rig.Panel.totalWinTxt!.Value, rig.Panel.totalEndTxt!.Value]);
        // With zero rounds there is no page to go to in either direction, so both buttons are off.
        Assert.False(rig.Interactable(rig.Panel.hisPageControl!.increaseBtn));
        Assert.False(rig.Interactable(rig.Panel.hisPageControl.decreaseBtn));
    }

    [Fact]
    public void The_card_game_panel_opens_on_its_rules_and_shows_each_rounds_card()
    {
        using var peer = new ScriptedHttpPeer(_ => StubReply.Json(
            "{\"totalCount\":2,\"data\":[{\"playedChips\":10,\"winChips\":0,\"gameId\":98765,\"bonusSpinVal\":1,\"luckyNo\":\"21\"},"
            + "{\"playedChips\":10,\"winChips\":0,\"gameId\":98764,\"bonusSpinVal\":1,\"luckyNo\":\"213\"}]}"));
        using var rig = PanelRig.Start(peer.Host, UIManager.GameType.GameKX);

        rig.Do(rig.Panel.OnInfoPressed);
        Assert.True(rig.Panel.rulesTab!.ActiveSelf);
        Assert.Equal(PanelRig.Rules, rig.TextAt("RulesTab/Text"));
        // Opening on the rules starts no request. The history is loaded only when its tab is
        // pressed.
        Assert.Null(rig.Panel.Pending);

        rig.Click("Tabs/HistoryBtn");
        rig.UntilHistoryLoaded();
        // Card game ids are shown as plain numbers, without letters among the digits.
        Assert.Equal(["98765", "98764"], rig.RowIds(InfoPanel.CardHandId));
        // The card comes from luckyNo: "21" gives the picture KS, while "213" matches no card and
        // leaves the image without a sprite, though its row is still listed.
        Assert.Equal("KS", rig.Panel.Rows[0].FindDescendant(InfoPanel.CardResult)!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Null(rig.Panel.Rows[1].FindDescendant(InfoPanel.CardResult)!.GetComponent<Image>()!.Sprite);
        Assert.Contains("gameName=KX2", peer.Requests[^1]);
    }
}
