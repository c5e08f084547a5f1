/*
 * Checks the lock that keeps a data folder to one running game, first by calling InstanceLock
 * directly and then with real game processes. The process tests start a game without a frame
 * limit, wait until its settings.db exists, and then run a second, short game on the same folder.
 * What differs is whether the first game is still alive at that moment: if so the second must
 * fail, otherwise it must run normally.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests;

/// <summary>One game to a data folder: a second start is refused in one line; a game that died keeps nobody out.</summary>
[Collection(WindowCollection.Name)]
public class InstanceLockTests
{
    [Fact]
    public void A_lock_is_held_against_a_second_taker_until_let_go()
    {
        using var temp = new TempFolder();
        // The block's end disposes the first lock, which is what lets the later Take on the same
        // folder succeed.
        using (var first = InstanceLock.Take(temp.Path, out var firstHeld))
        {
            Assert.NotNull(first);
            Assert.False(firstHeld);
            // A refusal has two signs, a null result and an out value of true; a successful Take
            // gives a lock and false.
            Assert.Null(InstanceLock.Take(temp.Path, out var secondHeld));
            Assert.True(secondHeld);
        }

        using var again = InstanceLock.Take(temp.Path, out var held);
        Assert.NotNull(again);
        Assert.False(held);
    }

    [Fact]
    public void A_second_start_on_a_folder_in_use_says_so_in_one_line_and_exits_1()
    {
        Display.Require();
        using var temp = new TempFolder();
        using var running = DesktopProgram.Start(["--windowed", "--data-dir", temp.Path], temp.Path);
        // The settings file shows that the first game has reached its data folder. Waiting for an
        // exit as well ends the wait early if the game dies, and the next assertion then shows its
        // log.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(temp.Path, "settings.db")) || running.HasExited, DesktopProgram.Timeout), running.LogSoFar);
        Assert.False(running.HasExited, running.LogSoFar);

        var second = DesktopProgram.Run(["--windowed", "--frames", "5", "--data-dir", temp.Path], temp.Path);

        Assert.True(second.ExitCode == ExitCodes.Failure, second.ToString());
        var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("Pipebloom: the game is already running with the data folder " + temp.Path, line, StringComparison.Ordinal);
        // The refused start must also leave the running game alone.
        Assert.False(running.HasExited, "the first game was disturbed by the second start");
    }

    [Fact]
    public void A_game_that_was_killed_leaves_its_folder_free_for_the_next_start()
    {
        Display.Require();
        using var temp = new TempFolder();
        // Leaving this block disposes the running game before the next one starts. No --frames is
        // given, so the game would not have ended by a frame count.
        using (var killed = DesktopProgram.Start(["--windowed", "--data-dir", temp.Path], temp.Path))
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(temp.Path, "settings.db")) || killed.HasExited, DesktopProgram.Timeout), killed.LogSoFar);
            Assert.False(killed.HasExited, killed.LogSoFar);
        }

        var next = DesktopProgram.Run(["--windowed", "--frames", "5", "--data-dir", temp.Path], temp.Path);

        Assert.True(next.ExitCode == ExitCodes.Ok, next.ToString());
    }
}
