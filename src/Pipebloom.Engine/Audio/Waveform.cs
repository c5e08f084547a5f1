namespace Pipebloom.Engine.Audio;

public enum Waveform
{
    Sine,

    /// <summary>Softer than a square, brighter than a sine: odd harmonics falling off quickly.</summary>
    Triangle,

    /// <summary>Hollow and buzzy; not band-limited, so keep it to low notes.</summary>
    Square,
}
