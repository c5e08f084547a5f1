using System.Runtime.InteropServices;

namespace Pipebloom.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux raylib's window system talks to an X server
/// (XWayland under Wayland), and raylib crashes inside InitWindow when it cannot reach one, so the
/// host asks the X library itself first.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display to open a window on (DISPLAY is not set); run it in a desktop session or under Xvfb, e.g. xvfb-run -a";
        }

        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
            {
                return $"the display '{display}' cannot be reached (is its X server running, and may this user connect to it?)";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"the X11 client library ({X11}) is not installed, so no window can be opened";
        }
    }

    // A null name means the display named by DISPLAY, exactly as the window system will open it.
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
