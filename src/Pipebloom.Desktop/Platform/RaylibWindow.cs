using Raylib_cs;

namespace Pipebloom.Desktop.Platform;

/// <summary>
/// Full screen as a borderless window the size of the monitor: no change of video mode, so switching
/// is quick and other windows keep their places. Needs the open window; main thread only.
/// </summary>
internal sealed class RaylibWindow : DesktopDevice.IWindow
{
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();
}
