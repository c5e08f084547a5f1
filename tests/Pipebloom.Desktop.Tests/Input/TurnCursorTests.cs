/*
 * Asks TurnCursor which mouse cursor belongs at a screen point, using a headless engine so that no
 * window is opened. LevelOne boots the first level, and the tests turn board cells into screen
 * points on that host. The static Wanted answers for a single point, while an instance remembers
 * the cursor it last reported and calls its callback on a change. The tests that follow an
 * instance collect those calls in a list and compare the whole sequence, so an extra call fails
 * them as surely as a missing one.
 */
using System.Numerics;
using Pipebloom.Desktop.Input;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Raylib_cs;

namespace Pipebloom.Desktop.Tests.Input;

/// <summary>
/// The mouse shows the hand over exactly what a tap would turn, on the first level as shipped: a
/// straight at [1, 2], an elbow at [2, 2] whose one turn completes the level, a fixed end at [2, 0]
/// before the tree, and the source at [0, 2].
/// </summary>
public class TurnCursorTests
{
    /// <summary>
    /// A screen point off the pieces, for which the tests expect the default cursor.
    /// </summary>
    private static readonly Vector2 Sky = new(5f, 300f);

    public static TheoryData<string, int, int, MouseCursor> Cells => new()
    {
        { "a turnable straight", 1, 2, MouseCursor.PointingHand },
        { "a turnable elbow", 2, 2, MouseCursor.PointingHand },
        { "the fixed end before the tree", 2, 0, MouseCursor.Default },
        { "the source", 0, 2, MouseCursor.Default },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_hand_shows_over_a_piece_a_tap_would_turn_and_nowhere_else(string what, int column, int row, MouseCursor expected)
    {
        // A fresh host for each row, so no turn or completion carries over from another case.
        var host = LevelOne();

        Assert.True(expected == TurnCursor.Wanted(host.Engine, host.ScreenPointOf(column, row)), what);
        Assert.Equal(MouseCursor.Default, TurnCursor.Wanted(host.Engine, Sky));
    }

    [Fact]
    public void Once_the_level_is_complete_no_piece_shows_the_hand()
    {
        var host = LevelOne();
        // Taken before the solving tap, so the same point is asked about before and after
        // completion and only the level's state differs.
        var straight = host.ScreenPointOf(1, 2);
        Assert.Equal(MouseCursor.PointingHand, TurnCursor.Wanted(host.Engine, straight));

        host.TapCell(2, 2);
        var taps = host.Get(PuzzleNames.MainCamera).GetComponent<rotater>()!;
        // Completion takes some frames after the tap, and over stays true until then. The bound is
        // 60 * 30 = 1800 steps, so a level that never completes fails the assertion below instead
        // of hanging the test.
        for (var frame = 0; frame < 60 * 30 && taps.over; frame++)
        {
            host.Step();
        }

        Assert.False(taps.over, "the level did not complete within 30 s of the solving tap");
        Assert.Equal(MouseCursor.Default, TurnCursor.Wanted(host.Engine, straight));
    }

    [Fact]
    public void Without_a_main_camera_the_cursor_is_the_default_one()
    {
        var host = new HeadlessHost();
        host.Step();

        Assert.Equal(MouseCursor.Default, TurnCursor.Wanted(host.Engine, Sky));
    }

    [Fact]
    public void The_window_is_told_only_when_the_wanted_cursor_changes()
    {
        var host = LevelOne();
        var piece = host.ScreenPointOf(1, 2);
        var told = new List<MouseCursor>();
        var cursor = new TurnCursor(told.Add);

        // Of the eight points, only the third, sixth and eighth differ from the one before. The
        // two leading Sky points report nothing, because the default cursor counts as already
        // shown at the start.
        foreach (var point in new[] { Sky, Sky, piece, piece, piece, Sky, Sky, piece })
        {
            cursor.Update(host.Engine, point);
            host.Step();
        }

        Assert.Equal([MouseCursor.PointingHand, MouseCursor.Default, MouseCursor.PointingHand], told);
        Assert.Equal(MouseCursor.PointingHand, cursor.Shown);
    }

    [Fact]
    public void The_hand_goes_when_the_piece_under_the_mouse_goes()
    {
        var host = LevelOne();
        var point = host.ScreenPointOf(1, 2);
        var told = new List<MouseCursor>();
        var cursor = new TurnCursor(told.Add);

        cursor.Update(host.Engine, point);
        // The mouse point stays the same and only the piece is switched off, so the second Update
        // must look at the board again and not just compare points.
        host.Board().At(1, 2)!.SetActive(false);
        host.Step();
        cursor.Update(host.Engine, point);

        Assert.Equal([MouseCursor.PointingHand, MouseCursor.Default], told);
    }

    private static HeadlessHost LevelOne()
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot("level1");
        // One frame runs before a test asks for screen points or taps a cell.
        host.Step();
        return host;
    }
}
