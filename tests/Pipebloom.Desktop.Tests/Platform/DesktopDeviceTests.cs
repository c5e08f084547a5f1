using Pipebloom.Desktop.Platform;
using Pipebloom.Engine.Platform;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop.Tests.Platform;

public class DesktopDeviceTests
{
    internal sealed class FakeWindow : DesktopDevice.IWindow
    {
        public bool IsFullScreen { get; private set; }

        /// <summary>
        /// Counted apart from the state, because two stray switches would cancel out and leave
        /// IsFullScreen looking right.
        /// </summary>
        public int Toggles { get; private set; }

        public void ToggleFullScreen()
        {
            IsFullScreen = !IsFullScreen;
            Toggles++;
        }
    }

    /// <summary>Kept windowed or not; what happens between frames (G: the game asks for full screen, g: for a window, K: the player presses F11); the window and the game's flag after.</summary>
    public static TheoryData<bool, string, bool, bool> Requests => new()
    {
        { false, "G", true, true },
        { false, "Gg", false, false },
        { false, "K", true, true },
        { false, "KK", false, false },
        { false, "GK", false, false },
        { true, "G", false, true },
        { true, "K", true, true },
        { true, "GKK", false, false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void The_window_follows_the_games_flag_unless_kept_windowed_and_the_players_key_always_switches_it(bool windowed, string script, bool full, bool flag)
    {
        var window = new FakeWindow();
        var device = new DesktopDevice(window, offline: false, windowed);
        foreach (var step in script)
        {
            if (step == 'K')
            {
                // The key switches the window in either mode, and the flag then takes the window's
                // new state. Kept windowed, GKK goes from a window off with the flag on, to both
                // on, to both off.
                device.ApplyWindowRequests(fullScreenKey: true);
                continue;
            }

            device.FullScreen = step == 'G';
            device.ApplyWindowRequests(fullScreenKey: false);
            // Asked again with nothing new, it leaves the window be.
            device.ApplyWindowRequests(fullScreenKey: false);
        }

        Assert.Equal((full, flag), (window.IsFullScreen, device.FullScreen));
        // Normally each step has to switch the window exactly once; kept windowed, the G and g
        // steps must not switch it. Windowed GKK therefore gives 3 - 1 = 2, and a switch made by
        // the repeated call in the loop would show up here as a surplus.
        Assert.Equal(script.Length - (windowed ? script.Count(c => c != 'K') : 0), window.Toggles);
    }

    [Fact]
    public void It_tells_the_apps_names_the_systems_time_keeps_the_sleep_timeout_and_quits_after_the_frame()
    {
        var device = new DesktopDevice(new FakeWindow(), offline: false, windowed: false);

        device.SleepTimeout = SleepTimeouts.NeverSleep;
        device.Quit();

        Assert.Equal((AppIdentity.ProductName, AppIdentity.PackageId), (device.ProductName, device.PackageId));
        Assert.Equal(SleepTimeouts.NeverSleep, device.SleepTimeout);
        Assert.True(device.QuitRequested);
        // A range, since the clock moves on between the device's reading and the test's own.
        Assert.InRange(device.Now, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(DateTime.Now), device.UtcOffset);
    }
}
