/*
 * Checks the engine's frame clock, delayed calls, routines, main-thread posting and seeded random
 * numbers by driving a headless host frame by frame. Setup boots a one-scene game, captures its
 * Clock component and steps once, so the tests that use it begin at frame 1. A test then schedules
 * work, advances the host and compares what was logged with the expected frames or order. A fixed
 * step is a sixtieth of a second, so a delay converts to frames as seconds times 60. Even
 * "real-time" waits follow the unscaled time given to each frame, not the wall clock, which keeps
 * the results repeatable.
 */
using System.Collections;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Timing;

namespace Pipebloom.Engine.Tests.Timing;

public class TimeTests
{
    /// <summary>
    /// Target for Invoke, which picks the operation by its name. Each entry joins that name with
    /// the frame it ran on, so one list shows both order and timing.
    /// </summary>
    private sealed class Clock : Component
    {
        public List<string> Fired { get; } = [];

        public void Ring() => Fired.Add($"ring@{Engine.Time.FrameCount}");

        public void Chime() => Fired.Add($"chime@{Engine.Time.FrameCount}");
    }

    private static (HeadlessHost Host, Clock Clock) Setup()
    {
        // The null is only a placeholder: the scene delegate assigns the component while Boot
        // runs, before anything reads it.
        Clock clock = null!;
        var host = new HeadlessHost(s => s.Add("t", ctx => clock = ctx.Create("clock").AddComponent<Clock>())).Boot("t");
        host.Step();
        return (host, clock);
    }

    /// <summary>
    /// The largest case is an hour of frames (216,000 / 60 = 3,600 seconds), long enough for a
    /// clock that summed rounded sixtieths to show its error.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    [InlineData(90)]
    [InlineData(3599)]
    [InlineData(216_000)]
    public void N_fixed_steps_read_exactly_n_sixtieths_of_a_second_on_both_clocks(int frames)
    {
        var host = new HeadlessHost(s => s.Add("t", ctx => ctx.Create("clock").AddComponent<Clock>())).Boot("t");
        host.Step(frames);

        Assert.Equal(frames, host.Engine.Time.FrameCount);
        // No tolerance is given, so the clock must equal the frame count divided by 60 exactly; 90
        // frames must read 1.5.
        Assert.Equal(frames / 60.0, host.Engine.Time.Time);
        Assert.Equal(frames / 60.0, host.Engine.Time.UnscaledTime);
        Assert.Equal(1f / 60f, host.Engine.Time.DeltaTime);
    }

    [Fact]
    public void Timers_and_waits_of_whole_and_half_seconds_end_on_the_frame_they_are_due_without_drift()
    {
        Clock clock = null!;
        // This boots without Setup's extra step, so the waits and timers start at frame 0 and the
        // due frames are plain multiples: 1.5 seconds is frame 90.
        var host = new HeadlessHost(s => s.Add("t", ctx => clock = ctx.Create("clock").AddComponent<Clock>())).Boot("t");
        var seconds = new[] { 1.0f, 1.5f, 2.0f, 2.5f, 3.0f };
        var timers = new List<int>();
        var gameWaits = new List<int>();
        var realWaits = new List<int>();
        foreach (var s in seconds)
        {
            clock.StartRoutine(Wait(new WaitForSeconds(s), gameWaits));
            clock.StartRoutine(Wait(new WaitForSecondsRealtime(s), realWaits));
        }

        clock.Invoke(nameof(Clock.Ring), 1.0f);
        clock.Invoke(nameof(Clock.Ring), 1.5f);
        clock.Invoke(nameof(Clock.Ring), 2.0f);
        clock.Invoke(nameof(Clock.Ring), 2.5f);
        clock.Invoke(nameof(Clock.Ring), 3.0f);
        host.Step(200);
        // Only Ring was scheduled, so cutting off its fixed prefix leaves just the frame number:
        // "ring@90" becomes 90.
        timers.AddRange(clock.Fired.Select(f => int.Parse(f["ring@".Length..], System.Globalization.CultureInfo.InvariantCulture)));

        int[] due = [60, 90, 120, 150, 180];
        Assert.Equal(due, timers);
        Assert.Equal(due, gameWaits);
        Assert.Equal(due, realWaits);

        // Takes the wait as an object so that game-time and real-time waits share one routine; the
        // frame is recorded on resuming, which is the moment the wait ended.
        IEnumerator Wait(object wait, List<int> into)
        {
            yield return wait;
            into.Add(clock.Engine.Time.FrameCount);
        }
    }

    [Fact]
    public void A_timer_set_mid_run_ends_exactly_its_delay_later()
    {
        // Setup's one step and these 999 put the clock at frame 1000. Half a second is 30 frames,
        // so nothing may fire after 29 more and the ring must come on frame 1030.
        var (host, clock) = Setup();
        host.Step(999);
        clock.Invoke(nameof(Clock.Ring), 0.5f);
        host.Step(29);
        Assert.Empty(clock.Fired);

        host.Step();

        Assert.Equal(["ring@1030"], clock.Fired);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_and_timers_but_not_real_time_waits()
    {
        var (host, clock) = Setup();
        var log = new List<string>();
        clock.StartRoutine(Wait(new WaitForSeconds(0.5f), "game"));
        clock.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), "real"));
        clock.Invoke(nameof(Clock.Ring), 0.5f);

        host.Engine.Time.TimeScale = 0f;
        // These 120 frames are two seconds of unscaled time, well past the half-second real wait,
        // while game time gains nothing.
        host.Step(120);

        Assert.Equal(["real"], log);
        Assert.Empty(clock.Fired);
        Assert.True(clock.IsInvoking(nameof(Clock.Ring)));
        Assert.Equal(0f, host.Engine.Time.DeltaTime);

        host.Engine.Time.TimeScale = 1f;
        // The frozen wait and timer still have their whole half second left, so they need 30
        // frames from here.
        host.StepSeconds(0.5f);

        Assert.Equal(["real", "game"], log);
        Assert.Single(clock.Fired);

        IEnumerator Wait(object wait, string name)
        {
            yield return wait;
            log.Add(name);
        }
    }

    [Fact]
    public void A_paused_app_holds_game_time_and_timers_whatever_the_time_scale_while_real_time_waits_go_on()
    {
        var (host, clock) = Setup();
        var log = new List<string>();
        clock.StartRoutine(Wait(new WaitForSeconds(0.5f), "game"));
        clock.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), "real"));
        clock.Invoke(nameof(Clock.Ring), 0.5f);

        host.Engine.Paused = true;
        // A single one-second frame is enough to end the half-second real wait.
        host.Engine.RunFrame(1f);

        Assert.Equal(["real"], log);
        Assert.Empty(clock.Fired);
        // Pausing gives a zero delta but leaves TimeScale at 1, so the scale alone does not tell
        // whether game time is moving.
        Assert.Equal((0f, 1f), (host.Engine.Time.DeltaTime, host.Engine.Time.TimeScale));

        host.Engine.Paused = false;
        host.Engine.RunFrame(0.5f);

        Assert.Equal(["real", "game"], log);
        Assert.Single(clock.Fired);

        IEnumerator Wait(object wait, string name)
        {
            yield return wait;
            log.Add(name);
        }
    }

    [Fact]
    public void A_one_millisecond_wait_ends_on_the_next_frame()
    {
        var (host, clock) = Setup();
        var frames = new List<int>();
        clock.StartRoutine(Steps());

        host.Step(5);

        // A routine runs to its first yield inside StartRoutine, so the first entry is the current
        // frame. One millisecond is shorter than a frame, yet each wait must cost exactly one
        // frame, neither none nor two.
        var start = frames[0];
        Assert.Equal([start, start + 1, start + 2, start + 3], frames);

        IEnumerator Steps()
        {
            for (var i = 0; i < 4; i++)
            {
                frames.Add(clock.Engine.Time.FrameCount);
                yield return new WaitForSeconds(0.001f);
            }
        }
    }

    [Fact]
    public void Routines_run_to_their_first_yield_at_once_and_wait_for_nested_routines()
    {
        var (host, clock) = Setup();
        var log = new List<string>();

        clock.StartRoutine(Outer());
        // Checked before any step: starting the outer routine also enters the nested one and runs
        // it up to its own first yield.
        Assert.Equal(["outer start", "inner start"], log);

        host.Step(3);
        Assert.Equal(["outer start", "inner start", "inner end", "outer end"], log);

        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add("outer end");
        }

        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            log.Add("inner end");
        }
    }

    [Fact]
    public void A_routine_stops_by_handle_and_ends_with_its_object_but_cannot_start_on_an_inactive_one()
    {
        var (host, clock) = Setup();
        var ticks = 0;
        var stopped = clock.StartRoutine(Forever());
        // Stopping takes effect at once, so the handle reads as not running without a frame in
        // between.
        clock.StopRoutine(stopped);
        Assert.False(stopped.IsRunning);

        var ended = clock.StartRoutine(Forever());
        host.Step(2);
        // Hiding the object ends its routines immediately, unlike timers, which keep running while
        // it is hidden.
        clock.GameObject.SetActive(false);
        Assert.False(ended.IsRunning);
        var ticksWhenHidden = ticks;
        host.Step(3);
        Assert.Equal(ticksWhenHidden, ticks);

        // A refused start does not throw or return null: the caller gets a handle that is not
        // running, and the host records an error containing the object's name.
        var refused = clock.StartRoutine(Forever());
        Assert.False(refused.IsRunning);
        Assert.Contains(host.Errors, e => e.Contains("clock", StringComparison.Ordinal));

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Timers_fire_in_due_order_keep_running_while_hidden_and_end_with_the_object()
    {
        var (host, clock) = Setup();
        // The later timer is set first, so firing in the order of the calls would fail; ring is
        // due after 6 frames and chime after 12, both within the 15 stepped.
        clock.Invoke(nameof(Clock.Chime), 0.2f);
        clock.Invoke(nameof(Clock.Ring), 0.1f);
        clock.GameObject.SetActive(false);

        host.StepSeconds(0.25f);

        Assert.Equal(2, clock.Fired.Count);
        Assert.StartsWith("ring", clock.Fired[0], StringComparison.Ordinal);
        Assert.StartsWith("chime", clock.Fired[1], StringComparison.Ordinal);

        clock.Invoke(nameof(Clock.Ring), 0.1f);
        host.Engine.Destroy(clock.GameObject);
        // Twenty frames pass the 6-frame delay by a wide margin, so an unchanged count shows that
        // the timer ended with its object.
        host.Step(20);
        Assert.Equal(2, clock.Fired.Count);
    }

    [Fact]
    public void Timers_can_be_cancelled_and_an_unknown_operation_is_an_error()
    {
        var (host, clock) = Setup();
        clock.Invoke(nameof(Clock.Ring), 0.1f);
        clock.Invoke(nameof(Clock.Chime), 0.1f);
        // Both timers share a delay and a component, so this shows that cancelling by name leaves
        // the other one pending.
        clock.CancelInvoke(nameof(Clock.Ring));

        Assert.False(clock.IsInvoking(nameof(Clock.Ring)));
        Assert.True(clock.IsInvoking(nameof(Clock.Chime)));
        host.StepSeconds(0.2f);
        Assert.Single(clock.Fired, f => f.StartsWith("chime", StringComparison.Ordinal));

        // An unknown name is reported through the host's errors instead of being thrown to the
        // caller.
        clock.Invoke("NoSuchThing", 0.1f);
        Assert.Contains(host.Errors, e => e.Contains("NoSuchThing", StringComparison.Ordinal));
    }

    [Fact]
    public void Callbacks_posted_from_other_threads_run_at_the_start_of_the_next_frame()
    {
        var (host, _) = Setup();
        // Managed thread ids are positive, so -1 can only mean that the callback has not run.
        var ranOn = -1;
        var frameSeen = -1;
        var thread = new Thread(() => host.Engine.MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            frameSeen = host.Engine.Time.FrameCount;
        }));
        thread.Start();
        // Joining guarantees the callback is already queued, so the next assertion proves that
        // Post did not run it on the posting thread.
        thread.Join();

        Assert.Equal(-1, ranOn);
        host.Step();

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        // The callback sees the new frame's number, so the count must advance before posted work
        // runs.
        Assert.Equal(host.Engine.Time.FrameCount, frameSeen);
    }

    [Fact]
    public void Seeded_random_numbers_repeat()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToArray draws the numbers once; a lazy sequence would draw new ones from the generator
        // each time it was read.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)).ToArray();
        var second = Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)).ToArray();

        Assert.Equal(first, second);
        // The upper bound of Range is exclusive, so 100 itself must not appear.
        Assert.All(first, n => Assert.InRange(n, 0, 99));
    }
}
