/*
 * Checks that an audio output can take the engine's requests before a device exists and hand over
 * the voices still wanted once one is opened. Each test sets the late output on a headless engine,
 * plays sources, steps the host and only then opens a recording device, whose list of plays shows
 * what was passed on.
 */
using Pipebloom.Desktop.Audio;
using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Hosting;

namespace Pipebloom.Desktop.Tests.Audio;

/// <summary>The engine's voices before the sound device opens, as the device hears them when it does.</summary>
public class LateAudioOutputTests
{
    // 1000 frames a second: a second is 1000 frames.
    private static readonly AudioClip Music = new("music", 1000, 1, new float[10_000]);
    private static readonly AudioClip Click = new("click", 1000, 1, new float[2_000]);
    private static readonly AudioClip Chime = new("chime", 1000, 1, new float[2_000]);

    [Fact]
    public void The_voices_still_wanted_start_on_the_device_when_it_opens_as_they_stand_and_later_requests_go_straight_to_it()
    {
        var host = new HeadlessHost();
        using var late = new LateAudioOutput();
        host.Engine.Audio.Output = late;
        var music = Speaker(host, Music, loop: true);
        var click = Speaker(host, Click);
        var chime = Speaker(host, Chime);

        music.Play();
        click.Play();
        chime.Play();
        host.Step();
        // Each voice changes in its own way while no device is open, so the device can learn of
        // the volume, the pause and the stop only from what the late output kept.
        music.Volume = 0.5f;
        click.Pause();
        chime.Stop();
        host.Step();

        var device = new RecordingAudioOutput();
        late.Open(device);

        // The stopped chime is absent, and the other two come in the order they were played.
        Assert.Equal(["music", "click"], device.Plays.Select(p => p.ClipName));
        var heard = device.PlaysOf("music").Single();
        Assert.True(heard.Loop);
        Assert.Equal(0.5f, heard.Volume, 4);
        Assert.False(heard.IsPaused);
        Assert.True(device.PlaysOf("click").Single().IsPaused);

        click.UnPause();
        music.Stop();
        // The device has not heard the chime before, so its single play below must come from this
        // request.
        chime.Play();
        host.Step();
        Assert.False(device.PlaysOf("click").Single().IsPaused);
        Assert.True(heard.IsStopped);
        Assert.Single(device.PlaysOf("chime"));
        Assert.Same(device, late.Device);
    }

    [Fact]
    public void The_device_opens_once_and_keeps_the_voices()
    {
        var host = new HeadlessHost();
        using var late = new LateAudioOutput();
        host.Engine.Audio.Output = late;
        Speaker(host, Click).Play();
        host.Step();
        Assert.Null(late.Device);
        var device = new RecordingAudioOutput();
        late.Open(device);

        // A refused second open must leave the first device in place and must not play the click
        // on it again.
        Assert.Throws<InvalidOperationException>(() => late.Open(new RecordingAudioOutput()));
        Assert.Same(device, late.Device);
        Assert.Single(device.PlaysOf("click"));
    }

    private static AudioSource Speaker(HeadlessHost host, AudioClip clip, bool loop = false)
    {
        var source = host.Engine.CreateObject(clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        // Off, so that a voice starts only where a test calls Play.
        source.PlayOnAwake = false;
        source.Loop = loop;
        return source;
    }
}
