using System.Numerics;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Desktop.Tests.Input;

/// <summary>
/// A click whose press and release reach the window together, between two frames, as a touchpad
/// tap or a quick click on a slow frame does: the real window must still see a click.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuickClickTests
{
    [LinuxFact]
    public void A_press_and_release_between_two_frames_still_clicks_the_button()
    {
        Display.Require();
        Tool.Require("xdotool", "xdotool");
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "settings.png");
        var target = SettingsButtonOnLevel1();

        using var game = DesktopProgram.Start(["--windowed", "--scene", "level1", "--frames", "240", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);
        var window = GameWindow.Of(game.Id);

        // Let the level settle, then press and release at once: both come within a single frame.
        Thread.Sleep(1500);
        Assert.False(game.HasExited, "the game ended before it could be clicked");
        window.QuickClick(target);
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        // The pause card's title is on the screen only once the card is open.
        var (x, y, width, height) = RibbonOnLevel1();
        var words = ScreenReader.ReadPanel(shot, x, y, width, height);
        Assert.Contains("Paused", words, StringComparison.Ordinal);
    }

    /// <summary>Where the pause card's ribbon lies once the card is open, as the engine lays it out at the window's size.</summary>
    private static (int X, int Y, int Width, int Height) RibbonOnLevel1()
    {
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: new Vector2(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight)).Boot("level1");
        host.Step();
        host.Back();
        host.Step(30);
        var ribbon = RectTransform.Of(host.Get(Pipebloom.Game.LevelFlow.LevelHud.SettingsPanelName).Transform.Find("Card")!.Find("Ribbon")!.GameObject).ScreenRect;
        return ((int)ribbon.X, (int)ribbon.Y, (int)ribbon.Width, (int)ribbon.Height);
    }

    private static Vector2 SettingsButtonOnLevel1()
    {
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: new Vector2(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight)).Boot("level1");
        host.Step();
        return RectTransform.Of(host.Get("SettingsButton")).ScreenCenter;
    }

}
