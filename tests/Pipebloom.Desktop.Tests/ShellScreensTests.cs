using System.Numerics;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Desktop.Tests;

/// <summary>The app shell's screens in the real window: the loading screen at start, the toast over the menu.</summary>
[Collection(WindowCollection.Name)]
public class ShellScreensTests
{
    [Fact]
    public void The_first_frames_show_the_loading_screen_with_its_percentage_over_the_title()
    {
        Display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "loading.png");

        // The first page loads over a dozen frames; the fifth is still on the loading screen.
        var run = DesktopProgram.Run(["--windowed", "--frames", "5", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var words = ScreenReader.Read(shot);
        Assert.Contains("Pipebloom", words, StringComparison.Ordinal);
        Assert.Matches(@"Loading \d+%", words);
        Assert.DoesNotContain("PLAY", words, StringComparison.Ordinal);
    }

    [Fact]
    public void A_toast_is_legible_over_the_menu()
    {
        Display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "toast.png");

        var run = DesktopProgram.Run(["--windowed", "--scene", ShowcaseScenes.Toast, "--frames", "40", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Contains("Pipebloom", ScreenReader.Read(shot), StringComparison.Ordinal);
        var (x, y, width, height) = ToastRectangle();
        var words = ScreenReader.ReadPanel(shot, x, y, width, height);
        Assert.Contains("Reward Ad not available", words.ReplaceLineEndings(" "), StringComparison.Ordinal);
    }

    /// <summary>Where the toast lies in the window, as the engine lays it out at the window's size.</summary>
    private static (int X, int Y, int Width, int Height) ToastRectangle()
    {
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: new Vector2(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight)).Boot(ShowcaseScenes.Toast);
        host.Step(30);
        var toast = RectTransform.Of(host.Get(BootScene.ToastName));
        var size = toast.SizeDelta * toast.GameObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        var centre = toast.ScreenCenter;
        return ((int)(centre.X - size.X / 2f), (int)(centre.Y - size.Y / 2f), (int)size.X, (int)size.Y);
    }
}
