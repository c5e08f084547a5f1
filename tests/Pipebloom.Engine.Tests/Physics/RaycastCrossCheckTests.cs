/*
 * Checks the indexed raycast against a brute-force answer over thousands of random boxes. The test
 * builds the boxes and calls Check three times: as built, after random edits and a step, and after
 * a new cell size. Check copies the live boxes into ReferenceBox records, then compares Raycast
 * with Nearest, which intersects the ray with each copy in the box's own space. One seeded
 * generator is passed through every helper, so adding, removing or reordering a draw changes the
 * whole scene and all later rays. Check also leaves QueriesHitTriggers at whatever its last ray
 * used.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Physics;

namespace Pipebloom.Engine.Tests.Physics;

/// <summary>
/// Thousands of random boxes (turned, stretched, parented, on several layers, some triggers, some
/// off) and random rays: the indexed answer must be the answer of testing every box.
/// </summary>
public sealed class RaycastCrossCheckTests
{
    private const int BoxCount = 3000;
    private const int RayCount = 2000;

    /// <summary>
    /// Fraction by which boxes and ray lengths are shrunk and grown to find borderline rays: a half
    /// extent of 0.5 is tried at 0.49995 and 0.50005.
    /// </summary>
    private const float Margin = 1e-4f;

    /// <summary>
    /// An infinite length stays infinite when multiplied by 1 - Margin or 1 + Margin, so for those
    /// rays only the box sizes vary.
    /// </summary>
    private static readonly float[] Lengths = [0.2f, 1f, 5f, 30f, float.PositiveInfinity];

    /// <summary>
    /// Box sides run from 0.05 to 60 before scaling, so each cell size makes some boxes fit within
    /// a cell and others span many.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 2.5f)]
    public void Indexed_rays_agree_with_testing_every_box(int seed, float cellSize)
    {
        var random = new Random(seed);
        var host = new HeadlessHost(randomSeed: seed);
        host.Engine.Physics.CellSize = cellSize;
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < BoxCount; i++)
        {
            boxes.Add(RandomBox(host.Engine, random, i));
        }

        Check(host, boxes, random, "as built");

        // Move, turn, resize, reparent, switch off and destroy some of them after they were indexed.
        for (var i = 0; i < BoxCount / 10; i++)
        {
            // Draws are with replacement, so an earlier pass may already have destroyed this box.
            var box = boxes[random.Next(boxes.Count)];
            if (!Component.Exists(box))
            {
                continue;
            }

            switch (random.Next(7))
            {
                case 0:
                    box.Transform.Position = RandomPoint(random, 30f, 8f);
                    break;
                case 1:
                    box.Transform.LocalRotation = RandomRotation(random);
                    break;
                case 2:
                    box.Size = RandomSize(random);
                    break;
                case 3:
                    box.Center = RandomPoint(random, 1f, 1f);
                    break;
                // Scaling the parent moves and stretches the box without touching its own
                // transform; a box without a parent is scaled itself.
                case 4:
                    (box.Transform.Parent ?? box.Transform).LocalScale = RandomScale(random);
                    break;
                case 5:
                    // Toggling works both ways: a box built inactive may come on here, though one
                    // under an inactive parent stays off.
                    box.GameObject.SetActive(!box.GameObject.ActiveSelf);
                    break;
                default:
                    host.Engine.Destroy(box.GameObject);
                    break;
            }
        }

        // The step comes before the reference is rebuilt, so both sides answer for the same
        // settled world.
        host.Step();
        Check(host, boxes, random, "after changes");

        // Only the grid changes here (1 becomes 3.7, 0.25 becomes 0.925), so a wrong answer in
        // this phase comes from rebuilding the index.
        host.Engine.Physics.CellSize = cellSize * 3.7f;
        Check(host, boxes, random, "after a new cell size");
    }

    private static void Check(HeadlessHost host, List<BoxCollider> boxes, Random random, string phase)
    {
        var physics = host.Engine.Physics;
        // The copies are taken once, so no box may change during the ray loop. Disabled and
        // inactive boxes are dropped here, while layer and trigger are kept because each ray
        // filters on them differently.
        var reference = boxes.Where(b => Component.Exists(b) && b.IsActiveAndEnabled).Select(ReferenceBox.Of).ToList();
        var hits = 0;
        var marginal = 0;
        for (var i = 0; i < RayCount; i++)
        {
            var origin = RandomPoint(random, 40f, 12f);
            if (random.Next(8) == 0)
            {
                // About one origin in eight lands on whole coordinates, which puts it on cell
                // corners when cells are one unit wide.
                origin = Round(origin);
            }

            var direction = RandomDirection(random);
            // Nearest needs a unit direction for its result to be a world distance. Raycast gets
            // the raw direction, so its handling of other lengths is checked too.
            var unit = Vector3.Normalize(direction);
            var length = Lengths[random.Next(Lengths.Length)];
            // One ray in six meets every layer, ignored ones included, one in six only layer 5,
            // and the rest use the default mask.
            var mask = random.Next(6) switch
            {
                0 => ~0,
                1 => 1 << 5,
                _ => Layers.DefaultRaycastMask,
            };
            // The chained assignment sets the engine's flag and keeps the same value for the
            // reference.
            var triggers = physics.QueriesHitTriggers = random.Next(2) == 0;

            var met = physics.Raycast(origin, direction, out var hit, length, mask);
            var found = met ? hit.Collider : null;
            var expected = Nearest(reference, origin, unit, length, mask, triggers, 0f);
            hits += met ? 1 : 0;
            if (Agrees(reference, origin, unit, mask, triggers, met, hit, expected))
            {
                continue;
            }

            // The engine and this test round differently. A disagreement is only acceptable where the
            // answer itself flips between boxes a hair smaller and a hair larger (a ray grazing a face
            // or edge, or ending right at a face), and the engine's answer must be one of those.
            var inner = Nearest(reference, origin, unit, length * (1f - Margin), mask, triggers, -Margin);
            var outer = Nearest(reference, origin, unit, length * (1f + Margin), mask, triggers, Margin);
            // The message is built only after a disagreement, as agreeing rays have already moved
            // on.
            var what = $"{phase}, ray {i} from {origin} along {direction} for {length}, mask {mask:x}, triggers {triggers}: "
                + $"indexed {found?.Name ?? "none"} at {(met ? hit.Distance : 0f)}, expected {expected?.Box.Collider.Name ?? "none"} at {expected?.Distance}";
            // If the smaller and larger boxes give the same collider, or both give none, the ray
            // was not borderline and the mismatch is a failure.
            Assert.True(inner?.Box.Collider != outer?.Box.Collider, what);
            // Null counts as an answer here, so the engine may report a miss when one of the three
            // reference answers is a miss.
            Assert.True(found == inner?.Box.Collider || found == outer?.Box.Collider || found == expected?.Box.Collider, what);
            marginal++;
        }

        // Both outcomes must be common, or the comparison proves little; and near misses must stay rare.
        Assert.InRange(hits, RayCount / 5, RayCount * 4 / 5);
        // With 2000 rays this permits at most 20 borderline disagreements per phase.
        Assert.InRange(marginal, 0, RayCount / 100);
    }

    /// <summary>
    /// Compares by collider and distance. For a different collider, Nearest runs on that one box
    /// alone, and returns null if the box is off, masked out or a skipped trigger, so such a hit is
    /// refused even at the right distance.
    /// </summary>
    private static bool Agrees(List<ReferenceBox> boxes, Vector3 origin, Vector3 direction, int mask, bool hitTriggers, bool met, RaycastHit hit, (ReferenceBox Box, float Distance)? expected)
    {
        if (expected is not { } e)
        {
            return !met;
        }

        // The tolerance grows with the reference distance b: 0.0001 at 0, but about 0.0031 at 30.
        static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-4f * (1f + b);
        if (!met || !Near(hit.Distance, e.Distance))
        {
            return false;
        }

        // Two boxes entered at the same distance are both a right answer.
        return hit.Collider == e.Box.Collider
            || (Nearest([.. boxes.Where(b => b.Collider == hit.Collider)], origin, direction, float.PositiveInfinity, mask, hitTriggers, 0f) is { } tie
                && Near(tie.Distance, e.Distance));
    }

    /// <summary>
    /// Scans every box and keeps the smallest entry distance, or null when none qualifies. A box
    /// met exactly at the length counts, and on equal distances the earlier box in the list stays.
    /// </summary>
    private static (ReferenceBox Box, float Distance)? Nearest(List<ReferenceBox> boxes, Vector3 origin, Vector3 direction, float length, int mask, bool hitTriggers, float grow)
    {
        (ReferenceBox, float)? best = null;
        foreach (var box in boxes)
        {
            if ((mask & (1 << box.Layer)) == 0 || (box.IsTrigger && !hitTriggers))
            {
                continue;
            }

            if (box.Enter(origin, direction, grow) is { } t && t <= length && (best is null || t < best.Value.Item2))
            {
                best = (box, t);
            }
        }

        return best;
    }

    /// <summary>
    /// Builds one box, about one in five under a random parent. A turned box below an unevenly
    /// scaled parent can be skewed in world space, which is why the reference works through the
    /// full inverse matrix.
    /// </summary>
    private static BoxCollider RandomBox(GameEngine engine, Random random, int index)
    {
        GameObject? parent = null;
        if (random.Next(5) == 0)
        {
            parent = engine.CreateObject($"parent {index}");
            parent.Transform.LocalPosition = RandomPoint(random, 30f, 8f);
            parent.Transform.LocalRotation = RandomRotation(random);
            parent.Transform.LocalScale = RandomScale(random);
        }

        var go = engine.CreateObject($"box {index}", parent);
        var box = go.AddComponent<BoxCollider>();
        // A child is placed within 2 units of its parent on each axis, because the parent has
        // already been spread over the world.
        go.Transform.LocalPosition = parent is null ? RandomPoint(random, 30f, 8f) : RandomPoint(random, 2f, 2f);
        go.Transform.LocalRotation = RandomRotation(random);
        if (random.Next(4) == 0)
        {
            go.Transform.LocalScale = RandomScale(random);
        }

        box.Size = RandomSize(random);
        if (random.Next(4) == 0)
        {
            box.Center = RandomPoint(random, 0.5f, 0.5f);
        }

        go.Layer = random.Next(10) switch
        {
            0 => Layers.IgnoreRaycast,
            1 => 5,
            _ => Layers.Default,
        };
        box.IsTrigger = random.Next(7) == 0;
        // About one box in twenty has its collider disabled and another one in twenty is inactive,
        // through its parent if it has one.
        switch (random.Next(20))
        {
            case 0:
                box.Enabled = false;
                break;
            case 1:
                (parent ?? go).SetActive(false);
                break;
        }

        return box;
    }

    private static float Range(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    private static Vector3 RandomPoint(Random random, float across, float high) =>
        new(Range(random, -across, across), Range(random, -high, high), Range(random, -across, across));

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    /// <summary>
    /// One in forty is a wide slab, five in forty are medium and the rest are small.
    /// </summary>
    private static Vector3 RandomSize(Random random) => random.Next(40) switch
    {
        0 => new Vector3(Range(random, 10f, 60f), Range(random, 0.2f, 3f), Range(random, 10f, 60f)),
        < 6 => new Vector3(Range(random, 1.5f, 6f), Range(random, 1.5f, 6f), Range(random, 1.5f, 6f)),
        _ => new Vector3(Range(random, 0.05f, 1.5f), Range(random, 0.05f, 1.5f), Range(random, 0.05f, 1.5f)),
    };

    /// <summary>
    /// Factors stay between 0.5 and 2, so no axis collapses and the world matrix can be inverted.
    /// </summary>
    private static Vector3 RandomScale(Random random) => new(Range(random, 0.5f, 2f), Range(random, 0.5f, 2f), Range(random, 0.5f, 2f));

    private static Quaternion RandomRotation(Random random) => random.Next(4) switch
    {
        0 => Quaternion.Identity,
        1 => PhysicsScene.Turn(Vector3.UnitY, 45f * random.Next(8)),
        _ => Quaternion.Normalize(new Quaternion(Range(random, -1, 1), Range(random, -1, 1), Range(random, -1, 1), Range(random, -1, 1))),
    };

    private static Vector3 RandomDirection(Random random)
    {
        if (random.Next(5) == 0)
        {
            // Straight along an axis, where rays run exactly within cell faces.
            var axis = random.Next(3);
            var sign = random.Next(2) == 0 ? -1f : 1f;
            return axis switch
            {
                0 => new Vector3(sign, 0, 0),
                1 => new Vector3(0, sign, 0),
                _ => new Vector3(0, 0, sign),
            };
        }

        Vector3 d;
        do
        {
            // Redrawing until the length lies between 0.1 and 1 avoids favouring the cube's
            // corners and keeps near-zero vectors away from Normalize.
            d = new Vector3(Range(random, -1, 1), Range(random, -1, 1), Range(random, -1, 1));
        }
        while (d.LengthSquared() is < 0.01f or > 1f);

        return d * Range(random, 0.5f, 3f);
    }

    /// <summary>A box as the test sees it: the collider's object-space box and the inverse of its world matrix.</summary>
    private sealed record ReferenceBox(BoxCollider Collider, Matrix4x4 WorldToLocal, Vector3 Center, Vector3 Half, int Layer, bool IsTrigger)
    {
        /// <summary>
        /// Abs makes a negative size describe the same box as its positive twin.
        /// </summary>
        public static ReferenceBox Of(BoxCollider c) =>
            new(c, c.Transform.WorldToLocal, c.Center, Vector3.Abs(c.Size) / 2f, c.GameObject.Layer, c.IsTrigger);

        /// <summary>
        /// Distance at which the unit ray enters the box, grown (or shrunk) by the fraction
        /// <paramref name="grow"/>; null if it misses or starts inside.
        /// </summary>
        public float? Enter(Vector3 origin, Vector3 direction, float grow)
        {
            var o = Vector3.Transform(origin, WorldToLocal) - Center;
            // The direction is not normalised again, so distances along it remain world distances.
            // If x is stretched by 2, a world gap of 1 is 0.5 in box space, the direction is also
            // 0.5, and 0.5 / 0.5 gives 1.
            var d = Vector3.TransformNormal(direction, WorldToLocal);
            var half = Half * (1f + grow);
            var near = float.NegativeInfinity;
            var far = float.PositiveInfinity;
            for (var axis = 0; axis < 3; axis++)
            {
                // A ray parallel to this pair of faces would divide by almost zero. It misses if
                // it lies outside them; otherwise this axis sets no limit.
                if (MathF.Abs(d[axis]) < 1e-12f)
                {
                    if (MathF.Abs(o[axis]) > half[axis])
                    {
                        return null;
                    }

                    continue;
                }

                var a = (-half[axis] - o[axis]) / d[axis];
                var b = (half[axis] - o[axis]) / d[axis];
                // The ray is inside the box only while it is between all three pairs of faces, so
                // the latest entry and the earliest exit count.
                near = MathF.Max(near, MathF.Min(a, b));
                far = MathF.Min(far, MathF.Max(a, b));
            }

            // For a unit box centred 5 ahead, near is 4.5 and far 5.5. Starting at its centre
            // gives near -0.5, hence null, as does a box behind the origin.
            return near <= far && near >= 0f ? near : null;
        }
    }
}
