/*
 * Checks the sound clips built by GameClips against limits a player would notice: length,
 * loudness, quiet edges, repeatability and a loop without a jump at its seam. The theories pass
 * clip names, which Make turns into freshly built clips, and Peak reduces samples to their largest
 * magnitude. One-shot sounds must start and end near silence, whereas the music loop is judged by
 * how its last samples lead into its first.
 */
using Pipebloom.Engine.Audio;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.Tests.Ui;

public class GameClipsTests
{
    public static TheoryData<string, float, float> GameSounds => new()
    {
        { "tap", 0.03f, 0.1f },
        { "turn", 0.1f, 0.25f },
        { "bloom", 0.6f, 1.2f },
        { "pop", 0.05f, 0.15f },
        { "win", 1f, 2f },
        { "thud", 0.08f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Game_sounds_are_short_mono_clips_loud_enough_to_hear_and_never_clipping(string name, float minSeconds, float maxSeconds)
    {
        var clip = Make(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.InRange(Peak(clip.Samples), 0.1f, ClipSynth.MaxPeak);
    }

    public static TheoryData<string> OneShots => ["tap", "turn", "bloom", "pop", "win", "thud"];

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Game_sounds_rise_from_and_fall_back_to_silence(string name)
    {
        var samples = Make(name).Samples;
        // Samples per millisecond by integer division, so a rate of 44100 would give 44. The edge
        // checks below compare the first and last millisecond with the clip's own peak, which
        // keeps them independent of how loud each sound is.
        var ms = ClipSynth.SampleRate / 1000;
        var peak = Peak(samples);

        Assert.InRange(MathF.Abs(samples[0]), 0f, 1e-3f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 1e-3f);
        Assert.InRange(Peak(samples[..ms]), 0f, 0.15f * peak);
        Assert.InRange(Peak(samples[^ms..]), 0f, 0.15f * peak);
    }

    /// <summary>
    /// Music joins by its own row because it is not in OneShots: a loop need not touch silence at
    /// its ends, but it must still be reproducible.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneShots))]
    [InlineData("music")]
    public void The_same_sound_comes_out_the_same_every_time(string name) =>
        Assert.True(Make(name).Samples.SequenceEqual(Make(name).Samples));

    [Fact]
    public void The_music_loop_lasts_two_bars_and_its_end_leads_into_its_start_like_any_two_neighbours()
    {
        var loop = GameClips.MusicLoop();
        var s = loop.Samples;

        Assert.Equal(ClipSynth.SampleRate, loop.SampleRate);
        Assert.Equal(4.8f, loop.Length, 3);
        Assert.InRange(Peak(s), 0.1f, ClipSynth.MaxPeak);

        // The largest jump between neighbouring samples is the yardstick for the seam. The slope
        // check extends the last two samples in a straight line: 0.10 then 0.12 predicts 0.14, and
        // with a largest step of 0.05 the first sample must lie within 0.005 of that.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = Math.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        // The seam is not silence papering over a cut: the bed is sounding there.
        Assert.InRange(Peak(s[^200..]), 0.01f, 1f);
        Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, largestStep);
        // Slope carries across too: the first sample is close to where the last two point.
        Assert.InRange(MathF.Abs(s[0] - (2 * s[^1] - s[^2])), 0f, 0.1f * largestStep);
    }

    private static AudioClip Make(string name) => name switch
    {
        "tap" => GameClips.Tap(),
        "turn" => GameClips.Turn(),
        "bloom" => GameClips.Bloom(),
        "pop" => GameClips.Pop(),
        "win" => GameClips.Win(),
        "thud" => GameClips.Thud(),
        "music" => GameClips.MusicLoop(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// Takes magnitudes, so a deep negative swing counts as much as a positive one; an empty span
    /// gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        return peak;
    }
}
