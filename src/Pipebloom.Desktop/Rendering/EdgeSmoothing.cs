using System.Runtime.InteropServices;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// How this run smooths the 3D scene's edges. The content's rendering settings choose, except that
/// where they choose multisampling and the last run found a software renderer (Mesa's llvmpipe, say),
/// the window opens without it and the edge filter smooths instead: under a software renderer the
/// four samples make the window about 50 ms slower to open and every frame of a large level slower to
/// draw, for edges the filter comes close to. A GPU keeps multisampling. Which renderer draws is known
/// only once a window is open, so it is remembered in the stored settings for the next run; the first
/// run on a machine, and the first after its renderer changed, smooth as the settings choose.
/// Main thread only.
/// </summary>
internal static class EdgeSmoothing
{
    public const string SoftwareRendererKey = "SoftwareRenderer";

    // The renderer names of the software OpenGL implementations a desktop may fall back to.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "lavapipe", "swiftshader", "software", "basic render"];

    /// <summary>The way to smooth edges this run, given the settings' choice and what the last run found.</summary>
    public static AntiAliasing ForThisRun(AntiAliasing chosen, ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return chosen == AntiAliasing.Msaa4 && settings.GetInt(SoftwareRendererKey) == 1 ? AntiAliasing.Fxaa : chosen;
    }

    /// <summary>Remembers for the next run whether <paramref name="renderer"/> (the open window's; null when unknown) draws in software.</summary>
    public static void RendererFound(ISettingsStore settings, string? renderer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (renderer is null)
        {
            return;
        }

        // Every write is a commit: only a change is written.
        var software = IsSoftware(renderer) ? 1 : 0;
        if (settings.GetInt(SoftwareRendererKey, -1) != software)
        {
            settings.SetInt(SoftwareRendererKey, software);
        }
    }

    /// <summary>Whether an OpenGL renderer's name is one of a software implementation's.</summary>
    public static bool IsSoftware(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// What OpenGL says of the open window: its renderer's name (GL_RENDERER) and the samples a pixel
    /// of its screen has (GL_SAMPLES, 0 when not multisampled); null when the system's OpenGL library
    /// cannot be asked. raylib does not hand these out, so they are asked of that library directly,
    /// on the thread whose context is current: the main thread, once the window is open.
    /// </summary>
    public static unsafe (string Renderer, int Samples)? AskOpenGl()
    {
        const uint GlRenderer = 0x1F01;
        const uint GlSamples = 0x80A9;
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var getStringExport) || !NativeLibrary.TryGetExport(handle, "glGetIntegerv", out var getIntegerExport))
            {
                return null;
            }

            var getString = (delegate* unmanaged<uint, byte*>)getStringExport;
            var getInteger = (delegate* unmanaged<uint, int*, void>)getIntegerExport;
            var samples = 0;
            getInteger(GlSamples, &samples);
            return Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) is { } renderer ? (renderer, samples) : null;
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
