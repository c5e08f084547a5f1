/*
 * Wins shipped levels on a headless host and checks what the settings store holds from the frame
 * of the win onward. Won boots straight into a level's scene, taps the solver's solution and stops
 * at the first frame in which the checker counts a completion, so its callers read the store
 * before the panel shows. The test with a locked store plays level 1 inline instead, because it
 * must take the lock between the boot and the taps and time the frames itself. Both disk tests
 * flush the store and then read the file through a second one.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow.Support;
using Xunit.Abstractions;

namespace Pipebloom.Game.Tests.LevelFlow;

/// <summary>A win is stored in the frame the last tree blooms, long before the panel; moving on then only moves on.</summary>
public class WinKeptTests(ITestOutputHelper output)
{
    /// <summary>The level played, the stored level before, and the stored level in the frame of the win.</summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(5, 5, 6)]
    [InlineData(2, 5, 5)]
    [InlineData(29, 29, 30)]
    [InlineData(30, 30, 31)]
    [InlineData(7, 31, 32)]
    public void The_frame_of_the_win_stores_the_level_it_unlocks_with_its_stars_and_best(int played, int stored, int unlocked)
    {
        // The stored level is the highest one opened, so a replay of level 2 with 5 stored leaves
        // 5, while a win of level 5 gives 6. With 31 stored, a win of level 7 still gives 32.
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.LevelKey, stored);
        var host = Won(settings, played);

        // The panel must still be down here, or the checks below would not prove that the win was
        // stored ahead of it.
        Assert.False(host.Get<checker>().gamecomplete!.ActiveSelf);
        Assert.Equal(unlocked, settings.GetInt(LevelProgress.LevelKey));
        // Won wastes no taps, so the best equals the par in the level's file and earns 3 stars.
        Assert.Equal(new LevelBest(RealLevels.ShippedPar(played), 3), LevelResults.Best(settings, played));
    }

    [Theory]
    [InlineData("next")]
    [InlineData("back")]
    public void Next_or_the_back_key_after_the_win_moves_on_without_raising_the_level_again(string how)
    {
        // The win itself raises 1 to 2. A second raise on moving on would leave 3, which the last
        // assertion would catch.
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.LevelKey, 1);
        var host = Won(settings, 1);
        host.UntilWinPanel();
        host.Step();
        // The ad is closed and a second run before the button or key is tried, so that the input
        // meets the panel and not an ad.
        host.Ads.Close();
        host.StepSeconds(1);

        if (how == "next")
        {
            host.Press("NextButton");
        }
        else
        {
            host.Back();
        }

        host.Settle();
        Assert.Equal(how == "next" ? "level2" : GameScenes.Menu, host.SceneName());
        Assert.Equal(2, settings.GetInt(LevelProgress.LevelKey));
    }

    [Fact]
    public void The_win_reaches_the_disk_as_one_write_without_waiting_for_the_panel_or_a_close()
    {
        var folder = Directory.CreateTempSubdirectory("pipebloom-win-").FullName;
        try
        {
            var path = Path.Combine(folder, "settings.db");
            var log = new List<string>();
            // Both stores report into the same list, so the empty log at the end covers the
            // writing and the reading.
            using var settings = SqliteSettingsStore.Open(path, log.Add);
            settings.SetInt(LevelProgress.LevelKey, 1);
            Won(settings, 1);

            // Flush answers false if the writes are not done within the limit, so a slow disk
            // fails here and not as a wrong value below.
            Assert.True(settings.Flush(TimeSpan.FromSeconds(5)));
            // The first store is still open, so what the reader finds cannot have come from its
            // memory or from its closing.
            using var reader = SqliteSettingsStore.Open(path, log.Add);
            Assert.Equal(2, reader.GetInt(LevelProgress.LevelKey));
            Assert.Equal(new LevelBest(RealLevels.ShippedPar(1), 3), LevelResults.Best(reader, 1));
            Assert.Empty(log);
        }
        finally
        {
            // The using declarations inside the try are disposed before this runs, so the stores
            // are closed when the folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Another writer holds the store while level 1 is won: the game's frames go on, and the win lands
    /// once the holder lets go. PIPEBLOOM_LOCK_SECONDS sets how long it holds (1.5 s unless told);
    /// the longest frame is printed, as a measure, not a pass mark.
    /// </summary>
    [Fact]
    public void A_win_made_while_another_writer_holds_the_store_is_stored_once_it_lets_go()
    {
        // A missing, unreadable, zero or negative value falls back to 1.5. The invariant culture
        // makes "2.5" read the same on any machine.
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("PIPEBLOOM_LOCK_SECONDS"), CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 1.5;
        var folder = Directory.CreateTempSubdirectory("pipebloom-locked-").FullName;
        try
        {
            var path = Path.Combine(folder, "settings.db");
            var log = new List<string>();
            using var settings = SqliteSettingsStore.Open(path, log.Add);
            settings.SetInt(LevelProgress.LevelKey, 1);
            // Level 1 must be on disk before the lock is taken, since the check under the lock
            // expects to find that row.
            Assert.True(settings.Flush(TimeSpan.FromSeconds(5)));
            var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning(settings)).Boot(LevelProgress.SceneName(1));
            host.Step();

            // Without pooling, disposing the connection really closes the file, which the folder's
            // deletion needs on Windows.
            using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            holder.Open();
            // A transaction that is not deferred takes SQLite's write lock at once, not at its
            // first write.
            var held = holder.BeginTransaction(deferred: false);
            var heldFor = Stopwatch.StartNew();
            var longest = TimeSpan.Zero;
            var frame = new Stopwatch();
            void Step()
            {
                frame.Restart();
                host.Step();
                longest = frame.Elapsed > longest ? frame.Elapsed : longest;
            }

            var solution = host.SolutionNow()!;
            foreach (var move in solution.Moves)
            {
                host.TapCell(move.Column, move.Row, move.Taps);
            }

            var board = host.Get<checker>();
            // Both conditions must be met: a win after 0.8 s with a 1.5 s hold keeps stepping for
            // the other 0.7 s, so frames also run after the win with the store held.
            while (board.Completions == 0 || heldFor.Elapsed.TotalSeconds < seconds)
            {
                Step();
                Assert.True(heldFor.Elapsed.TotalSeconds < seconds + 60, "the level was not won");
            }

            // Won and played on, with the disk still at the level before the win.
            Assert.Equal(2, settings.GetInt(LevelProgress.LevelKey));
            using (var peek = holder.CreateCommand())
            {
                // Microsoft.Data.Sqlite refuses a command without the transaction while its
                // connection has one open.
                peek.Transaction = held;
                peek.CommandText = "SELECT int_value FROM settings WHERE key = 'level'";
                // SQLite integers come back as long, hence 1L.
                Assert.Equal(1L, peek.ExecuteScalar());
            }

            // Disposing the uncommitted transaction rolls it back and frees the lock; the flush
            // can then get through.
            held.Dispose();
            Assert.True(settings.Flush(TimeSpan.FromSeconds(10)), "the win never reached the disk");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store held {heldFor.Elapsed.TotalSeconds:0.0} s; longest frame {longest.TotalMilliseconds:0.0} ms"));

            using var reader = SqliteSettingsStore.Open(path, log.Add);
            Assert.Equal(2, reader.GetInt(LevelProgress.LevelKey));
            Assert.Equal(new LevelBest(RealLevels.ShippedPar(1), 3), LevelResults.Best(reader, 1));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A returning player's level <paramref name="played"/>, solved at par, stepped to the frame of the win.</summary>
    private static HeadlessHost Won(ISettingsStore settings, int played)
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning(settings)).Boot(LevelProgress.SceneName(played));
        host.Step();
        host.Solve();
        var board = host.Get<checker>();
        // StepUntil ends on the first frame that meets the condition, so callers must not step
        // again before checking the frame of the win.
        Assert.True(host.StepUntil(() => board.Completions > 0, 10f), "the level was not won");
        return host;
    }
}
