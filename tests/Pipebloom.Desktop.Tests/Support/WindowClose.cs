using System.Globalization;
using System.Runtime.InteropServices;

namespace Pipebloom.Desktop.Tests.Support;

/// <summary>
/// Closes a window as the close button of its title bar does: the window manager's request to
/// delete it (WM_DELETE_WINDOW), sent straight to the window since the test display has no window
/// manager. The program then draws its last frame once more and saves it as its screenshot, so a
/// test takes the picture at the moment it chooses, not at a frame count that a slow software
/// renderer reaches late.
/// </summary>
internal static class WindowClose
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    public static void Request(string window)
    {
        var id = nuint.Parse(window, CultureInfo.InvariantCulture);
        // Named, not left to DISPLAY: a private display that the tests started is in this process's
        // variables only, which the native library does not see.
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var display = XOpenDisplay(name);
        Assert.True(display != 0, $"the display '{name}' could not be opened to close the window");
        try
        {
            // XClientMessageEvent, on a 64-bit system: type, serial, send_event, display, window,
            // message_type, format, then the data as longs; the rest of the 24-long XEvent stays zero.
            var message = new nint[24];
            message[0] = ClientMessage;
            message[4] = (nint)id;
            message[5] = (nint)XInternAtom(display, "WM_PROTOCOLS", 0);
            message[6] = 32;
            message[7] = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            Assert.True(XSendEvent(display, id, 0, 0, message) != 0, $"the close request did not reach the window {window}");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, nint[] message);

    [DllImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XFlush(nint display);

    [DllImport(X11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XCloseDisplay(nint display);
}
