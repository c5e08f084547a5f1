/*
 * Drives UI motion components on a headless engine and checks the scale or rotation they leave on
 * one object. Scene boots a scene holding that object, set up by the test's callback, and returns
 * it with the host. Each test then advances time with Step or StepSeconds and reads the transform,
 * sometimes switching the object off and on to see what an activation restarts.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Ui.Motion;

namespace Pipebloom.Game.Tests.UiMotion;

public class MotionTests
{
    private static (HeadlessHost Host, GameObject Element) Scene(Action<GameObject> configure)
    {
        // Filled by the scene callback while Boot runs, so it must not be read before Boot
        // returns.
        GameObject element = null!;
        var host = new HeadlessHost(s => s.Add("ui", ctx =>
        {
            element = ctx.Create("element");
            configure(element);
        })).Boot("ui");
        return (host, element);
    }

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_pulse_grows_to_its_target_and_back_after_its_delay()
    {
        var (host, element) = Scene(go =>
        {
            var pulse = go.AddComponent<LoopScaleTweenAnim>();
            pulse._delay = 0.25f;
        });

        host.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, element.Transform.LocalScale);

        // Half a second of growth reaches the 1.1 peak and the next half second returns to 1, so
        // one full pulse lasts a second after the delay.
        host.StepSeconds(0.5f);
        Near(1.1f, element.Transform.LocalScale.X, 0.01f);
        Near(1.1f, element.Transform.LocalScale.Y, 0.01f);
        Assert.Equal(1f, element.Transform.LocalScale.Z);

        host.StepSeconds(0.5f);
        Near(1f, element.Transform.LocalScale.X, 0.01f);
    }

    [Fact]
    public void The_pulse_reactivated_before_its_delay_waits_the_full_delay_again()
    {
        var (host, element) = Scene(go => go.AddComponent<LoopScaleTweenAnim>()._delay = 1f);

        host.StepSeconds(0.75f);
        element.SetActive(false);
        element.SetActive(true);
        host.StepSeconds(0.75f);

        // 1.5 s since the first activation, but only 0.75 s since the last one: still at rest.
        Assert.Equal(Vector3.One, element.Transform.LocalScale);
        Assert.False(element.Engine.Tweens.IsTweening(element));

        // Now 0.75 + 0.5 = 1.25 s since the last activation, which is past the 1 s delay, so
        // growth has begun.
        host.StepSeconds(0.5f);
        Assert.True(element.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void The_pop_in_grows_from_a_flat_point_to_the_resting_scale()
    {
        var (host, element) = Scene(go =>
        {
            // Differs from DefaultScaleValue on purpose: the start's Z of 2 and the final scale of
            // 2 show that the component uses its own value, not the object's 3.
            go.Transform.LocalScale = new Vector3(3, 3, 3);
            var pop = go.AddComponent<ScaleTweenAnim>();
            pop.DefaultScaleValue = new Vector3(2, 2, 2);
        });

        Assert.Equal(new Vector3(0, 0, 2), element.Transform.LocalScale);
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(2, 2, 2), element.Transform.LocalScale);
        Assert.Equal(1, element.GetComponent<ScaleTweenAnim>()!.Animcount);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void The_pop_in_once_per_scene_plays_on_the_first_activation_only(bool oncePerScene, int plays)
    {
        var (host, element) = Scene(go => go.AddComponent<ScaleTweenAnim>().IsAnimOncePerSceneActive = oncePerScene);
        host.StepSeconds(0.6f);
        // A marker that is neither the start nor the resting scale, so finding it unchanged proves
        // that no second play touched the transform.
        element.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        element.SetActive(false);
        element.SetActive(true);

        var pop = element.GetComponent<ScaleTweenAnim>()!;
        Assert.Equal(plays, pop.Animcount);
        Assert.Equal(oncePerScene ? new Vector3(0.5f, 0.5f, 1) : new Vector3(0, 0, 1), element.Transform.LocalScale);
    }

    [Theory]
    [InlineData(Rotateobject.Direction.clockwise, -1f)]
    [InlineData(Rotateobject.Direction.anticlockwise, 1f)]
    public void The_spin_turns_its_speed_in_degrees_per_second_of_game_time(Rotateobject.Direction direction, float sign)
    {
        var (host, element) = Scene(go => go.AddComponent<Rotateobject>().direction = direction);
        host.Step();
        var before = Angle(element);

        host.Step(60);
        Near(5f * sign, DeltaDegrees(before, Angle(element)), 0.01f);
        // The modifier has the opposite sign to the measured angle: clockwise is 1 here but turns
        // the right axis by a negative angle.
        Assert.Equal(direction == Rotateobject.Direction.clockwise ? 1 : -1, element.GetComponent<Rotateobject>()!.directionmodifier);

        element.Engine.Time.TimeScale = 0f;
        var paused = Angle(element);
        host.Step(60);
        Assert.Equal(paused, Angle(element));

        // Angle of the element's right axis in the screen plane, counter-clockwise positive.
        static float Angle(GameObject go)
        {
            var right = go.Transform.Right;
            return MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        }

        // Wraps the difference into -180 up to 180, so crossing the half turn does no harm: from
        // 179 to -176 is -355, plus 540 is 185, minus 180 is 5.
        static float DeltaDegrees(float from, float to) => ((to - from + 540f) % 360f) - 180f;
    }
}
