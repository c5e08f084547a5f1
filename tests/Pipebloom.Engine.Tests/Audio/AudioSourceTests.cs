/*
 * Exercises AudioSource through a HeadlessHost, whose audio output records plays and events in
 * place of making sound. A test makes a source with Speaker or, inside a scene, AddSource, acts on
 * it, steps the host frame by frame and reads the recorded plays. A recorded play is live: its
 * volume, pitch, pause and stop state follow the voice after it has started. The frame counts rest
 * on a step being a sixtieth of a second, so the half-second clip lasts 30 steps at pitch 1.
 */
using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;

namespace Pipebloom.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 1000 frames a second makes lengths exact: half a second is 500 frames.
    private static readonly AudioClip HalfSecond = new("half", 1000, 1, new float[500]);
    /// <summary>
    /// A tenth of a second, or six steps at pitch 1; tests that need a one-shot still sounding step
    /// fewer than that.
    /// </summary>
    private static readonly AudioClip Blip = new("blip", 1000, 1, new float[100]);

    /// <summary>
    /// The expected volume is the product of all four factors: 0.8 * 0.5 * 0.5 * 1 = 0.2 in the
    /// fourth row. Pitch is passed on separately and doesn't affect it. The last row shows that a
    /// master volume of 0 still starts a voice.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 1f, 1.2f, 0.5f)]
    [InlineData(0.8f, 0.5f, 1f, 1f, 0.9f, 0.4f)]
    [InlineData(0.8f, 0.5f, 0.5f, 1f, 1f, 0.2f)]
    [InlineData(0.8f, 0.5f, 1f, 0.25f, 1f, 0.1f)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f)]
    public void Play_records_the_clip_with_source_times_group_times_master_volume_and_the_pitch(
        float sourceVolume, float groupVolume, float parentVolume, float master, float pitch, float expected)
    {
        var host = new HeadlessHost();
        var parent = new AudioMixerGroup("Master") { Volume = parentVolume };
        var group = new AudioMixerGroup("Sfx", parent) { Volume = groupVolume };
        host.Engine.Audio.MasterVolume = master;
        var source = Speaker(host, HalfSecond);
        source.Volume = sourceVolume;
        source.Pitch = pitch;
        source.OutputGroup = group;

        source.Play();

        var play = Assert.Single(host.Audio.Plays);
        Assert.Equal("half", play.ClipName);
        Assert.Equal(expected, play.Volume, 4);
        Assert.Equal(pitch, play.Pitch, 4);
        Assert.False(play.Loop);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_muted_source_still_plays_at_volume_0_and_is_heard_again_when_unmuted_while_running()
    {
        var host = new HeadlessHost();
        var source = Speaker(host, HalfSecond);
        source.Volume = 0.6f;
        source.Mute = true;

        source.Play();
        host.Step();

        var play = Assert.Single(host.Audio.Plays);
        Assert.Equal(0f, play.Volume);
        Assert.True(source.IsPlaying);

        source.Mute = false;
        host.Step();
        // This is the play recorded before unmuting, so the same voice became audible and no
        // second one was started.
        Assert.Equal(0.6f, play.Volume, 4);
    }

    [Fact]
    public void PlayOnAwake_plays_when_the_object_comes_alive_and_not_before()
    {
        AudioSource? eager = null, quiet = null, hidden = null;
        var host = new HeadlessHost(scenes => scenes.Add("stage", ctx =>
        {
            eager = AddSource(ctx.Create("eager"), HalfSecond, playOnAwake: true);
            quiet = AddSource(ctx.Create("quiet"), Blip, playOnAwake: false);
            var go = ctx.Create("hidden");
            hidden = AddSource(go, Blip, playOnAwake: true);
            // Deactivated while the scene is still being built, so the object has not come alive
            // by the time Boot returns and its clip must wait for SetActive(true).
            go.SetActive(false);
        }));

        host.Boot("stage");

        var play = Assert.Single(host.Audio.Plays);
        Assert.Equal("half", play.ClipName);
        Assert.True(eager!.IsPlaying);
        Assert.False(quiet!.IsPlaying);

        hidden!.GameObject.SetActive(true);
        Assert.Equal(["half", "blip"], host.Audio.Plays.Select(p => p.ClipName));
        Assert.True(hidden.IsPlaying);
    }

    public static TheoryData<string> WaysToSilence => ["disable source", "deactivate object", "deactivate parent", "destroy source", "destroy object", "load another scene"];

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void A_source_that_stops_being_live_stops_its_clip_and_its_one_shots(string how)
    {
        AudioSource? source = null;
        var host = new HeadlessHost(scenes =>
        {
            // The clip loops so that it can't end by itself, and the speaker sits under a rack so
            // that there is a parent to deactivate.
            scenes.Add("stage", ctx => source = AddSource(ctx.Create("speaker", ctx.Create("rack")), HalfSecond, playOnAwake: false, loop: true));
            scenes.Add("empty", _ => { });
        });
        host.Boot("stage");
        source!.Play();
        source.PlayOneShot(Blip);

        switch (how)
        {
            case "disable source": source.Enabled = false; break;
            case "deactivate object": source.GameObject.SetActive(false); break;
            case "deactivate parent": source.Transform.Parent!.GameObject.SetActive(false); break;
            case "destroy source": host.Engine.Destroy(source); break;
            case "destroy object": host.Engine.Destroy(source.GameObject); break;
            case "load another scene": host.Engine.Scenes.LoadScene("empty"); break;
        }

        // One step is well short of the blip's six, so the one-shot can't have run out; a stop
        // must come from the change under test.
        host.Step();

        Assert.All(host.Audio.Plays, p => Assert.True(p.IsStopped, $"{p} still sounding"));
        // One stop for each of the two voices: none is missed and none is stopped twice.
        Assert.Equal(2, host.Audio.Events.Count(e => e.Kind == AudioEventKind.Stop));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.VoiceCount);
    }

    [Fact]
    public void A_one_shot_plays_over_the_main_clip_without_stopping_it()
    {
        var host = new HeadlessHost();
        var source = Speaker(host, HalfSecond);
        source.Loop = true;
        source.Volume = 0.8f;
        source.Play();

        source.PlayOneShot(Blip, 0.5f);
        // Three steps are 50 ms, within the blip's 100 ms, so both voices overlap throughout.
        host.Step(3);

        Assert.Equal(["half", "blip"], host.Audio.Plays.Select(p => p.ClipName));
        Assert.DoesNotContain(host.Audio.Events, e => e.Kind == AudioEventKind.Stop);
        // The one-shot's own scale multiplies the source volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, host.Audio.Plays[1].Volume, 4);
        Assert.True(host.Audio.Plays[0].Loop);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_again_cuts_off_the_sounding_clip_and_starts_it_over_but_leaves_one_shots()
    {
        var host = new HeadlessHost();
        var source = Speaker(host, HalfSecond);
        source.Play();
        source.PlayOneShot(Blip);
        host.Step(3);

        source.Play();

        var (first, shot, second) = (host.Audio.Plays[0], host.Audio.Plays[1], host.Audio.Plays[2]);
        Assert.True(first.IsStopped);
        Assert.False(shot.IsStopped);
        Assert.Equal("half", second.ClipName);
        Assert.False(second.IsStopped);
        // The last event is the new play, so the one before it shows that the old voice is stopped
        // before the new one starts.
        Assert.Equal(AudioEventKind.Stop, host.Audio.Events[^2].Kind);
        Assert.Equal(first.Handle, host.Audio.Events[^2].Voice);
        Assert.NotEqual(first.Handle, second.Handle);

        // Started over: a full half second from now, not from the first start.
        host.Step(27);
        // This is 30 steps after the first start, when the first run would have ended, but only 27
        // after the second.
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0.5f, 3f)]
    public void IsPlaying_lasts_the_clip_length_over_pitch_in_real_time_whatever_the_time_scale(float pitch, float timeScale)
    {
        var host = new HeadlessHost();
        host.Engine.Time.TimeScale = timeScale;
        var source = Speaker(host, HalfSecond);
        source.Pitch = pitch;
        // Gives 30 steps at pitch 1, 15 at pitch 2 and 60 at pitch 0.5. The time scale is left out
        // on purpose: at 0 or 3 the count must stay the same.
        var frames = (int)MathF.Round(HalfSecond.Length / pitch * 60f);

        source.Play();
        // Stopping one step short and then taking the last one pins the end to an exact frame.
        host.Step(frames - 1);
        Assert.True(source.IsPlaying);

        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.VoiceCount);
        // A clip that runs out sends no stop; that event is kept for voices that are cut off.
        Assert.DoesNotContain(host.Audio.Events, e => e.Kind == AudioEventKind.Stop);
    }

    [Fact]
    public void A_pitch_change_mid_clip_reaches_the_output_and_shortens_the_rest()
    {
        var host = new HeadlessHost();
        var source = Speaker(host, HalfSecond);
        source.Play();
        host.Step(15);

        // A quarter of a second played at pitch 1. The output hears the change at the next frame,
        // which still runs at pitch 1; the rest of the clip then goes at twice the speed.
        source.Pitch = 2f;
        // After 15 steps 250 ms of the clip are played, and the next step adds 16.7 ms at pitch 1.
        // The remaining 233.3 ms at double speed take 7 steps, so the clip ends on the eighth step
        // after the change and still plays after the seventh.
        host.Step(7);
        Assert.Equal(2f, host.Audio.Plays[0].Pitch);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_paused_source_holds_its_place_until_unpaused()
    {
        var host = new HeadlessHost();
        var source = Speaker(host, HalfSecond);
        source.Play();
        host.Step(15);

        source.Pause();
        // Two seconds is four times the clip's length, so a clock that ran on during the pause
        // would have ended the clip.
        host.Step(120);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.True(host.Audio.Plays[0].IsPaused);

        source.UnPause();
        // The 15 steps before the pause and these 14 make 29, one short of the full clip.
        host.Step(14);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.False(host.Audio.Plays[0].IsPaused);
    }

    [Fact]
    public void A_looping_clip_plays_on_past_its_length_until_stopped()
    {
        var host = new HeadlessHost();
        var source = Speaker(host, HalfSecond);
        source.Loop = true;
        source.Play();

        // Four times the clip's length.
        host.StepSeconds(2f);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.True(host.Audio.Plays[0].IsStopped);
    }

    /// <summary>
    /// The expected volume of the grouped voices, whose group starts at 0.5. A new master or source
    /// volume multiplies that, as in 0.5 * 0.3, while a new group volume replaces it, giving 0.25.
    /// </summary>
    public static TheoryData<string, float> Changes => new()
    {
        { "master", 0.25f },
        { "group", 0.25f },
        { "parent group", 0.5f * 0.2f },
        { "source volume", 0.5f * 0.3f },
        { "mute", 0f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_volume_change_updates_every_playing_voice_at_the_next_frame(string change, float expectedGrouped)
    {
        var host = new HeadlessHost();
        var parent = new AudioMixerGroup("Master");
        var group = new AudioMixerGroup("Music", parent) { Volume = 0.5f };
        var music = Speaker(host, HalfSecond, "music");
        music.OutputGroup = group;
        music.Loop = true;
        music.Play();
        // Played without a scale of its own, so the one-shot must end up at the same volume as the
        // main clip.
        music.PlayOneShot(Blip);
        // This source belongs to no group, so only the master volume may reach it.
        var other = Speaker(host, HalfSecond, "other");
        other.Play();
        // Lets the voices run for a frame first, so the change meets voices that are already
        // playing.
        host.Step();

        switch (change)
        {
            case "master": host.Engine.Audio.MasterVolume = 0.5f; break;
            case "group": group.Volume = 0.25f; break;
            case "parent group": parent.Volume = 0.2f; break;
            case "source volume": music.Volume = 0.3f; break;
            case "mute": music.Mute = true; break;
        }

        host.Step();

        var (main, shot, ungrouped) = (host.Audio.Plays[0], host.Audio.Plays[1], host.Audio.Plays[2]);
        Assert.Equal(expectedGrouped, main.Volume, 4);
        Assert.Equal(expectedGrouped, shot.Volume, 4);
        Assert.Equal(change == "master" ? 0.5f : 1f, ungrouped.Volume, 4);
        if (change != "master")
        {
            // An unchanged volume isn't enough: the output must not even be told the same value
            // again.
            Assert.DoesNotContain(host.Audio.Events, e => e.Kind == AudioEventKind.Volume && e.Voice == ungrouped.Handle);
        }
    }

    [Fact]
    public void Nothing_is_sent_to_the_output_while_nothing_changes()
    {
        var host = new HeadlessHost();
        var source = Speaker(host, HalfSecond);
        source.Loop = true;
        source.Play();

        // Thirty steps are one full pass of the clip, with no change to volume, pitch or state
        // along the way.
        host.Step(30);

        Assert.Equal([AudioEventKind.Play], host.Audio.Events.Select(e => e.Kind));
    }

    [Theory]
    [InlineData("no clip")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void A_source_that_cannot_play_warns_and_plays_nothing(string why)
    {
        var host = new HeadlessHost();
        var source = Speaker(host, why == "no clip" ? null : HalfSecond);
        source.Enabled = why != "disabled";
        source.GameObject.SetActive(why != "inactive");

        source.Play();
        // A one-shot brings its own clip, so it is tried only where the source is disabled or its
        // object inactive.
        if (why != "no clip")
        {
            source.PlayOneShot(Blip);
        }

        Assert.Empty(host.Audio.Plays);
        Assert.False(source.IsPlaying);
        // The warning has to name the object, so that whoever reads the log can find the silent
        // source.
        Assert.Contains(host.Log.Lines, l => l.Level == Logging.LogLevel.Warning && l.Message.Contains("speaker", StringComparison.Ordinal));
    }

    [Fact]
    public void Voices_stay_on_the_output_they_started_on()
    {
        var host = new HeadlessHost();
        var source = Speaker(host, HalfSecond);
        source.Loop = true;
        source.Play();
        var later = new RecordingAudioOutput();

        host.Engine.Audio.Output = later;
        source.PlayOneShot(Blip);
        // The looping voice began on the first output, so the stop must go there although the
        // engine now uses another; only the blip, started after the switch, belongs to the new
        // one.
        source.Stop();

        Assert.True(Assert.Single(host.Audio.Plays).IsStopped);
        Assert.Equal("blip", Assert.Single(later.Plays).ClipName);
    }

    /// <summary>
    /// Never plays by itself, so the recorded plays are only those the test asks for.
    /// </summary>
    private static AudioSource Speaker(HeadlessHost host, AudioClip? clip, string name = "speaker") =>
        AddSource(host.Engine.CreateObject(name), clip, playOnAwake: false);

    private static AudioSource AddSource(GameObject go, AudioClip? clip, bool playOnAwake, bool loop = false)
    {
        // The clip and the flag are set after the component is added, so playing on awake relies
        // on the object waking later, as it does when it is made while a scene is being built.
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = playOnAwake;
        source.Loop = loop;
        return source;
    }
}
