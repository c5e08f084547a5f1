/*
 * Tests the confetti burst that Celebration plays each time its object becomes active. Scene
 * builds it in a headless host, where the burst has already begun when Boot returns, and the tests
 * step game time and inspect the pop's child pieces. Times add up within a test, so each
 * StepSeconds call continues from the one before. Show restarts a burst, and Shown narrows the
 * pieces to those still active.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Tests.Puzzle.Visuals;

public class CelebrationTests
{
    /// <summary>
    /// Off the origin on every axis, so pieces placed around the world's origin instead of the pop
    /// would be noticed.
    /// </summary>
    private static readonly Vector3 At = new(3f, 0.8f, 2f);

    private static (HeadlessHost Host, GameObject Pop) Scene()
    {
        var host = new HeadlessHost(s => s.Add("party", ctx => Celebration.Build(ctx, At))).Boot("party");
        return (host, host.Get(Celebration.ObjectName));
    }

    /// <summary>
    /// Returns a snapshot in child order; that steady order lets a later list be zipped with an
    /// earlier one, piece by piece.
    /// </summary>
    private static List<GameObject> Pieces(GameObject pop) => pop.Transform.Children.Select(t => t.GameObject).ToList();

    /// <summary>
    /// Also empty when the pop itself is hidden, since ActiveInHierarchy takes the parents into
    /// account.
    /// </summary>
    private static List<GameObject> Shown(GameObject pop) => Pieces(pop).Where(p => p.ActiveInHierarchy).ToList();

    /// <summary>Shows the object again, as the checker does when the level is complete.</summary>
    private static void Show(GameObject pop)
    {
        // A pop that is still active has to be switched off first, or switching it on would be no
        // change and start nothing.
        pop.SetActive(false);
        pop.SetActive(true);
    }

    [Fact]
    public void Build_makes_an_active_pop_at_its_place_whose_pieces_burst_from_nothing()
    {
        var (host, pop) = Scene();
        var celebration = pop.GetComponent<Celebration>()!;

        Assert.True(pop.ActiveSelf);
        Assert.Equal(At, pop.Transform.Position);
        Assert.Equal(Celebration.PieceCount, pop.Transform.ChildCount);

        // Shown at load and hidden by the checker's set-up before the first update: the frame drawn
        // in between must not flash a heap of confetti.
        Assert.True(celebration.IsBursting);
        Assert.All(Pieces(pop), p => Assert.Equal(Vector3.Zero, p.Transform.LocalScale));
        Assert.All(Pieces(pop), p => Assert.NotNull(p.GetComponent<MeshRenderer>()));
        // There are only PieceCount pieces, so the upper bound always holds and the real demand is
        // at least five colours.
        Assert.InRange(Pieces(pop).Select(p => p.GetComponent<MeshRenderer>()!.Material.Color).Distinct().Count(), 5, Celebration.PieceCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Pieces_fly_up_and_out_every_way_spinning_then_fall_back_down()
    {
        var (host, pop) = Scene();

        host.StepSeconds(0.3f);
        var risen = Pieces(pop).Select(p => p.Transform.Position).ToList();
        var turns = Pieces(pop).Select(p => p.Transform.Rotation).ToList();
        host.Step();
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // a value below 0.9999 means a turn of more than about 1.6 degrees in this single frame.
        var spun = Pieces(pop).Zip(turns).Count(x => Quaternion.Dot(x.First.Transform.Rotation, x.Second) < 0.9999f);
        host.StepSeconds(0.9f);
        var fallen = Pieces(pop).Select(p => p.Transform.Position).ToList();

        Assert.True(risen.Average(p => p.Y) > At.Y + 0.7f, $"pieces should rise well above the pop, mean height {risen.Average(p => p.Y)}");
        // Each piece gives a pair saying on which side of the pop it lies in X and in Z; four
        // distinct pairs mean that every quadrant has a piece.
        var quadrants = risen.Select(p => (p.X > At.X, p.Z > At.Z)).Distinct().Count();
        Assert.Equal(4, quadrants);
        Assert.True(risen.Average(p => Vector2.Distance(new(p.X, p.Z), new(At.X, At.Z))) > 0.4f, "pieces should spread outward");
        Assert.Equal(Celebration.PieceCount, spun);
        Assert.True(fallen.Average(p => p.Y) < risen.Average(p => p.Y) - 0.5f, "pieces should come down");
        Assert.True(fallen.Average(p => Vector2.Distance(new(p.X, p.Z), new(At.X, At.Z))) > risen.Average(p => Vector2.Distance(new(p.X, p.Z), new(At.X, At.Z))));
    }

    [Fact]
    public void The_burst_fades_out_and_ends_with_every_piece_hidden()
    {
        var (host, pop) = Scene();
        var celebration = pop.GetComponent<Celebration>()!;

        host.StepSeconds(0.5f);
        Assert.Equal(Celebration.PieceCount, Shown(pop).Count);
        Assert.All(Shown(pop), p => Assert.Equal(1f, p.GetComponent<MeshRenderer>()!.Material.Color.A));

        host.StepSeconds(0.9f);
        var late = Shown(pop);
        // Needed because the check on the next line would pass on an empty list. At 1.4 s pieces
        // must still be showing, each already partly faded.
        Assert.NotEmpty(late);
        Assert.All(late, p => Assert.InRange(p.GetComponent<MeshRenderer>()!.Material.Color.A, 0f, 0.99f));

        // The two waits above add up to 1.4 s, so this brings the total to exactly Duration.
        host.StepSeconds(Celebration.Duration - 1.4f);
        Assert.Empty(Shown(pop));
        Assert.False(celebration.IsBursting);
        Assert.DoesNotContain(host.Engine.Renderers, r => r.Transform.Parent == pop.Transform);
    }

    [Fact]
    public void Falling_pieces_land_on_the_board_instead_of_sinking_through_it()
    {
        var (host, pop) = Scene();
        var floor = pop.GetComponent<Celebration>()!.FloorHeight;

        // Checked after every frame, because a piece that dips through the floor and comes back
        // would pass a check made only at the end.
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            Assert.All(Shown(pop), p => Assert.True(p.Transform.Position.Y >= floor - 1e-4f, $"a piece fell to {p.Transform.Position.Y}"));
        }
    }

    [Fact]
    public void Shown_again_mid_burst_it_starts_over_from_the_pop()
    {
        var (host, pop) = Scene();
        var celebration = pop.GetComponent<Celebration>()!;
        host.StepSeconds(0.8f);

        Show(pop);
        // Read before any step: showing the object must reset the clock at once, not on the next
        // update.
        Assert.Equal(0f, celebration.Elapsed);
        Assert.Equal(Celebration.PieceCount, Shown(pop).Count);
        host.Step();
        Assert.All(Pieces(pop), p => Assert.True(Vector3.Distance(p.Transform.Position, At) < 0.2f, "every piece should leave from the pop again"));

        // The first burst would have ended by now; the new one is still in the air.
        host.StepSeconds(1f);
        Assert.True(celebration.IsBursting);
        Assert.NotEmpty(Shown(pop));
        // With the single step and the second above, this ends one frame past Duration as counted
        // from the restart.
        host.StepSeconds(Celebration.Duration - 1f);
        Assert.Empty(Shown(pop));
    }

    [Fact]
    public void Shown_again_after_a_burst_it_bursts_again_with_the_same_pieces()
    {
        var (host, pop) = Scene();
        var first = Pieces(pop);
        host.StepSeconds(Celebration.Duration + 0.1f);
        Assert.Empty(Shown(pop));

        Show(pop);
        host.StepSeconds(0.3f);

        // The lists must hold the same objects in the same order, so a repeated burst reuses its
        // pieces and does not add or rebuild children.
        Assert.Equal(first, Pieces(pop));
        Assert.Equal(Celebration.PieceCount, Shown(pop).Count);
        Assert.True(Shown(pop).Average(p => p.Transform.Position.Y) > At.Y + 0.7f);
    }

    [Fact]
    public void Hidden_at_load_it_waits_and_bursts_when_first_shown()
    {
        var host = new HeadlessHost(s => s.Add("party", ctx => Celebration.Build(ctx, At).SetActive(false))).Boot("party");
        host.StepSeconds(2f);
        var pop = host.Engine.Roots.Single(r => r.GameObject.Name == Celebration.ObjectName).GameObject;
        // Pieces are made when the object is first activated, so one hidden during the build has
        // none, even after two seconds.
        Assert.Equal(0, pop.Transform.ChildCount);

        pop.SetActive(true);
        host.StepSeconds(0.3f);

        Assert.Equal(Celebration.PieceCount, Shown(pop).Count);
        Assert.True(pop.GetComponent<Celebration>()!.IsBursting);
    }

    [Fact]
    public void The_burst_runs_on_game_time_and_stands_still_while_it_is_stopped()
    {
        var (host, pop) = Scene();
        host.StepSeconds(0.3f);
        var before = Pieces(pop).Select(p => p.Transform.Position).ToList();

        host.Engine.Time.TimeScale = 0f;
        host.StepSeconds(3f);
        // Compared without tolerance: with the time scale at zero, even a tiny drift over the
        // stepped frames is a failure.
        Assert.Equal(before, Pieces(pop).Select(p => p.Transform.Position));
        Assert.Equal(Celebration.PieceCount, Shown(pop).Count);

        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(Celebration.Duration);
        Assert.Empty(Shown(pop));
    }

    [Fact]
    public void Bursts_leave_the_engines_random_numbers_to_the_game()
    {
        var (withPop, pop) = Scene();
        // Both hosts run 20 frames, so they differ only by the two bursts. If a burst drew from
        // the engine's generator, the sequences would be out of step and the values below would
        // differ.
        var without = new HeadlessHost(s => s.Add("party", ctx => ctx.Create("nothing"))).Boot("party");
        withPop.Step(10);
        Show(pop);
        withPop.Step(10);
        without.Step(20);

        Assert.Equal(without.Engine.Random.Value, withPop.Engine.Random.Value);
    }
}
