using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Scenes;

/// <summary>The menu as the window's shape leaves it: the title, the tree and the play button each in view and clear of one another.</summary>
public class MenuLayoutTests
{
    private static readonly string[] Parts = ["Title", "Subtitle", "Tree", "PlayButton"];

    [Theory]
    [InlineData(640, 960)] // the window as it opens
    [InlineData(1280, 1024)] // full screen on a 5:4 monitor
    [InlineData(1280, 720)] // full screen on a 16:9 monitor
    [InlineData(2560, 1080)] // an ultra-wide monitor
    [InlineData(720, 1600)] // a tall phone-like window
    public void Title_tree_and_play_button_stay_in_view_and_apart(int width, int height)
    {
        var size = new Vector2(width, height);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: size).Boot(GameScenes.Menu);
        host.Step();

        var screen = new Rect(0f, 0f, width, height);
        var rects = Parts.ToDictionary(name => name, name => RectTransform.Of(host.Get(name)).ScreenRect);
        foreach (var (name, rect) in rects)
        {
            Assert.True(rect.X >= screen.X && rect.XMax <= screen.XMax && rect.Y >= screen.Y && rect.YMax <= screen.YMax, $"{name} at {rect} leaves the {width}×{height} screen");
        }

        // The tree's picture has a clear margin around its crown; its middle three quarters must stay clear.
        var tree = rects["Tree"];
        var crown = new Rect(tree.X + tree.Width / 8f, tree.Y + tree.Height / 8f, tree.Width * 0.75f, tree.Height * 0.75f);
        foreach (var name in new[] { "Title", "Subtitle", "PlayButton" })
        {
            Assert.False(crown.Overlaps(rects[name]), $"{name} at {rects[name]} covers the tree at {crown} on a {width}×{height} screen");
        }

        Assert.False(rects["Title"].Overlaps(rects["PlayButton"]));
        Assert.Empty(host.UnexpectedErrors());
    }
}
