using Corvex;
using Lumora.Engine.Audio;
using Lumora.Engine.Testing;
using static Lumora.Tests.HorseRace.HorseRig;

namespace Lumora.Tests.HorseRace;

/// <summary>The game's own sound player and the previous-winner text, on the built screen.</summary>
public sealed class ScreenPartsTests
{
    [Fact]
    public void The_games_own_player_sounds_its_four_clips_and_mute_true_makes_them_audible()
    {
        using var host = new HeadlessHost();
        var screen = host.Runtime.Build(HorseRaceScreen.Build);
        var audio = screen.GetComponent<AudioManager_RK>()!;
        host.Frame();
        using (host.Runtime.Enter())
        {
            foreach (var m in Enum.GetValues<Music>()) audio.PlayMusic(m);
            audio.wheelSpinSound!.Clip = audio.raceSoundRokan;
            audio.wheelSpinSound.Play();
            audio.Mute(false);
            Assert.True(audio.effectsAudioSource!.Mute);
            Assert.False(audio.wheelSpinSound.IsPlaying);
            audio.Mute(true);
            Assert.False(audio.effectsAudioSource.Mute);
        }
        Assert.Equal(["rk_chips", "rk_button", "rk_win", "rk_countdown", "rk_race"], host.Audio.Started.Select(s => s.Clip));
    }

    [Fact]
    public void The_action_buttons_sound_through_the_games_player_and_setting_up_the_screen_sounds_nothing_of_it()
    {
        using var rig = Join();
        Assert.DoesNotContain("rk_button", rig.Sounds);
        rig.Click(Horses + "1");
        rig.Click(Actions + "DoubleBtn");
        rig.Click(Actions + "ClearBtn");
        Assert.Equal(2, rig.Sounds.Count(s => s == "rk_button"));
        Assert.Contains("button", rig.Sounds);
    }

    [Fact]
    public void The_previous_winner_panel_names_the_horse_and_its_number()
    {
        using var host = new HeadlessHost();
        var screen = host.Runtime.Build(HorseRaceScreen.Build);
        var panel = screen.GetComponent<GameRokan>()!.prevSpinPanel;
        panel.UpdateMsg(new HorseData { name = "Thunder", index = 7 });
        Assert.Equal("Previous Game Winner : Thunder Horse NO: 7\nPlease wait, Next round will start in few seconds...\t", panel.msgTxt.Value);
    }
}
