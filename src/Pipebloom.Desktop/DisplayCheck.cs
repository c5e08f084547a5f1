using System.Runtime.InteropServices;

namespace Pipebloom.Desktop;

/// <summary>
/// Whether a window can be opened at all, and a connection to the display held until it is. On Linux
/// raylib's window system talks to an X server (XWayland under Wayland), and it crashes inside
/// InitWindow when it cannot reach one, so the host asks the X library itself first.
/// </summary>
/// <remarks>
/// An X server resets itself when its last client disconnects, and for a moment refuses new
/// connections. Closing the check's own connection before the window system opens its one would
/// let a lone server (Xvfb, a fresh session) reset in between, and the window system would then
/// fail to connect and crash. So the check's connection stays open until the window is up, and the
/// check itself waits out a reset that another program's exit may have started.
/// </remarks>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    // A reset takes a few milliseconds; a server that refuses for this long is not coming.
    private const int OpenAttempts = 20;
    private static readonly TimeSpan OpenRetryDelay = TimeSpan.FromMilliseconds(25);

    /// <summary>
    /// Connects to the display the window will open on. Returns the held connection, to be disposed
    /// once the window is open (or could not be); null with <paramref name="problem"/> saying why no
    /// window can be opened.
    /// </summary>
    public static IDisposable? Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new Connection(IntPtr.Zero);
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display to open a window on (DISPLAY is not set); run it in a desktop session or under Xvfb, e.g. xvfb-run -a";
            return null;
        }

        try
        {
            for (var attempt = 1; attempt <= OpenAttempts; attempt++)
            {
                var connection = XOpenDisplay(null);
                if (connection != IntPtr.Zero)
                {
                    return new Connection(connection);
                }

                Thread.Sleep(OpenRetryDelay);
            }

            problem = $"the display '{display}' cannot be reached (is its X server running, and may this user connect to it?)";
            return null;
        }
        catch (DllNotFoundException)
        {
            problem = $"the X11 client library ({X11}) is not installed, so no window can be opened";
            return null;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                _ = XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }

    // A null name means the display named by DISPLAY, exactly as the window system will open it.
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
