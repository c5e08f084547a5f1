using Pipebloom.Engine.Audio;

namespace Pipebloom.Desktop.Audio;

/// <summary>
/// The engine's output from the first frame, for a sound device opened after it: opening one takes
/// milliseconds (tens of them with a sound server to reach) that the first frame, which makes no
/// sound, need not wait for. Until <see cref="Open"/> the voices asked for are kept as they stand
/// (started, paused, changed in volume or pitch, or stopped and forgotten), and the ones still
/// wanted start on the device when it opens, a frame or so late; from then on every request goes
/// straight to the device. Main thread only.
/// </summary>
internal sealed class LateAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<VoiceHandle, Waiting> _waiting = [];
    private readonly List<VoiceHandle> _order = [];
    private IAudioOutput? _device;

    /// <summary>The device opened, or null before <see cref="Open"/>.</summary>
    public IAudioOutput? Device => _device;

    /// <summary>Once: hands every request to <paramref name="device"/> from now on, starting the voices still wanted; the device is this output's to dispose.</summary>
    public void Open(IAudioOutput device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (_device is not null)
        {
            throw new InvalidOperationException("the sound device is open already");
        }

        _device = device;
        foreach (var handle in _order)
        {
            if (_waiting.Remove(handle, out var voice))
            {
                device.Play(handle, voice.Clip, voice.Volume, voice.Pitch, voice.Loop);
                if (voice.Paused)
                {
                    device.Pause(handle);
                }
            }
        }

        _order.Clear();
    }

    public void Play(VoiceHandle voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_device is { } device)
        {
            device.Play(voice, clip, volume, pitch, loop);
            return;
        }

        if (!_waiting.ContainsKey(voice))
        {
            _order.Add(voice);
        }

        _waiting[voice] = new Waiting(clip, volume, pitch, loop, Paused: false);
    }

    public void SetVolume(VoiceHandle voice, float volume) => Change(voice, (device, v) => device.SetVolume(v, volume), w => w with { Volume = volume });

    public void SetPitch(VoiceHandle voice, float pitch) => Change(voice, (device, v) => device.SetPitch(v, pitch), w => w with { Pitch = pitch });

    public void Pause(VoiceHandle voice) => Change(voice, (device, v) => device.Pause(v), w => w with { Paused = true });

    public void Resume(VoiceHandle voice) => Change(voice, (device, v) => device.Resume(v), w => w with { Paused = false });

    public void Stop(VoiceHandle voice)
    {
        if (_device is { } device)
        {
            device.Stop(voice);
            return;
        }

        // Its place in _order is skipped on opening.
        _waiting.Remove(voice);
    }

    public void Dispose()
    {
        (_device as IDisposable)?.Dispose();
        _waiting.Clear();
        _order.Clear();
    }

    private void Change(VoiceHandle voice, Action<IAudioOutput, VoiceHandle> onDevice, Func<Waiting, Waiting> whileWaiting)
    {
        if (_device is { } device)
        {
            onDevice(device, voice);
        }
        else if (_waiting.TryGetValue(voice, out var waiting))
        {
            _waiting[voice] = whileWaiting(waiting);
        }
    }

    private readonly record struct Waiting(AudioClip Clip, float Volume, float Pitch, bool Loop, bool Paused);
}
