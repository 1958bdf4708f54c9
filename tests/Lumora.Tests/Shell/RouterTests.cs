/*
 * Drives the shell through its UIManager and GameManager and checks what the player would see,
 * what the recording game received and what the hall counted. Tests of loaders, sound and the
 * message pop-up run without a hall and call SwitchGame directly; the others connect and log in
 * first, and there a joined room triggers SwitchGame through the rig's handler. Direct calls into
 * shell objects are made inside Runtime.Enter. The scene and the link are reached through statics,
 * so the class sits in the "Shell" collection, whose tests xUnit does not run in parallel with
 * each other.
 */
using Corvex;
using Lumora.Engine.Audio;
using Lumora.Engine.Input;

namespace Lumora.Tests.Shell;

/// <summary>The shell's game router, the back key and exit pop-up, the mute button and the message pop-up.</summary>
[Collection("Shell")]
public sealed class RouterTests
{
    /// <summary>
    /// Each case gives the game type, the room, the label its recording game was registered under
    /// and the expected load time in game seconds.
    /// </summary>
    [Theory]
    [InlineData(UIManager.GameType.LUMORA, "LM1", "LM", 0.45)]
    [InlineData(UIManager.GameType.GameS2W, "STW1", "S2W", 0.8)]
    [InlineData(UIManager.GameType.GameKX, "KX2", "KX", 0.45)]
    [InlineData(UIManager.GameType.AB1, "AB1", "AB", 0.3)]
    public void The_load_step_waits_per_game_type_on_the_game_clock(UIManager.GameType type, string room, string label, double waits)
    {
        using var rig = ShellRig.Start(withHall: false, port: 1, fps: 200);
        var ui = rig.UI;
        double start = rig.Time.Time;
        using (rig.Host.Runtime.Enter()) ui.SwitchGame(type, room);
        Assert.True(ui.gameLoader!.ActiveSelf);

        Assert.True(rig.Host.RunUntil(() => ui.GameActive, 2), "the session did not start");
        // At 200 frames a second a frame lasts 0.005 s, so the upper margin allows six frames. For
        // 0.45 the accepted range is about 0.45 to 0.48; the tiny lower margin absorbs rounding.
        Assert.InRange(rig.Time.Time - start, waits - 1e-6, waits + 0.03);
        Assert.Equal(type, ui.gameType);
        Assert.False(ui.gameLoader.ActiveSelf);
        Assert.False(ui.s2wLoader!.ActiveSelf);
        Assert.False(ui.frontPanel!.ActiveSelf);
        // Compares the whole timeline, so any extra call fails too. With no hall running, no
        // server reply can add entries.
        Assert.Equal(new[] { label + ".Awake", label + ".Init:" + room }, rig.Timeline);
        Assert.Equal(0, ui.game!.SiblingIndex);
        Assert.Same(ui.game.Parent, rig.Host.Find("Canvas"));
        Assert.Same(rig.Game, ui.gameInterface);
        // Only the KX case expects its own wheel clip; the other three share the LM one.
        var expectedClip = type == UIManager.GameType.GameKX ? ShellSounds.WheelSpinKX : ShellSounds.WheelSpinLM;
        Assert.Same(expectedClip, WheelSceneParts(rig).Audio.wheelSpinSound!.Clip);
    }

    /// <summary>
    /// Enters the runtime just for this read, because the calling test is outside it at that point.
    /// </summary>
    private static WheelScene.Parts WheelSceneParts(ShellRig rig)
    {
        using (rig.Host.Runtime.Enter()) return WheelScene.Built!;
    }

    [Fact]
    public void The_spin_to_win_loader_counts_up_while_its_screen_loads()
    {
        using var rig = ShellRig.Start(withHall: false, port: 1, fps: 200);
        var ui = rig.UI;
        var text = ui.s2wLoader!.GetComponent<GenericLoader>()!.loadingTxt!;
        using (rig.Host.Runtime.Enter()) ui.SwitchGame(UIManager.GameType.GameS2W, "STW1");
        var seen = new List<string>();
        rig.Host.RunUntil(() =>
        {
            // Adds a text only when it differs from the last one, so 25%, 25%, 75% gives two
            // entries. The count test comes first because seen[^1] would throw on an empty list.
            if (ui.s2wLoader.ActiveSelf && (seen.Count == 0 || seen[^1] != text.Value)) seen.Add(text.Value);
            return ui.GameActive;
        }, 2);
        Assert.Equal(new[] { "25%", "75%", "100%" }, seen);
    }

    [Fact]
    public void Switching_games_destroys_the_old_screen_before_the_new_one_is_made_and_spawnMe_follows_init()
    {
        using var rig = ShellRig.Start();
        // Set before the room is joined, since the room answers spawnMe the moment it arrives and
        // would otherwise stay silent.
        rig.RoomGame.AnswerSpawn = p => Replies.Init(p.UserId);
        rig.ConnectAndLogin();
        var first = rig.JoinGame();
        Assert.True(rig.Until(() => first.Calls.Contains("UpdateInitResponse")), "the init of the first load did not arrive");

        // Leave and join the card wheel room: the switch runs inside the link's event pump, as in the app.
        using (rig.Host.Runtime.Enter()) rig.Link.SendExtensionRequest(Protocol.CmdCloseGame, Protocol.CloseGame());
        // The leave must be confirmed before the next join, so the two room changes do not
        // overlap.
        Assert.True(rig.Until(() => rig.RoomLeaves == 1));
        using (rig.Host.Runtime.Enter()) rig.Link.JoinRoom("KX2");
        // JoinRoom alone is enough to start the switch: the rig's onRoomJoined handler maps "KX2"
        // to GameKX and calls SwitchGame.
        Assert.True(rig.Until(() => rig.UI.gameType == UIManager.GameType.GameKX && rig.UI.GameActive && rig.Game != null));
        Assert.True(first.IsDestroyed);
        var t = rig.Timeline;
        Assert.True(t.IndexOf("LM.OnDestroy") < t.IndexOf("KX.Awake"), string.Join(", ", t));
        // The answer to the first spawnMe reached the game only after Init, so the controller was listening.
        Assert.True(t.IndexOf("LM.Init:LM1") < t.IndexOf("LM.UpdateInitResponse"), string.Join(", ", t));
        // One spawnMe for each of the two loads. The hall counts per user, not per room, and
        // counts on arrival, hence the wait.
        Assert.True(rig.Until(() => rig.Hall!.Counters.Commands(rig.Hall.Options.DemoUserName, Protocol.CmdSpawnMe) == 2));
    }

    [Fact]
    public void A_game_type_without_a_screen_hides_the_loader_shows_the_alert_and_leaves_the_room_without_spawnMe()
    {
        using var rig = ShellRig.Start();
        rig.ConnectAndLogin();
        var ui = rig.UI;
        // The rig registers no "gameHR1" template by default, so this load finds nothing to build.
        // SwitchGame is called directly, without joining a room.
        using (rig.Host.Runtime.Enter()) ui.SwitchGame(UIManager.GameType.ROKAN, "HR1");
        rig.Host.AdvanceSeconds(1);
        Assert.False(ui.gameLoader!.ActiveSelf);
        Assert.True(ui.alertDialog!.ActiveSelf);
        Assert.Equal(UIManager.MissingScreenAlert, ui.alertDialog.GetComponent<AlertDialog>()!.text!.Value);
        Assert.False(ui.GameActive);
        Assert.Null(ui.game);
        Assert.True(rig.Host.Log.Contains("No screen template \"gameHR1\""));
        // Waiting for close_game first gives the zero check below its meaning: by then the hall
        // has been handling this player's commands, so an earlier spawnMe would show.
        Assert.True(rig.Until(() => rig.Hall!.Counters.Commands(rig.Hall.Options.DemoUserName, Protocol.CmdCloseGame) == 1));
        Assert.Equal(0, rig.Hall!.Counters.Commands(rig.Hall.Options.DemoUserName, Protocol.CmdSpawnMe));

        // Once the horse-race screen exists, type 4 loads like the others.
        rig.RegisterGame("gameHR1", "HR");
        // Runs on the same rig after the failed load, so it also shows that a failure does not
        // block a later switch.
        using (rig.Host.Runtime.Enter()) ui.SwitchGame(UIManager.GameType.ROKAN, "HR1");
        Assert.True(rig.Host.RunUntil(() => ui.GameActive, 2));
        Assert.Equal(UIManager.GameType.ROKAN, ui.gameType);
        Assert.Contains("HR.Init:HR1", rig.Timeline);
        // Shown like the other games: no password key, the header's lobby buttons hidden.
        Assert.False(ui.keyBtn!.GetComponent<Lumora.Engine.UI.Button>()!.Interactable);
        Assert.False(ui.header!.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Holding_escape_shows_the_exit_popup_and_confirming_in_a_game_logs_out_only()
    {
        using var rig = ShellRig.Start();
        rig.ConnectAndLogin();
        rig.JoinGame();
        Assert.False(rig.UI.exitPopup!.ActiveSelf);
        rig.Host.Hold(Key.Escape, 0.1);
        Assert.True(rig.UI.exitPopup.ActiveSelf);
        rig.Host.AdvanceFrames(2);

        rig.Host.Click("Canvas/ExitPopup/Box/Yes");
        Assert.False(rig.UI.exitPopup.ActiveSelf);
        // The logout has to finish before the next two checks, because "did not quit" and "still
        // connected" would hold trivially while it is under way.
        Assert.True(rig.Until(() => rig.Logouts == 1), "the logout did not complete");
        Assert.False(rig.Host.Quit.QuitRequested);
        Assert.True(BrixoConnect.IsConnected);
    }

    [Fact]
    public void Confirming_exit_on_the_login_screen_logs_out_closes_the_link_and_quits()
    {
        using var rig = ShellRig.Start();
        rig.ConnectAndLogin();
        // The rig logs in through the link and not through the login form, so that screen is still
        // up. This is the condition that makes the same Yes button quit here.
        Assert.True(rig.UI.login!.ActiveInHierarchy);
        rig.Host.Hold(Key.Escape, 0.1);
        rig.Host.AdvanceFrames(2);
        rig.Host.Click("Canvas/ExitPopup/Box/Yes");
        Assert.True(rig.Host.Quit.QuitRequested);
        Assert.False(BrixoConnect.IsConnected);
    }

    [Fact]
    public void Closing_a_game_whose_session_ended_logs_out_and_quits()
    {
        using var rig = ShellRig.Start();
        rig.ConnectAndLogin();
        using (rig.Host.Runtime.Enter())
        {
            // Clears the flag by hand to stand for an ended session. With the flag set, the same
            // request takes the closing-loader path and does not quit.
            rig.UI.GameActive = false;
            rig.Manager.closeGameRequest();
        }
        Assert.True(rig.Host.Quit.QuitRequested);
        Assert.False(BrixoConnect.IsConnected);
    }

    [Fact]
    public void Closing_a_running_game_sends_close_game_and_runs_the_closing_loader()
    {
        using var rig = ShellRig.Start(fps: 50);
        rig.ConnectAndLogin();
        rig.JoinGame();
        var ui = rig.UI;
        using (rig.Host.Runtime.Enter()) rig.Manager.closeGameRequest();
        // Taken right after the request, as the zero point for the loader times below.
        double closedAt = rig.Host.Runtime.Time.UnscaledTime;
        Assert.False(ui.GameActive);
        Assert.True(ui.gameLoader!.ActiveSelf);
        Assert.Equal(UIManager.LoaderClosing, ui.gameLoader.GetComponent<GenericLoader>()!.loadingTxt!.Value);
        Assert.True(rig.Until(() => rig.RoomLeaves == 1), "close_game did not leave the room");
        // The loader's times count from the close; the wait for the hall ran frames of real time.
        rig.Host.AdvanceSeconds(Math.Max(0, 2.6 - (rig.Host.Runtime.Time.UnscaledTime - closedAt)));
        Assert.False(ui.gameLoader.ActiveSelf);
        Assert.True(ui.endLoader!.ActiveSelf);
        rig.Host.AdvanceSeconds(0.5);
        Assert.False(ui.endLoader.ActiveSelf);
        Assert.False(rig.Host.Quit.QuitRequested);
    }

    [Fact]
    public void Mute_twice_restores_every_source_the_flag_and_the_mute_picture()
    {
        using var rig = ShellRig.Start(withHall: false, port: 1);
        var ui = rig.UI;
        using (rig.Host.Runtime.Enter()) ui.SwitchGame(UIManager.GameType.GameKX, "KX2");
        Assert.True(rig.Host.RunUntil(() => ui.GameActive, 2));
        // Stays entered until the end of the method, so the calls below need no block of their
        // own.
        using var _ = rig.Host.Runtime.Enter();
        var audio = WheelScene.Built!.Audio;
        var sources = rig.Host.Runtime.FindObjectsOfType<AudioSource>(includeInactive: true);
        Assert.Equal(3, sources.Count);
        // ToList copies the flags now. A lazy query would read them after the muting and compare
        // the sources with themselves.
        var before = sources.Select(s => (s.Enabled, s.Mute)).ToList();

        rig.Manager.Mute();
        Assert.True(ui.muteB);
        Assert.All(sources, s => Assert.False(s.Enabled));
        Assert.True(audio.effectsAudioSource!.Mute);
        rig.Manager.Mute();
        Assert.False(ui.muteB);
        // Compares with the snapshot instead of expecting all sources on, so one that started
        // disabled or muted must return to that state.
        Assert.Equal(before, sources.Select(s => (s.Enabled, s.Mute)));
        Assert.Equal(new[] { "MuteButtonPressed:True", "MuteButtonPressed:False" },
            rig.Game!.Calls.Where(c => c.StartsWith("MuteButtonPressed", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_message_popup_hides_two_seconds_after_it_was_last_shown()
    {
        using var rig = ShellRig.Start(withHall: false, port: 1);
        var ui = rig.UI;
        var popup = ui.popUpMsg!;
        using (rig.Host.Runtime.Enter()) ui.ShowMsgPopUp("first");
        rig.Host.AdvanceSeconds(1.5);
        using (rig.Host.Runtime.Enter()) ui.ShowMsgPopUp("Please Contact Office");
        // Now 3.3 s after the first message but 1.8 s after the second. A timer still counting
        // from the first would have hidden the pop-up at 2 s.
        rig.Host.AdvanceSeconds(1.8);
        Assert.True(popup.ActiveSelf);
        Assert.Equal("Please Contact Office", popup.GetChild(2).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        // Brings the time since the second message to 2.1 s, just past the limit.
        rig.Host.AdvanceSeconds(0.3);
        Assert.False(popup.ActiveSelf);
    }
}
