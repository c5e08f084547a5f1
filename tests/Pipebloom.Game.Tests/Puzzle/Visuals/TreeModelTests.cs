/*
 * Builds trees on a headless host and checks their object layout, the scaling of their blossoms
 * and how they fit a cell. Scene boots a host with one tree per colour, and most checks then find
 * parts by child position, with the blossoms at child 0. To animate, a test sets a trigger on the
 * blossoms' Animator and steps the host before it reads the scale. Geometry checks gather parts
 * with Renderers and measure spheres with Ball. The tint test needs no host and calls BlossomTint
 * directly.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Tests.Puzzle.Visuals;

public class TreeModelTests
{
    /// <summary>
    /// Lies off the origin with different X and Z, so a tree left at the origin or with its axes
    /// swapped would fail the bounds checks. Y is zero, so heights can be read as they are.
    /// </summary>
    private static readonly Vector3 Cell = new(2f, 0f, 3f);
    private static readonly Color Pink = TreeModel.BlossomTint(Color.FromRgba(230, 60, 140));

    /// <summary>
    /// Puts tree i under a cell named "End i", 2 units further along X each time: the third cell
    /// stands at (6, 0, 3).
    /// </summary>
    private static (HeadlessHost Host, GameObject[] Trees) Scene(params Color[] blossoms)
    {
        // Allocated before the host because the scene callback fills it while booting; the array
        // is complete once Boot returns.
        var trees = new GameObject[blossoms.Length];
        var host = new HeadlessHost(s => s.Add("trees", ctx =>
        {
            for (var i = 0; i < blossoms.Length; i++)
            {
                var cell = ctx.Create($"End {i}");
                cell.Transform.LocalPosition = Cell + new Vector3(i * 2f, 0f, 0f);
                trees[i] = TreeModel.Build(ctx, cell, blossoms[i]);
            }
        })).Boot("trees");
        return (host, trees);
    }

    /// <summary>
    /// Relies on the blossoms being the first child, an order the first test pins down.
    /// </summary>
    private static GameObject Blossoms(GameObject tree) => tree.Transform.GetChild(0).GameObject;

    /// <summary>
    /// X alone stands for the whole scale; the trigger theory compares all three axes with an even
    /// vector.
    /// </summary>
    private static float BlossomScale(GameObject tree) => Blossoms(tree).Transform.LocalScale.X;

    /// <summary>
    /// Walks depth first, an object before its children, and still descends through objects that
    /// have no renderer. The walk is lazy and runs anew on each enumeration, so callers turn it
    /// into a list to keep one result.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(GameObject root)
    {
        if (root.GetComponent<MeshRenderer>() is { } own)
        {
            yield return own;
        }

        foreach (var child in root.Transform.Children)
        {
            foreach (var r in Renderers(child.GameObject))
            {
                yield return r;
            }
        }
    }

    /// <summary>World centre and radius of a sphere renderer (the unit sphere scaled evenly).</summary>
    private static (Vector3 Centre, float Radius) Ball(MeshRenderer r) => (r.Transform.Position, r.Transform.LossyScale.X * 0.5f);

    [Fact]
    public void The_tree_stands_at_its_parent_with_blossoms_trunk_and_canopy_in_that_order()
    {
        var (host, trees) = Scene(Pink);
        var tree = trees[0];

        Assert.Equal("End 0", tree.Transform.Parent!.GameObject.Name);
        Assert.Equal(Vector3.Zero, tree.Transform.LocalPosition);
        Assert.Equal(3, tree.Transform.ChildCount);

        var animator = Blossoms(tree).GetComponent<Animator>();
        Assert.NotNull(animator);
        // Compares the whole sequence, so a missing, extra or reordered state fails as well as a
        // renamed trigger.
        Assert.Equal([TreeModel.BloomTrigger, TreeModel.WiltTrigger], animator.States.Select(s => s.Trigger));
        var blossoms = Renderers(Blossoms(tree)).ToList();
        Assert.Equal(TreeModel.BlossomCount, blossoms.Count);
        Assert.All(blossoms, b =>
        {
            Assert.Equal(MeshKind.Sphere, b.Mesh);
            // Pink has already been through BlossomTint, so this equality shows that Build uses
            // the colour it is given and does not tint it a second time.
            Assert.Equal(Pink, b.Material.Color);
        });

        Assert.Equal(MeshKind.Cylinder, tree.Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>()!.Mesh);
        // Only opaque renderers are judged as leaves; see-through parts of the canopy are left out
        // of the colour check.
        var leaves = Renderers(tree.Transform.GetChild(2).GameObject).Where(r => r.Material.Color.A >= 1f).ToList();
        Assert.NotEmpty(leaves);
        Assert.All(leaves, l => Assert.True(l.Material.Color.G > l.Material.Color.R && l.Material.Color.G > l.Material.Color.B, "the canopy should be green"));

        // Each renderer owns its material, so one tree's colour can never leak into another's.
        Assert.Equal(blossoms.Count, blossoms.Select(b => b.Material).Distinct().Count());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Each row holds the triggers in order, the time allowed for the last one and the scale it
    /// must end at. The third row wilts a tree that is still in bud, and the fourth blooms again
    /// after a wilt.
    /// </summary>
    public static TheoryData<string[], float, float> Triggers => new()
    {
        { [TreeModel.BloomTrigger], TreeModel.BloomSeconds, 1f },
        { [TreeModel.BloomTrigger, TreeModel.WiltTrigger], TreeModel.WiltSeconds, TreeModel.BudScale },
        { [TreeModel.WiltTrigger], TreeModel.WiltSeconds, TreeModel.BudScale },
        { [TreeModel.BloomTrigger, TreeModel.WiltTrigger, TreeModel.BloomTrigger], TreeModel.BloomSeconds, 1f },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_eases_the_blossoms_to_its_scale_in_its_time(string[] triggers, float seconds, float expected)
    {
        var (host, trees) = Scene(Pink);
        var animator = Blossoms(trees[0]).GetComponent<Animator>()!;
        Assert.Equal(TreeModel.BudScale, BlossomScale(trees[0]), 1e-6f);

        // Earlier triggers run to their end before the last one.
        foreach (var trigger in triggers[..^1])
        {
            animator.SetTrigger(trigger);
            host.StepSeconds(1f);
        }

        var before = Blossoms(trees[0]).Transform.LocalScale;
        animator.SetTrigger(triggers[^1]);
        // Two frames in, the scale should have left its start without reaching its target, which
        // tells easing from a jump. Stepping the full duration after that ends two frames past it,
        // so the final scale can be compared exactly.
        host.Step(2);
        var early = Blossoms(trees[0]).Transform.LocalScale;
        host.StepSeconds(seconds);

        Assert.Equal(new Vector3(expected), Blossoms(trees[0]).Transform.LocalScale);
        Assert.Equal(triggers[^1], animator.CurrentState);
        // A wilt from the bud starts and ends at the same scale, so there is no movement to look
        // for in that row.
        if (before != new Vector3(expected))
        {
            Assert.NotEqual(before, early);
            Assert.NotEqual(new Vector3(expected), early);
        }
    }

    [Fact]
    public void A_wilt_during_the_bloom_shrinks_from_where_the_bloom_had_got_to()
    {
        var (host, trees) = Scene(Pink);
        var animator = Blossoms(trees[0]).GetComponent<Animator>()!;

        animator.SetTrigger(TreeModel.BloomTrigger);
        host.StepSeconds(TreeModel.BloomSeconds * 0.3f);
        var partWay = BlossomScale(trees[0]);
        animator.SetTrigger(TreeModel.WiltTrigger);
        host.Step();

        // The lower bound proves that the bloom has visibly begun; the upper one lies above the
        // full scale of 1, so a curve that overshoots is accepted.
        Assert.InRange(partWay, TreeModel.BudScale + 0.05f, 1.2f);
        // One frame into the wilt the scale may not exceed partWay, so a wilt that first jumped up
        // to a larger size would fail.
        Assert.InRange(BlossomScale(trees[0]), TreeModel.BudScale, partWay);
        host.StepSeconds(TreeModel.WiltSeconds);
        Assert.Equal(TreeModel.BudScale, BlossomScale(trees[0]), 1e-6f);
    }

    [Fact]
    public void Blooming_one_tree_leaves_the_others_in_bud()
    {
        var (host, trees) = Scene(Pink, TreeModel.BlossomTint(Color.FromRgba(60, 120, 230)), Pink);

        Blossoms(trees[1]).GetComponent<Animator>()!.SetTrigger(TreeModel.BloomTrigger);
        host.StepSeconds(1f);

        // The middle tree is the one triggered, so a change leaking to a neighbour on either side
        // would show in this list.
        Assert.Equal([TreeModel.BudScale, 1f, TreeModel.BudScale], trees.Select(BlossomScale));
    }

    [Fact]
    public void In_full_bloom_the_tree_fits_its_cell_and_is_about_1_3_high()
    {
        var (host, trees) = Scene(Pink);
        Blossoms(trees[0]).GetComponent<Animator>()!.SetTrigger(TreeModel.BloomTrigger);
        host.StepSeconds(1f);

        // Every part is an unturned unit shape, so its box is its position ± half its world scale.
        var parts = Renderers(trees[0]).ToList();
        // Min and Max work on each axis separately, so the two results are corners of one box
        // around all parts. A part at height 0.5 with a Y scale of 1 spans 0 to 1.
        var min = parts.Select(r => r.Transform.Position - (r.Transform.LossyScale * 0.5f)).Aggregate(Vector3.Min);
        var max = parts.Select(r => r.Transform.Position + (r.Transform.LossyScale * 0.5f)).Aggregate(Vector3.Max);
        var half = TreeModel.Footprint * 0.5f;

        // The cell's centre is the inner limit of each range, so the box must reach the centre
        // from both sides as well as stay within half the footprint.
        Assert.InRange(min.X, Cell.X - half, Cell.X);
        Assert.InRange(max.X, Cell.X, Cell.X + half);
        Assert.InRange(min.Z, Cell.Z - half, Cell.Z);
        Assert.InRange(max.Z, Cell.Z, Cell.Z + half);
        Assert.Equal(0f, min.Y, 1e-4f);
        Assert.InRange(max.Y, 1.2f, 1.4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blossoms_show_above_the_leaves_in_bud_and_cover_the_crown_in_bloom(bool bloomed)
    {
        var (host, trees) = Scene(Pink);
        if (bloomed)
        {
            Blossoms(trees[0]).GetComponent<Animator>()!.SetTrigger(TreeModel.BloomTrigger);
            host.StepSeconds(1f);
        }

        // Only spheres are kept, because Ball takes its radius from the X scale alone: a scale of
        // 0.6 gives a radius of 0.3.
        var leaves = Renderers(trees[0].Transform.GetChild(2).GameObject).Where(r => r.Mesh == MeshKind.Sphere).Select(Ball).ToList();
        var blossoms = Renderers(Blossoms(trees[0])).Select(Ball).ToList();

        // A blossom is seen when part of it reaches out of every leafy ball; one seen from above
        // also rises over the top of the canopy.
        var seen = blossoms.Count(b => leaves.All(l => Vector3.Distance(b.Centre, l.Centre) + b.Radius > l.Radius + 0.005f));
        var canopyTop = leaves.Max(l => l.Centre.Y + l.Radius);
        Assert.Contains(blossoms, b => b.Centre.Y + b.Radius > canopyTop + 0.01f);
        if (bloomed)
        {
            Assert.Equal(TreeModel.BlossomCount, seen);
        }
        else
        {
            // In bud some blossoms may be hidden among the leaves, but at least five must show; in
            // bloom the count must be complete.
            Assert.InRange(seen, 5, TreeModel.BlossomCount);
            Assert.All(blossoms, b => Assert.True(b.Radius < 0.04f, "buds should be small"));
        }
    }

    /// <summary>
    /// Each channel leads in at least one row: red in the first and third, blue in the second,
    /// green in the last. The last row also has a channel at zero and half alpha, to show that the
    /// tint comes out opaque.
    /// </summary>
    public static TheoryData<Color> Waters => new()
    {
        Color.FromRgba(230, 60, 140),
        Color.FromRgba(60, 120, 230),
        Color.FromRgba(250, 200, 40),
        new Color(0f, 0.8f, 0.3f, 0.5f),
    };

    [Theory]
    [MemberData(nameof(Waters))]
    public void A_blossom_tint_is_a_lighter_opaque_colour_of_the_same_leading_hue(Color water)
    {
        var tint = TreeModel.BlossomTint(water);
        // Both arrays run R, G, B, so the index of the largest value names the leading channel:
        // (0, 0.8, 0.3) gives 1, green.
        float[] w = [water.R, water.G, water.B];
        float[] t = [tint.R, tint.G, tint.B];

        Assert.Equal(1f, tint.A);
        Assert.Equal(Array.IndexOf(w, w.Max()), Array.IndexOf(t, t.Max()));
        // A channel already at 1 cannot get lighter, so it is exempt.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(t[i] > w[i] || w[i] >= 1f, $"channel {i} should be lighter"));
        Assert.True(t.Max() - t.Min() > 0.2f, "the tint should still read as a colour, not white");
    }
}
