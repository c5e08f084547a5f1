using EngineColor = Pipebloom.Engine.Color;
using RaylibColor = Raylib_cs.Color;

namespace Pipebloom.Desktop.Rendering;

internal static class RaylibColors
{
    /// <summary>The engine's float colour as raylib's bytes, each channel clamped to 0..1.</summary>
    public static RaylibColor From(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
