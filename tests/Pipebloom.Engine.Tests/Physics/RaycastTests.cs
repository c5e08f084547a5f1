/*
 * Pins down single raycasts with small scenes whose distances can be worked out by hand. Most
 * tests boot a scene through PhysicsScene, cast a ray and compare the object's name and distance,
 * with null for a miss. The tests about changes cast once first, so that the boxes are already
 * indexed, then alter something and cast again. The Moves and Removals tables hold those
 * alterations under a name; the theories receive the names and look the actions up. The actions
 * find their objects by name, so they depend on the scene built in the test that runs them.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Physics;
using static Pipebloom.Engine.Tests.Physics.PhysicsScene;

namespace Pipebloom.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Absolute allowance in world units, fit for distances up to some hundreds; the test with very
    /// distant boxes uses a wider one.
    /// </summary>
    private const float Tolerance = 1e-4f;

    // Three unit boxes in a row along +z, and one off to the side.
    private static HeadlessHost Row() => Boot(s =>
    {
        // Along z the faces are at 1.5 and 2.5 for "a", 4.5 and 5.5 for "b", and 7.5 and 8.5 for
        // "c". "side" spans x from 2.5 to 3.5.
        s.Box("a", new Vector3(0, 0, 2));
        s.Box("b", new Vector3(0, 0, 5));
        s.Box("c", new Vector3(0, 0, 8));
        s.Box("side", new Vector3(3, 0, 5));
    });

    /// <summary>
    /// Expected distances run to the face the ray enters. From z 3.5 looking back, that is the far
    /// face of "a" at 2.5, giving 1. At height 0.6 the ray passes above every box, since they end
    /// at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, "a", 1.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 7f, "a", 1.5f)] // a long direction still measures distance in world units
    [InlineData(0f, 0f, 10f, 0f, 0f, -1f, "c", 1.5f)]
    [InlineData(0f, 0f, 3.5f, 0f, 0f, -1f, "a", 1f)]
    [InlineData(0f, 0f, 3.5f, 0f, 0f, 1f, "b", 1f)]
    [InlineData(3f, 0f, 0f, 0f, 0f, 1f, "side", 4.5f)]
    [InlineData(-5f, 0f, 5f, 1f, 0f, 0f, "b", 4.5f)]
    [InlineData(10f, 0f, 5f, -1f, 0f, 0f, "side", 6.5f)]
    [InlineData(0f, 10f, 8f, 0f, -1f, 0f, "c", 9.5f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, null, 0f)]
    [InlineData(0f, 0.6f, 0f, 0f, 0f, 1f, null, 0f)]
    public void Ray_reports_the_first_box_along_it(float ox, float oy, float oz, float dx, float dy, float dz, string? expected, float distance)
    {
        var host = Row();
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        var met = host.Engine.Physics.Raycast(origin, direction, out var hit);

        Assert.Equal(expected, met ? hit.GameObject.Name : null);
        if (met)
        {
            Assert.Equal(distance, hit.Distance, Tolerance);
            // The point is rebuilt from the normalised direction. With a direction of length 7 it
            // must still be at z 1.5, not at 10.5.
            Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.Point) < Tolerance);
        }
    }

    /// <summary>
    /// The limit is inclusive: "a" begins at 1.5 and is met at exactly that length. The last two
    /// rows mask out layer 3, which removes "a" and makes "b" at 4.5 the first candidate.
    /// </summary>
    [Theory]
    [InlineData(1.499f, Layers.DefaultRaycastMask, null)]
    [InlineData(1.5f, Layers.DefaultRaycastMask, "a")]
    [InlineData(1.501f, Layers.DefaultRaycastMask, "a")]
    [InlineData(0.2f, Layers.DefaultRaycastMask, null)]
    [InlineData(4.499f, ~(1 << 3), null)]
    [InlineData(4.501f, ~(1 << 3), "b")]
    public void Ray_meets_nothing_beyond_its_length(float maxDistance, int layerMask, string? expected)
    {
        var host = Row();
        // The layer is set for all rows, and those with the default mask still expect "a", so that
        // mask must include layer 3.
        host.Get("a").Layer = 3;

        Assert.Equal(expected, host.FirstHit(Vector3.Zero, Vector3.UnitZ, maxDistance, layerMask));
    }

    /// <summary>
    /// The boxes stand in line, so the expected name is the nearest one the mask lets through.
    /// Taking layer 5 out of the default mask skips both "ignored" and "five" and leaves "plain".
    /// </summary>
    [Theory]
    [InlineData(Layers.DefaultRaycastMask, "five")]
    [InlineData(~0, "ignored")]
    [InlineData(1 << Layers.IgnoreRaycast, "ignored")]
    [InlineData(Layers.DefaultRaycastMask & ~(1 << 5), "plain")]
    [InlineData(1 << 7, null)]
    [InlineData(0, null)]
    public void Layer_mask_chooses_which_layers_rays_meet(int layerMask, string? expected)
    {
        var host = Boot(s =>
        {
            s.Box("ignored", new Vector3(0, 0, 2), layer: Layers.IgnoreRaycast);
            s.Box("five", new Vector3(0, 0, 4), layer: 5);
            s.Box("plain", new Vector3(0, 0, 6));
        });

        Assert.Equal(expected, host.FirstHit(Vector3.Zero, Vector3.UnitZ, layerMask: layerMask));
    }

    [Fact]
    public void Changing_an_objects_layer_after_it_was_indexed_takes_effect_at_once()
    {
        var host = Boot(s =>
        {
            s.Box("front", new Vector3(0, 0, 2));
            s.Box("back", new Vector3(0, 0, 4));
        });
        // This first query gets the box indexed under its old layer; without it the change below
        // would not test a stale entry.
        Assert.Equal("front", host.FirstHit(Vector3.Zero, Vector3.UnitZ));

        // No step is made before the next query, so the new layer has to count at once.
        host.Get("front").Layer = Layers.IgnoreRaycast;

        Assert.Equal("back", host.FirstHit(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Switching_a_collider_to_a_trigger_after_it_was_indexed_takes_effect_at_once()
    {
        var host = Boot(s =>
        {
            s.Box("front", new Vector3(0, 0, 2));
            s.Box("back", new Vector3(0, 0, 4));
        });
        // Must be off, or "front" would be met as a trigger too and the switch would not show.
        host.Engine.Physics.QueriesHitTriggers = false;
        Assert.Equal("front", host.FirstHit(Vector3.Zero, Vector3.UnitZ));

        var front = host.Get("front").GetComponent<BoxCollider>()!;
        front.IsTrigger = true;
        Assert.Equal("back", host.FirstHit(Vector3.Zero, Vector3.UnitZ));

        // Switching back checks that the box was only passed over and not lost from the index.
        front.IsTrigger = false;
        Assert.Equal("front", host.FirstHit(Vector3.Zero, Vector3.UnitZ));
    }

    [Theory]
    [InlineData(true, "trigger")]
    [InlineData(false, "solid")]
    public void Trigger_colliders_are_met_only_while_queries_hit_triggers(bool hitTriggers, string expected)
    {
        var host = Boot(s =>
        {
            s.Box("trigger", new Vector3(0, 0, 2), trigger: true);
            s.Box("solid", new Vector3(0, 0, 4));
        });
        host.Engine.Physics.QueriesHitTriggers = hitTriggers;

        Assert.Equal(expected, host.FirstHit(Vector3.Zero, Vector3.UnitZ));
        // "solid" starts at 3.5, beyond this length, so a skipped trigger must leave no hit at
        // all.
        Assert.Equal(hitTriggers ? "trigger" : null, host.FirstHit(Vector3.Zero, Vector3.UnitZ, maxDistance: 3f));
    }

    /// <summary>
    /// "outer" spans z from -2 to 2, "inner" from 0.75 to 1.25, and "beyond" starts at 4.5. From -1
    /// the ray is inside "outer" only, so "inner" is met after 1.75. From 1 it is inside both, and
    /// "beyond" is met after 3.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.5f, 0f, 0f, 1f, "beyond", 3f)] // inside outer: outer is skipped, beyond is met
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, null, 0f)]
    [InlineData(0f, 0f, 1.9f, 0f, 0f, 1f, "beyond", 2.6f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, 1f, "inner", 1.75f)] // inside outer but not inner: the nested box is met
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, "beyond", 3.5f)] // inside both
    [InlineData(0f, 0f, -3f, 0f, 0f, 1f, "outer", 1f)] // from outside, outer is met as usual
    public void Ray_starting_inside_a_box_skips_that_box_only(float ox, float oy, float oz, float dx, float dy, float dz, string? expected, float distance)
    {
        var host = Boot(s =>
        {
            s.Box("outer", Vector3.Zero, new Vector3(4f));
            s.Box("inner", new Vector3(0, 0, 1), new Vector3(0.5f));
            s.Box("beyond", new Vector3(0, 0, 5));
        });

        host.AssertFirstHit(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), expected, distance);
    }

    // A box at the origin, turned about an axis; the ray runs along +z at height y and offset x.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f, 0f, 0.6f, 0f, null)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f, 45f, 0.6f, 0f, 4.8929f)] // the turned corner reaches x = 0.707
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, 4.5f)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f, 45f, 0f, 0f, 4.2929f)]
    [InlineData(2f, 1f, 0.2f, 0f, 1f, 0f, 0f, 0.9f, 0f, 4.9f)]
    [InlineData(2f, 1f, 0.2f, 0f, 1f, 0f, 45f, 0.9f, 0f, null)] // the turned slab reaches only x = 0.778
    [InlineData(1f, 1f, 2f, 1f, 0f, 0f, 0f, 0f, 0.9f, null)]
    [InlineData(1f, 1f, 2f, 1f, 0f, 0f, 90f, 0f, 0.9f, 4.5f)] // turned about x, its length now stands along y
    [InlineData(1f, 1f, 2f, 1f, 0f, 0f, 90f, 0f, 0f, 4.5f)]
    public void Rotated_box_is_met_where_its_turned_shape_lies(float sx, float sy, float sz, float ax, float ay, float az, float degrees, float x, float y, float? distance)
    {
        var host = Boot(s =>
        {
            var box = s.Box("box", Vector3.Zero, new Vector3(sx, sy, sz));
            box.Transform.LocalRotation = Turn(new Vector3(ax, ay, az), degrees);
        });

        // The ray starts at z -5, so the distance is 5 less the box's half depth at that x. Turned
        // by 45 degrees, a unit box has its corner at 0.7071. In the middle that gives 4.2929; at
        // x 0.6 only 0.1071 of depth is left, which gives 4.8929.
        var met = host.Engine.Physics.Raycast(new Vector3(x, y, -5f), Vector3.UnitZ, out var hit);

        // A null distance in the row means the ray must miss.
        Assert.Equal(distance.HasValue, met);
        if (distance is { } d)
        {
            Assert.Equal(d, hit.Distance, Tolerance);
        }
    }

    // "child" sits at local (1,0,0) of a parent at (10,0,0) that is stretched (2,1,1) and turned 90°
    // about y; the child is stretched (1,3,1). Its unit box lands centred at (10,0,-2) with half
    // extents (0.5, 1.5, 1). "offset" has its box centre moved to (1,0,0) on an object stretched
    // (2,1,1) at (0,0,20), so its box spans x from 1 to 3.
    [Theory]
    [InlineData(10f, 10f, -2f, 0f, -1f, 0f, "child", 8.5f)]
    [InlineData(0f, 1.4f, -2.9f, 1f, 0f, 0f, "child", 9.5f)]
    [InlineData(0f, 1.6f, -2f, 1f, 0f, 0f, null, 0f)]
    [InlineData(0f, 0f, -3.1f, 1f, 0f, 0f, null, 0f)]
    [InlineData(10.4f, 0f, 10f, 0f, 0f, -1f, "child", 11f)]
    [InlineData(10.6f, 0f, 10f, 0f, 0f, -1f, null, 0f)]
    [InlineData(-5f, 0f, 20f, 1f, 0f, 0f, "offset", 6f)]
    [InlineData(0.9f, 0f, 10f, 0f, 0f, 1f, null, 0f)]
    [InlineData(2.9f, 0f, 10f, 0f, 0f, 1f, "offset", 9.5f)]
    public void Scaled_and_parented_boxes_are_met_in_world_space(float ox, float oy, float oz, float dx, float dy, float dz, string? expected, float distance)
    {
        var host = Boot(s =>
        {
            var parent = s.Create("parent");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            parent.Transform.LocalScale = new Vector3(2, 1, 1);
            // The child's offset (1,0,0) is first stretched to (2,0,0), then turned to (0,0,-2),
            // then moved to (10,0,-2). The turn also swaps the box's x and z extents.
            parent.Transform.LocalRotation = Turn(Vector3.UnitY, 90f);
            var child = s.Box("child", new Vector3(1, 0, 0), parent: parent);
            // The stretch raises the top of the box to y 1.5, so the rows at height 1.4 meet it
            // and those at 1.6 pass over.
            child.Transform.LocalScale = new Vector3(1, 3, 1);

            var offset = s.Box("offset", new Vector3(0, 0, 20));
            offset.Transform.LocalScale = new Vector3(2, 1, 1);
            // The centre is in object space, so the object's scale doubles it to x 2. With a half
            // width of 1 the box starts at x 1, which is 6 from the ray's origin at -5.
            offset.Center = new Vector3(1, 0, 0);
        });

        host.AssertFirstHit(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), expected, distance);
    }

    /// <summary>
    /// Each action expects "mover", "holder" and "elsewhere" from the test below. A new entry must
    /// bring the box to that test's default new probe, or have its own probe in the switch there.
    /// </summary>
    private static readonly Dictionary<string, Action<HeadlessHost>> Moves = new()
    {
        ["position"] = h => h.Get("mover").Transform.Position = new Vector3(4, 0, 5),
        ["position twice"] = h =>
        {
            // Two moves without a query between them: the box must be found at the last place
            // only, not at the one in passing.
            h.Get("mover").Transform.Position = new Vector3(-9, 3, 9);
            h.Get("mover").Transform.Position = new Vector3(4, 0, 5);
        },
        ["parent position"] = h => h.Get("holder").Transform.Position = new Vector3(4, 0, 0),
        ["parent rotation"] = h => h.Get("holder").Transform.LocalRotation = Turn(Vector3.UnitY, 90f),
        ["reparent"] = h => h.Get("mover").Transform.SetParent(h.Get("elsewhere").Transform, worldPositionStays: false),
        ["center"] = h => h.Get("mover").GetComponent<BoxCollider>()!.Center = new Vector3(4, 0, 0),
        ["size"] = h => h.Get("mover").GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 1f, 9f),
        ["in an update"] = h =>
        {
            // The component moves the box from inside the step, so this case covers changes made
            // while the engine is updating.
            h.Get("mover").AddComponent<MoveInUpdate>().To = new Vector3(4, 0, 5);
            h.Step();
        },
    };

    public static TheoryData<string> MoveNames => [.. Moves.Keys];

    // "mover" starts at (0,0,5) under "holder" at the origin, and is indexed by a first query. Each
    // move takes it to where the "new" probe meets it (at 4.5) and the "old" probe no longer does.
    [Theory]
    [MemberData(nameof(MoveNames))]
    public void Moved_box_is_met_at_its_new_place_only(string move)
    {
        var host = Boot(s =>
        {
            var holder = s.Create("holder");
            s.Box("mover", new Vector3(0, 0, 5), parent: holder);
            s.Create("elsewhere").Transform.LocalPosition = new Vector3(4, 0, 0);
        });
        // The x of 0.3 lies within the box at first, but outside it once the "size" case narrows
        // it to 0.1 either side.
        var (oldOrigin, oldDirection) = (new Vector3(0.3f, 0, 0), Vector3.UnitZ);
        // Turning the holder by 90 degrees carries (0,0,5) to (5,0,0), so that probe looks along
        // x. The "size" case stretches the box to z 9.5, so its probe crosses at z 9, where the
        // box was not before.
        var (newOrigin, newDirection) = move switch
        {
            "parent rotation" => (Vector3.Zero, Vector3.UnitX),
            "size" => (new Vector3(5, 0, 9), -Vector3.UnitX),
            _ => (new Vector3(4, 0, 0), Vector3.UnitZ),
        };
        Assert.Equal("mover", host.FirstHit(oldOrigin, oldDirection));
        // The new probe has to miss beforehand, or the hit after the move would prove nothing.
        Assert.Null(host.FirstHit(newOrigin, newDirection));

        // Nothing steps the host after this, apart from the case that does so itself, so the very
        // next query must see the change.
        Moves[move](host);

        Assert.Null(host.FirstHit(oldOrigin, oldDirection));
        Assert.True(host.Engine.Physics.Raycast(newOrigin, newDirection, out var hit));
        Assert.Equal("mover", hit.GameObject.Name);
        // The narrowed box has its face at x 0.1, which is 4.9 from the probe at 5; in the other
        // cases a half extent of 0.5 leaves 4.5.
        Assert.Equal(move == "size" ? 4.9f : 4.5f, hit.Distance, Tolerance);
    }

    [Fact]
    public void Box_that_keeps_moving_is_met_wherever_it_is_at_each_query()
    {
        var host = Boot(s => s.Box("mover", Vector3.Zero));
        var mover = host.Get("mover").Transform;
        for (var step = 0; step < 50; step++)
        {
            // Each move is shorter than the box is wide, so old and new positions overlap and the
            // box often stays partly in the same cells.
            var x = step * 0.37f;
            mover.Position = new Vector3(x, 0, 5);
            host.Step();

            // The two probes hug the left and right sides: 0.45 is just inside the half width of
            // 0.5, and 0.55 is just outside. An entry lagging one step behind would miss the first
            // probe, as the box then ends 0.32 to the right of x minus 0.19.
            Assert.Equal("mover", host.FirstHit(new Vector3(x + 0.45f, 0, 0), Vector3.UnitZ, 5f));
            Assert.Null(host.FirstHit(new Vector3(x - 0.55f, 0, 0), Vector3.UnitZ, 5f));
        }
    }

    /// <summary>
    /// On undoes Off, and is null for destruction, which cannot be undone. To wake a deactivated
    /// object, On goes through the holder's children or the scene roots instead of looking it up by
    /// name.
    /// </summary>
    private static readonly Dictionary<string, (Action<HeadlessHost> Off, Action<HeadlessHost>? On)> Removals = new()
    {
        ["object deactivated"] = (h => h.Get("front").SetActive(false), h => h.Engine.Find("holder")!.Transform.GetChild(0).GameObject.SetActive(true)),
        ["parent deactivated"] = (h => h.Get("holder").SetActive(false), h => FindRoot(h, "holder").SetActive(true)),
        ["collider disabled"] = (h => h.Get("front").GetComponent<BoxCollider>()!.Enabled = false, h => h.Get("front").GetComponent<BoxCollider>()!.Enabled = true),
        ["object destroyed"] = (h => h.Engine.Destroy(h.Get("front")), null),
        ["parent destroyed"] = (h => h.Engine.Destroy(h.Get("holder")), null),
        ["collider destroyed"] = (h => h.Engine.Destroy(h.Get("front").GetComponent<BoxCollider>()), null),
    };

    public static TheoryData<string> RemovalNames => [.. Removals.Keys];

    [Theory]
    [MemberData(nameof(RemovalNames))]
    public void Box_that_is_off_or_gone_is_never_met(string removal)
    {
        var host = Boot(s =>
        {
            var holder = s.Create("holder");
            s.Box("front", new Vector3(0, 0, 2), parent: holder);
            s.Box("back", new Vector3(0, 0, 5));
        });
        Assert.Equal("front", host.FirstHit(Vector3.Zero, Vector3.UnitZ));
        var (off, on) = Removals[removal];

        off(host);
        host.Step();

        // Meeting "back" shows that the removed box no longer blocks the ray, while the short ray
        // below shows that nothing is left at its old place.
        Assert.Equal("back", host.FirstHit(Vector3.Zero, Vector3.UnitZ));
        Assert.Null(host.FirstHit(Vector3.Zero, Vector3.UnitZ, maxDistance: 3f));
        if (on is not null)
        {
            // Coming back on is tested as well, since a box dropped from the index has to be
            // entered again.
            on(host);
            host.Step();
            Assert.Equal("front", host.FirstHit(Vector3.Zero, Vector3.UnitZ));
        }
    }

    [Fact]
    public void Box_on_an_object_inactive_at_load_is_met_once_activated()
    {
        // The object is switched off during the build, before the host's first step, so its
        // collider has never been active.
        var host = Boot(s => s.Box("late", new Vector3(0, 0, 3)).GameObject.SetActive(false));
        Assert.Null(host.FirstHit(Vector3.Zero, Vector3.UnitZ));

        // The object is inactive at this point and is therefore taken from the scene roots.
        FindRoot(host, "late").SetActive(true);
        host.Step();

        Assert.Equal("late", host.FirstHit(Vector3.Zero, Vector3.UnitZ));
    }

    // "block" (5 units across) is listed in many cells; "floor" (200 across) is too large for cells
    // and is tested by every query; "pebble" lies on the floor.
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, "pebble", 12.2f)]
    [InlineData(3f, 10f, 3f, 0f, -1f, 0f, "floor", 12.5f)]
    [InlineData(0f, -100f, 0f, 0f, 1f, 0f, "floor", 96.5f)]
    [InlineData(-50f, 0f, 0f, 1f, 0f, 0f, "block", 57.5f)]
    [InlineData(10f, 0f, 30f, 0f, 0f, -1f, "block", 27.5f)]
    [InlineData(11f, 1f, -2f, 0f, 1f, 0f, null, 0f)] // inside block, nothing above
    [InlineData(10f, 0f, 0f, 0f, -1f, 0f, "floor", 2.5f)] // inside block, the floor below
    [InlineData(90f, -3f, 90f, 0f, 1f, 0f, null, 0f)] // inside the floor
    [InlineData(-90f, 0f, -99f, 1f, 0f, 1f, "block", 137.8858f)] // a long diagonal over the floor
    public void Large_boxes_are_met_anywhere_along_them(float ox, float oy, float oz, float dx, float dy, float dz, string? expected, float distance)
    {
        // The block spans x from 7.5 to 12.5, the floor's top is at y -2.5 and the pebble's at
        // -2.2, so a drop from 10 covers 12.2 to the pebble and 12.5 to the floor. The diagonal
        // reaches the block's x face after 97.5 along each axis, and 97.5 times the square root of
        // 2 is 137.8858.
        var host = Boot(s =>
        {
            s.Box("block", new Vector3(10, 0, 0), new Vector3(5f));
            s.Box("floor", new Vector3(0, -3, 0), new Vector3(200f, 1f, 200f));
            s.Box("pebble", new Vector3(0, -2.3f, 0), new Vector3(0.2f));
        });

        host.AssertFirstHit(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), expected, distance);
    }

    [Fact]
    public void Box_that_grows_past_cell_size_and_shrinks_back_is_met_at_each_size()
    {
        var host = Boot(s => s.Box("block", new Vector3(10, 0, 0), new Vector3(5f)));
        var block = host.Get("block").GetComponent<BoxCollider>()!;
        var probe = new Ray(new Vector3(-50, 0, 0), Vector3.UnitX);
        // The box's centre is 60 from the origin of the ray, so the distance is 60 less half the
        // size: 57.5 for 5 and 40 for 40. At 300 it reaches back to x -140 and holds the origin,
        // so nothing is met.
        foreach (var (size, distance) in new[] { (5f, 57.5f), (40f, 40f), (1f, 59.5f), (300f, 0f) })
        {
            // The same collider changes size with no step between, so entries from its former size
            // must not linger.
            block.Size = new Vector3(size);

            var met = host.Engine.Physics.Raycast(probe, out var hit);

            Assert.Equal(size < 300f, met); // the largest box holds the origin
            if (met)
            {
                Assert.Equal(distance, hit.Distance, Tolerance);
            }
        }
    }

    /// <summary>
    /// Values are the case name, ray origin, direction and length, then the box's centre and size,
    /// then the distance, or null for a miss. For the steep ray, the drop from 20 to the box's top
    /// at -1.75 is 21.75. The direction is 1.00995 long per unit of drop, which gives 21.9664.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3, float?> BoundaryRays => new()
    {
        // With one-unit cells the planes x, y, z = integer are cell faces.
        { "-x along a cell edge, box touching it from below", new(10, 0, 0), -Vector3.UnitX, float.PositiveInfinity, new(-3.5f, -0.5f, -0.5f), Vector3.One, 13f },
        { "-y along a cell edge, box touching it", new(0, 10, 0), -Vector3.UnitY, float.PositiveInfinity, new(-0.5f, -3.5f, -0.5f), Vector3.One, 13f },
        { "-z along a cell edge, box touching it", new(0, 0, 10), -Vector3.UnitZ, float.PositiveInfinity, new(-0.5f, -0.5f, -3.5f), Vector3.One, 13f },
        { "+x along a cell edge, box touching it from above", new(-10, 0, 0), Vector3.UnitX, float.PositiveInfinity, new(3.5f, 0.5f, 0.5f), Vector3.One, 13f },
        { "+x along a cell face, box just clear of it", new(-10, 0, 0), Vector3.UnitX, float.PositiveInfinity, new(3.5f, -0.51f, 0.5f), Vector3.One, null },
        { "grazing a face that lies on a cell face", new(-5, 0.5f, 0), Vector3.UnitX, float.PositiveInfinity, new(0, 0.5f, 0.5f), Vector3.One, 4.5f },
        { "diagonal through cell corners", Vector3.Zero, new(-1, -1, -1), float.PositiveInfinity, new(-3, -3, -3), new(0.2f), 2.9f * MathF.Sqrt(3f) },
        { "from a cell corner along -x", new(2, 0, 0), -Vector3.UnitX, float.PositiveInfinity, new(-0.5f, 0, 0), Vector3.One, 2f },
        { "short probe across a cell face", new(0.1f, 0.5f, 0.5f), -Vector3.UnitX, 0.25f, new(-0.5f, 0.5f, 0.5f), new(0.8f, 1, 1), 0.2f },
        { "short probe stopping short of a cell face", new(0.3f, 0.5f, 0.5f), -Vector3.UnitX, 0.2f, new(-0.5f, 0.5f, 0.5f), new(0.8f, 1, 1), null },
        { "far negative coordinates", new(-100.5f, -50.5f, -200.5f), -Vector3.UnitZ, float.PositiveInfinity, new(-100.5f, -50.5f, -210f), Vector3.One, 9f },
        { "steep ray across many negative cells", new(3, 20, 3), new(-0.1f, -1, -0.1f), float.PositiveInfinity, new(0.5f, -2, 0.5f), new(1, 0.5f, 1), 21.9664f },
    };

    [Theory]
    [MemberData(nameof(BoundaryRays))]
    public void Rays_along_negative_axes_and_cell_faces_meet_what_they_touch(string name, Vector3 origin, Vector3 direction, float maxDistance, Vector3 center, Vector3 size, float? distance)
    {
        var host = Boot(s => s.Box("box", center, size));

        var met = host.Engine.Physics.Raycast(origin, direction, out var hit, maxDistance);

        // The name serves only as the failure message, to tell which row went wrong.
        Assert.True(distance.HasValue == met, name);
        if (distance is { } d)
        {
            Assert.Equal(d, hit.Distance, Tolerance);
        }
    }

    /// <summary>
    /// The gaps between board rows are 0.1 wide, so a ray along x at z 0.5 passes between them. The
    /// diagonal from (10.2, 0, -40) reaches the first row near x 49.75, inside the box at x 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, "far", 999.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, null, 0f)]
    [InlineData(0f, 0f, -1e6f, 0f, 0f, 1f, "far", 1000999.5f)]
    [InlineData(5000f, 5000f, 5000f, -1f, -1f, -1f, null, 0f)]
    [InlineData(0f, 0f, 0.5f, 1f, 0.0001f, 0f, null, 0f)] // down the gap between two rows of the board
    [InlineData(10.2f, 0f, -40f, 1f, 0f, 1f, "board", 0f)]
    public void Infinite_ray_ends_and_meets_what_lies_anywhere_ahead(float ox, float oy, float oz, float dx, float dy, float dz, string? expected, float distance)
    {
        var host = Boot(s =>
        {
            s.Box("far", new Vector3(0, 0, 1000));
            for (var x = 0; x < 40; x++)
            {
                for (var z = 0; z < 40; z++)
                {
                    // All board boxes share one name, so a hit shows that the board was met but
                    // not which box.
                    s.Box("board", new Vector3(x + 50, 0, z), new Vector3(0.9f));
                }
            }
        });

        var met = host.Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit);

        Assert.Equal(expected, met ? hit.GameObject.Name : null);
        if (met && expected == "far")
        {
            // Only "far" has its distance checked. Around one million, neighbouring float values
            // are 0.0625 apart, so the usual tolerance would be finer than the numbers allow.
            Assert.Equal(distance, hit.Distance, 0.1f);
        }
    }

    [Fact]
    public void Empty_world_answers_no_hit_for_any_ray()
    {
        // With no boxes the index has no extent, and both an endless and a short ray must still
        // end with a plain miss.
        var host = Boot(_ => { });

        Assert.False(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.False(host.Engine.Physics.Raycast(Vector3.Zero, -Vector3.One, out _, 0.2f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, float.PositiveInfinity)] // no direction
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, float.NaN)]
    [InlineData(float.NaN, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity)]
    [InlineData(0f, 0f, float.NegativeInfinity, 0f, 0f, 1f, float.PositiveInfinity)]
    [InlineData(0f, 0f, 0f, 0f, float.NaN, 1f, float.PositiveInfinity)]
    public void Degenerate_rays_meet_nothing(float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance)
    {
        var host = Row();

        // "a" lies straight ahead on +z, so the false comes from the bad length, origin or
        // direction and not from an empty path. The call must return false, not throw.
        Assert.False(host.Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out _, maxDistance));
    }

    [Fact]
    public void Changing_the_cell_size_keeps_every_answer()
    {
        var host = Row();
        var physics = host.Engine.Physics;
        // The sizes go from cells much smaller than a box to cells holding several, then back to
        // the first value.
        foreach (var cellSize in new[] { 1f, 0.1f, 7f, 1f })
        {
            // The size is changed after the boxes were indexed and without a step, so the next
            // query must already work with the new grid.
            physics.CellSize = cellSize;

            Assert.Equal("a", host.FirstHit(Vector3.Zero, Vector3.UnitZ));
            Assert.Equal("side", host.FirstHit(new Vector3(10, 0, 5), -Vector3.UnitX));
            Assert.Equal("c", host.FirstHit(new Vector3(0, 10, 8), -Vector3.UnitY));
        }

        // Zero is refused by the setter with an exception, not left for a later query to stumble
        // on.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.CellSize = 0f);
    }

    /// <summary>
    /// Looks through the scene's root objects only, so it cannot find a child, and First throws if
    /// no root has the name.
    /// </summary>
    private static GameObject FindRoot(HeadlessHost host, string name) =>
        host.Engine.Roots.Select(r => r.GameObject).First(g => g.Name == name);

    /// <summary>
    /// Moves its object during the engine's update, for the "in an update" case.
    /// </summary>
    private sealed class MoveInUpdate : Component
    {
        /// <summary>
        /// Must be set before the next step, or the object is sent to the world origin.
        /// </summary>
        public Vector3 To;

        /// <summary>
        /// Sets the world position again on each update, so while this component runs, a position
        /// set elsewhere does not last.
        /// </summary>
        protected override void Update() => Transform.Position = To;
    }
}
