using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle.Visuals;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Game.Tests.LevelFlow;

/// <summary>
/// Every shipped level, on the window's shapes that matter, leaves the banner's strip at the bottom
/// free: no button of its controls or its panels and nothing of its board lies under a banner.
/// </summary>
public class BannerStripLayoutTests
{
    private static readonly Vector2[] Screens =
    [
        new(640, 960), // the window as it opens
        new(720, 1600), // a tall phone-like window
        new(1280, 720), // full screen on a 16:9 monitor
        new(1280, 1024), // full screen on a 5:4 monitor
        new(1920, 1080), // full screen on a large 16:9 monitor
    ];

    public static TheoryData<int, int, int> Cases()
    {
        var cases = new TheoryData<int, int, int>();
        foreach (var (number, _) in LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)))
        {
            foreach (var screen in Screens)
            {
                cases.Add(number, (int)screen.X, (int)screen.Y);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_of_the_level_lies_under_the_banner(int level, int width, int height)
    {
        var screen = new Vector2(width, height);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: screen).Boot($"level{level}");
        host.Step();
        var strip = BannerStrip.ScreenRect(screen);
        Assert.True(strip.Height > 0f && strip.Y < height, $"no strip on a {width}×{height} screen: {strip}");

        // The strip holds the banner the network would show there.
        var banner = BannerStrip.BannerRect(screen, AdSize.Banner, AdPosition.Bottom);
        Assert.True(banner.Y >= strip.Y - 0.01f && banner.YMax <= height + 0.01f, $"the banner {banner} leaves the strip {strip}");

        // Every button of the controls and of the panels, the level-complete panel brought in as a win does.
        var complete = host.Engine.Roots.Single(t => t.GameObject.Name == LevelHud.CompletePanelName).GameObject;
        complete.SetActive(true);
        host.StepSeconds(1.5f);
        var buttons = Buttons(host).ToList();
        Assert.Contains(buttons, b => b.Name == "SkipButton");
        Assert.Contains(buttons, b => b.Name == "NextButton");
        foreach (var button in buttons)
        {
            var rect = RectTransform.Of(button).ScreenRect;
            Assert.True(rect.YMax <= strip.Y, $"{button.Name} at {rect} reaches into the banner's strip {strip} in level {level} on {width}×{height}");
            Assert.True(rect.Y >= 0f && rect.X >= 0f && rect.XMax <= width, $"{button.Name} at {rect} leaves the {width}×{height} screen in level {level}");
        }

        // The board: every cell that holds something, where a player taps it, and the framed box round every object on it.
        var camera = host.Engine.MainCamera!;
        var board = host.Board();
        var cells = 0;
        for (var row = 0; row < board.Level.Rows; row++)
        {
            for (var column = 0; column < board.Level.Columns; column++)
            {
                if (board.At(column, row) is null)
                {
                    continue;
                }

                cells++;
                var point = host.ScreenPointOf(column, row);
                Assert.True(point.Y < strip.Y, $"the piece on [{column}, {row}] at {point} lies under the banner's strip {strip} in level {level} on {width}×{height}");
            }
        }

        Assert.True(cells > 0, $"level {level} has nothing on its board");
        var box = camera.GameObject.GetComponent<BoardFraming>()!.Board;
        foreach (var corner in Corners(box))
        {
            var point = camera.WorldToScreenPoint(corner, screen);
            Assert.True(point.Y < strip.Y, $"the board's corner {corner} at {point} lies under the banner's strip {strip} in level {level} on {width}×{height}");
        }

        // And the skip button stands clear of the board, so a tap on it turns no piece.
        var skip = RectTransform.Of(host.Get("SkipButton")).ScreenRect;
        var lowest = Corners(box).Max(c => camera.WorldToScreenPoint(c, screen).Y);
        Assert.True(lowest < skip.Y, $"the board comes down to {lowest}, over the skip button at {skip}, in level {level} on {width}×{height}");
    }

    [Theory]
    [InlineData(640, 960)]
    [InlineData(1280, 720)]
    public void The_strip_is_the_standard_banners_height_at_the_uis_scale(int width, int height)
    {
        var screen = new Vector2(width, height);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: screen).Boot("level1");
        host.Step();
        var canvas = host.Get(LevelHud.ControlsName).GetComponent<Canvas>()!;

        Assert.Equal(50f * 3f, BannerStrip.Height);
        Assert.Equal(BannerStrip.Height * canvas.ScaleFactor, BannerStrip.ScreenRect(screen).Height, 0.01f);
        Assert.Equal(AdSize.Banner.Height * BannerStrip.PixelsPerDp(screen), BannerStrip.ScreenRect(screen).Height, 0.01f);
    }

    private static IEnumerable<GameObject> Buttons(HeadlessHost host)
    {
        var stack = new Stack<Transform>(host.Engine.Roots);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.GetComponent<Button>() is not null)
            {
                yield return t.GameObject;
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    private static IEnumerable<Vector3> Corners(BoardBounds b)
    {
        foreach (var x in new[] { b.MinX, b.MaxX })
        {
            foreach (var y in new[] { 0f, b.Height })
            {
                foreach (var z in new[] { b.MinZ, b.MaxZ })
                {
                    yield return new Vector3(x, y, z);
                }
            }
        }
    }
}
