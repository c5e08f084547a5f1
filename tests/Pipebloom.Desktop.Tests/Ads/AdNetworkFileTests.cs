using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Tests.Content.Support;

namespace Pipebloom.Desktop.Tests.Ads;

/// <summary>The shipped content/config/ad_network.json, the options over it, and a broken one met at start.</summary>
public class AdNetworkFileTests
{
    [Fact]
    public void The_shipped_settings_read_and_the_options_override_fill_and_latency()
    {
        var shipped = DesktopHost.AdSettings(new DesktopOptions());
        var overridden = DesktopHost.AdSettings(new DesktopOptions { AdFill = 0.25, AdLatency = 3 });

        Assert.Equal(AdNetworkFile.Load(DesktopHost.ContentRoot), shipped);
        Assert.Equal(shipped with { FillRate = 0.25, InitLatency = 3, LoadLatency = 3 }, overridden);
    }

    /// <summary>What the copy's ad_network.json holds, and the one line that must say what is wrong.</summary>
    public static TheoryData<string?, string> Faults
    {
        get
        {
            var data = new TheoryData<string?, string>
            {
                { """{ "initLatency": 0.5 }""", "ad_network.json: loadLatency: the ad network's settings need 'loadLatency', a number of seconds from 0 to 60" },
                { "{ \"initLatency\": 0.5, }}", "ad_network.json: line 1, column 24: '}' follows the end of the configuration; a file holds one configuration, in one pair of braces" },
                { null, "ad_network.json: the file cannot be read: it is missing, or a link to a file that is not there" },
                { "folder", "ad_network.json: the file cannot be read: it is a folder, not a file" },
            };
            if (OperatingSystem.IsLinux())
            {
                // Once, this hung the start: the pipe was opened and waited on for a writer.
                data.Add("named pipe", "ad_network.json: the file cannot be read: it is a named pipe (FIFO), not a file");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void At_start_a_broken_file_is_told_in_one_line_naming_the_file_and_the_field_and_the_program_exits_1(string? content, string message)
    {
        using var program = new ProgramCopy();
        var path = program.ConfigPath(SimulatedAdNetworkSettings.FileName);
        Assert.True(File.Exists(path), $"the copy holds no {path}");
        File.Delete(path);
        if (content is "folder" or "named pipe")
        {
            OddFiles.Make(content, path);
        }
        else if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        // No display: a game that went past its settings would say so, not open a window.
        var run = DesktopProgram.Run(["--frames", "2", "--data-dir", Path.Combine(program.WorkingDirectory, "data")], program.WorkingDirectory, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, program.AssemblyPath);

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("Pipebloom: " + message, line.TrimEnd('\r'));
        Assert.Empty(run.Output);
    }
}
