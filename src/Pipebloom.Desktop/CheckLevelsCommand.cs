/*
 * Turns the level numbers into a filter over the level files, checks the matching files one after
 * another, and reduces the results to an exit code. A bad number or an absent file ends the run
 * before the table's header is written. The table goes to one writer, progress and problems to the
 * other, so the table can be redirected alone.
 */
using System.Globalization;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;

namespace Pipebloom.Desktop;

/// <summary>
/// <c>check-levels [N …]</c>: proves the shipped levels (or the numbered ones) in the engine,
/// headless, and prints one row per level. No window is opened.
/// </summary>
internal static class CheckLevelsCommand
{
    public const string Name = "check-levels";

    public static int Run(IReadOnlyList<string> numbers, TextWriter output, TextWriter progress)
    {
        var only = new List<int>();
        foreach (var text in numbers)
        {
            // NumberStyles.None admits digits only, so "+3" and "1,000" are refused; "007" passes
            // as 7.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                progress.WriteLine($"Pipebloom: '{text}' is not a level number");
                return ExitCodes.Usage;
            }

            only.Add(n);
        }

        // No numbers means every file. Rows follow the order of Files, and "3 3" checks level 3
        // once.
        var files = LevelScenes.Files(LevelScenes.Folder(DesktopHost.ContentRoot)).Where(f => only.Count == 0 || only.Contains(f.Number)).ToList();
        var missing = only.Except(files.Select(f => f.Number)).ToList();
        // One absent number stops the run, even if the others have files.
        if (files.Count == 0 || missing.Count > 0)
        {
            progress.WriteLine(missing.Count > 0 ? $"Pipebloom: no level file for {string.Join(", ", missing)}" : "Pipebloom: no level files found");
            return ExitCodes.Failure;
        }

        output.WriteLine("level  pieces  turnable  trees  colours  tunnels  fewest taps  verified");
        var failed = 0;
        for (var i = 0; i < files.Count; i++)
        {
            progress.WriteLine($"checking level {files[i].Number} ({i + 1} of {files.Count})…");
            var r = LevelCheck.Check(files[i].Number, files[i].Path);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Number,5}  {r.Pieces,6}  {r.Turnable,8}  {r.Trees,5}  {r.Colours,7}  {r.Tunnels,7}  {(r.FewestTaps?.ToString(CultureInfo.InvariantCulture) ?? "-"),11}  {(r.Verified ? "yes" : "NO: " + r.Problem)}"));
            if (!r.Verified)
            {
                // A failed level is counted and the loop goes on, so later levels still get rows.
                failed++;
            }
        }

        output.WriteLine(failed == 0 ? $"all {files.Count} levels verified" : $"{failed} of {files.Count} levels failed");
        return failed == 0 ? ExitCodes.Ok : ExitCodes.Failure;
    }
}
