using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle.Visuals;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle.Visuals;

/// <summary>
/// The real camera of every shipped level, at the window as it opens and at 16:9 full screen:
/// every corner of every cell and the top of every tree show between the taps counter and the Skip
/// button and within the window's sides, and the board fills most of that space across or down,
/// whichever it meets first. With the win panel up, every tree stands above the panel.
/// </summary>
public class ShippedFramingTests
{
    /// <summary>Of the space between the controls, the board's tiles take at least this share the way they fill it.</summary>
    private const float Fill = 0.75f;

    public static TheoryData<int, int, int> Cases()
    {
        var cases = new TheoryData<int, int, int>();
        foreach (var number in ShippedLevels.Numbers)
        {
            cases.Add(number, 1280, 720);
            cases.Add(number, 640, 960);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_tile_shows_between_the_controls_and_the_board_fills_the_space_there(int level, int width, int height)
    {
        var (host, screen, camera) = Open(level, width, height);
        var counter = RectTransform.Of(host.Get("TapCount")).ScreenRect;
        var skip = RectTransform.Of(host.Get("SkipButton")).ScreenRect;

        var corners = TileCorners(host).Concat(TreeTops(host)).Select(c => camera.WorldToScreenPoint(c, screen)).ToList();
        var (left, right) = (corners.Min(p => p.X), corners.Max(p => p.X));
        var (top, bottom) = (corners.Min(p => p.Y), corners.Max(p => p.Y));
        var where = $"level {level} on {width}×{height}: the board spans x {left:0}–{right:0}, y {top:0}–{bottom:0}";
        Assert.True(left >= 0f && right <= width, $"the board leaves the window's side on {where}");
        Assert.True(top >= counter.YMax, $"the board reaches under the taps counter (its foot at {counter.YMax:0}) on {where}");
        Assert.True(bottom <= skip.Y, $"the board reaches under the Skip button (its top at {skip.Y:0}) on {where}");
        if (host.Find("TitleBanner") is { } banner)
        {
            var title = RectTransform.Of(banner).ScreenRect;
            Assert.True(top >= title.YMax, $"the board reaches under the level's title (its foot at {title.YMax:0}) on {where}");
        }

        var across = (right - left) / width;
        var down = (bottom - top) / (skip.Y - counter.YMax);
        Assert.True(MathF.Max(across, down) >= Fill, $"the board fills {across:P0} of the width and {down:P0} of the height between the controls on {where}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void With_the_win_panel_up_every_tree_stands_above_it(int level, int width, int height)
    {
        var (host, screen, camera) = Open(level, width, height);
        var before = camera.Transform.Position;
        var panel = host.Engine.Roots.Single(t => t.GameObject.Name == LevelHud.CompletePanelName).GameObject;

        panel.SetActive(true);
        host.StepSeconds(1.5f);

        var ribbon = RectTransform.Of(Descendant(panel.Transform, "Ribbon")).ScreenRect;
        var trees = host.Engine.Roots.SelectMany(Descendants).Where(t => t.GameObject.Name == "Tree").ToList();
        Assert.NotEmpty(trees);
        foreach (var tree in trees)
        {
            var foot = camera.WorldToScreenPoint(tree.Position, screen);
            var crown = camera.WorldToScreenPoint(tree.Position + new Vector3(0f, TreeModel.Height, 0f), screen);
            Assert.True(foot.Y < ribbon.Y && crown.Y > 0f, $"a tree from {crown.Y:0} to {foot.Y:0} is not above the win panel's top at {ribbon.Y:0} on level {level} at {width}×{height}");
        }

        // Put away, the panel gives the board its space back.
        panel.SetActive(false);
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(before, camera.Transform.Position) < 1e-3f, $"the camera stayed at {camera.Transform.Position}, not back at {before}");
    }

    private static (HeadlessHost Host, Vector2 Screen, Camera Camera) Open(int level, int width, int height)
    {
        var screen = new Vector2(width, height);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: screen).Boot($"level{level}");
        host.Step(2);
        return (host, screen, host.Engine.MainCamera!);
    }

    /// <summary>The top of every tree's crown.</summary>
    private static IEnumerable<Vector3> TreeTops(HeadlessHost host) =>
        host.Engine.Roots.SelectMany(Descendants).Where(t => t.GameObject.Name == "Tree").Select(t => t.Position + new Vector3(0f, TreeModel.Height, 0f));

    /// <summary>The four corners of the floor of every cell that holds something or is ground.</summary>
    private static IEnumerable<Vector3> TileCorners(HeadlessHost host)
    {
        var board = host.Board();
        var level = board.Level;
        var cells = board.Cells.Keys.ToHashSet();
        for (var row = 0; row < level.Rows; row++)
        {
            for (var column = 0; column < level.Board[row].Length; column++)
            {
                if (level.Board[row][column] == '#')
                {
                    cells.Add((column, row));
                }
            }
        }

        Assert.NotEmpty(cells);
        foreach (var (column, row) in cells)
        {
            var centre = BoardGeometry.CellCentre(level, column, row) + board.Transform.Position;
            for (var i = 0; i < 4; i++)
            {
                yield return centre + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, 0f, (i & 2) == 0 ? -0.5f : 0.5f);
            }
        }
    }

    private static GameObject Descendant(Transform root, string name) =>
        Descendants(root).FirstOrDefault(t => t.GameObject.Name == name)?.GameObject ?? throw new InvalidOperationException($"no '{name}' under {root.GameObject.Name}");

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var t in Descendants(child))
            {
                yield return t;
            }
        }
    }
}
