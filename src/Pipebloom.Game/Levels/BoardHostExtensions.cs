using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.Levels;

/// <summary>Playing a board in the headless host as a player would: by tapping the screen over a piece.</summary>
public static class BoardHostExtensions
{
    public static LevelBoard Board(this HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Get<LevelBoard>();
    }

    /// <summary>Where on the screen the player taps to turn the piece on a cell.</summary>
    public static Vector2 ScreenPointOf(this HeadlessHost host, int column, int row)
    {
        ArgumentNullException.ThrowIfNull(host);
        var camera = host.Engine.MainCamera ?? throw new InvalidOperationException("the level has no main camera");
        var screen = camera.WorldToScreenPoint(host.Board().TapPoint(column, row), host.ScreenSize);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Taps the piece on a cell <paramref name="times"/> times and lets every turn finish.</summary>
    public static void TapCell(this HeadlessHost host, int column, int row, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            host.Tap(host.ScreenPointOf(column, row));
            host.Step(cuderotation.Steps);
        }
    }

    public static headofrays PieceAt(this HeadlessHost host, int column, int row) =>
        host.Board().At(column, row)?.Transform.GetChild(0).GameObject.GetComponent<headofrays>()
        ?? throw new InvalidOperationException($"no piece stands on [{column}, {row}]");
}
