using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using CsCheck;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Content;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Tests.Content.Support;
using Xunit.Abstractions;

namespace Pipebloom.Game.Tests.Content;

/// <summary>
/// Mutants of the shipped levels either play or are refused cleanly. Each run draws fresh mutants;
/// a failure is shrunk to a small one and printed with the seed that brings it back
/// (<c>CsCheck_Seed=…</c>). <c>CsCheck_Iter</c> or <c>CsCheck_Time</c> runs more of them.
/// </summary>
public class LevelFileFuzzTests(ITestOutputHelper output)
{
    private const int DefaultMutants = 5000;
    private const int Frames = 30;
    private static readonly string[] TopFields = [LevelFileException.WholeFile, "title", "board", "dry", "sources", "pieces", "tunnels", "streams", "camera"];

    // A hang guard, not a speed goal: the largest mutants take a small fraction of it.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public void Every_mutant_of_a_shipped_level_plays_30_frames_cleanly_or_is_refused_naming_its_file_and_field()
    {
        Assert.Equal(30, LevelMutants.Shipped.Count);
        var figures = new Figures();
        var chosen = Environment.GetEnvironmentVariable("CsCheck_Iter") is not null || Environment.GetEnvironmentVariable("CsCheck_Time") is not null;
        try
        {
            // One at a time: the game's singletons belong to one engine at once.
            LevelMutants.Mutants.Sample(m => Try(m, figures), writeLine: output.WriteLine, iter: chosen ? -1 : DefaultMutants, threads: 1);
        }
        finally
        {
            output.WriteLine(figures.ToString());
        }

        Assert.True(figures.Loaded > 0 && figures.Refused > 0, $"the mutants should both load and be refused: {figures}");
    }

    private static void Try(Mutant mutant, Figures figures)
    {
        var bytes = mutant.Bytes();
        var run = Task.Run(() => Outcome(mutant.FileName, bytes));
        try
        {
            if (!run.Wait(Bound))
            {
                throw new TimeoutException($"the mutant took more than {Bound.TotalSeconds} s");
            }

            figures.Count(run.Result);
        }
        catch (Exception ex)
        {
            figures.Unhandled();
            ExceptionDispatchInfo.Capture(ex is AggregateException { InnerException: { } inner } ? inner : ex).Throw();
        }
    }

    /// <summary>The refusal's top field, or null for a level that loaded and played.</summary>
    private static string? Outcome(string fileName, byte[] bytes)
    {
        LevelFile level;
        try
        {
            level = LevelFile.Parse(bytes, fileName);
        }
        catch (LevelFileException refused)
        {
            Assert.Equal(fileName, refused.FileName);
            Assert.False(string.IsNullOrEmpty(refused.Field), refused.Message);
            Assert.StartsWith(fileName + ": ", refused.Message, StringComparison.Ordinal);
            Assert.True(refused.Message.Length < 600, $"a long message: {refused.Message}");
            LevelFileMessageTests.AssertDesignerWorded(refused.Message);
            var top = refused.Field.Split('.', '[')[0];
            return TopFields.Contains(top) ? top : "(unknown field)";
        }

        const string scene = "level under test";
        var host = new HeadlessHost(scenes => scenes.Add(scene, s => PlayableLevel.Build(s, level, scene)));
        host.Boot(scene);
        host.Step(Frames);

        // The checker logs a completed level as an error line of its own; a mutant may well be solved.
        Assert.DoesNotContain(host.Errors, e => e != "---- Over LC");
        return null;
    }

    private sealed class Figures
    {
        private readonly ConcurrentDictionary<string, int> _refusedBy = new(StringComparer.Ordinal);
        private int _mutants;
        private int _loaded;
        private int _unhandled;

        public int Loaded => _loaded;

        public int Refused => _refusedBy.Values.Sum();

        /// <summary>A refusal by its top field, a load (null), or, after an exception, nothing more.</summary>
        public void Count(string? refusedBy)
        {
            Interlocked.Increment(ref _mutants);
            if (refusedBy is not null)
            {
                _refusedBy.AddOrUpdate(refusedBy, 1, (_, n) => n + 1);
            }
            else
            {
                Interlocked.Increment(ref _loaded);
            }
        }

        public void Unhandled()
        {
            Interlocked.Increment(ref _mutants);
            Interlocked.Increment(ref _unhandled);
        }

        public override string ToString() =>
            $"mutants {_mutants}, refused {Refused}, loaded {_loaded}, unhandled {_unhandled}; refused by field: "
            + string.Join(", ", _refusedBy.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"));
    }
}
