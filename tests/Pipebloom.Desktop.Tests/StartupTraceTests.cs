using System.Globalization;
using System.Text.RegularExpressions;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Desktop.Tests;

/// <summary>What the real program did before its first frame, read off its start-up trace rather than timed.</summary>
[Collection(WindowCollection.Name)]
public class StartupTraceTests
{
    // A picture this large painted on the main thread would hold the first frame up noticeably.
    private const int LargePicturePixels = 256 * 256;

    [Fact]
    public void The_first_frame_waits_for_no_level_file_no_sound_and_no_large_picture_the_stores_are_opened_aside_and_the_levels_are_checked_before_the_menu()
    {
        Display.Require();
        using var temp = new TempFolder();
        var (run, trace) = RunTraced(DesktopProgram.AssemblyPath, temp.Path, stats: true);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var first = trace.FindIndex(s => s.Name == DesktopHost.FirstFrameStep);
        Assert.True(first > 0, "the trace holds no first frame:\n" + string.Join('\n', trace));

        // Each step is timed on the clock --stats times the first frame by, in the order they ended.
        var statsMs = double.Parse(Regex.Match(run.Output, @"first frame (\d+) ms after process start").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(trace[first].At.TotalMilliseconds, statsMs - 5, statsMs + 5);
        Assert.True(trace[0].At > TimeSpan.Zero, trace[0].ToString());
        Assert.All(trace.Zip(trace.Skip(1)), pair => Assert.True(pair.First.At <= pair.Second.At, $"{pair.First} came before {pair.Second}"));
        foreach (var step in new[] { "program entered", "command line read", "settings taken", "engine made", "scenes added", "window opened", "draw passes made", "scene loaded " + GameScenes.Boot })
        {
            Assert.Contains(trace.Take(first), s => s.OnMainThread && s.Name == step);
        }

        var before = trace.Take(first).ToList();
        Assert.DoesNotContain(before, s => s.OnMainThread && s.Name.StartsWith("level file", StringComparison.Ordinal));
        Assert.DoesNotContain(before, s => s.Name.StartsWith("clip synthesised", StringComparison.Ordinal));
        Assert.DoesNotContain(before, s => s.OnMainThread && PaintedPixels(s.Name) >= LargePicturePixels);
        Assert.DoesNotContain(before, s => s.Name == "scene renderer made");

        // What the window must not wait for was opened on workers, before the first frame all the same.
        foreach (var opened in new[] { "settings opened", "configuration read", "shell configuration read", "reminders read", "fonts found" })
        {
            Assert.Contains(before, s => !s.OnMainThread && s.Name == opened);
        }

        // They were done all the same: every level file read off the main thread, before the menu opened.
        var levelFiles = LevelScenes.Files(LevelScenes.Folder(DesktopHost.ContentRoot)).Count();
        Assert.Equal(levelFiles, trace.Count(s => !s.OnMainThread && s.Name.StartsWith("level file read", StringComparison.Ordinal)));
        var menu = trace.FindIndex(s => s.Name == "scene loaded " + GameScenes.Menu);
        Assert.True(menu > first, "the menu did not open after the first frame:\n" + string.Join('\n', trace));
        Assert.True(trace.FindIndex(s => s.Name == "level files checked") < menu);
        Assert.Contains(trace, s => !s.OnMainThread && s.Name.StartsWith("picture painted flow/hills", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_level_file_shows_the_loading_screen_then_stops_before_the_menu_with_its_one_line_and_exit_1()
    {
        Display.Require();
        using var program = new ProgramCopy();
        File.WriteAllText(program.LevelPath(3), """{ "board": ["##"], "pieces": [{ "at": [1, 0], "kind": "bend" }] }""");
        using var temp = new TempFolder();

        var (run, trace) = RunTraced(program.AssemblyPath, temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        var lines = run.Errors.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("Pipebloom: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Pipebloom: level3.json: pieces[0].kind: \"bend\" is not a piece kind: end, straight, elbow or tee"], lines);
        Assert.Contains(trace, s => s.Name == DesktopHost.FirstFrameStep);
        Assert.Contains(trace, s => s.Name == "level file fault level3.json");
        Assert.DoesNotContain(trace, s => s.Name == "scene loaded " + GameScenes.Menu);
    }

    [Fact]
    public void The_first_board_drawn_measures_the_edge_smoothing_the_next_run_draws_by_and_the_players_choice_comes_first()
    {
        Display.Require();
        using var temp = new TempFolder();
        string[] level = ["--scene", "level1"];

        // The boot draws no board: nothing measured yet, edges as drawn.
        var (boot, bootTrace) = RunTraced(DesktopProgram.AssemblyPath, temp.Path, frames: 2, stats: true);
        Assert.True(boot.ExitCode == ExitCodes.Ok, boot.ToString());
        Assert.StartsWith("edges smoothed by off until measured on ", EdgesStep(bootTrace), StringComparison.Ordinal);
        Assert.DoesNotContain(bootTrace, s => s.Name.StartsWith(MeasuredStep, StringComparison.Ordinal));

        var (first, firstTrace) = RunTraced(DesktopProgram.AssemblyPath, temp.Path, frames: 60, stats: true, more: level);
        Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        var picked = firstTrace.Single(s => s.Name.StartsWith(MeasuredStep, StringComparison.Ordinal)).Name[MeasuredStep.Length..];
        Assert.Contains(picked, (string[])["off", "filter", "msaa4"]);
        Assert.Equal(picked, EdgesOf(first));

        // The next run draws by the pick from its first frame and measures nothing.
        var (second, secondTrace) = RunTraced(DesktopProgram.AssemblyPath, temp.Path, frames: 30, stats: true, more: level);
        Assert.StartsWith($"edges smoothed by {picked} on ", EdgesStep(secondTrace), StringComparison.Ordinal);
        Assert.DoesNotContain(secondTrace, s => s.Name.StartsWith(MeasuredStep, StringComparison.Ordinal));
        Assert.Equal(picked, EdgesOf(second));

        // The player's choice in the settings card wins over the measurement, and --edges over both for its run only.
        using (var settings = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(temp.Path), line => Assert.Fail(line)))
        {
            settings.SetString(SmoothingChoice.ChoiceKey, "Filter");
        }

        Assert.Equal("filter", EdgesOf(RunTraced(DesktopProgram.AssemblyPath, temp.Path, frames: 30, stats: true, more: level).Run));
        Assert.Equal("msaa4", EdgesOf(RunTraced(DesktopProgram.AssemblyPath, temp.Path, frames: 30, stats: true, more: [.. level, "--edges", "msaa4"]).Run));
        Assert.Equal("filter", EdgesOf(RunTraced(DesktopProgram.AssemblyPath, temp.Path, frames: 30, stats: true, more: level).Run));
    }

    private const string MeasuredStep = "edge smoothing measured: ";

    /// <summary>The way the stats line says the run's last frame smoothed its edges.</summary>
    private static string EdgesOf(DesktopProgram.Outcome run)
    {
        var line = run.Output.Split('\n').Select(l => l.TrimEnd('\r')).Single(l => l.StartsWith("Pipebloom stats: ", StringComparison.Ordinal));
        var match = Regex.Match(line, @", edges (\w+), \d+ frames drawn$");
        Assert.True(match.Success, line);
        return match.Groups[1].Value;
    }

    /// <summary>The step that says how the run smooths edges, which comes before its first frame.</summary>
    private static string EdgesStep(List<StartupStep> trace)
    {
        var edges = trace.FindIndex(s => s.OnMainThread && s.Name.StartsWith("edges smoothed by ", StringComparison.Ordinal));
        Assert.True(edges >= 0 && edges < trace.FindIndex(s => s.Name == DesktopHost.FirstFrameStep), "no edge smoothing before the first frame:\n" + string.Join('\n', trace));
        return trace[edges].Name;
    }

    private static (DesktopProgram.Outcome Run, List<StartupStep> Trace) RunTraced(string assembly, string folder, int frames = 90, bool stats = false, string[]? more = null)
    {
        var path = Path.Combine(folder, "trace.txt");
        string[] args = ["--windowed", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", folder, .. stats ? ["--stats"] : Array.Empty<string>(), .. more ?? []];
        var run = DesktopProgram.Run(args, folder, new Dictionary<string, string?> { [DesktopHost.TraceVariable] = path }, assembly);
        Assert.True(File.Exists(path), "no trace was written\n" + run);
        return (run, File.ReadAllLines(path).Select(ParseStep).ToList());
    }

    /// <summary>A trace line: "main   " or "worker ", the milliseconds since the process started, "ms", a main step's "(+took)", two spaces, the step.</summary>
    private static StartupStep ParseStep(string line)
    {
        var match = Regex.Match(line, @"^(main   |worker ) *(\d+\.\d) ms +(\(\+\d+\.\d\))?  (.+)$");
        Assert.True(match.Success, "not a trace line: " + line);
        var ms = double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        return new StartupStep(match.Groups[4].Value, match.Groups[1].Value == "main   ", TimeSpan.FromMilliseconds(ms));
    }

    /// <summary>The pixels of a "picture painted NAME WxH" step; 0 for any other step.</summary>
    private static int PaintedPixels(string step)
    {
        if (!step.StartsWith("picture painted ", StringComparison.Ordinal))
        {
            return 0;
        }

        var size = step[(step.LastIndexOf(' ') + 1)..].Split('x');
        return int.Parse(size[0], CultureInfo.InvariantCulture) * int.Parse(size[1], CultureInfo.InvariantCulture);
    }
}
