/*
 * Checks how one scene replaces another, by a plain load or one spread over several frames, on a
 * headless host that moves on only when Step is called. ThreeScenes registers the scenes; a test
 * boots one, asks Engine.Scenes for another and steps until the change is due. Loader makes its
 * request from inside a frame, and Destroyable records its own teardown or simply carries a
 * routine.
 */
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private sealed class Loader : Component
    {
        public string? Target { get; set; }

        public int UpdatesAfterRequest { get; private set; }

        public bool Requested { get; private set; }

        protected override void Update()
        {
            if (Requested)
            {
                UpdatesAfterRequest++;
            }

            // Requested makes this a single request, sent in the first update that finds a target.
            if (Target is { } t && !Requested)
            {
                Engine.Scenes.LoadScene(t);
                Requested = true;
            }
        }
    }

    private sealed class Destroyable : Component
    {
        public bool DestroyedCalled { get; private set; }

        protected override void OnDestroy() => DestroyedCalled = true;
    }

    /// <summary>
    /// The order of the Add calls gives the positions: boot is 0, menu 1 and level1 2. In boot,
    /// only keeper is marked to outlive a load, and keeperChild lives on through its parent.
    /// </summary>
    private static HeadlessHost ThreeScenes() => new(scenes =>
    {
        scenes.Add("boot", ctx =>
        {
            ctx.Create("loader").AddComponent<Loader>();
            ctx.Create("temporary").AddComponent<Destroyable>();
            var keeper = ctx.Create("keeper");
            ctx.Create("keeperChild", keeper);
            ctx.Engine.Scenes.DontDestroyOnLoad(keeper);
        });
        scenes.Add("menu", ctx => ctx.Create("menuRoot"));
        scenes.Add("level1", ctx => ctx.Create("board"));
    });

    [Fact]
    public void A_gate_asked_at_the_hand_over_can_hold_the_current_scene_and_end_the_load_without_success()
    {
        var host = ThreeScenes().Boot("boot");
        var asked = new List<int>();
        var open = false;
        // The gate gets the position of the scene about to take over, and false keeps the current
        // one. The list records each call, so the test can show that one load asks once.
        host.Engine.Scenes.OpenGate = index =>
        {
            asked.Add(index);
            return open;
        };

        var refused = host.Engine.Scenes.LoadSceneAsync("menu");
        // The load reaches its hand-over within AsyncLoadFrames steps; the two extra steps show
        // that a refused load does not ask again.
        host.Step(host.Engine.Scenes.AsyncLoadFrames + 2);

        Assert.Equal("boot", host.Engine.Scenes.ActiveScene.Name);
        // A refused load is still done, so IsDone alone does not mean that the scene changed;
        // Succeeded tells the two apart.
        Assert.True(refused.IsDone);
        Assert.False(refused.Succeeded);
        Assert.Equal([host.Engine.Scenes.IndexOf("menu")], asked);

        // With the gate open a later load goes through, so the refusal leaves nothing behind that
        // blocks the next one.
        open = true;
        host.Engine.Scenes.LoadScene("menu");
        host.Step();
        Assert.Equal("menu", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_load_takes_effect_after_the_frame_keeping_survivors_and_firing_the_loaded_event()
    {
        var host = ThreeScenes().Boot("boot");
        // Fetched before the load, because afterwards the object can no longer be found by name.
        var temporary = host.Get("temporary").GetComponent<Destroyable>()!;
        var loaded = new List<(string Name, bool BoardExists)>();
        // The lookup runs inside the handler, so it shows that the new scene's objects already
        // exist when the event fires.
        host.Engine.Scenes.SceneLoaded += s => loaded.Add((s.Name, host.Find("board") is not null));

        var loader = host.Get<Loader>();
        loader.Target = "level1";
        host.Step();

        Assert.Equal("level1", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(2, host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal([("level1", true)], loaded);
        Assert.Null(host.Find("loader"));
        Assert.True(temporary.DestroyedCalled);
        Assert.NotNull(host.Find("keeper"));
        Assert.NotNull(host.Find("keeperChild"));
        // Survivors are held in a scene of their own and do not join the newly active one.
        Assert.Same(host.Engine.Scenes.SurvivorScene, host.Get("keeper").Scene);
    }

    [Fact]
    public void The_rest_of_the_frame_still_runs_in_the_old_scene()
    {
        var host = ThreeScenes().Boot("boot");
        var loader = host.Get<Loader>();
        loader.Target = "menu";

        host.Step();

        // The request was made during the update; the old scene was still live until the frame ended.
        Assert.True(loader.Requested);
        // The reference outlives the object: the same step that ran the loader's update also
        // destroyed it with the old scene.
        Assert.True(loader.IsDestroyed);
        Assert.Equal("menu", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Loading_by_position()
    {
        var host = ThreeScenes().Boot(0);
        host.Engine.Scenes.LoadScene(1);
        // LoadScene only notes the request; the change waits for the step below.
        Assert.Equal("boot", host.Engine.Scenes.ActiveScene.Name);

        host.Step();

        Assert.Equal("menu", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Find("menuRoot"));
    }

    /// <summary>
    /// Three scenes make 0 to 2 the valid positions, so 7 and -1 miss on either side.
    /// </summary>
    public static TheoryData<Action<SceneManager>, string> UnknownScenes => new()
    {
        { s => s.LoadScene("nowhere"), "nowhere" },
        { s => s.LoadScene(7), "7" },
        { s => s.LoadScene(-1), "-1" },
        { s => s.LoadSceneAsync("nowhere"), "nowhere" },
    };

    [Theory]
    [MemberData(nameof(UnknownScenes))]
    public void An_unknown_scene_logs_an_error_naming_it_and_keeps_the_current_scene(Action<SceneManager> load, string named)
    {
        var host = ThreeScenes().Boot("boot");

        load(host.Engine.Scenes);
        // Stepping on shows that the failed request is not carried out in a later frame either.
        host.Step(20);

        Assert.Equal("boot", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Find("loader"));
        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_asynchronous_load_reports_rising_progress_over_several_frames_then_done()
    {
        var host = ThreeScenes().Boot("boot");
        var op = host.Engine.Scenes.LoadSceneAsync("menu");
        var progress = new List<float>();

        // The cap of 100 turns a load that never ends into a failed assertion instead of an
        // endless loop.
        while (!op.IsDone && progress.Count < 100)
        {
            host.Step();
            progress.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.True(op.Succeeded);
        Assert.True(progress.Count >= 5, $"load finished in {progress.Count} frames");
        Assert.Equal(1f, progress[^1]);
        // Each value is paired with the one after it: equal neighbours pass, a drop fails.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second), "progress never falls");
        Assert.Contains(progress, p => p is > 0f and < 1f);
        Assert.Equal("menu", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_shaped_load_reports_the_shape_clamped_and_still_completes_after_its_frames()
    {
        var host = ThreeScenes().Boot("boot");
        host.Engine.Scenes.AsyncLoadFrames = 4;
        // The shape gets the count of frames so far. 0.9 is kept, NaN becomes 0 and 7 is cut to 1,
        // so a shaped progress may fall, and 1 does not mean done: frame 3 shows 1, but the load
        // ends in frame 4.
        host.Engine.Scenes.AsyncLoadProgress = frames => frames switch { 1 => 0.9f, 2 => float.NaN, _ => 7f };
        var op = host.Engine.Scenes.LoadSceneAsync("menu");
        var seen = new List<(float Progress, bool Done)>();

        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add((op.Progress, op.IsDone));
        }

        Assert.Equal([(0.9f, false), (0f, false), (1f, false), (1f, true), (1f, true)], seen);
        Assert.Equal("menu", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_routine_on_a_survivor_can_wait_for_an_asynchronous_load()
    {
        var host = ThreeScenes().Boot("boot");
        // The routine needs an owner that outlives boot, or it would not be there to resume once
        // level1 is active.
        var keeper = host.Get("keeper").AddComponent<Destroyable>();
        string? sceneWhenResumed = null;
        keeper.StartRoutine(LoadThenNote());

        host.Step(30);

        Assert.Equal("level1", sceneWhenResumed);

        System.Collections.IEnumerator LoadThenNote()
        {
            // Yielding the operation holds the routine until the load is done, so the name read
            // next is the new scene's.
            yield return keeper.Engine.Scenes.LoadSceneAsync("level1");
            sceneWhenResumed = keeper.Engine.Scenes.ActiveScene.Name;
        }
    }
}
