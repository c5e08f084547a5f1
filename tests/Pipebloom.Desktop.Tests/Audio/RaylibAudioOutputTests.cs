/*
 * Drives the real audio output through play, pause, resume, stop and dispose, on machines with or
 * without a sound device. The outcome is read from the voice count and the recorded log lines,
 * since nothing can be heard.
 */
using Pipebloom.Desktop.Audio;
using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Logging;
using Pipebloom.Game.Ui;

namespace Pipebloom.Desktop.Tests.Audio;

public class RaylibAudioOutputTests
{
    [Fact]
    public void Without_a_sound_device_it_says_so_once_and_takes_every_request_silently()
    {
        var sink = new RecordingLogSink();
        using var output = new RaylibAudioOutput(new Logger(sink));
        var clips = new[] { GameClips.Tap(), GameClips.MusicLoop() };

        // Silent volumes, so a machine that does have a device hears nothing either.
        for (var i = 0; i < clips.Length; i++)
        {
            var voice = new VoiceHandle(i + 1);
            // Voice 1 plays the tap once and voice 2 loops the music.
            output.Play(voice, clips[i], 0f, 1f, loop: i == 1);
            output.SetVolume(voice, 0f);
            output.SetPitch(voice, 1.5f);
            output.Pause(voice);
            output.Update();
            output.Resume(voice);
            output.Update();
        }

        output.Stop(new VoiceHandle(1));
        // No voice 99 was played; stopping it must be harmless.
        output.Stop(new VoiceHandle(99));
        output.Update();

        // The machine decides the branch. With a device, voice 1 is stopped and the looping voice
        // 2 remains, so the count is 1; without one, no voice is kept and the many requests add no
        // second warning.
        if (output.IsAvailable)
        {
            Assert.Empty(sink.Lines);
            Assert.Equal(1, output.VoiceCount);
        }
        else
        {
            var line = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("no audio device", line.Message, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(0, output.VoiceCount);
        }
    }

    [Fact]
    public void Requests_after_dispose_are_ignored()
    {
        var output = new RaylibAudioOutput(new Logger(new RecordingLogSink()));
        output.Dispose();

        output.Play(new VoiceHandle(1), GameClips.Tap(), 0f, 1f, loop: false);
        output.Update();
        // A second Dispose must not throw.
        output.Dispose();

        Assert.Equal(0, output.VoiceCount);
    }
}
