/*
 * Check stops at the first test that fails and puts its reason in the report's Problem: load the
 * file, solve it, compare the par, run the level untouched, then play the solver's moves. The two
 * runs each get their own host from Load, so nothing the idle run changes carries over into the
 * played one. CheckAll applies Check to the level files of a folder.
 */
using System.Globalization;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Content;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.LevelFlow;

/// <summary>What the checker found out about one level.</summary>
public sealed record LevelReport(int Number, int Pieces, int Turnable, int Trees, int Colours, int Tunnels, LevelSolution? Solution, string? Problem)
{
    /// <summary>
    /// Check carries a report with a null Problem while tests remain, so this holds only for the
    /// report it returns.
    /// </summary>
    public bool Verified => Problem is null;

    /// <summary>
    /// Null when the file did not load or has no solution; still set when a later test fails.
    /// </summary>
    public int? FewestTaps => Solution?.Taps;
}

/// <summary>
/// Proves a level in the real engine: finds its fewest taps, then loads the real scene headless,
/// taps the pieces where a player would and checks that every tree blooms and the level
/// completes; and checks that the level, left alone, neither waters a tree nor completes.
/// </summary>
public static class LevelCheck
{
    private const float LeftAloneSeconds = 30f;
    private const float BloomSeconds = 60f;

    public static LevelReport Check(int number, string path)
    {
        LevelFile level;
        try
        {
            level = LevelFile.Load(path);
        }
        catch (LevelFileException ex)
        {
            return new LevelReport(number, 0, 0, 0, 0, 0, null, ex.Message);
        }

        var trees = level.Pieces.Count(p => p.Kind == PieceKind.End);
        var colours = level.Sources.Select(s => s.Color).Distinct(StringComparer.Ordinal).Count();
        var report = new LevelReport(number, level.Pieces.Length, level.Pieces.Count(p => !p.Fixed), trees, colours, level.Tunnels.Length, null, null);
        var solution = LevelSolver.Solve(level);
        if (solution is null)
        {
            return report with { Problem = "no turn of the pieces waters every tree with its own colour" };
        }

        report = report with { Solution = solution };
        // A par that is too high fails as well as one too low: with 4 fewest taps, both 3 and 5
        // are refused. A level without a par skips the test.
        if (level.Par is { } par && par != solution.Taps)
        {
            return report with { Problem = $"its par is {par}, but the fewest taps are {solution.Taps}" };
        }

        var name = LevelScenes.Prefix + number.ToString(CultureInfo.InvariantCulture);

        var idle = Load(level, name);
        idle.StepSeconds(LeftAloneSeconds);
        var idleChecker = idle.Get<checker>();
        if (idleChecker.connectingtrees > 0 || idleChecker.Completions > 0)
        {
            return report with { Problem = "left alone, a tree blooms" };
        }

        var host = Load(level, name);
        host.Step();
        foreach (var move in solution.Moves)
        {
            host.TapCell(move.Column, move.Row, move.Taps);
        }

        var completion = host.Get<checker>();
        // At most 60 × 60 = 3600 frames, ending early at the first completion.
        for (var frames = (int)(BloomSeconds * 60f); frames > 0 && completion.Completions == 0; frames--)
        {
            host.Step();
        }

        if (completion.Completions == 0)
        {
            return report with { Problem = $"after the taps {completion.connectingtrees} of {completion.nooftrees} trees bloomed" };
        }

        // The panel is looked for 2.1 seconds after the completion, so one that shows later counts
        // as missing.
        host.StepSeconds(2.1f);
        return completion.gamecomplete is { ActiveSelf: true }
            ? report
            : report with { Problem = "the level completed but its panel did not show" };
    }

    /// <summary>
    /// Null and empty both select every level. The sequence is lazy: levels are checked as it is
    /// read, and again on a second reading.
    /// </summary>
    public static IEnumerable<LevelReport> CheckAll(string folder, IReadOnlyCollection<int>? only = null) =>
        LevelScenes.Files(folder).Where(f => only is null || only.Count == 0 || only.Contains(f.Number)).Select(f => Check(f.Number, f.Path));

    private static HeadlessHost Load(LevelFile level, string name)
    {
        var host = new HeadlessHost(scenes => scenes.Add(name, scene => PlayableLevel.Build(scene, level, name)));
        host.Engine.Log.Enabled = false;
        host.Boot(name);
        return host;
    }
}
