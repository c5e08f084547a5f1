using System.Diagnostics;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests;

/// <summary>The empty compose table the window opens with: the X library sees it, nothing the game starts does, and it goes once the window is open.</summary>
[Collection(WindowCollection.Name)]
public class ComposeTableTests
{
    [LinuxFact]
    public void The_empty_table_is_set_for_the_window_alone_and_taken_away_after()
    {
        Assert.Null(Environment.GetEnvironmentVariable(ComposeTable.Variable));
        Assert.Null(ComposeTable.ProcessValue());

        using (ComposeTable.EmptyWhileOpening())
        {
            Assert.Equal(ComposeTable.EmptyTable, ComposeTable.ProcessValue());

            // What a browser or a timer the game starts would be given.
            Assert.Null(Environment.GetEnvironmentVariable(ComposeTable.Variable));
            Assert.DoesNotContain(ComposeTable.Variable + "=", ChildEnvironment());
        }

        Assert.Null(ComposeTable.ProcessValue());
        Assert.Null(Environment.GetEnvironmentVariable(ComposeTable.Variable));
    }

    [LinuxFact]
    public void A_compose_file_the_player_names_is_kept()
    {
        const string players = "/home/player/.XCompose";
        Environment.SetEnvironmentVariable(ComposeTable.Variable, players);
        try
        {
            using (ComposeTable.EmptyWhileOpening())
            {
                Assert.NotEqual(ComposeTable.EmptyTable, ComposeTable.ProcessValue());
                Assert.Contains($"{ComposeTable.Variable}={players}", ChildEnvironment());
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(ComposeTable.Variable, null);
        }
    }

    private static string ChildEnvironment()
    {
        using var env = Process.Start(new ProcessStartInfo("env") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var text = env.StandardOutput.ReadToEnd();
        env.WaitForExit();
        return text;
    }
}
