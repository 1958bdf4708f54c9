/*
 * Exercises the alert dialog, the audio manager, the round timer image, the last-game time text,
 * and the defaults of some records and shared texts. The dialog tests start a ShellRig without a
 * hall and change its scene objects inside Runtime.Enter, while the sound and timer tests need
 * only a HeadlessHost. AudioManager and Timer are reached through static Instance members, and the
 * "Shell" collection keeps its tests from running in parallel with one another.
 */
using Corvex;
using Lumora.Engine.Testing;

namespace Lumora.Tests.Shell;

/// <summary>The alert dialog and its network-error use, the sound player, and the small shell widgets.</summary>
[Collection("Shell")]
public sealed class DialogAndSoundTests
{
    [Fact]
    public void Closing_the_network_error_alert_ends_the_app_but_not_once_the_panel_is_hidden()
    {
        using var rig = ShellRig.Start(withHall: false, port: 1);
        var ui = rig.UI;
        using (rig.Host.Runtime.Enter()) ui.networkErrorPanel!.SetActive(true);
        // Showing the panel is all the test does to raise the alert; the dialog is looked at only
        // after the frames have run.
        rig.Host.AdvanceFrames(2);
        var alert = ui.alertDialog!.GetComponent<AlertDialog>()!;
        Assert.True(ui.alertDialog.ActiveSelf);
        Assert.Equal(NetworkErrorPanel.UnableToConnectInternet, alert.text!.Value);
        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.Equal(1, rig.Host.Quit.QuitCount);

        // With the panel hidden the same OK button must only close the dialog, so the quit count
        // stays at 1 instead of reaching 2.
        using (rig.Host.Runtime.Enter())
        {
            ui.networkErrorPanel.SetActive(false);
            ui.ShowAlertDialog(Constants.MAX_LIMIT_REACHED);
        }
        rig.Host.AdvanceFrames(2);
        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.False(ui.alertDialog.ActiveSelf);
        Assert.Equal(1, rig.Host.Quit.QuitCount);
    }

    [Fact]
    public void With_spin_to_win_loaded_last_every_alert_takes_its_style()
    {
        using var rig = ShellRig.Start(withHall: false, port: 1);
        var ui = rig.UI;
        var alert = ui.alertDialog!.GetComponent<AlertDialog>()!;
        using (rig.Host.Runtime.Enter()) ui.ShowAlertDialog("one");
        Assert.True(alert.OkButton!.ActiveSelf);
        Assert.False(alert.Oks2w!.ActiveSelf);
        Assert.Same(alert.bg1, alert.bg!.Sprite);

        // Both alerts use one dialog object, so the second has to undo the button and the
        // background that the first one set.
        using (rig.Host.Runtime.Enter())
        {
            alert.OnClose();
            ui.gameType = UIManager.GameType.GameS2W;
            ui.ShowAlertDialog("two");
        }
        Assert.False(alert.OkButton.ActiveSelf);
        Assert.True(alert.Oks2w.ActiveSelf);
        Assert.Same(alert.bg2, alert.bg.Sprite);
        Assert.Equal(Lumora.Engine.Rendering.Color32.Black, alert.text!.Color);
    }

    [Fact]
    public void Effects_mute_and_the_interface_sounds()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(WheelScene.Name, WheelScene.Build);
        host.LoadScene(WheelScene.Name);
        host.Frame();
        var audio = AudioManager.Instance!;
        // The list keeps growing as clips start. Below, n holds its length before a group of
        // calls, so Skip(n) leaves just the clips of that group.
        var started = host.Audio.Started;

        audio.wheelSpinSound!.Clip = ShellSounds.WheelSpinLM;
        audio.wheelSpinSound.Play();
        // The argument means "sound on": false mutes the effects and stops the wheel sound, true
        // unmutes them. The music source is not touched.
        audio.Mute(false);
        Assert.True(audio.effectsAudioSource!.Mute);
        Assert.False(audio.wheelSpinSound.IsPlaying);
        Assert.False(audio.musicAudioSource!.Mute);
        audio.Mute(true);
        Assert.False(audio.effectsAudioSource.Mute);

        int n = started.Count;
        audio.PlayEffects(Effects.WIN);
        audio.PlayEffects(Effects.WIN);
        // A value outside the handled effects must start no clip and must not throw, hence two
        // entries for three calls.
        audio.PlayEffects((Effects)42);
        Assert.Equal(new[] { "win", "win" }, started.Skip(n).Select(s => s.Clip));

        n = started.Count;
        // GetValues returns the members in order of their numeric value, so the expected clips
        // follow that order.
        foreach (var m in Enum.GetValues<Music>()) audio.PlayMusic(m);
        Assert.Equal(new[] { "chip", "button", "undo", "tab" }, started.Skip(n).Select(s => s.Clip));
    }

    /// <summary>
    /// The fill is 1 - seconds / 90: 45 seconds left gives 0.5, a full 90 gives 0 and none left
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(45, 0.5f)]
    [InlineData(90, 0f)]
    [InlineData(0, 1f)]
    public void The_round_timer_image_fills_as_the_seconds_run_out(int seconds, float fill)
    {
        using var host = new HeadlessHost();
        var o = new Lumora.Engine.Scene.SceneObject("Timer");
        var image = o.AddComponent<Lumora.Engine.UI.Image>();
        o.AddComponent<Corvex.Timer>();
        Assert.Same(o.GetComponent<Corvex.Timer>(), Corvex.Timer.Instance);
        Corvex.Timer.Instance!.updateImageTimer(seconds);
        Assert.Equal(fill, image.FillAmount, 3);
    }

    /// <summary>
    /// The weekday and the zone are dropped without shifting the clock, so 14:07:09 CEST stays
    /// 14:07:09. A text that cannot be read as a time comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Tue Mar 05 14:07:09 CEST 2024", "03/05/2024 14:07:09")]
    [InlineData("not a time", "not a time")]
    public void Last_game_times_are_shown_month_first(string time, string shown) =>
        Assert.Equal(shown, LastGameHistory.FormatTime(time));

    [Fact]
    public void Records_start_empty_and_the_shared_texts_read_as_given()
    {
        var h = new GameHistory(10, 20, "LM-1", 2, "123");
        Assert.NotNull(h.BetS);
        // Concat throws on a null list, so this line also shows that BetD and BetT were created.
        Assert.Empty(h.BetS.Concat(h.BetD).Concat(h.BetT));
        Assert.Empty(h.groupBets);
        var w = new TotalWinAmount();
        Assert.Equal((0, 0, 0, 0, 0), (w.singleWin, w.doubleWin, w.tripleWin, w.andarWin, w.baharWin));
        Assert.Equal("All fields are required.", Constants.SIGNUP_EMPTY_USERNAME);
        Assert.Equal(Constants.SIGNUP_EMPTY_USERNAME, Constants.SIGNUP_EMPTY_EMAIL);
        Assert.Equal(Constants.SIGNUP_EMPTY_USERNAME, Constants.PASSWORD_CHANGED_EMPTY);
        Assert.Equal("Your bet have not been accepted", Constants.BET_NOT_SAVED);
        Assert.Equal("Incorrect pasword", Protocol.LoginErrorTexts[201]);
        Assert.False(Protocol.LoginErrorTexts.ContainsKey(205));
    }
}
