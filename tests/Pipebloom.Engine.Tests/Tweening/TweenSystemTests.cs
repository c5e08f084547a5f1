/*
 * Checks the tween system by running a headless engine frame by frame and comparing transforms,
 * callback values and reported errors with hand-computed numbers. A test requests a tween, steps a
 * number of frames of 1/60 s, then reads the object back, so 30 frames make the usual 0.5 s
 * motion. A tween requested between frames moves with the next step, while one requested inside an
 * update waits for the following frame. The small components at the end receive values by
 * operation name or record what updates and routines see. Comparisons within a tolerance cover
 * points along the way; exact ones check that a finished tween lands on its end value without
 * rounding drift.
 */
using System.Collections;
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Tweening;

namespace Pipebloom.Engine.Tests.Tweening;

public class TweenSystemTests
{
    /// <summary>
    /// Absorbs the float error of adding up many frame times. It stays well below one frame of
    /// motion, which is about 0.033 for a 1 to 2 scale over 0.5 s, so a result that is one frame
    /// off still fails.
    /// </summary>
    private const float Near = 1e-3f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// engine, clock, tween list and error list.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private GameEngine Engine => _host.Engine;

    private TweenSystem Tweens => _host.Engine.Tweens;

    // (frames stepped since the request, expected x scale) for a linear 1 -> 2 scale-to of 0.5 s.
    public static TheoryData<LoopType, (int Frame, float X)[]> LoopCases() => new()
    {
        { LoopType.none, [(15, 1.5f), (24, 1.8f), (30, 2f), (45, 2f), (120, 2f)] },
        { LoopType.loop, [(15, 1.5f), (24, 1.8f), (33, 1.1f), (45, 1.5f), (75, 1.5f), (99, 1.3f), (165, 1.5f)] },
        { LoopType.pingPong, [(15, 1.5f), (24, 1.8f), (39, 1.7f), (45, 1.5f), (60, 1f), (75, 1.5f), (99, 1.7f), (135, 1.5f)] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loop_types_run_over_several_cycles(LoopType loop, (int Frame, float X)[] samples)
    {
        // The expected values come from frames divided by 30. Frame 99 is 3.3 cycles: a loop is
        // 0.3 into its fourth run and shows 1.3, while ping-pong is 0.3 into a backward leg and
        // shows 1.7.
        var go = Engine.CreateObject("Pulse");
        // The z of 3 differs from both ends of the tween, so the two-value scale-to would be
        // caught if it wrote z.
        go.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        Tweens.ScaleTo(go, 2f, 2f, 0.5f, EaseType.linear, loop: loop);

        var stepped = 0;
        foreach (var (frame, x) in samples)
        {
            // Sample frames count from the request, so only the difference from the previous
            // sample is stepped.
            _host.Step(frame - stepped);
            stepped = frame;
            var scale = go.Transform.LocalScale;
            Assert.Equal(x, scale.X, Near);
            Assert.Equal(x, scale.Y, Near);
            Assert.Equal(3f, scale.Z);
        }

        // A looping tween must still be running after its last sample, whereas the plain one must
        // have left the system.
        Assert.Equal(loop != LoopType.none, Tweens.IsTweening(go));
        if (loop == LoopType.none)
        {
            Assert.Equal(new Vector3(2f, 2f, 3f), go.Transform.LocalScale);
            Assert.Equal(0, Tweens.Count);
        }
    }

    // Legs of 7.5 frames (loop) and 3.75 frames (ping-pong): each turn falls inside a frame, and the time past the turn
    // must count towards the next leg or the motion falls behind the clock.
    [Theory]
    [InlineData(LoopType.loop, 0.125f, 1.4f)]
    [InlineData(LoopType.pingPong, 0.0625f, 1.8f)]
    public void Loops_keep_the_time_left_over_at_each_turn(LoopType loop, float leg, float xAfter63Frames)
    {
        // 63 frames are 1.05 s. With 0.125 s legs that is 8.4 legs, so the loop shows 1.4; with
        // 0.0625 s legs it is 16.8, and the seventeenth leg runs forward, giving 1.8.
        var go = Engine.CreateObject("Pulse");
        Tweens.ScaleTo(go, 2f, 2f, leg, EaseType.linear, loop: loop);

        _host.Step(63);

        Assert.Equal(xAfter63Frames, go.Transform.LocalScale.X, Near);
    }

    [Fact]
    public void A_delay_ending_inside_a_frame_hands_the_rest_of_that_frame_to_the_motion()
    {
        var go = Engine.CreateObject("Badge");
        Tweens.ScaleTo(go, 2f, 2f, 0.5f, EaseType.linear, delay: 0.025f);

        // The delay of 0.025 s is one and a half frames. After 31 frames 0.4917 s of motion have
        // passed, giving 1.9833; dropping the spare half frame would give 1.9667, which the
        // tolerance rejects.
        _host.Step(31);

        Assert.Equal(1f + ((31f / 60f) - 0.025f) / 0.5f, go.Transform.LocalScale.X, Near);
    }

    // Parent at (100, 50, 0) with scale 2; the child rests at local (10, 20, 5), world (120, 90, 10).
    [Theory]
    [InlineData(true, 500f, 260f)]
    [InlineData(false, 225f, 122.5f)]
    public void Move_from_drives_one_local_or_world_coordinate_back_to_rest(bool local, float startLocalY, float halfwayLocalY)
    {
        // In world space, y 500 becomes local (500 - 50) / 2 = 225, and halfway back to 20 is
        // 122.5. In local space the 500 is used as it is, and halfway is 260.
        var parent = Engine.CreateObject("Page");
        parent.Transform.LocalPosition = new Vector3(100f, 50f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var panel = Engine.CreateObject("Panel", parent);
        panel.Transform.LocalPosition = new Vector3(10f, 20f, 5f);

        Tweens.MoveFrom(panel, TweenAxis.Y, 500f, 1f, EaseType.linear, local);

        // Read before any step: a move-from puts the object at its start during the request, so
        // the resting place is not shown for a frame first.
        Assert.Equal(startLocalY, panel.Transform.LocalPosition.Y, Near);
        Assert.Equal(10f, panel.Transform.LocalPosition.X, Near);
        _host.Step(30);
        Assert.Equal(halfwayLocalY, panel.Transform.LocalPosition.Y, Near);

        // Someone else moves the panel sideways meanwhile; the tween leaves x and z alone.
        panel.Transform.LocalPosition = panel.Transform.LocalPosition with { X = 33f };
        _host.Step(30);

        var rest = panel.Transform.LocalPosition;
        Assert.Equal(33f, rest.X, Near);
        Assert.Equal(20f, rest.Y, Near);
        Assert.Equal(5f, rest.Z, Near);
        // World y is 50 + 2 × 20 = 90, so both variants return to the same resting place.
        Assert.Equal(90f, panel.Transform.Position.Y, Near);
        Assert.False(Tweens.IsTweening(panel));
    }

    [Fact]
    public void Local_move_from_ends_exactly_where_it_began()
    {
        var panel = Engine.CreateObject("Panel");
        panel.Transform.LocalPosition = new Vector3(0.1f, 0.7f, 0f);
        // The far start makes rounding visible: in floats, -1000 + 1000.1 gives about 0.09998
        // rather than 0.1. The exact comparison below therefore passes only if the last frame
        // restores the stored rest position instead of an interpolated one.
        Tweens.MoveFrom(panel, TweenAxis.X, -1000f, 0.5f, EaseType.spring, local: true);

        _host.Step(40);

        Assert.Equal(new Vector3(0.1f, 0.7f, 0f), panel.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_from_sets_x_and_y_at_once_waits_and_grows_back_keeping_z()
    {
        var popUp = Engine.CreateObject("PopUp");
        popUp.Transform.LocalScale = new Vector3(2f, 3f, 4f);

        // The delay takes 15 frames and the motion 30. Frame 14 is still waiting, frame 30 is
        // halfway to the scale the object had before the call, and frame 45 is the end.
        Tweens.ScaleFrom(popUp, 0f, 0f, 0.5f, EaseType.linear, delay: 0.25f);

        Assert.Equal(new Vector3(0f, 0f, 4f), popUp.Transform.LocalScale);
        _host.Step(14);
        Assert.Equal(new Vector3(0f, 0f, 4f), popUp.Transform.LocalScale);
        _host.Step(16);
        Assert.Equal(1f, popUp.Transform.LocalScale.X, Near);
        Assert.Equal(1.5f, popUp.Transform.LocalScale.Y, Near);
        Assert.Equal(4f, popUp.Transform.LocalScale.Z);
        _host.Step(15);
        Assert.Equal(new Vector3(2f, 3f, 4f), popUp.Transform.LocalScale);
    }

    [Fact]
    public void Scale_to_starts_from_the_scale_found_when_its_delay_runs_out()
    {
        var go = Engine.CreateObject("Badge");
        Tweens.ScaleTo(go, 3f, 3f, 1f, EaseType.linear, delay: 0.5f);

        _host.Step(15);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // Changed halfway through the delay. Starting from this 2, the motion is at 2.5 after half
        // its time; a start value captured at the request would give 2 instead.
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        _host.Step(15 + 30);

        Assert.Equal(2.5f, go.Transform.LocalScale.X, Near);
        _host.Step(30);
        Assert.Equal(new Vector3(3f, 3f, 1f), go.Transform.LocalScale);
    }

    [Fact]
    public void Scale_to_a_full_vector_drives_z_too()
    {
        var go = Engine.CreateObject("Badge");
        go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        // The overload taking a whole vector includes z, unlike the two-value one. Ten of the 30
        // frames must already have moved it, and the remaining 20 must land exactly on one despite
        // the overshooting ease.
        Tweens.ScaleTo(go, Vector3.One, 0.5f, EaseType.easeOutBack);

        _host.Step(10);
        Assert.True(go.Transform.LocalScale.Z > 0.5f);
        _host.Step(20);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Theory]
    [InlineData("move-from")]
    [InlineData("scale-from")]
    [InlineData("scale-to")]
    [InlineData("value")]
    public void Stop_leaves_every_tween_of_the_object_where_it_is(string kind)
    {
        var go = Engine.CreateObject("Panel");
        var other = Engine.CreateObject("Other");
        var value = 0f;
        var otherValue = 0f;
        // Both objects get the same kind of tween, so the second shows that stopping is limited to
        // the object named.
        Start(go, v => value = v);
        Start(other, v => otherValue = v);

        _host.Step(15);
        var reached = Read(go, value);
        // The value must be clearly between the ends, or a stop that jumped to the start or the
        // end could pass unnoticed.
        Assert.InRange(reached, 0.2f, 0.8f);
        Tweens.Stop(go);

        Assert.False(Tweens.IsTweening(go));
        Assert.True(Tweens.IsTweening(other));
        Assert.Equal(1, Tweens.Count);
        // Twice the full duration: the stopped object must not move at all, while the other has
        // time to finish.
        _host.Step(60);
        Assert.Equal(reached, Read(go, value));
        Assert.Equal(1f, Read(other, otherValue));

        // Each kind is set up to run 0 -> 1 over 0.5 s (the move-from on x, the scales on x).
        void Start(GameObject target, Action<float> onValue)
        {
            switch (kind)
            {
                case "move-from":
                    // Move-from travels back to where the object is when called, so the end
                    // position of 1 has to be set before the request.
                    target.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
                    Tweens.MoveFrom(target, TweenAxis.X, 0f, 0.5f, EaseType.linear, local: true);
                    break;
                case "scale-from":
                    Tweens.ScaleFrom(target, 0f, 0f, 0.5f, EaseType.linear);
                    break;
                case "scale-to":
                    // New objects have scale one, so without this the scale-to would run from 1 to
                    // 1 and show no motion.
                    target.Transform.LocalScale = Vector3.Zero;
                    Tweens.ScaleTo(target, 1f, 1f, 0.5f, EaseType.linear);
                    break;
                default:
                    Tweens.Value(target, 0f, 1f, 0.5f, EaseType.linear, onValue);
                    break;
            }
        }

        // A value tween changes nothing on the object itself, so its progress can be read only
        // from what the callback last stored.
        float Read(GameObject target, float fromCallback) => kind switch
        {
            "move-from" => target.Transform.LocalPosition.X,
            "value" => fromCallback,
            _ => target.Transform.LocalScale.X,
        };
    }

    [Fact]
    public void Stopped_object_can_be_tweened_again_from_where_it_stopped()
    {
        var go = Engine.CreateObject("Pulse");
        // Fifteen frames reach 1.5, where the stop leaves it. The new tween goes from 1.5 to 1 and
        // is at 1.25 halfway; any ping-pong motion left running would disturb that.
        Tweens.ScaleTo(go, 2f, 2f, 0.5f, EaseType.linear, loop: LoopType.pingPong);
        _host.Step(15);
        Tweens.Stop(go);
        Tweens.ScaleTo(go, 1f, 1f, 0.5f, EaseType.linear);
        _host.Step(15);

        Assert.Equal(1.25f, go.Transform.LocalScale.X, Near);
    }

    [Fact]
    public void Zero_time_scale_freezes_delays_and_motion_until_time_runs_again()
    {
        var go = Engine.CreateObject("Badge");
        Engine.Time.TimeScale = 0f;
        Tweens.ScaleTo(go, 2f, 2f, 0.5f, EaseType.linear, delay: 0.25f);

        // Two seconds of frames exceed the whole delay and motion of 0.75 s, so any progress on
        // unscaled time would show here.
        _host.Step(120);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);

        Engine.Time.TimeScale = 1f;
        // Uses up exactly the 0.25 s delay, so the scale is still 1; the next 15 frames are the
        // first half of the motion.
        _host.Step(15);
        Assert.Equal(1f, go.Transform.LocalScale.X, Near);
        _host.Step(15);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, Near);

        Engine.Time.TimeScale = 0f;
        _host.Step(120);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, Near);
        Assert.True(Tweens.IsTweening(go));

        Engine.Time.TimeScale = 1f;
        // The remaining 15 frames suffice only if the second freeze neither consumed nor reset the
        // elapsed time.
        _host.Step(15);
        Assert.Equal(new Vector3(2f, 2f, 1f), go.Transform.LocalScale);
        Assert.False(Tweens.IsTweening(go));
    }

    [Fact]
    public void Half_time_scale_takes_twice_the_frames()
    {
        var go = Engine.CreateObject("Badge");
        Engine.Time.TimeScale = 0.5f;
        Tweens.ScaleTo(go, 2f, 2f, 0.5f, EaseType.linear);

        _host.Step(30);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, Near);
        _host.Step(30);
        Assert.Equal(2f, go.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(typeof(Fader))]
    [InlineData(typeof(PublicFader))]
    [InlineData(typeof(InheritedFader))]
    public void Value_tween_calls_the_named_operation_with_every_value_and_the_end(Type faderType)
    {
        var image = Engine.CreateObject("Image");
        // Adding the component runs its OnEnable, which records 0 and starts the tween, so no
        // further setup is needed.
        var fader = (Fader)image.AddComponent(faderType);

        _host.Step(40);

        Assert.Empty(_host.Errors);
        Assert.Equal(0f, fader.Alphas[0]);
        // One value comes from the direct call in OnEnable and 30 from the frames of the 0.5 s
        // motion. The ten extra frames stepped must add none.
        Assert.Equal(31, fader.Alphas.Count);
        for (var i = 1; i < fader.Alphas.Count; i++)
        {
            Assert.Equal(0.8f * i / 30f, fader.Alphas[i], 1e-4f);
        }

        Assert.Equal(0.8f, fader.Alphas[^1]);
        Assert.False(Tweens.IsTweening(image));
    }

    [Fact]
    public void Value_tween_waits_out_its_delay_before_the_first_value()
    {
        var owner = Engine.CreateObject("Counter");
        var values = new List<float>();
        Tweens.Value(owner, 10f, 0f, 0.5f, EaseType.easeInQuad, values.Add, delay: 1f);

        // A delay of 1 s is 60 frames: frame 59 reports nothing and frame 60 reports the start
        // value.
        _host.Step(59);
        Assert.Empty(values);
        _host.Step();
        Assert.Equal(10f, Assert.Single(values), Near);
        _host.Step(15);
        // Halfway, easeInQuad has covered 0.5 × 0.5 = 0.25 of the way, so 10 has fallen by 2.5.
        Assert.Equal(7.5f, values[^1], Near);
        _host.Step(30);
        Assert.Equal(0f, values[^1]);
        // One value as the delay ends plus 30 frames of motion; the 15 frames stepped after the
        // end report nothing.
        Assert.Equal(31, values.Count);
    }

    /// <summary>
    /// The four names fail for different reasons: no such method, an int parameter, a return value,
    /// and a first letter whose case does not match OnUpdateProcess.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("TakesInt")]
    [InlineData("ReturnsResult")]
    [InlineData("onUpdateProcess")]
    public void Value_tween_naming_no_suitable_operation_reports_it_and_does_not_start(string operation)
    {
        var image = Engine.CreateObject("Image");
        var target = image.AddComponent<Oddities>();

        Tweens.Value(image, 0f, 1f, 0.5f, EaseType.linear, target, operation);
        _host.Step(40);

        var error = Assert.Single(_host.Errors);
        Assert.Contains(operation, error);
        Assert.Equal(0, Tweens.Count);
        Assert.Equal(0, target.Calls);
    }

    [Fact]
    public void Destroying_the_object_ends_its_tweens()
    {
        var go = Engine.CreateObject("Panel");
        var values = new List<float>();
        Tweens.Value(go, 0f, 1f, 1f, EaseType.linear, values.Add);
        Tweens.ScaleTo(go, 2f, 2f, 1f, EaseType.linear, delay: 0.1f);
        Tweens.ScaleTo(go, 3f, 3f, 1f, EaseType.linear, loop: LoopType.pingPong);
        _host.Step(10);
        // The delayed tween counts from its request, and several tweens may run on one object at
        // once.
        Assert.Equal(3, Tweens.Count);

        Engine.Destroy(go);
        _host.Step();
        // Counted after the frame in which the destruction takes effect, so the test does not
        // depend on whether that frame still delivers a value.
        var calls = values.Count;
        _host.Step(60);

        Assert.Equal(0, Tweens.Count);
        Assert.False(Tweens.IsTweening(go));
        Assert.Equal(calls, values.Count);
    }

    [Fact]
    public void Destroying_the_receiving_component_ends_its_value_tween()
    {
        var image = Engine.CreateObject("Image");
        var fader = image.AddComponent<Fader>();
        _host.Step(5);

        // The tween belongs to the image, which lives on, but its receiver is gone; that alone has
        // to end it.
        Engine.Destroy(fader);
        _host.Step();
        var calls = fader.Alphas.Count;
        _host.Step(30);

        Assert.Equal(calls, fader.Alphas.Count);
        Assert.False(Tweens.IsTweening(image));
    }

    [Fact]
    public void Inactive_object_keeps_its_place_and_goes_on_when_active_again()
    {
        var page = Engine.CreateObject("Page");
        var panel = Engine.CreateObject("Panel", page);
        Tweens.ScaleTo(panel, 2f, 2f, 0.5f, EaseType.linear);
        _host.Step(15);

        // Deactivating the parent is enough to pause the child's tween. The 60 frames pass without
        // counting: afterwards 15 + 8 = 23 of 30 frames give 1.7667.
        page.SetActive(false);
        _host.Step(60);
        Assert.Equal(1.5f, panel.Transform.LocalScale.X, Near);
        Assert.True(Tweens.IsTweening(panel));

        page.SetActive(true);
        _host.Step(8);
        Assert.Equal(1.7667f, panel.Transform.LocalScale.X, Near);
        _host.Step(7);
        Assert.Equal(2f, panel.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(LoopType.none)]
    [InlineData(LoopType.loop)]
    [InlineData(LoopType.pingPong)]
    public void Zero_duration_lands_on_the_end_once_the_delay_has_run_out(LoopType loop)
    {
        var go = Engine.CreateObject("Badge");
        // With no duration there is no cycle to repeat, so the looping kinds must also finish,
        // rather than divide by zero or turn for ever. The 0.25 s delay ends on frame 15.
        Tweens.ScaleTo(go, 2f, 2f, 0f, EaseType.spring, delay: 0.25f, loop: loop);

        _host.Step(14);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        _host.Step();
        Assert.Equal(new Vector3(2f, 2f, 1f), go.Transform.LocalScale);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Tweens_step_after_updates_and_before_routines()
    {
        var go = Engine.CreateObject("Probe");
        var probe = go.AddComponent<FrameProbe>();
        // Lets the probe's Start launch its routine before the tween is requested, so both lists
        // cover the same frames.
        _host.Step();
        probe.Tween = true;
        _host.Step();

        // Requested in an update: nothing moves in that frame, not even for the routines after it.
        Assert.Equal(1f, probe.SeenByRoutine[^1]);
        _host.Step(2);

        // Updates trail routines by one frame of motion, because the tween step falls between
        // them: in the third frame the update still sees 1 and the routine already 1.1.
        Assert.Equal([1f, 1f, 1.1f], probe.SeenByUpdate.Select(v => MathF.Round(v, 4)));
        Assert.Equal([1f, 1.1f, 1.2f], probe.SeenByRoutine.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_failing_value_receiver_is_reported_once_and_its_tween_ends()
    {
        var owner = Engine.CreateObject("Owner");
        var calls = 0;
        Tweens.Value(owner, 0f, 1f, 1f, EaseType.linear, _ =>
        {
            calls++;
            throw new InvalidOperationException("receiver broke");
        });
        // Created after the failing tween, to show that an exception in one receiver does not keep
        // later tweens from stepping.
        var other = Engine.CreateObject("Other");
        Tweens.ScaleTo(other, 2f, 2f, 0.5f, EaseType.linear);

        _host.Step(30);

        Assert.Equal(1, calls);
        Assert.Contains("receiver broke", Assert.Single(_host.Errors));
        Assert.Equal(new Vector3(2f, 2f, 1f), other.Transform.LocalScale);
    }

    public class Fader : Component
    {
        public List<float> Alphas { get; } = [];

        protected override void OnEnable()
        {
            // OnEnable can run again, so earlier tweens of the object are ended first; otherwise
            // two would feed the same list.
            Engine.Tweens.Stop(GameObject);
            OnUpdateProcess(0f);
            Engine.Tweens.Value(GameObject, 0f, 0.8f, 0.5f, EaseType.linear, this, OperationName);
        }

        protected virtual string OperationName => "OnUpdateProcess";

        /// <summary>
        /// Private on purpose of the lookup by name: in the derived InheritedFader, reflection on
        /// the runtime type alone does not return a private method of its base class.
        /// </summary>
        private void OnUpdateProcess(float value) => Alphas.Add(value);
    }

    public class PublicFader : Fader
    {
        protected override string OperationName => nameof(Fade);

        public void Fade(float value) => Alphas.Add(value);
    }

    public class InheritedFader : Fader
    {
    }

    public class Oddities : Component
    {
        /// <summary>
        /// Stays 0 only if no method here is called with a value that changes it; OnUpdateProcess
        /// counts each call whatever the value.
        /// </summary>
        public int Calls { get; private set; }

        public void TakesInt(int value) => Calls += value;

        public float ReturnsResult(float value) => Calls += (int)value;

        public void OnUpdateProcess(float value) => Calls++;
    }

    // Records the scale x of its object from its update and from a routine, every frame; when
    // told, requests a 1 -> 7 scale over 1 s (0.1 per frame) from its update.
    public class FrameProbe : Component
    {
        public bool Tween { get; set; }

        public List<float> SeenByUpdate { get; } = [];

        public List<float> SeenByRoutine { get; } = [];

        protected override void Start() => StartRoutine(Watch());

        protected override void Update()
        {
            if (Tween)
            {
                Tween = false;
                // Drops what was seen before the request, so both lists begin with the frame in
                // which the tween was asked for.
                SeenByUpdate.Clear();
                SeenByRoutine.Clear();
                Engine.Tweens.ScaleTo(GameObject, 7f, 7f, 1f, EaseType.linear);
            }

            SeenByUpdate.Add(Transform.LocalScale.X);
        }

        private IEnumerator Watch()
        {
            while (true)
            {
                // Yields before recording, so each entry is taken when the routine resumes in a
                // frame, after that frame's updates and tween step.
                yield return null;
                SeenByRoutine.Add(Transform.LocalScale.X);
            }
        }
    }
}
