using System.Numerics;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Desktop.Tests.Promo;

/// <summary>
/// The real program in its window, played from the boot as a player plays it: clicks and keys
/// through xdotool, each step waiting for the line the game logs when the step's page or pop-up
/// comes, within a bound; and the screenshot taken when the test closes the window.
/// </summary>
internal sealed class WindowPlayer : IDisposable
{
    /// <summary>The longest a step waits for the game's answer; a level's water takes ten seconds or so to reach its trees.</summary>
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(40);

    private readonly TempFolder _data = new();
    private readonly DesktopProgram.Running _game;
    private readonly GameWindow _window;

    /// <param name="storedLevel">The level the menu's play button opens, stored before the run; null leaves the level new.</param>
    public WindowPlayer(string shotName, int? storedLevel = null)
    {
        Display.Require();
        Tool.Require("xdotool", "xdotool");
        Shot = Path.Combine(_data.Path, shotName);
        using (var settings = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(_data.Path), line => Assert.Fail(line)))
        {
            // A returning player's, so the welcome gift of a first run does not greet the menu.
            settings.SetInt(Game.AppShell.TimedGifts.TimedRewards.WelcomeGiftGivenKey, 1);
            if (storedLevel is { } level)
            {
                settings.SetInt(Game.Levels.LevelProgress.LevelKey, level);
            }
        }

        _game = DesktopProgram.Start(["--windowed", "--ad-latency", "0.2", "--screenshot", Shot, "--data-dir", _data.Path], _data.Path);
        _window = GameWindow.Of(_game.Id);
    }

    /// <summary>Where the screenshot goes, in the run's data folder.</summary>
    public string Shot { get; }

    public string DataFolder => _data.Path;

    public string LogSoFar => _game.LogSoFar;

    public bool HasExited => _game.HasExited;

    /// <summary>Waits for a line of the game's log; fails the test, with the log, when it does not come.</summary>
    public void WaitFor(string line, int times = 1)
    {
        Assert.True(_game.WaitForLog(line, StepTimeout, times), $"the game never logged '{line}' ({times}×) within {StepTimeout.TotalSeconds} s\n{_game.LogSoFar}");
    }

    public void Click(Vector2 at)
    {
        Assert.False(_game.HasExited, "the game ended before it could be clicked\n" + _game.LogSoFar);
        _window.Click(at);
    }

    public void Key(string key)
    {
        Assert.False(_game.HasExited, "the game ended before the key\n" + _game.LogSoFar);
        _window.Key(key);
    }

    public static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>From the boot to the menu with its ad up and its close button grown in.</summary>
    public void WaitForTheMenuAd()
    {
        WaitFor("---- Menu ad IsMenuAdOn=1 IsMenuAdShown=False");
        // The ad shows a second after the menu reports itself, and its close button grows in 2.5 s later in 0.4 s.
        Pause(4.5);
    }

    /// <summary>Closes the menu ad with its close button; closing reports the menu again.</summary>
    public void CloseTheMenuAd(PopUpScreen.MenuPoints menu)
    {
        Click(menu.MenuAdClose);
        WaitFor("---- RunActions Page=Menu LvlNo=1");
        Pause(0.5);
    }

    /// <summary>From the boot, past the menu ad, into the stored level, which is solved with its fewest taps up to its panel.</summary>
    public void WinTheStoredLevel(int level, PopUpScreen.MenuPoints menu, PopUpScreen.LevelPoints points)
    {
        WaitForTheMenuAd();
        CloseTheMenuAd(menu);
        Click(points.Play);
        WaitFor($"---- RunActions Page=InGame LvlNo={level}");
        Pause(1.5);
        foreach (var tap in points.Taps)
        {
            Click(tap);
            // A quarter turn takes 18 frames; the next tap waits for it.
            Pause(0.6);
        }

        WaitFor($"---- RunActions Page=LCPage LvlNo={level}");
    }

    /// <summary>The interstitial that the win brings over the panel, closed with its close button.</summary>
    public void CloseTheInterstitial()
    {
        WaitFor("ShowAdmobInterstitial");
        Pause(0.5);
        Click(PopUpScreen.AdClose(AdKind.Interstitial));
        WaitFor("Admob_HandleOnAdClosed");
    }

    /// <summary>Closes the window as its title bar's close button does; the program saves the frame then on the screen and ends.</summary>
    public DesktopProgram.Outcome CloseForTheShot()
    {
        Assert.False(_game.HasExited, "the game ended before its screenshot\n" + _game.LogSoFar);
        WindowClose.Request(_window.Id);
        var run = _game.WaitForExit();
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.True(File.Exists(Shot), "the program saved no screenshot\n" + run);
        Screenshots.Keep(Shot);
        return run;
    }

    /// <summary>Waits for the program to end by itself, within a bound.</summary>
    public DesktopProgram.Outcome WaitForTheEnd(TimeSpan timeout)
    {
        Assert.True(_game.WaitForExit(timeout), $"the program still ran {timeout.TotalSeconds} s later\n{_game.LogSoFar}");
        var run = _game.WaitForExit();
        if (File.Exists(Shot))
        {
            Screenshots.Keep(Shot);
        }

        return run;
    }

    /// <summary>The stored settings after the run, read as the next run would read them.</summary>
    public SqliteSettingsStore StoredSettings()
    {
        Assert.True(_game.HasExited, "the settings are read back only once the program has ended");
        return SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(_data.Path), line => Assert.Fail(line));
    }

    /// <summary>Kills the game where it stands, as a crash or a power cut would end it.</summary>
    public void Kill() => _game.Kill();

    public void Dispose()
    {
        _game.Dispose();
        _data.Dispose();
    }

}
