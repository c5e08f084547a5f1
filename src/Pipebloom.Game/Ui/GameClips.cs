using Pipebloom.Engine.Audio;
using static Pipebloom.Engine.Audio.ClipSynth;

namespace Pipebloom.Game.Ui;

/// <summary>The game's own sounds, synthesised. Each call builds a fresh clip; make them once and share them.</summary>
public static class GameClips
{
    /// <summary>A button blip: a short bright tick falling a fourth.</summary>
    public static AudioClip Tap() => Mix(
        "tap",
        new ClipPart(Tone(1320f, 0.05f, Envelope.Pluck(0.012f), 0.45f, endFrequency: 990f)),
        new ClipPart(Tone(2640f, 0.03f, Envelope.Pluck(0.006f), 0.12f)));

    /// <summary>A piece turning: a soft wooden knock under a short rising whoosh.</summary>
    public static AudioClip Turn() => Mix(
        "turn",
        new ClipPart(Noise(0.16f, new Envelope(0.05f, 0.09f), seed: 7, amplitude: 0.3f, lowPassHz: 500f, endLowPassHz: 2500f)),
        new ClipPart(Tone(190f, 0.06f, Envelope.Pluck(0.015f), 0.4f, endFrequency: 120f)),
        new ClipPart(Tone(760f, 0.02f, Envelope.Pluck(0.004f), 0.08f, Waveform.Triangle)));

    /// <summary>A tap on a piece that does not turn: a low, muffled knock with no ring to it.</summary>
    public static AudioClip Thud() => Mix(
        "thud",
        new ClipPart(Tone(110f, 0.12f, Envelope.Pluck(0.05f), 0.55f, endFrequency: 70f)),
        new ClipPart(Noise(0.07f, Envelope.Pluck(0.025f), seed: 11, amplitude: 0.25f, lowPassHz: 320f, endLowPassHz: 180f)));

    /// <summary>A tree blooming: a rising C major arpeggio of little bells.</summary>
    public static AudioClip Bloom()
    {
        ReadOnlySpan<int> notes = [72, 76, 79, 84];
        var parts = new List<ClipPart>();
        for (var i = 0; i < notes.Length; i++)
        {
            AddChime(parts, NoteHz(notes[i]), at: i * 0.075f, seconds: 0.7f, gain: 0.8f);
        }

        return Mix("bloom", [.. parts]);
    }

    /// <summary>The level completing at once: a round bubble pop sweeping upward.</summary>
    public static AudioClip Pop() => Mix(
        "pop",
        new ClipPart(Tone(320f, 0.09f, Envelope.Pluck(0.03f), 0.55f, endFrequency: 960f)),
        new ClipPart(Tone(640f, 0.06f, Envelope.Pluck(0.015f), 0.15f, Waveform.Triangle, endFrequency: 1920f)));

    /// <summary>The level-complete panel: a short rising fanfare closing on a held major chord.</summary>
    public static AudioClip Win()
    {
        var parts = new List<ClipPart>();
        ReadOnlySpan<int> run = [67, 72, 76];
        for (var i = 0; i < run.Length; i++)
        {
            AddBrass(parts, NoteHz(run[i]), at: i * 0.12f, seconds: 0.16f, gain: 0.55f);
        }

        AddBrass(parts, NoteHz(79), at: 0.36f, seconds: 0.3f, gain: 0.55f);
        ReadOnlySpan<int> chord = [72, 76, 79, 84];
        foreach (var note in chord)
        {
            AddBrass(parts, NoteHz(note), at: 0.66f, seconds: 0.9f, gain: 0.3f);
            AddChime(parts, NoteHz(note + 12), at: 0.66f, seconds: 0.9f, gain: 0.12f);
        }

        return Mix("win", [.. parts]);
    }

    /// <summary>
    /// A gentle background bed of 4.8 s (two bars at 100 beats a minute, Cmaj7 to Fmaj7): a soft pad,
    /// a plucked arpeggio in eighths and a round bass. Built with <see cref="MixLoop"/>, so it loops without a seam.
    /// </summary>
    public static AudioClip MusicLoop()
    {
        const float beat = 0.6f;
        const float bar = 4 * beat;
        int[][] chords = [[48, 60, 64, 67, 71], [41, 57, 60, 64, 65]];
        var parts = new List<ClipPart>();
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            var chord = chords[c];
            parts.Add(new ClipPart(Tone(NoteHz(chord[0]), bar, new Envelope(0.03f, 0.5f, 1.6f), 0.2f), start));
            for (var n = 1; n < chord.Length; n++)
            {
                // Pads last past the bar and overlap the next chord; the last one wraps into the first.
                parts.Add(new ClipPart(Tone(NoteHz(chord[n]), bar + 0.6f, new Envelope(0.5f, 0.8f), 0.05f, Waveform.Triangle), start));
            }

            for (var step = 0; step < 8; step++)
            {
                var note = chord[1 + (step % 2 == 0 ? step / 2 % 4 : (step / 2 + 2) % 4)] + 12;
                parts.Add(new ClipPart(Tone(NoteHz(note), 0.55f, Envelope.Pluck(0.18f), 0.09f), start + step * beat / 2));
            }
        }

        return MixLoop("music", 2 * bar, [.. parts]);
    }

    // A bell-like note: a few harmonic partials, the higher ones dying away sooner.
    private static void AddChime(List<ClipPart> parts, float hz, float at, float seconds, float gain)
    {
        parts.Add(new ClipPart(Tone(hz, seconds, Envelope.Pluck(seconds * 0.35f), 0.5f), at, gain));
        parts.Add(new ClipPart(Tone(hz * 2f, seconds * 0.6f, Envelope.Pluck(seconds * 0.15f), 0.2f), at, gain));
        parts.Add(new ClipPart(Tone(hz * 3.01f, seconds * 0.3f, Envelope.Pluck(seconds * 0.06f), 0.08f), at, gain));
    }

    // A soft brassy note: a triangle body with a little sine octave on top.
    private static void AddBrass(List<ClipPart> parts, float hz, float at, float seconds, float gain)
    {
        parts.Add(new ClipPart(Tone(hz, seconds, new Envelope(0.015f, 0.06f, seconds * 2f), 0.5f, Waveform.Triangle), at, gain));
        parts.Add(new ClipPart(Tone(hz * 2f, seconds, new Envelope(0.02f, 0.06f, seconds), 0.15f), at, gain));
    }
}
