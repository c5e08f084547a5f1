/*
 * Checks how the audio manager turns a list of named sounds into audio sources and plays them on a
 * headless host. Manager builds a scene around a given list and steps once, after which each entry
 * has its source; tests then call Play or Pause by name and read the source or the host's record
 * of plays. The other tests use the game's own sound list to check its clips and that one manager
 * lives on across scene loads. They reach it through the static AudioManager.instance.
 */
using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Pipebloom.Game.Ui;
using Pipebloom.Game.Ui.Sounds;

namespace Pipebloom.Game.Tests.LevelFlow;

public class SoundManagerTests
{
    /// <summary>
    /// Two different clips, so a test can tell which entry a source or a play came from.
    /// </summary>
    private static readonly AudioClip ClipA = GameClips.Tap();
    private static readonly AudioClip ClipB = GameClips.Pop();

    [Theory]
    [InlineData(GameSounds.Turn, "turn")]
    [InlineData(GameSounds.TreeBloom, "bloom")]
    [InlineData(GameSounds.Pop, "pop")]
    [InlineData(GameSounds.Win, "win")]
    [InlineData(GameSounds.Thud, "thud")]
    public void Each_game_sound_plays_its_own_clip(string sound, string clip)
    {
        var host = new HeadlessHost(s => s.Add("page", ctx => GameSounds.AddManager(ctx))).Boot("page");
        host.Step();

        AudioManager.instance!.Play(sound);

        var voice = Assert.Single(host.Audio.Plays);
        Assert.Equal(clip, voice.ClipName);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Every_sound_gets_a_source_of_its_own_on_the_manager_with_its_clip_loop_and_group()
    {
        var (host, manager) = Manager(new Sound { name = "a", clip = ClipA }, new Sound { name = "b", clip = ClipB, loop = true });

        var sources = manager.GameObject.Components.OfType<AudioSource>().ToList();

        Assert.Equal(2, sources.Count);
        Assert.Equal([ClipA, ClipB], sources.Select(s => s.Clip));
        Assert.Equal([false, true], sources.Select(s => s.Loop));
        Assert.All(sources, s => Assert.Same(manager.mixerGroup, s.OutputGroup));
        // Each entry must hold the very source made for it, in list order, since the other tests
        // reach their source through sounds[0].source.
        Assert.Equal(sources, manager.sounds.Select(s => s.source));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(0.75f, 0.1f, 1f, 0.1f)]
    [InlineData(0.5f, 0.4f, 2f, 0.5f)]
    [InlineData(1f, 0f, 0.8f, 0f)]
    public void A_play_spreads_volume_and_pitch_evenly_within_their_variance(float volume, float volumeVariance, float pitch, float pitchVariance)
    {
        var (host, manager) = Manager(new Sound { name = "s", clip = ClipA, volume = volume, volumeVariance = volumeVariance, pitch = pitch, pitchVariance = pitchVariance });
        var source = manager.sounds[0].source!;
        var volumes = new List<float>();
        var pitches = new List<float>();

        // Each play draws its volume and pitch again, so both are read right after the call,
        // before the next one overwrites them.
        for (var i = 0; i < 400; i++)
        {
            manager.Play("s");
            volumes.Add(source.Volume);
            pitches.Add(source.Pitch);
        }

        AssertSpread(volumes, volume, volumeVariance);
        AssertSpread(pitches, pitch, pitchVariance);
        // The volume must be in place before the voice starts, or the recorded start volumes would
        // trail behind those of the source.
        Assert.Equal(volumes, host.Audio.Plays.Select(p => p.StartVolume));
    }

    [Fact]
    public void With_the_default_variances_a_play_stays_within_the_documented_bounds()
    {
        var (_, manager) = Manager(new Sound { name = "s", clip = ClipA });
        var source = manager.sounds[0].source!;

        for (var i = 0; i < 400; i++)
        {
            manager.Play("s");
            // The bounds are those of volume 0.75 and pitch 1, each with a variance of 0.1 spread
            // half to either side: 0.75 × 0.95 = 0.7125 and 0.75 × 1.05 = 0.7875.
            Assert.InRange(source.Volume, 0.7125f, 0.7875f);
            Assert.InRange(source.Pitch, 0.95f, 1.05f);
        }
    }

    [Fact]
    public void A_play_starts_the_sound_again_from_the_beginning()
    {
        var (host, manager) = Manager(new Sound { name = "s", clip = GameClips.Win() });

        manager.Play("s");
        // Lets the first play get under way, so that the second has something to cut off.
        host.StepSeconds(0.5f);
        manager.Play("s");

        Assert.Equal(2, host.Audio.Plays.Count);
        // Starting again means a new voice and an end to the old one; the two must not sound
        // together.
        Assert.True(host.Audio.Plays[0].IsStopped);
        Assert.False(host.Audio.Plays[1].IsStopped);
    }

    [Fact]
    public void Of_two_entries_with_the_same_name_only_the_first_is_ever_played()
    {
        var (host, manager) = Manager(new Sound { name = "turn", clip = ClipA }, new Sound { name = "turn", clip = ClipB });

        manager.Play("turn");
        manager.Play("turn");

        Assert.Equal([ClipA.Name, ClipA.Name], host.Audio.Plays.Select(p => p.ClipName));
        // The second entry still gets a source, but looking up the name stops at the first match
        // and never reaches it.
        Assert.False(manager.sounds[1].source!.IsPlaying);
    }

    [Theory]
    [InlineData("Turn")]
    [InlineData("turn ")]
    [InlineData("")]
    public void A_name_no_entry_has_exactly_plays_nothing_and_warns(string name)
    {
        var (host, manager) = Manager(new Sound { name = "turn", clip = ClipA });

        manager.Play(name);

        Assert.Empty(host.Audio.Plays);
        // The whole log is compared, so one warning is expected and nothing else. The name is
        // quoted as it was passed in, trailing space included.
        Assert.Equal([(LogLevel.Warning, "Sound: " + name + " not found!")], host.Log.Lines);
    }

    [Fact]
    public void Pause_holds_the_named_sound()
    {
        var (host, manager) = Manager(new Sound { name = "s", clip = GameClips.Win() });

        manager.Play("s");
        manager.Pause("s");

        Assert.True(manager.sounds[0].source!.IsPaused);
        Assert.True(host.Audio.Plays[0].IsPaused);
    }

    [Fact]
    public void Loading_the_manager_scene_again_leaves_the_first_manager_alone()
    {
        var host = new HeadlessHost(s => s.Add("page", ctx => GameSounds.AddManager(ctx))).Boot("page");
        host.Step();
        var first = AudioManager.instance!;

        // The page scene runs AddManager on each load, so each round gives a second manager the
        // chance to appear or to take over the static instance.
        for (var load = 0; load < 3; load++)
        {
            host.Engine.Scenes.LoadScene("page");
            host.Step(2);
        }

        var manager = Assert.Single(host.Engine.FindObjectsOfType<AudioManager>());
        Assert.Same(first, manager);
        Assert.Same(first, AudioManager.instance);
        Assert.True(AudioManager.IsLive);
        // The manager has to sit in the survivor scene, because objects left in the page scene go
        // when that scene is loaded again.
        Assert.Same(host.Engine.Scenes.SurvivorScene, first.GameObject.Scene);
        // Five sources match the five game sounds, so the reloads added none to the surviving
        // manager.
        Assert.Equal(5, first.GameObject.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void The_manager_of_a_run_outlives_the_scene_that_made_it()
    {
        var host = new HeadlessHost(s =>
        {
            s.Add("page", ctx => GameSounds.AddManager(ctx));
            s.Add("empty", _ => { });
        }).Boot("page");
        host.Step();

        host.Engine.Scenes.LoadScene("empty");
        host.Step(2);
        AudioManager.instance!.Play(GameSounds.Pop);

        Assert.True(AudioManager.IsLive);
        Assert.Single(host.Audio.PlaysOf("pop"));
    }

    private static (HeadlessHost Host, AudioManager Manager) Manager(params Sound[] sounds)
    {
        // Filled in by the scene callback, which runs during Boot, so it is set by the time the
        // tuple is returned. The group and the sounds are assigned in that callback too, before
        // the first step, so the manager has them when it sets up its sources.
        AudioManager manager = null!;
        var host = new HeadlessHost(s => s.Add("page", ctx =>
        {
            manager = ctx.Create("AudioManager").AddComponent<AudioManager>();
            manager.mixerGroup = new AudioMixerGroup("Sfx");
            manager.sounds = sounds;
        })).Boot("page");
        host.Step();
        return (host, manager);
    }

    // Every value within the band and, over many plays, reaching towards both of its ends.
    private static void AssertSpread(List<float> values, float centre, float variance)
    {
        // Half the variance lies on either side of the centre: 0.5 with a variance of 0.4 gives a
        // band from 0.4 to 0.6.
        var low = centre * (1f - variance / 2f);
        var high = centre * (1f + variance / 2f);
        // The small margin absorbs float rounding at the edges of the band.
        Assert.All(values, v => Assert.InRange(v, low - 1e-5f, high + 1e-5f));
        // An even spread misses the outer 5% at one end in all of 400 plays with a chance of about
        // one in a billion. A variance of 0 gives a width of 0, so the lowest value may not lie
        // above the centre nor the highest below it.
        var width = high - low;
        Assert.True(values.Min() - low <= width * 0.05f, $"lowest {values.Min()} of band {low}..{high}");
        Assert.True(high - values.Max() <= width * 0.05f, $"highest {values.Max()} of band {low}..{high}");
    }
}
