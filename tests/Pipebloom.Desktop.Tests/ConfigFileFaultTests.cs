using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests;

/// <summary>A broken configuration file beside the program, met by the game at start.</summary>
public class ConfigFileFaultTests
{
    /// <summary>The file broken, what is written in its place (null: the file is removed), and the one line that must say so.</summary>
    public static TheoryData<string, string?, string> Faults => new()
    {
        { "ad_configs.json", """{ "CurrentVersion": "1.0" }""", "ad_configs.json: AdDelay: the ad configuration needs 'AdDelay'" },
        { "shell.json", "{ \"AdManager\": ", "shell.json: line 1, column 16: AdManager: the file ends too early: an open '{' or '[' is never closed" },
        { "shell.json", null, "shell.json: the file cannot be read: it is missing, or a link to a file that is not there" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void At_start_the_game_prints_one_line_naming_the_file_and_the_field_and_exits_1(string file, string? text, string message)
    {
        using var program = new ProgramCopy();
        var path = program.ConfigPath(file);
        Assert.True(File.Exists(path), $"the copy holds no {path}");
        File.Delete(path);
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }

        // No display: a game that went past its configuration would say so, not open a window.
        var run = DesktopProgram.Run(["--frames", "2", "--data-dir", Path.Combine(program.WorkingDirectory, "data")], program.WorkingDirectory, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, program.AssemblyPath);

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("Pipebloom: " + message, line.TrimEnd('\r'));
        Assert.Empty(run.Output);
    }
}
