using System.Runtime.InteropServices;
using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Logging;
using Raylib_cs;

namespace Pipebloom.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the default sound device through raylib. A short voice is an alias
/// of one raylib sound per clip, so a clip can overlap itself without copying its samples. A looping
/// voice streams the clip as music: raylib's decoder wraps to the start inside one buffer fill, so
/// a loop joins without the gap that restarting a finished sound would leave.
/// When the machine has no sound device, construction says so once in the log (and the sound
/// library says nothing; see <see cref="AlsaErrors"/>) and everything after is accepted and dropped. The host calls <see cref="Update"/> once a frame and disposes it at exit;
/// main thread only.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Logger _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<AudioClip, NativeWav> _wavs = [];
    private readonly Dictionary<VoiceHandle, Playing> _voices = [];
    private readonly List<VoiceHandle> _finished = [];
    private bool _disposed;

    public RaylibAudioOutput(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            log.Warning("No audio device; playing silently");
        }
    }

    /// <summary>A sound device was opened; false means everything is played silently.</summary>
    public bool IsAvailable { get; }

    /// <summary>Voices being played or held paused on the device.</summary>
    public int VoiceCount => _voices.Count;

    private bool Live => IsAvailable && !_disposed;

    public void Play(VoiceHandle voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Live)
        {
            return;
        }

        Stop(voice);
        var playing = loop ? StartMusic(clip, volume, pitch) : StartSound(clip, volume, pitch);
        if (playing is not null)
        {
            _voices[voice] = playing;
        }
    }

    public void SetVolume(VoiceHandle voice, float volume) => Find(voice)?.SetVolume(volume);

    public void SetPitch(VoiceHandle voice, float pitch) => Find(voice)?.SetPitch(pitch);

    public void Pause(VoiceHandle voice) => Find(voice)?.SetPaused(true);

    public void Resume(VoiceHandle voice) => Find(voice)?.SetPaused(false);

    public void Stop(VoiceHandle voice)
    {
        if (_voices.Remove(voice, out var playing))
        {
            playing.Release();
        }
    }

    /// <summary>Once a frame: keeps music streams fed and lets go of sounds that have played out.</summary>
    public void Update()
    {
        if (!Live)
        {
            return;
        }

        foreach (var (handle, playing) in _voices)
        {
            if (!playing.Tick())
            {
                _finished.Add(handle);
            }
        }

        foreach (var handle in _finished)
        {
            Stop(handle);
        }

        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var playing in _voices.Values)
        {
            playing.Release();
        }

        // Aliases and streams are gone; now the data they read from can go.
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        foreach (var wav in _wavs.Values)
        {
            NativeMemory.Free(wav.Data);
        }

        _voices.Clear();
        _sounds.Clear();
        _wavs.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private Playing? Find(VoiceHandle voice) => Live ? _voices.GetValueOrDefault(voice) : null;

    private Playing? StartSound(AudioClip clip, float volume, float pitch)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var pcm = clip.ToPcm16();
            fixed (short* data = pcm)
            {
                // raylib 5.5 reads this field as the frame count, whatever the binding calls it.
                var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
                sound = Raylib.LoadSoundFromWave(wave);
            }

            if (!Raylib.IsSoundValid(sound))
            {
                _log.Warning($"Clip '{clip.Name}' could not be loaded into the audio device; it stays silent");
                return null;
            }

            _sounds[clip] = sound;
        }

        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        return new Playing(alias);
    }

    private Playing? StartMusic(AudioClip clip, float volume, float pitch)
    {
        if (!_wavs.TryGetValue(clip, out var wav))
        {
            // The stream decodes straight from this memory for as long as it plays, so it is
            // native and lives until the output is disposed.
            var size = PcmWav.SizeOf(clip);
            wav = new NativeWav((byte*)NativeMemory.Alloc((nuint)size), size);
            PcmWav.Write(clip, new Span<byte>(wav.Data, size));
            _wavs[clip] = wav;
        }

        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Size);
        }

        if (!Raylib.IsMusicValid(music))
        {
            _log.Warning($"Clip '{clip.Name}' could not be streamed to the audio device; it stays silent");
            return null;
        }

        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPitch(music, pitch);
        Raylib.PlayMusicStream(music);
        var playing = new Playing(music);
        playing.Tick();
        return playing;
    }

    private readonly struct NativeWav(byte* data, int size)
    {
        public byte* Data { get; } = data;

        public int Size { get; } = size;
    }

    /// <summary>One voice on the device: a sound alias or a music stream.</summary>
    private sealed class Playing
    {
        private readonly Sound _sound;
        private readonly Music _music;
        private readonly bool _isMusic;
        private bool _paused;

        public Playing(Sound sound) => _sound = sound;

        public Playing(Music music)
        {
            _music = music;
            _isMusic = true;
        }

        public void SetVolume(float volume)
        {
            if (_isMusic)
            {
                Raylib.SetMusicVolume(_music, volume);
            }
            else
            {
                Raylib.SetSoundVolume(_sound, volume);
            }
        }

        public void SetPitch(float pitch)
        {
            if (_isMusic)
            {
                Raylib.SetMusicPitch(_music, pitch);
            }
            else
            {
                Raylib.SetSoundPitch(_sound, pitch);
            }
        }

        public void SetPaused(bool paused)
        {
            _paused = paused;
            switch ((_isMusic, paused))
            {
                case (true, true): Raylib.PauseMusicStream(_music); break;
                case (true, false): Raylib.ResumeMusicStream(_music); break;
                case (false, true): Raylib.PauseSound(_sound); break;
                case (false, false): Raylib.ResumeSound(_sound); break;
            }
        }

        /// <summary>False once a sound has played out. raylib reports a paused sound as not playing, hence the own flag.</summary>
        public bool Tick()
        {
            if (_isMusic)
            {
                Raylib.UpdateMusicStream(_music);
                return true;
            }

            return _paused || Raylib.IsSoundPlaying(_sound);
        }

        public void Release()
        {
            if (_isMusic)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_sound);
                Raylib.UnloadSoundAlias(_sound);
            }
        }
    }
}
