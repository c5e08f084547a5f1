using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;

namespace Pipebloom.Engine.Ui;

/// <summary>Acting on UI elements through the headless host, as a player would.</summary>
public static class UiHostExtensions
{
    /// <summary>Taps the middle of the element's rectangle (two frames: down, then up).</summary>
    public static void TapElement(this HeadlessHost host, Component element)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Tap(UiSystem.ScreenCenterOf(element));
    }
}
