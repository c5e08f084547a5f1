/*
 * Checks clip synthesis: length, lazy sample making, argument checks, pitch, envelope, mixing,
 * looping, seeded noise and note numbers. The tests build clips through the static ClipSynth calls
 * and then read Samples, which is the step that sets synthesis off. Peak and Crossings boil a span
 * of samples down to one number, its loudness or its sign changes, so the tests can judge sound
 * without stored recordings. The tests share no state and can run in any order.
 */
using Pipebloom.Engine.Audio;

namespace Pipebloom.Engine.Tests.Audio;

public class ClipSynthTests
{
    [Fact]
    public void A_mix_is_measured_at_once_and_synthesised_with_its_parts_only_when_its_samples_are_first_used()
    {
        var tone = ClipSynth.Tone(220f, 0.5f, new Envelope(0.01f, 0.01f), 0.5f);
        var noise = ClipSynth.Noise(0.25f, new Envelope(0.01f, 0.01f), seed: 3);

        // The noise starts at 0.5 s and lasts 0.25 s, so the mix must be 0.75 s long. That is
        // known from the parts' lengths alone, before a sample exists.
        var mix = ClipSynth.Mix("pair", new ClipPart(tone), new ClipPart(noise, At: 0.5f));

        Assert.False(mix.IsSynthesised);
        Assert.False(tone.IsSynthesised);
        Assert.Equal((int)MathF.Round(0.75f * ClipSynth.SampleRate), mix.FrameCount);
        Assert.Equal(0.75f, mix.Length, 3);
        // Reading Samples here triggers the synthesis of the mix and of both parts, so the
        // IsSynthesised checks for false have to stand above this line.
        Assert.Equal(mix.FrameCount, mix.Samples.Length);
        Assert.True(mix.IsSynthesised);
        Assert.True(tone.IsSynthesised && noise.IsSynthesised);
        Assert.Contains(mix.Samples.ToArray(), s => s != 0f);
    }

    [Fact]
    public void A_bad_part_is_refused_when_the_clip_is_made_not_when_it_is_first_heard()
    {
        // No lambda here reads Samples, so the exception has to come from the factory call itself.
        // In the third case the tone is valid and the loop length of 700 s is what is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Tone(30000f, 0.5f, new Envelope(0.01f, 0.01f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Noise(0.5f, new Envelope(-1f, 0.01f), seed: 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.MixLoop("long", 700f, new ClipPart(ClipSynth.Tone(220f, 0.5f, new Envelope(0.01f, 0.01f)))));
    }

    [Fact]
    public void MixLoop_carries_a_part_that_runs_past_the_end_on_from_the_start()
    {
        var tone = ClipSynth.Tone(220f, 1f, new Envelope(0.1f, 0.1f), 0.5f);

        var loop = ClipSynth.MixLoop("wrap", 1f, new ClipPart(tone, At: 0.75f));

        // The part starts three quarters into a one second loop. Its first quarter therefore fills
        // the loop's end, and its other three quarters wrap round to frame 0.
        var quarter = ClipSynth.SampleRate / 4;
        Assert.Equal(ClipSynth.SampleRate, loop.FrameCount);
        // The match is exact, so MixLoop may not fade the loop's ends as Mix does; a fade would be
        // heard as a dip at each turn.
        Assert.True(loop.Samples[..(3 * quarter)].SequenceEqual(tone.Samples[quarter..]));
        Assert.True(loop.Samples[(3 * quarter)..].SequenceEqual(tone.Samples[..quarter]));
    }

    [Theory]
    [InlineData(220f, Waveform.Sine)]
    [InlineData(440f, Waveform.Triangle)]
    [InlineData(1000f, Waveform.Square)]
    public void A_tone_has_its_frequency(float hz, Waveform waveform)
    {
        var tone = ClipSynth.Tone(hz, 1f, new Envelope(0.01f, 0.01f), 0.5f, waveform);

        // A wave changes sign twice in a period, so one second at 440 Hz gives about 880
        // crossings. The margin of 3 allows for the phase at either end.
        Assert.InRange(Crossings(tone.Samples), 2 * hz - 3, 2 * hz + 3);
    }

    [Fact]
    public void A_gliding_tone_rises_from_its_start_to_its_end_frequency()
    {
        var tone = ClipSynth.Tone(200f, 1f, new Envelope(0.01f, 0.01f), 0.5f, endFrequency: 800f);
        var tenth = ClipSynth.SampleRate / 10;

        // Pitch moves evenly: the first tenth stays near 200 Hz, the last near 800 Hz.
        Assert.InRange(Crossings(tone.Samples[..tenth]) * 10 / 2, 190, 240);
        // Crossings in a tenth of a second, times 10 and halved, give hertz. The last tenth glides
        // from 740 to 800 Hz, 770 on average: 77 periods, 154 crossings, and 154 * 10 / 2 = 770.
        Assert.InRange(Crossings(tone.Samples[^tenth..]) * 10 / 2, 700, 810);
    }

    [Fact]
    public void A_tone_follows_its_envelope()
    {
        var tone = ClipSynth.Tone(440f, 1f, new Envelope(0.2f, 0.2f, Decay: 0.3f), 0.8f);
        var s = tone.Samples;
        var rate = ClipSynth.SampleRate;

        // Loudest at the end of the attack, then falling by e every 0.3 s.
        var atAttack = Peak(s[(int)(0.19 * rate)..(int)(0.21 * rate)]);
        // This window is centred 0.3 s after the attack ends at 0.2 s, which is one decay time, so
        // the level should be about 0.37 of the peak. It also lies well before the closing 0.2 s.
        var later = Peak(s[(int)(0.49 * rate)..(int)(0.51 * rate)]);
        Assert.InRange(atAttack, 0.75f, 0.8f);
        Assert.InRange(later / atAttack, MathF.Exp(-1f) * 0.9f, MathF.Exp(-1f) * 1.1f);
        // A straight attack would reach a quarter of 0.8, or 0.2, after 0.05 s. The limit of 0.12
        // asks for a rise that starts more gently.
        Assert.InRange(Peak(s[..(int)(0.05 * rate)]), 0f, 0.15f * 0.8f);
    }

    [Fact]
    public void A_mix_that_adds_up_past_full_scale_is_scaled_down_to_the_peak_limit()
    {
        var tone = ClipSynth.Tone(440f, 0.2f, new Envelope(0.01f, 0.01f), 0.8f);

        // Three equal tones in step add up to 3 * 0.8 = 2.4, so the whole mix is scaled until its
        // peak is MaxPeak. The quiet mix peaks at 0.8 * 0.5 = 0.4 and must be left unscaled.
        var loud = ClipSynth.Mix("loud", new ClipPart(tone), new ClipPart(tone), new ClipPart(tone));
        var quiet = ClipSynth.Mix("quiet", new ClipPart(tone, Gain: 0.5f));

        Assert.Equal(ClipSynth.MaxPeak, Peak(loud.Samples), 4);
        Assert.Equal(0.4f, Peak(quiet.Samples), 2);
    }

    [Fact]
    public void A_mix_lasts_until_its_last_part_ends()
    {
        var tone = ClipSynth.Tone(440f, 0.2f, new Envelope(0.01f, 0.01f));

        var mix = ClipSynth.Mix("late", new ClipPart(tone), new ClipPart(tone, At: 0.5f));

        Assert.Equal(0.7f, mix.Length, 3);
        // The range from 0 to 0 demands exact silence in the gap between the first part's end at
        // 0.2 s and the second's start at 0.5 s.
        Assert.InRange(Peak(mix.Samples[(int)(0.3 * ClipSynth.SampleRate)..(int)(0.45 * ClipSynth.SampleRate)]), 0f, 0f);
    }

    [Fact]
    public void A_mix_fades_in_and_out_even_when_a_part_starts_and_ends_abruptly()
    {
        // A constant level has no envelope of its own, so a ramp found at the ends can only come
        // from Mix. The middle sample must still be exactly 0.5.
        var flat = new float[ClipSynth.SampleRate / 10];
        Array.Fill(flat, 0.5f);
        var block = new AudioClip("block", ClipSynth.SampleRate, 1, flat);

        var mix = ClipSynth.Mix("soft", new ClipPart(block));

        Assert.Equal(0f, mix.Samples[0]);
        Assert.InRange(mix.Samples[^1], 0f, 1e-3f);
        Assert.Equal(0.5f, mix.Samples[mix.FrameCount / 2]);
    }

    [Fact]
    public void Noise_depends_on_its_seed_alone()
    {
        var envelope = new Envelope(0.01f, 0.01f);
        var a = ClipSynth.Noise(0.1f, envelope, seed: 3);
        var b = ClipSynth.Noise(0.1f, envelope, seed: 3);
        var c = ClipSynth.Noise(0.1f, envelope, seed: 4);

        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
        // Two silent clips would also be equal, so the peak is checked to show that there is noise
        // at all.
        Assert.InRange(Peak(a.Samples), 0.3f, 0.5f);
    }

    /// <summary>
    /// In order: no frequency, no length, a pitch too high for the sample rate, and a negative
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(440f, 0f)]
    [InlineData(30000f, 1f)]
    [InlineData(440f, -1f)]
    public void A_tone_outside_what_can_be_sampled_is_refused(float hz, float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Tone(hz, seconds, new Envelope(0.01f, 0.01f)));

    [Fact]
    public void Parts_of_different_formats_do_not_mix()
    {
        var synth = ClipSynth.Tone(440f, 0.1f, new Envelope(0.01f, 0.01f));
        // The clip's rate of 22050 does not match the synthesised one, and Mix refuses the pair
        // rather than resampling.
        var other = new AudioClip("other", 22050, 1, new float[100]);

        Assert.Throws<ArgumentException>(() => ClipSynth.Mix("bad", new ClipPart(synth), new ClipPart(other)));
    }

    [Fact]
    public void Note_numbers_map_to_equal_tempered_frequencies()
    {
        // Twelve notes double the frequency, so 81 is 880 Hz. Note 60 lies nine below 69: 440 *
        // 2^(-9/12) = 261.63.
        Assert.Equal(440f, ClipSynth.NoteHz(69), 2);
        Assert.Equal(261.63f, ClipSynth.NoteHz(60), 2);
        Assert.Equal(880f, ClipSynth.NoteHz(81), 2);
    }

    /// <summary>
    /// Takes the largest absolute value, so a negative swing counts as much as a positive one. An
    /// empty span gives 0.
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

    /// <summary>
    /// Compares the sign of each sample with the one before it. Zero counts as not negative, so -1,
    /// 0, 1 is one crossing and a run of zeros adds none. Fewer than two samples give 0.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                count++;
            }
        }

        return count;
    }
}
