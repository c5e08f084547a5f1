/*
 * Drives taps through the headless host and checks the yaw of pieces frame by frame, from a single
 * press to two overlapping turns. Most tests share the one-row board from Row and step once before
 * working out a screen point or tapping. Input is queued between frames and takes effect in the
 * next Step, so the order of PointerDown, Step and PointerUp decides which frame a turn begins in.
 * The last test leaves the small board and taps every turnable piece of the shipped levels at two
 * screen sizes.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

public class TurningTests
{
    // A turnable straight at [1,0], a fixed one at [2,0], open ground at [3,0].
    private static HeadlessHost Row() => Boards.Load(Boards.Level("""["####"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
        """[{ "at": [1, 0], "kind": "straight", "turns": 0 }, { "at": [2, 0], "kind": "straight", "turns": 0, "fixed": true }]"""));

    private static float Yaw(HeadlessHost host, int column) => host.Board().At(column, 0)!.Transform.EulerAnglesDegrees.Y;

    [Fact]
    public void A_tap_turns_a_piece_five_degrees_in_its_own_frame_and_a_quarter_turn_over_eighteen_frames()
    {
        var host = Row();
        host.Step();
        var yaws = new List<float>();
        host.PointerDown(host.ScreenPointOf(1, 0));
        host.Step();
        // Entry 0 is read after the frame that saw the press, and before the release, so it shows
        // that the turn starts on the press.
        yaws.Add(Yaw(host, 1));
        host.PointerUp(host.ScreenPointOf(1, 0));
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            yaws.Add(Yaw(host, 1));
        }

        // Entry i should be 5 × (i + 1) degrees until the turn ends: 5 at index 0, 85 at 16 and 90
        // at 17, the eighteenth frame. Index 20 shows that it then stays there.
        Assert.Equal(5f, yaws[0], 3);
        Assert.Equal(85f, yaws[16], 3);
        Assert.Equal(90f, yaws[17], 3);
        Assert.Equal(90f, yaws[20], 3);
    }

    [Fact]
    public void A_second_tap_during_a_turn_adds_a_full_quarter_turn()
    {
        var host = Row();
        host.Step();
        var point = host.ScreenPointOf(1, 0);
        host.PointerDown(point);
        host.Step();
        host.PointerUp(point);
        host.Step();
        host.PointerDown(point);
        host.Step();
        // Read after the second press has had its frame, so both turns are running in the next one
        // and the piece moves 5 + 5 = 10 degrees.
        var before = Yaw(host, 1);
        host.PointerUp(point);
        host.Step();
        Assert.Equal(10f, Yaw(host, 1) - before, 3);
        // Forty frames outlast both turns, and neither is cut short or merged: 2 × 90 = 180.
        host.Step(40);
        Assert.Equal(180f, Yaw(host, 1), 2);
    }

    [Fact]
    public void A_tap_quicker_than_a_frame_turns_the_piece_and_two_of_them_turn_it_twice()
    {
        var host = Row();
        host.Step();
        var point = host.ScreenPointOf(1, 0);

        host.QuickTap(point);
        host.Step(40);
        Assert.Equal(90f, Yaw(host, 1), 2);

        // Both taps arrive before the next frame, so they must be counted and not collapsed into
        // one: 90 + 2 × 90 = 270.
        host.QuickTap(point);
        host.QuickTap(point);
        host.Step(60);
        Assert.Equal(270f, Yaw(host, 1), 2);
    }

    [Fact]
    public void A_tilted_piece_loses_its_tilt_on_the_first_step()
    {
        var host = Row();
        host.Step();
        // X and Z must be gone after one frame while the yaw survives. A 5-degree step from 30
        // gives about 35, inside the range checked below.
        host.Board().At(1, 0)!.Transform.EulerAnglesDegrees = new Vector3(20f, 30f, 10f);
        host.PointerDown(host.ScreenPointOf(1, 0));
        host.Step();
        var angles = host.Board().At(1, 0)!.Transform.EulerAnglesDegrees;
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Z, 3);
        Assert.InRange(angles.Y, 30f, 40f);
    }

    [Fact]
    public void A_tap_while_paused_makes_the_first_step_and_the_rest_follows_when_play_resumes()
    {
        var host = Row();
        host.Step();
        // Frames still run at time scale zero, so the press is seen and gives its first 5 degrees.
        // The other 85 need 17 frames of running time, which the 20 after resuming cover.
        host.Engine.Time.TimeScale = 0f;
        host.TapCell(1, 0);
        host.Step(30);
        Assert.Equal(5f, Yaw(host, 1), 3);
        host.Engine.Time.TimeScale = 1f;
        host.Step(20);
        Assert.Equal(90f, Yaw(host, 1), 3);
    }

    /// <summary>
    /// Each target is a function because its screen point depends on a booted host, which does not
    /// exist yet when the theory data is built.
    /// </summary>
    public static TheoryData<string, Func<HeadlessHost, Vector2>> MissedTaps => new()
    {
        { "a fixed piece", h => h.ScreenPointOf(2, 0) },
        { "bare ground", h => h.ScreenPointOf(3, 0) },
        { "the sky", _ => new Vector2(2f, 2f) },
    };

    [Theory]
    [MemberData(nameof(MissedTaps))]
    public void A_tap_on_anything_but_a_turnable_piece_turns_nothing(string what, Func<HeadlessHost, Vector2> where)
    {
        var host = Row();
        host.Step();
        host.Tap(where(host));
        host.Step(20);
        // The turnable piece at column 1 is checked along with the fixed one, so a missed tap that
        // turned a neighbour fails too. The label only names the case in the failure message.
        Assert.True(Yaw(host, 1) == 0f && Yaw(host, 2) == 0f, what);
    }

    [Fact]
    public void Taps_are_ignored_once_over_is_cleared()
    {
        var host = Row();
        host.Step();
        host.Get(PuzzleNames.MainCamera).GetComponent<rotater>()!.over = false;
        // TapCell steps through a whole turn itself, so a yaw of exactly zero straight after it
        // means no turn began.
        host.TapCell(1, 0);
        Assert.Equal(0f, Yaw(host, 1));
    }

    [Fact]
    public void Every_piece_of_every_shipped_level_can_be_tapped_in_landscape_and_portrait()
    {
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(720, 1280) })
        {
            foreach (var (number, _) in LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)))
            {
                var host = new HeadlessHost(Pipebloom.Game.Scenes.GameScenes.AddTo, screenSize: size).Boot($"level{number}");
                host.Step();
                foreach (var turnable in host.Engine.FindObjectsOfType<cuderotation>())
                {
                    // Aims at the top of the piece's tap area and not at its base, and the point
                    // must lie on the screen before it is tapped.
                    var point = host.Engine.MainCamera!.WorldToScreenPoint(turnable.Transform.Position + new Vector3(0f, BoardGeometry.TapCapTop, 0f), size);
                    Assert.InRange(point.X, 0f, size.X);
                    Assert.InRange(point.Y, 0f, size.Y);
                    var before = turnable.Transform.EulerAnglesDegrees.Y;
                    host.Tap(new Vector2(point.X, point.Y));
                    host.Step(cuderotation.Steps);
                    // The modulo covers pieces that start at 270 degrees, where (270 + 90) % 360 =
                    // 0. Each piece is compared with its own yaw from just before the tap, so
                    // earlier taps on the level do not matter.
                    Assert.Equal((before + 90f) % 360f, turnable.Transform.EulerAnglesDegrees.Y, 1);
                }
            }
        }
    }
}
