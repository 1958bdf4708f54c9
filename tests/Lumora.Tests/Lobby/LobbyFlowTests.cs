/*
 * Plays the lobby against a running hall and checks how the client enters and leaves games. Each
 * test logs in through a LoginRig, then joins by a tile, play button or race button, or leaves by
 * a close button, a confirmed logout or a stopped hall, and polls with rig.Until for the screens
 * to change. Two records back up what the panels show: rig.Commands counts requests by name, and
 * rig.Timeline lists game calls such as LM.StopGame, whose order the teardown checks compare.
 */
using Corvex;
using Lumora.Engine.Input;
using Lumora.Tests.Login;

namespace Lumora.Tests.Lobby;

/// <summary>The lobby against the hall: joining by tile and play button, a refused join, and the three teardowns.</summary>
public sealed class LobbyFlowTests
{
    /// <summary>
    /// Looks at the three loaders together, because an active lobby panel does not by itself show
    /// that the change of screen has finished.
    /// </summary>
    private static bool ShellIdle(LoginRig rig) =>
        !rig.UI.gameLoader!.ActiveSelf && !rig.UI.endLoader!.ActiveSelf && !rig.UI.s2wLoader!.ActiveSelf;

    [Fact]
    public void After_a_game_the_own_exit_reopens_the_lobby_and_tile_18_then_sends_exactly_one_join_while_other_tiles_send_none()
    {
        using var rig = LoginRig.Start();
        rig.EnterLobby();
        var first = rig.JoinLumora();
        // Fixes the starting count, so that 2 further down means exactly one more join.
        Assert.Equal(1, rig.Commands(Protocol.CmdJoinRoom));
        Assert.True(rig.Parts.Header!.GameClose.Owner.ActiveInHierarchy);
        // Child 0 of the header is hidden during a game and shown in the lobby; the same object is
        // checked again after the exit.
        Assert.False(rig.Header.Owner.GetChild(0).ActiveSelf);

        // The game's close button: the server moves the player out, and the own-exit teardown opens the lobby.
        rig.Host.Click("Canvas/Header/GameCloseBtn");
        Assert.True(rig.Until(() => rig.UI.lobby!.ActiveInHierarchy && ShellIdle(rig) && rig.TilesPopped()), rig.Logs());
        Assert.False(rig.UI.login!.ActiveSelf);
        Assert.True(rig.UI.frontPanel!.ActiveSelf);
        Assert.True(rig.Header.Owner.GetChild(0).ActiveSelf);
        Assert.False(rig.Parts.Header!.GameClose.Owner.ActiveSelf);
        var t = rig.Timeline;
        // LastIndexOf gives -1 for a missing entry, and -1 is below any real index, so without the
        // >= 0 test a stop that never happened would pass. A missing clear fails the comparison by
        // itself.
        Assert.True(t.LastIndexOf("LM.StopGame") >= 0 && t.LastIndexOf("LM.StopGame") < t.LastIndexOf("LM.ClearGame"), string.Join(", ", t));

        // A tap on any other tile does nothing; the tap on tile 18 after it is the only join that goes out.
        foreach (var other in new[] { "Tile19", "Tile20", "Tile21", "Tile22" }) rig.Host.Click(LoginRig.Page0 + "/" + other);
        rig.Host.Click(LoginRig.Page0 + "/Tile18");
        // Demands an instance other than the first game, so the object from the earlier round
        // cannot satisfy the wait.
        Assert.True(rig.Until(() => rig.Game is { } g && g != first && rig.UI.GameActive), rig.Logs());
        Assert.Equal(2, rig.Commands(Protocol.CmdJoinRoom));
        Assert.Equal(2, rig.Timeline.Count(e => e == "LM.Init:LM1"));
        // The lobby has opened twice by now. Had each opening added its own handler, the count
        // would be 2 and one tap would send two joins.
        Assert.Equal(1, rig.Host.Find(LoginRig.Page0 + "/Tile18").GetComponent<ImageHover>()!.onClick.Count);
    }

    [Fact]
    public void A_play_button_joins_its_room_and_a_refused_join_shows_the_alert_and_keeps_the_lobby()
    {
        // Under this shortened room list the join from Tile19's button is refused, while Tile20's
        // reaches KX2, which is listed.
        using var rig = LoginRig.Start(o => o.GameRooms = ["LM1", "KX2", "AB1", "HR1"]);
        rig.EnterLobby();

        rig.Host.Click(LoginRig.Page0 + "/Tile19/PlayButton");
        var alert = rig.UI.alertDialog!;
        Assert.True(rig.Until(() => alert.ActiveSelf), rig.Logs());
        Assert.Equal(LobbyCS.NotAuthorizedText, alert.GetComponent<AlertDialog>()!.text!.Value);
        Assert.True(rig.Host.Log.Contains(LobbyCS.LogRoomJoinFailed));
        Assert.True(rig.UI.lobby!.ActiveInHierarchy);
        // A refused join must leave no game object behind, so the next play button starts from a
        // clean lobby once the alert is dismissed.
        Assert.Null(rig.UI.game);
        rig.Host.Click("Canvas/AlertDialog/OkButton");

        rig.Host.Click(LoginRig.Page0 + "/Tile20/PlayButton");
        Assert.True(rig.Until(() => rig.UI.GameActive && rig.UI.gameType == UIManager.GameType.GameKX), rig.Logs());
        Assert.Contains("KX.Init:KX2", rig.Timeline);
        Assert.False(rig.Host.Quit.QuitRequested);
    }

    [Fact]
    public void Logging_out_from_a_game_stops_and_clears_it_and_shows_the_login_screen()
    {
        using var rig = LoginRig.Start();
        rig.EnterLobby();
        rig.JoinLumora();
        rig.Host.Hold(Key.Escape, 0.1);
        Assert.True(rig.UI.exitPopup!.ActiveSelf);
        rig.Host.Click("Canvas/ExitPopup/Box/Yes");

        Assert.True(rig.Until(() => rig.UI.login!.ActiveInHierarchy), rig.Logs());
        Assert.False(rig.UI.header!.ActiveSelf);
        Assert.False(rig.UI.lobby!.ActiveSelf);
        Assert.True(rig.UI.frontPanel!.ActiveSelf);
        // The hidden retry panel tells a chosen logout from a lost connection, where the same
        // panel has to show.
        Assert.False(rig.UI.retryConPanel!.ActiveSelf);
        var t = rig.Timeline;
        Assert.True(t.IndexOf("LM.StopGame") < t.IndexOf("LM.ClearGame") && t.IndexOf("LM.StopGame") >= 0, string.Join(", ", t));
        Assert.False(rig.Host.Quit.QuitRequested);

        // The player can log in again on the same connection.
        rig.EnterLobby();
    }

    [Fact]
    public void The_lobby_close_button_logs_out_to_the_login_screen()
    {
        using var rig = LoginRig.Start();
        rig.EnterLobby();
        rig.Host.Click("Canvas/Header/LobbyButtons/CloseBtn");
        Assert.True(rig.Until(() => rig.UI.login!.ActiveInHierarchy && !rig.UI.header!.ActiveSelf), rig.Logs());
        Assert.False(rig.UI.lobby!.ActiveSelf);
    }

    [Fact]
    public async Task A_lost_connection_in_a_game_stops_it_shows_the_login_screen_with_the_retry_panel_and_ends_the_keep_alive()
    {
        using var rig = LoginRig.Start();
        rig.EnterLobby();
        rig.JoinLumora();
        // Checked as running before the hall stops; otherwise the negative check below would also
        // pass if the keep-alive had never started.
        using (rig.Host.Runtime.Enter()) Assert.True(rig.Link.IsInvoking(nameof(BrixoConnect.SendNeverExpireSessionRequest)));

        // The loss comes from the hall's side; the client has asked for neither a logout nor a
        // disconnect.
        await rig.Hall!.StopAsync();
        Assert.True(rig.Until(() => rig.UI.retryConPanel!.ActiveSelf && rig.UI.login!.ActiveInHierarchy), rig.Logs());
        Assert.False(rig.UI.header!.ActiveSelf);
        Assert.False(rig.UI.lobby!.ActiveSelf);
        Assert.True(rig.UI.frontPanel!.ActiveSelf);
        using (rig.Host.Runtime.Enter()) Assert.False(rig.Link.IsInvoking(nameof(BrixoConnect.SendNeverExpireSessionRequest)));
        var t = rig.Timeline;
        Assert.True(t.IndexOf("LM.StopGame") < t.IndexOf("LM.ClearGame") && t.IndexOf("LM.StopGame") >= 0, string.Join(", ", t));
    }

    [Fact]
    public void The_banner_hides_the_quick_play_buttons_until_closed_and_the_race_button_joins_HR1()
    {
        using var rig = LoginRig.Start();
        // Leaves the banner open, since the test needs to see the state before ContinueButton
        // closes it.
        rig.EnterLobby(closeBanner: false);
        var lobby = rig.Parts.Lobby!;
        Assert.True(lobby.Banner.Owner.ActiveSelf);
        Assert.False(lobby.Banner.bannerLMBtn!.ActiveSelf);
        Assert.False(lobby.Banner.bannerRokanBtn!.ActiveSelf);

        rig.Host.Click(LoginRig.LobbyPath + "/Banner/Card/ContinueButton");
        Assert.False(lobby.Banner.Owner.ActiveSelf);
        Assert.True(lobby.Banner.bannerLMBtn.ActiveSelf);
        Assert.True(lobby.Banner.bannerRokanBtn.ActiveSelf);

        rig.Host.Click(LoginRig.LobbyPath + "/QuickPlay/RaceButton");
        // Room HR1, the timeline prefix HR and GameType.ROKAN all stand for the same game.
        Assert.True(rig.Until(() => rig.UI.GameActive && rig.UI.gameType == UIManager.GameType.ROKAN), rig.Logs());
        Assert.Contains("HR.Init:HR1", rig.Timeline);
    }
}
