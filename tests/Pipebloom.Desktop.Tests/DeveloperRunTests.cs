using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests;

/// <summary>The built program run with developer options, as a developer tries a pop-up, a clock or a crash on their own machine.</summary>
[Collection(WindowCollection.Name)]
public class DeveloperRunTests
{
    public static TheoryData<string[]> DeveloperRuns =>
    [
        // The daily gift over the menu, a day after the player's last one.
        ["--show-popup", "daily", "--clock-shift", "30", "--frames", "60"],
        ["--clock-shift", "-5", "--offline", "--frames", "40"],
        // The crash path: the report is told in full, as its file goes with the folder.
        ["--crash"],
    ];

    [Theory]
    [MemberData(nameof(DeveloperRuns))]
    public void Without_data_dir_the_run_plays_on_a_scratch_copy_that_is_gone_after_it_and_the_players_folder_is_left_byte_for_byte(string[] args)
    {
        Display.Require();
        using var temp = new TempFolder();
        var (environment, playerFolder, tempFolder) = Machine(temp.Path);
        ReturningPlayer.Seed(playerFolder);
        var before = Snapshot(playerFolder);

        var run = DesktopProgram.Run([.. args, "--windowed"], temp.Path, environment);

        Assert.True(args.Contains("--crash") ? run.ExitCode != ExitCodes.Ok : run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Equal(ScratchDataFolder.Notice, run.Output.Split('\n')[0]);
        Assert.Equal(before, Snapshot(playerFolder));
        Assert.Empty(Directory.GetFileSystemEntries(tempFolder, ScratchDataFolder.Prefix + "*"));
        Assert.Contains("leaves the system's timers alone", run.Output + run.Errors, StringComparison.Ordinal);
        if (args.Contains("--crash"))
        {
            Assert.Contains("Message: Uncaught exception created from UI.", run.Errors, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void With_data_dir_a_developer_run_keeps_its_settings_in_that_folder_and_makes_no_copy()
    {
        Display.Require();
        using var temp = new TempFolder();
        var (environment, playerFolder, tempFolder) = Machine(temp.Path);
        var named = Path.Combine(temp.Path, "named");
        ReturningPlayer.Seed(named);
        var before = Snapshot(named);

        var run = DesktopProgram.Run(["--show-popup", "daily", "--clock-shift", "30", "--frames", "60", "--windowed", "--data-dir", named], temp.Path, environment);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.DoesNotContain(ScratchDataFolder.Notice, run.Output, StringComparison.Ordinal);
        // The same run as above writes its folder, so the player's folder staying as it was there is the copy's doing.
        Assert.NotEqual(before, Snapshot(named));
        Assert.False(Directory.Exists(playerFolder), "the run made the user's data folder though --data-dir named another");
        Assert.Empty(Directory.GetFileSystemEntries(tempFolder, ScratchDataFolder.Prefix + "*"));
    }

    /// <summary>The program's environment: its user data folder and temporary folder inside <paramref name="root"/>.</summary>
    private static (Dictionary<string, string?> Environment, string PlayerFolder, string TempFolder) Machine(string root)
    {
        var dataHome = Path.Combine(root, "data-home");
        var tempFolder = Directory.CreateDirectory(Path.Combine(root, "tmp")).FullName;
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["TMPDIR"] = tempFolder };
        return (environment, Path.Combine(dataHome, SettingsLocation.AppFolderName), tempFolder);
    }

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(folder, path), path => Convert.ToHexString(File.ReadAllBytes(path)), StringComparer.Ordinal);
}
