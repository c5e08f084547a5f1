/*
 * Checks when the engine calls a component's entry points, from creation to destruction, and in
 * what order. HostWith boots a headless host with one scene built by the test's callback, and the
 * Probe components in it write their calls to a journal that belongs to the engine. Tests then
 * compare the journal with the exact list they expect. Booting already brings Awake and OnEnable,
 * while Start and Update need a Step. Several tests step once and clear the journal first, so that
 * the list holds just the calls under test.
 */
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;

namespace Pipebloom.Engine.Tests.Core;

/// <summary>Records every entry point it receives into a shared journal, tagged with its object's name.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Keyed by engine, so tests with separate hosts do not mix their entries although the table is
    /// static. The keys are weak: an entry does not keep its engine alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, List<string>> Journals = [];

    public List<string> Journal => JournalOf(Engine);

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    /// <summary>
    /// Creates an empty list on the first request, so a test can assert that nothing was recorded
    /// even when no probe has run yet.
    /// </summary>
    public static List<string> JournalOf(GameEngine engine) => Journals.GetOrCreateValue(engine);

    protected override void Awake()
    {
        // Written before the callback runs, so the entry is there even if the callback throws or
        // deactivates the object.
        Journal.Add($"{Name}.Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Name}.OnEnable");

    protected override void Start() => Journal.Add($"{Name}.Start");

    protected override void Update()
    {
        Journal.Add($"{Name}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add($"{Name}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
}

public class LifecycleTests
{
    /// <summary>
    /// Null until HostWith runs, and _journal reads through it, so a test must call HostWith first.
    /// xUnit makes a new instance for each test, so no host carries over.
    /// </summary>
    private HeadlessHost? _host;

    private List<string> _journal => Probe.JournalOf(_host!.Engine);

    /// <summary>
    /// The callback runs while the scene loads, before the new objects get their Awake. That is why
    /// a test can set OnAwake or deactivate an object just after adding the probe.
    /// </summary>
    private HeadlessHost HostWith(Action<GameEngine> build)
    {
        _host = new HeadlessHost(scenes => scenes.Add("test", ctx => build(ctx.Engine)));
        return _host.Boot("test");
    }

    private static Probe AddProbe(GameObject go) => go.AddComponent<Probe>();

    [Fact]
    public void Scene_objects_are_created_and_enabled_at_load_started_before_their_first_update()
    {
        var host = HostWith(e =>
        {
            AddProbe(e.CreateObject("a"));
            AddProbe(e.CreateObject("b"));
        });

        // Awake and OnEnable come as a pair for one object before the next object's turn; it is
        // not all Awakes first.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], _journal);

        host.Step();
        // Both Starts come before the first Update, so an Update can rely on what another object's
        // Start has set up.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update"], _journal);

        host.Step();
        // The first eight entries are those checked above; a second frame adds updates alone.
        Assert.Equal(["a.Update", "b.Update"], _journal.Skip(8));
    }

    [Fact]
    public void Awake_sees_the_whole_scene_hierarchy_already_built()
    {
        // Starts as null so that an Awake that never ran fails the test instead of passing for a
        // count.
        int? childrenSeen = null;
        HostWith(e =>
        {
            var parent = e.CreateObject("parent");
            // Both children are created after this probe, so a count of 2 shows that Awake waited
            // for the whole build.
            AddProbe(parent).OnAwake = p => childrenSeen = p.Transform.ChildCount;
            e.CreateObject("child", parent);
            e.CreateObject("child2", parent);
        });

        Assert.Equal(2, childrenSeen);
    }

    [Fact]
    public void An_object_inactive_at_load_is_created_at_its_first_activation()
    {
        GameObject late = null!;
        var host = HostWith(e =>
        {
            late = e.CreateObject("late");
            AddProbe(late);
            late.SetActive(false);
        });

        host.Step(3);
        Assert.Empty(_journal);

        late.SetActive(true);
        // No Step lies between the activation and this check: SetActive itself runs Awake and
        // OnEnable, and Start waits for the next frame.
        Assert.Equal(["late.Awake", "late.OnEnable"], _journal);

        host.Step();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update"], _journal);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_waits_for_the_parent()
    {
        GameObject parent = null!;
        var host = HostWith(e =>
        {
            parent = e.CreateObject("parent");
            parent.SetActive(false);
            // The child's own active flag stays on; the inactive parent alone holds back its Awake
            // and hides it from Find.
            AddProbe(e.CreateObject("child", parent));
        });

        host.Step();
        Assert.Empty(_journal);
        Assert.Null(host.Find("child"));

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], _journal);
        Assert.NotNull(host.Find("child"));
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_a_second_awake_or_start()
    {
        GameObject go = null!;
        var host = HostWith(e =>
        {
            go = e.CreateObject("x");
            AddProbe(go);
        });
        host.Step();
        _journal.Clear();

        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();

        // The frame spent inactive adds no Update, so the two steps leave just one.
        Assert.Equal(["x.OnDisable", "x.OnEnable", "x.Update"], _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_active_descendants_only()
    {
        GameObject parent = null!;
        GameObject hidden = null!;
        var host = HostWith(e =>
        {
            parent = e.CreateObject("parent");
            AddProbe(e.CreateObject("shown", parent));
            hidden = e.CreateObject("hidden", parent);
            AddProbe(hidden);
            // Deactivated during the build, this probe was never enabled, so it must get no
            // OnDisable when its parent goes.
            hidden.SetActive(false);
        });
        host.Step();
        _journal.Clear();

        parent.SetActive(false);

        Assert.Equal(["shown.OnDisable"], _journal);
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_that_hides_its_object_at_creation_gets_no_enable()
    {
        // The object is already inactive when Awake returns, so OnEnable is skipped, and the
        // following step finds nothing to start or update.
        var host = HostWith(e => AddProbe(e.CreateObject("page")).OnAwake = p => p.GameObject.SetActive(false));
        host.Step();

        Assert.Equal(["page.Awake"], _journal);
    }

    [Fact]
    public void Destroy_is_applied_at_the_end_of_the_frame()
    {
        GameObject victim = null!;
        Probe? killer = null;
        var host = HostWith(e =>
        {
            killer = AddProbe(e.CreateObject("killer"));
            victim = e.CreateObject("victim");
            AddProbe(victim);
            AddProbe(e.CreateObject("victimChild", victim));
        });
        host.Step();
        _journal.Clear();

        // Nullable, so that the check for false also fails if the killer's update never ran.
        var destroyedDuringFrame = (bool?)null;
        killer!.OnUpdate = p =>
        {
            p.Engine.Destroy(victim);
            destroyedDuringFrame = victim.IsDestroyed;
            // Clears itself so that destruction is asked for once, since the killer goes on
            // updating in later frames.
            p.OnUpdate = null;
        };
        host.Step();

        Assert.False(destroyedDuringFrame);
        Assert.True(victim.IsDestroyed);
        // The killer updates first, yet the victim and its child still get their Update in that
        // frame. Then come both OnDisable calls, parent before child, and after them both
        // OnDestroy calls.
        Assert.Equal(["killer.Update", "victim.Update", "victimChild.Update", "victim.OnDisable", "victimChild.OnDisable", "victim.OnDestroy", "victimChild.OnDestroy"], _journal);
        Assert.Null(host.Find("victim"));
        Assert.DoesNotContain(victim.Transform, host.Engine.Roots);

        _journal.Clear();
        host.Step();
        Assert.Equal(["killer.Update"], _journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_routines()
    {
        Probe probe = null!;
        var host = HostWith(e => probe = AddProbe(e.CreateObject("p")));
        host.Step();
        var ticks = 0;
        probe.StartRoutine(Count());
        _journal.Clear();

        probe.Enabled = false;
        host.Step(3);

        Assert.Equal(["p.OnDisable"], _journal);
        // StartRoutine runs the body at once up to its first yield, which is tick 1; the three
        // frames that follow add one each.
        Assert.Equal(4, ticks);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_component_added_at_run_time_to_an_active_object_is_created_at_once()
    {
        GameObject go = null!;
        var host = HostWith(e => go = e.CreateObject("go"));
        host.Step();

        AddProbeAfter(go);

        Assert.Equal(["go.Awake", "go.OnEnable"], _journal);
        host.Step();
        Assert.Equal(["go.Awake", "go.OnEnable", "go.Start", "go.Update"], _journal);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_frame_goes_on()
    {
        var host = HostWith(e =>
        {
            // The failing object is created first and so updated first. The good object's entry
            // therefore shows that the frame went on after the exception.
            AddProbe(e.CreateObject("bad")).OnUpdate = _ => throw new InvalidOperationException("boom");
            AddProbe(e.CreateObject("good"));
        });

        host.Step();

        Assert.Contains("good.Update", _journal);
        Assert.Contains(host.Errors, m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Find_sees_active_objects_only()
    {
        GameObject hidden = null!;
        var host = HostWith(e =>
        {
            e.CreateObject("shown").AddComponent<Marker>();
            hidden = e.CreateObject("hidden");
            hidden.AddComponent<Marker>();
            hidden.SetActive(false);
        });

        Assert.NotNull(host.Find("shown"));
        Assert.Null(host.Find("hidden"));
        // Two markers exist, but the one on the inactive object must be left out of searches by
        // type as well as by name.
        Assert.Single(host.Engine.FindObjectsOfType<Marker>());
        Assert.Same(host.Find("shown")!.GetComponent<Marker>(), host.Engine.FindObjectOfType<Marker>());
    }

    private static void AddProbeAfter(GameObject go) => go.AddComponent<Probe>();

    private sealed class Marker : Component;
}
