/*
 * Checks that RaycastForward, which keeps its last query in a RaycastMemo held by the caller,
 * answers as a plain Raycast does. The first test takes each Change in turn: set up the scene,
 * fill the memo, apply the change and ask again. The second reuses one memo for different lengths,
 * masks and casters. The third keeps one memo per caster over forty rounds of random changes. The
 * memo is passed by ref and must be the same variable between calls, or nothing remembered would
 * be tested.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Physics;
using static Pipebloom.Engine.Tests.Physics.PhysicsScene;

namespace Pipebloom.Engine.Tests.Physics;

/// <summary>
/// A remembered forward ray must give the answer a fresh ray would, after whatever changed between
/// the two casts: every change below alters the answer, so a memo that missed it would show.
/// </summary>
public sealed class RaycastMemoTests
{
    /// <summary>
    /// From the eye, "near" is 0.5 away and "far" 2.5, and "behind" is 1.5 away once the head has
    /// turned, so 4 reaches each of them.
    /// </summary>
    private const float Length = 4f;

    /// <summary>
    /// Setup runs before the first cast and Apply between the casts. Before and After name the box
    /// met at those times, with null for none.
    /// </summary>
    public sealed record Change(string Name, Action<HeadlessHost> Setup, Action<HeadlessHost> Apply, string? Before, string? After)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list all properties, with the case's
        /// name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The eye's x of 0.3 makes small changes count: narrowing "near" to 0.4 leaves it spanning
    /// -0.2 to 0.2, so the ray passes beside it and meets "far". Turning the head by 180 degrees
    /// puts the eye at x -0.3 looking along -z, still within "behind". A new case needs an Apply
    /// that alters the answer, or a stale memo would pass.
    /// </summary>
    public static TheoryData<Change> Changes => new(
        new Change("the caster moves", _ => { }, h => Eye(h).LocalPosition = new Vector3(0.3f, 0f, 2f), "near", "far"),
        new Change("the caster's parent turns", _ => { }, h => h.Get("head").Transform.LocalRotation = Turn(Vector3.UnitY, 180f), "near", "behind"),
        new Change("the met box moves", _ => { }, h => Box(h, "near").Transform.LocalPosition = new Vector3(5f, 0f, 1f), "near", "far"),
        new Change("the met box's parent moves", _ => { }, h => h.Get("shelf").Transform.LocalPosition = new Vector3(0f, 5f, 0f), "near", "far"),
        new Change("the met box narrows within its cells", _ => { }, h => Box(h, "near").Size = new Vector3(0.4f, 1f, 1f), "near", "far"),
        new Change("the met box's centre shifts", _ => { }, h => Box(h, "near").Center = new Vector3(3f, 0f, 0f), "near", "far"),
        new Change("the met box goes on the ignore-rays layer", _ => { }, h => h.Get("near").Layer = Layers.IgnoreRaycast, "near", "far"),
        new Change("the met box becomes a trigger rays skip", h => h.Engine.Physics.QueriesHitTriggers = false, h => Box(h, "near").IsTrigger = true, "near", "far"),
        new Change("rays stop meeting triggers", h => Box(h, "near").IsTrigger = true, h => h.Engine.Physics.QueriesHitTriggers = false, "near", "far"),
        new Change("the met box is switched off", _ => { }, h => Box(h, "near").Enabled = false, "near", "far"),
        new Change("the met object is deactivated", _ => { }, h => h.Get("near").SetActive(false), "near", "far"),
        new Change("the met object is destroyed", _ => { }, h =>
        {
            // The step follows at once, so this case covers a destroyed object one step later, not
            // within the same step.
            h.Engine.Destroy(h.Get("near"));
            h.Step();
        }, "near", "far"),
        new Change("a box appears in an empty cell the ray crossed", h => Box(h, "near").Enabled = false, h => h.Engine.Box("new", new Vector3(0.3f, 0f, 1.3f), new Vector3(1f, 1f, 0.2f)), "far", "new"),
        new Change("a box appears outside the index's bounds", h => Eye(h).LocalPosition = new Vector3(0.3f, 6f, 0f), h => h.Engine.Box("new", new Vector3(0.3f, 6f, 2f)), null, "new"),
        new Change("an oversized box appears across the ray", _ => { }, h => h.Engine.Box("wall", new Vector3(0f, 0f, 0.3f), new Vector3(100f, 100f, 0.1f)), "near", "wall"),
        new Change("an oversized box moves aside", h => h.Engine.Box("wall", new Vector3(0f, 0f, 0.3f), new Vector3(100f, 100f, 0.1f)), h => h.Get("wall").Transform.LocalPosition = new Vector3(0f, 0f, -5f), "wall", "near"),
        new Change("the cell size changes as a box appears", h => Box(h, "near").Enabled = false, h =>
        {
            // The grid and the set of boxes change together with no cast between them. The new
            // box's front face is at z 1.2, ahead of "far" at 2.5.
            h.Engine.Physics.CellSize = 4f;
            h.Engine.Box("new", new Vector3(0.3f, 0f, 1.3f), new Vector3(1f, 1f, 0.2f));
        }, "far", "new"));

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_remembered_ray_sees_every_change_a_fresh_ray_sees(Change change)
    {
        var host = Scene();
        change.Setup(host);
        // A default memo holds no earlier query, so the first call has to find its answer in the
        // world.
        var memo = default(RaycastMemo);
        Assert.Equal(change.Before, Remembered(host, ref memo));

        // Asked again unchanged, the memo answers as before.
        Assert.Equal(change.Before, Remembered(host, ref memo));

        change.Apply(host);
        // Comparing with a fresh ray shows that the memo followed the change. The next line ties
        // the answer to a named box, so both kinds of ray being wrong in the same way also fails.
        Assert.Equal(Fresh(host), Remembered(host, ref memo));
        Assert.Equal(change.After, Remembered(host, ref memo));
    }

    [Fact]
    public void A_memo_answers_only_the_query_it_holds()
    {
        var host = Scene();
        var physics = host.Engine.Physics;
        var memo = default(RaycastMemo);
        Assert.True(physics.RaycastForward(Eye(host), Length, ref memo, out _));

        // "near" is 0.5 away, so a length of 0.3 must miss although the memo has just held a hit.
        // Asking for the full length again then shows that this miss is not reused either.
        Assert.False(physics.RaycastForward(Eye(host), 0.3f, ref memo, out _));
        Assert.True(physics.RaycastForward(Eye(host), Length, ref memo, out var again));
        Assert.Equal(0.5f, again.Distance, 1e-5f);
        Assert.False(physics.RaycastForward(Eye(host), Length, ref memo, out _, 1 << 3));

        var other = host.Engine.CreateObject("other eye").Transform;
        // From z 2 this caster is past "near" and 0.5 short of "far". That is the same distance
        // the eye has to "near", so only the object's name tells the two answers apart.
        other.LocalPosition = new Vector3(0.3f, 0f, 2f);
        Assert.True(physics.RaycastForward(other, Length, ref memo, out var fromOther));
        Assert.Equal("far", fromOther.GameObject.Name);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Remembered_rays_agree_with_fresh_rays_through_random_changes(int seed)
    {
        var random = new Random(seed);
        var host = new HeadlessHost(randomSeed: seed);
        var engine = host.Engine;
        // ToList creates the objects now and once. A lazy query would create them again, and draw
        // again from the generator, each time it was walked.
        var boxes = Enumerable.Range(0, 300).Select(i => RandomBox(engine, random, $"box {i}")).ToList();
        var casters = Enumerable.Range(0, 200).Select(i => RandomCaster(engine, random, i)).ToList();
        // Memos and lengths are matched to casters by index, so the caster list must not grow or
        // be reordered.
        var memos = new RaycastMemo[casters.Count];
        // Each caster keeps one length for the whole run; a new length each round would be a new
        // query and the memo would never be reused.
        var lengths = casters.Select(_ => random.Next(3) switch { 0 => 0.2f, 1 => 1f, _ => 3f }).ToArray();
        var hits = 0;

        for (var round = 0; round < 40; round++)
        {
            for (var i = 0; i < casters.Count; i++)
            {
                var (from, mask) = casters[i];
                var fresh = engine.Physics.Raycast(from.Position, from.Forward, out var expected, lengths[i], mask);
                var remembered = engine.Physics.RaycastForward(from, lengths[i], ref memos[i], out var hit, mask);
                // The whole hit is compared, not just the object, and on a miss too, so both calls
                // must fill in the same hit when nothing is met.
                Assert.True(fresh == remembered && expected == hit, $"round {round}, caster {i}: fresh {Describe(fresh, expected)}, remembered {Describe(remembered, hit)}");
                hits += fresh ? 1 : 0;
            }

            // A few changes a round, so most memos stay good and some are retired.
            for (var n = random.Next(4); n > 0; n--)
            {
                ChangeSomething(host, random, boxes, casters);
            }

            host.Step();
        }

        // Of 8000 casts, between 800 and 7200 must hit, so that neither hits nor misses dominate
        // the comparison.
        Assert.InRange(hits, casters.Count * 40 / 10, casters.Count * 40 * 9 / 10);
    }

    // A caster looking along +z from x 0.3, under a parent; boxes ahead, one farther, one behind.
    private static HeadlessHost Scene() => Boot(s =>
    {
        var head = s.Create("head");
        s.Create("eye", head).Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        // "near" hangs under its own parent so that a case can move it without touching its
        // transform.
        var shelf = s.Create("shelf");
        s.Box("near", new Vector3(0f, 0f, 1f), parent: shelf);
        s.Box("far", new Vector3(0f, 0f, 3f));
        s.Box("behind", new Vector3(0f, 0f, -2f));
    });

    private static Transform Eye(HeadlessHost host) => host.Get("eye").Transform;

    private static BoxCollider Box(HeadlessHost host, string name) => host.Get(name).GetComponent<BoxCollider>()!;

    private static string? Remembered(HeadlessHost host, ref RaycastMemo memo) =>
        host.Engine.Physics.RaycastForward(Eye(host), Length, ref memo, out var hit) ? hit.GameObject.Name : null;

    /// <summary>
    /// Uses the eye's position and forward direction with the same length, which makes it the
    /// memo-free twin of Remembered.
    /// </summary>
    private static string? Fresh(HeadlessHost host) =>
        host.Engine.Physics.Raycast(Eye(host).Position, Eye(host).Forward, out var hit, Length) ? hit.GameObject.Name : null;

    /// <summary>
    /// The hit's object is read only when something was met, as a miss has no object to name.
    /// </summary>
    private static string Describe(bool met, RaycastHit hit) => met ? $"{hit.GameObject.Name} at {hit.Distance}" : "nothing";

    private static Vector3 Point(Random random) => new(random.NextSingle() * 10f, random.NextSingle() * 3f, random.NextSingle() * 10f);

    /// <summary>
    /// The small y offset gives the axis some length if all three draws are 0.5, since Turn cannot
    /// normalise a zero vector.
    /// </summary>
    private static Quaternion RandomTurn(Random random) => Turn(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) + new Vector3(0f, 0.01f, 0f), random.NextSingle() * 360f);

    private static BoxCollider RandomBox(GameEngine engine, Random random, string name)
    {
        var box = engine.Box(name, Point(random), new Vector3(0.2f + random.NextSingle(), 0.2f + random.NextSingle(), 0.2f + random.NextSingle()));
        box.Transform.LocalRotation = RandomTurn(random);
        return box;
    }

    /// <summary>
    /// The caster stays at its parent's origin, so moving the parent moves the ray. About one in
    /// four looks only at layer 3, which boxes reach only through ChangeSomething.
    /// </summary>
    private static (Transform From, int Mask) RandomCaster(GameEngine engine, Random random, int index)
    {
        var parent = engine.CreateObject($"caster parent {index}");
        parent.Transform.LocalPosition = Point(random);
        var caster = engine.CreateObject($"caster {index}", parent);
        caster.Transform.LocalRotation = RandomTurn(random);
        return (caster.Transform, random.Next(4) == 0 ? 1 << 3 : Layers.DefaultRaycastMask);
    }

    private static void ChangeSomething(HeadlessHost host, Random random, List<BoxCollider> boxes, List<(Transform From, int Mask)> casters)
    {
        var engine = host.Engine;
        var box = boxes[random.Next(boxes.Count)];
        // A destroyed box keeps its place in the list and a new one is appended, so the count goes
        // on giving unused names.
        if (!Component.Exists(box))
        {
            boxes.Add(RandomBox(engine, random, $"box {boxes.Count}"));
            return;
        }

        switch (random.Next(12))
        {
            case 0:
                box.Transform.LocalPosition = Point(random);
                break;
            case 1:
                box.Transform.LocalRotation = RandomTurn(random);
                break;
            case 2:
                // Multiplies by a factor from 0.5 up to 1.5, so repeated picks can make a box
                // shrink or grow over the rounds.
                box.Size *= 0.5f + random.NextSingle();
                break;
            case 3:
                box.Center = new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f);
                break;
            case 4:
                box.GameObject.Layer = random.Next(3) switch { 0 => Layers.IgnoreRaycast, 1 => 3, _ => Layers.Default };
                break;
            case 5:
                box.IsTrigger = !box.IsTrigger;
                break;
            case 6:
                box.Enabled = !box.Enabled;
                break;
            case 7:
                engine.Destroy(box.GameObject);
                break;
            case 8:
                // This flag belongs to the whole world, so it can change the answer of every
                // caster at once.
                engine.Physics.QueriesHitTriggers = !engine.Physics.QueriesHitTriggers;
                break;
            case 9:
                boxes.Add(RandomBox(engine, random, $"box {boxes.Count}"));
                break;
            case 10:
                casters[random.Next(casters.Count)].From.LocalRotation = RandomTurn(random);
                break;
            default:
                // Parent is not null here because RandomCaster puts each caster under one.
                casters[random.Next(casters.Count)].From.Parent!.LocalPosition = Point(random);
                break;
        }
    }
}
