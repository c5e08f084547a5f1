/*
 * Drives a level's controls through FlowHost and checks what they leave behind: the stored sound
 * switch and level, the master volume, the time scale, the loaded scene and the vibration pulses.
 * Each test starts its own host with a level to open, a stored level and, where it matters, a
 * stored sound switch. Button presses cover most cases; a few tests call the controls' methods
 * directly. Comparing the controls object before and after an action tells whether the scene was
 * loaded anew.
 */
using Pipebloom.Engine.Ui;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Ui.Sounds;

namespace Pipebloom.Game.Tests.LevelFlow;

public class ControlsTests
{
    /// <summary>The stored switch before a tap on the sound button, after it, and the master volume then.</summary>
    public static TheoryData<int, int, float> SoundTaps => new()
    {
        { 1, 0, 0f },
        { 0, 1, 1f },
        { 7, 7, 1f },
    };

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_level_shows_the_sound_picture_and_sets_the_master_volume_from_the_stored_switch(int sound)
    {
        // The stored switch doubles as the expected volume: 1 gives master volume 1 and 0 gives 0.
        var host = FlowHost.InLevel(3, 3, sound);
        var controls = host.Controls();

        // The field names run against the pictures: spr_SoundOff holds the speaker that is on, so
        // it is the one shown while the switch is 1.
        Assert.Same(sound == 1 ? controls.spr_SoundOff : controls.spr_SoundOn, controls.im_Sound!.Picture);
        Assert.Equal(sound, host.Engine.Audio.MasterVolume);
    }

    [Theory]
    [MemberData(nameof(SoundTaps))]
    public void The_sound_button_flips_the_stored_switch_and_its_picture(int before, int after, float volume)
    {
        var host = FlowHost.InLevel(3, 3, before);
        var controls = host.Controls();
        // Taken before the tap, because a switch that is neither 0 nor 1 must leave the picture as
        // it was.
        var shownBefore = controls.im_Sound!.Picture;

        host.Press("SettingsButton");
        host.Press("SoundButton");

        Assert.Equal(after, host.Engine.Settings.GetInt(LevelProgress.SoundKey));
        Assert.Equal(volume, host.Engine.Audio.MasterVolume);
        // A stored 7 stays 7 after the tap, with the volume at 1, and so falls to the last arm; 1
        // and 0 swap and change the picture.
        var expected = after switch
        {
            1 => controls.spr_SoundOff,
            0 => controls.spr_SoundOn,
            _ => shownBefore,
        };
        Assert.Same(expected, controls.im_Sound.Picture);
    }

    [Fact]
    public void The_sound_pictures_show_the_speaker_as_it_is()
    {
        var controls = FlowHost.InLevel(1, 1).Controls();

        Assert.Same(Pictures.SpeakerOn, controls.spr_SoundOff);
        Assert.Same(Pictures.SpeakerOff, controls.spr_SoundOn);
    }

    /// <summary>
    /// Muting turns the master volume down and does not drop the sound. The fanfare starts as a
    /// single voice at volume 0 with its source playing, and the second press raises that same
    /// voice above 0.5 without another Play.
    /// </summary>
    [Fact]
    public void Muted_sounds_still_play_at_master_volume_0_and_are_heard_again_when_sound_comes_back()
    {
        var host = FlowHost.InLevel(2, 2, sound: 1);
        host.Press("SettingsButton");
        host.Press("SoundButton");

        AudioManager.instance!.Play(GameSounds.Win);
        host.Step();

        var voice = Assert.Single(host.Audio.PlaysOf("win"));
        Assert.Equal(0f, voice.StartVolume);
        Assert.True(Array.Find(AudioManager.instance.sounds, s => s.name == GameSounds.Win)!.source!.IsPlaying);

        host.Press("SoundButton");
        Assert.True(voice.Volume > 0.5f, $"the fanfare came back at {voice.Volume}");
    }

    [Fact]
    public void The_settings_button_opens_the_panel_and_stops_game_time()
    {
        var host = FlowHost.InLevel(6, 6);
        var controls = host.Controls();
        Assert.False(controls._gSettings!.ActiveSelf);

        host.Press("SettingsButton");
        // Read after the press, so the second stepped next would show up as a difference if game
        // time still ran.
        var stoppedAt = host.Engine.Time.Time;
        host.StepSeconds(1f);

        Assert.True(controls._gSettings.ActiveSelf);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal(stoppedAt, host.Engine.Time.Time);
    }

    [Theory]
    [InlineData("CloseButton")]
    [InlineData("ResumeButton")]
    public void Closing_the_settings_panel_lets_time_run_again(string button)
    {
        var host = FlowHost.InLevel(6, 6);
        var controls = host.Controls();
        host.Press("SettingsButton");

        host.Press(button);
        var resumedAt = host.Engine.Time.Time;
        host.StepSeconds(1f);

        Assert.False(controls._gSettings!.ActiveSelf);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Equal(resumedAt + 1f, host.Engine.Time.Time, 0.02f);
    }

    [Fact]
    public void The_settings_veil_keeps_the_level_buttons_from_being_pressed()
    {
        var host = FlowHost.InLevel(6, 6);
        host.Press("SettingsButton");
        var restart = host.Find("RestartButton")!.GetComponent<Button>()!;

        // Asks which button a tap at the restart button's centre would hit. Another button or none
        // at all both pass.
        Assert.NotSame(restart, host.Engine.Ui.ButtonAt(UiSystem.ScreenCenterOf(restart)));
    }

    /// <summary>
    /// The time scale outlives the scene load: the new level opens with its settings panel closed,
    /// yet the scale is still 0 and a stepped second adds nothing to the game time. Restart keeps
    /// the stored level at 6, while next stores 7.
    /// </summary>
    [Theory]
    [InlineData("restart", "level6", 6)]
    [InlineData("next", "level7", 7)]
    public void A_level_loaded_while_paused_opens_with_time_still_stopped(string action, string scene, int stored)
    {
        var host = FlowHost.InLevel(6, 6);
        host.Press("SettingsButton");

        if (action == "restart")
        {
            // Called directly, since the open settings panel covers the level's own buttons.
            host.Controls().restart();
        }
        else
        {
            host.Controls().nextlevel();
        }

        host.Settle();
        var stoppedAt = host.Engine.Time.Time;
        host.StepSeconds(1f);

        Assert.Equal(scene, host.SceneName());
        Assert.Equal(stored, host.StoredLevel());
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal(stoppedAt, host.Engine.Time.Time);
        Assert.False(host.Controls()._gSettings!.ActiveSelf);
    }

    [Fact]
    public void A_pulse_asks_the_vibrator_for_20_milliseconds()
    {
        var host = FlowHost.InLevel(1, 1);

        ui.instance!.Vibrations();
        ui.instance.Vibrations();

        // Two calls give two separate pulses of 20; they are not merged into one.
        Assert.Equal([20, 20], host.Vibration.Pulses);
    }

    [Fact]
    public void Without_an_ad_manager_the_skip_button_does_nothing()
    {
        var host = FlowHost.InLevel(5, 5);
        var controls = host.Controls();

        host.Press("SkipButton");
        host.StepSeconds(1f);

        Assert.Equal("level5", host.SceneName());
        // The same controls object shows that the level was not even reloaded, which the scene
        // name alone could not tell.
        Assert.Same(controls, host.Controls());
        Assert.Equal(5, host.StoredLevel());
        Assert.Empty(host.UnexpectedErrors());
    }

    /// <summary>
    /// Level 30 is the edge: a rewarded skip stores 31, and the scene is then one of
    /// FlowHost.ReplayLevels, so null stands for a scene that cannot be named beforehand. From 5 a
    /// reward must give 6, and a double advance would give 7.
    /// </summary>
    [Theory]
    [InlineData(5, true, 6, "level6")]
    [InlineData(5, false, 5, "level5")]
    [InlineData(30, true, 31, null)]
    [InlineData(30, false, 30, "level30")]
    public void A_rewarded_skip_advances_once_as_next_does_and_an_unrewarded_one_stays(int stored, bool rewarded, int after, string? scene)
    {
        var host = FlowHost.InLevel(Math.Min(stored, 30), stored);
        var controls = host.Controls();

        controls.OnSkipLevelCallback(rewarded);
        host.Settle();

        Assert.Equal(after, host.StoredLevel());
        if (scene is null)
        {
            Assert.Contains(host.SceneName(), FlowHost.ReplayLevels);
        }
        else
        {
            Assert.Equal(scene, host.SceneName());
        }

        // A new controls object means a scene load, which must happen exactly when the skip was
        // rewarded.
        Assert.Equal(rewarded, !ReferenceEquals(controls, host.Controls()));
        Assert.Equal(scene is null ? FlowHost.ReplayLabel(host) : $"level {after}", host.LevelLabel());
    }
}
