/*
 * Breaks level 3 in a private copy of the program and checks what the built executable says about
 * it. Broken makes the copy and puts the named fault in place of the level file, and both theories
 * take their cases from Faults, so a start of the game and check-levels must give the same
 * message. The start must stop with that message as its only error line, whereas check-levels must
 * go on to report the intact level 2 as well.
 */
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Game.Tests.Content.Support;

namespace Pipebloom.Desktop.Tests;

/// <summary>A broken level file among the shipped ones, met by the game at start and by check-levels.</summary>
public class LevelFileFaultTests
{
    /// <summary>
    /// A well-formed source for the "wrong kind" level, so that the piece's kind is what the
    /// message has to name.
    /// </summary>
    private const string Tree = """{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }""";

    /// <summary>What is done to level 3, and the one line that must say so.</summary>
    public static TheoryData<string, string> Faults
    {
        get
        {
            var data = new TheoryData<string, string>
            {
                { "wrong kind", """level3.json: pieces[0].kind: "bend" is not a piece kind: end, straight, elbow or tee""" },
                { "cut short", "level3.json: line 4, column 29: pieces[0].kind: the file ends too early: 3 open '{' or '[' are never closed" },
                { "dangling link", "level3.json: the file cannot be read: it is missing, or a link to a file that is not there" },
                { "folder", "level3.json: the file cannot be read: it is a folder, not a file" },
            };
            // The named pipe and device cases are added on Linux only.
            if (OperatingSystem.IsLinux())
            {
                data.Add("named pipe", "level3.json: the file cannot be read: it is a named pipe (FIFO), not a file");
                data.Add("link to a device", "level3.json: the file cannot be read: it is a device, not a file");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void At_start_the_game_prints_one_line_naming_the_file_and_the_field_and_exits_1(string fault, string message)
    {
        using var program = Broken(fault);

        // No display: a game that went past the level files would say so, not open a window.
        var run = DesktopProgram.Run(["--frames", "2", "--data-dir", Path.Combine(program.WorkingDirectory, "data")], program.WorkingDirectory, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, program.AssemblyPath);

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Splitting on '\n' leaves a '\r' behind where lines end in "\r\n", so it is trimmed
        // before the exact comparison.
        Assert.Equal("Pipebloom: " + message, line.TrimEnd('\r'));
        Assert.Empty(run.Output);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Check_levels_gives_the_level_one_row_that_says_why_and_exits_1(string fault, string message)
    {
        using var program = Broken(fault);

        // Level 2 is left intact, so its "yes" row shows that one broken file does not spoil the
        // check of another.
        var run = DesktopProgram.Run(["check-levels", "2", "3"], program.WorkingDirectory, new Dictionary<string, string?> { ["DISPLAY"] = null }, program.AssemblyPath);

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        var rows = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(r => r.TrimEnd('\r')).ToList();
        Assert.Contains(rows, r => r.StartsWith("    2", StringComparison.Ordinal) && r.EndsWith("yes", StringComparison.Ordinal));
        // Rows begin with the level number right-aligned to five characters, so four spaces and a
        // 3 pick out level 3.
        var row = Assert.Single(rows, r => r.StartsWith("    3", StringComparison.Ordinal));
        Assert.EndsWith("NO: " + message, row, StringComparison.Ordinal);
        Assert.Equal("1 of 2 levels failed", rows[^1]);
        // A .NET stack trace line starts with "   at ", so this and the next check catch an
        // exception that was dumped instead of reported.
        Assert.DoesNotContain("   at ", run.Output + run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Output + run.Errors, StringComparison.Ordinal);
    }

    private static ProgramCopy Broken(string fault)
    {
        var program = new ProgramCopy();
        var path = program.LevelPath(3);
        Assert.True(File.Exists(path), $"the copy holds no {path}");
        // The path must be free before a symbolic link can be created there.
        File.Delete(path);
        switch (fault)
        {
            case "wrong kind":
                // With two dollar signs, single braces are literal JSON and only {{Tree}} is
                // filled in. The source takes cell [0, 0] of the two-cell board and the piece [1,
                // 0], so they do not overlap.
                File.WriteAllText(path, $$"""{ "board": ["##"], "sources": [{{Tree}}], "pieces": [{ "at": [1, 0], "kind": "bend" }] }""");
                break;
            case "cut short":
                File.WriteAllText(path, "{\n  \"board\": [\"##\"],\n  \"pieces\": [\n    { \"at\": [1, 0], \"kind\": ");
                break;
            case "dangling link":
                // A link can be created without its target existing, so the directory entry is
                // there but opening it fails.
                File.CreateSymbolicLink(path, Path.Combine(Path.GetDirectoryName(path)!, "no such level.json"));
                break;
            default:
                // Takes "folder", "named pipe" and "link to a device"; a new fault without its own
                // case above also lands here.
                OddFiles.Make(fault, path);
                break;
        }

        return program;
    }
}
