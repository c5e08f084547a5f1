/*
 * Checks the demo scene's boxes, which turn a quarter when tapped, by driving real screen taps
 * through the headless host. A test projects a box's position through the main camera to find
 * where to tap, steps the host until the turn is over, and compares rotations taken before and
 * after. The turn counter on each box and the angle measured from its transform are checked
 * separately, so counting a tap without moving the box would fail.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Game.Tests.Scenes.Showcase;

public class DemoSceneTests
{
    /// <summary>
    /// Makes one test case per box name, so a box added to the scene's list is covered without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Boxes => [.. DemoScene.BoxNames];

    [Fact]
    public void Demo_is_in_the_build_list_by_name_and_loads_without_errors()
    {
        var host = Boot();

        // An index above 1 means at least two scenes come before the demo in the build list.
        Assert.True(host.Engine.Scenes.IndexOf(ShowcaseScenes.Demo) > 1);
        Assert.Equal(ShowcaseScenes.Demo, host.Engine.Scenes.ActiveScene.Name);
        Assert.Same(host.Get(DemoScene.CameraName).GetComponent<Camera>(), host.Engine.MainCamera);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Tapping_a_box_turns_that_box_a_quarter_and_no_other(string name)
    {
        var host = Boot();
        // Takes all the rotations before the tap, since the boxes that were not tapped are
        // compared with their own starting pose too.
        var before = DemoScene.BoxNames.ToDictionary(n => n, n => host.Get(n).Transform.Rotation);

        host.Tap(ScreenPointOf(host, name));
        host.StepSeconds(0.5f);

        foreach (var other in DemoScene.BoxNames)
        {
            var turn = host.Get(other).GetComponent<QuarterTurn>()!;
            var turned = AngleDegrees(before[other], host.Get(other).Transform.Rotation);
            if (other == name)
            {
                Assert.Equal(1, turn.Turns);
                Assert.Equal(90f, turned, 0.01f);
            }
            else
            {
                Assert.Equal(0, turn.Turns);
                Assert.Equal(0f, turned, 0.01f);
            }
        }
    }

    [Fact]
    public void The_turn_is_eased_over_several_frames_and_goes_clockwise_seen_from_above()
    {
        var host = Boot();
        var box = host.Get("Violet Box");
        var turn = box.GetComponent<QuarterTurn>()!;
        var before = box.Transform.Rotation;
        // The check on the final direction below holds only if the box starts with its right side
        // along +x.
        Assert.Equal(Vector3.UnitX, box.Transform.Right);

        host.Tap(ScreenPointOf(host, "Violet Box"));
        // Measured straight after the tap, whose own frames have already begun the turn; the half
        // second that follows finishes it.
        var partWay = AngleDegrees(before, box.Transform.Rotation);
        host.StepSeconds(0.5f);

        // Excludes both ends: 0 would mean the turn had not started, and 90 that it had snapped
        // round in one go.
        Assert.InRange(partWay, 1f, 89f);
        Assert.False(turn.IsTurning);

        // The camera looks along +z with +x to the right, so +x turning to −z is right turning to down: clockwise.
        var right = box.Transform.Right;
        Assert.Equal(0f, right.X, 0.001f);
        Assert.Equal(0f, right.Y, 0.001f);
        Assert.Equal(-1f, right.Z, 0.001f);
    }

    [Fact]
    public void Quick_taps_add_up_instead_of_being_dropped()
    {
        var host = Boot();
        var point = ScreenPointOf(host, "Sun Box");
        var before = host.Get("Sun Box").Transform.Rotation;

        // The second tap arrives while the first turn is still running. Both must count, giving 2
        // × 90 = 180 degrees.
        host.Tap(point);
        host.Tap(point);
        host.StepSeconds(0.6f);

        Assert.Equal(2, host.Get("Sun Box").GetComponent<QuarterTurn>()!.Turns);
        Assert.Equal(180f, AngleDegrees(before, host.Get("Sun Box").Transform.Rotation), 0.01f);
    }

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(320f, 940f)]
    public void Tapping_where_no_box_is_turns_nothing(float x, float y)
    {
        var host = Boot();

        host.Tap(x, y);
        host.StepSeconds(0.5f);

        Assert.All(DemoScene.BoxNames, n => Assert.Equal(0, host.Get(n).GetComponent<QuarterTurn>()!.Turns));
    }

    [Fact]
    public void Boxes_on_the_right_of_the_world_are_on_the_right_of_the_screen()
    {
        var host = Boot();

        foreach (var name in DemoScene.BoxNames)
        {
            var point = ScreenPointOf(host, name);
            var onRight = host.Get(name).Transform.Position.X > 0f;
            // Both sides are compared as yes or no, so a box at exactly x = 0 counts as not on the
            // right and must not project past the middle of the screen.
            Assert.Equal(onRight, point.X > host.ScreenSize.X / 2f);
        }
    }

    private static HeadlessHost Boot() => new HeadlessHost(GameScenes.AddTo).Boot(ShowcaseScenes.Demo);

    /// <summary>
    /// Drops the depth that the projection returns in Z, as a tap needs only the pixel position.
    /// </summary>
    private static Vector2 ScreenPointOf(HeadlessHost host, string name)
    {
        var p = host.Engine.MainCamera!.WorldToScreenPoint(host.Get(name).Transform.Position, host.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Gives the smallest angle between two rotations, from 0 to 180 degrees, without its
    /// direction. The dot product of unit quaternions is the cosine of half the angle: for a
    /// quarter turn it is about 0.7071, whose arccosine is 45 degrees, doubled to 90.
    /// </summary>
    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, so the sign is dropped; otherwise
        // an unturned box could measure as 360 degrees.
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        // Rounding can push the dot product just above 1, where the arccosine is not a number,
        // hence the clamp.
        return 2f * MathF.Acos(Math.Clamp(dot, 0f, 1f)) * 180f / MathF.PI;
    }
}
