/*
 * Checks ScratchDataFolder against real files in temporary folders. The copying tests fill a
 * player's folder, hand it to CopyOf and compare files or stored settings on both sides, while
 * another adds files to the scratch folder and disposes it. The last goes through ForRun instead,
 * with parsed command lines that must yield no folder and no output. Disposal order matters
 * throughout, since a scratch folder lasts only until its Dispose.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Desktop.Tests;

/// <summary>The scratch folder a developer run keeps its settings in, made from the player's folder.</summary>
public class ScratchDataFolderTests
{
    private const string Store = SettingsLocation.SettingsFileName;

    /// <summary>What the player's folder holds; the scratch copy is to hold the store and its log of these, nothing else.</summary>
    public static TheoryData<string[], string[]> PlayerFolders => new()
    {
        { [], [] },
        { [Store], [Store] },
        { [Store, Store + "-wal", Store + "-shm"], [Store, Store + "-wal"] },
        { [Store, "analytics.jsonl", "notifications.json", Store + "-journal"], [Store] },
    };

    [Theory]
    [MemberData(nameof(PlayerFolders))]
    public void The_copy_holds_the_store_and_its_log_byte_for_byte_and_the_players_folder_is_left_as_it_was(string[] present, string[] copied)
    {
        using var player = new TempFolder();
        foreach (var name in present)
        {
            // The name's own characters make each file's content differ, so a mix-up between files
            // shows; the trailing 0 and 255 would expose a copy made as text, as 255 is never
            // valid in UTF-8.
            File.WriteAllBytes(Path.Combine(player.Path, name), [.. name.Select(c => (byte)c), 0, 255]);
        }

        var before = Snapshot(player.Path);

        using var errors = new StringWriter();
        // This block ends before the last two assertions, so they cover the deletion of the
        // scratch folder as well as the copying.
        using (var scratch = ScratchDataFolder.CopyOf(player.Path, errors))
        {
            Assert.NotEqual(player.Path, scratch.Path);
            Assert.StartsWith(ScratchDataFolder.Prefix, Path.GetFileName(scratch.Path), StringComparison.Ordinal);
            // Both sides are sorted because GetFiles promises no order; an extra file fails this
            // as surely as a missing one.
            Assert.Equal(copied.Order(StringComparer.Ordinal), Directory.GetFiles(scratch.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            foreach (var name in copied)
            {
                Assert.Equal(File.ReadAllBytes(Path.Combine(player.Path, name)), File.ReadAllBytes(Path.Combine(scratch.Path, name)));
            }
        }

        Assert.Equal(before, Snapshot(player.Path));
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void A_value_still_in_the_players_write_ahead_log_is_in_the_copy()
    {
        using var player = new TempFolder();
        // Kept open, so SQLite has not folded its log into the store file yet.
        using var players = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(player.Path), line => Assert.Fail(line));
        players.SetInt("Coins", 1234);
        players.SetString("LastDailyGift", "2031-05-06");
        // The copy is made from files, so both values must have reached them before CopyOf runs.
        Assert.True(players.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(File.Exists(SettingsLocation.SettingsFilePath(player.Path) + "-wal"), "the player's store keeps no write-ahead log, so this test proves nothing");

        using var scratch = ScratchDataFolder.CopyOf(player.Path, TextWriter.Null);
        // Usings unwind in reverse, so each store closes before the folder holding it is disposed.
        using var copy = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(scratch.Path), line => Assert.Fail(line));

        Assert.Equal((1234, "2031-05-06"), (copy.GetInt("Coins", 0), copy.GetString("LastDailyGift", "")));
        // A write to the copy must not reach the player's store, which still reads 1234 after 2334
        // is set here.
        copy.SetInt("Coins", 2334);
        Assert.Equal(1234, players.GetInt("Coins", 0));
    }

    [Fact]
    public void The_folder_and_all_in_it_are_gone_once_it_is_disposed()
    {
        using var player = new TempFolder();
        var scratch = ScratchDataFolder.CopyOf(player.Path, TextWriter.Null);
        // Content added after the copy, in a subfolder, makes the deletion prove itself recursive.
        Directory.CreateDirectory(Path.Combine(scratch.Path, "crashes"));
        File.WriteAllText(Path.Combine(scratch.Path, "crashes", "crash-1.txt"), "report");

        scratch.Dispose();
        // A second Dispose must do no harm: an exception here would fail the test.
        scratch.Dispose();

        Assert.False(Directory.Exists(scratch.Path));
    }

    /// <summary>
    /// Covers an empty command line, options without a folder, and --data-dir written both with a
    /// space and with an equals sign.
    /// </summary>
    public static TheoryData<string[]> RunsWithoutAScratchFolder =>
    [
        [],
        ["--frames", "3", "--screenshot", "a.png", "--windowed", "--size", "800x600", "--stats", "--uncapped"],
        ["--show-popup", "daily", "--data-dir", "saves"],
        ["--crash", "--data-dir=saves"],
    ];

    [Theory]
    [MemberData(nameof(RunsWithoutAScratchFolder))]
    public void A_run_to_play_or_one_that_names_its_folder_gets_none_and_nothing_is_told(string[] args)
    {
        using var output = new StringWriter();

        Assert.Null(ScratchDataFolder.ForRun(DesktopOptions.Parse(args), output, TextWriter.Null));
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// Maps each relative path to its bytes as hex, so 0 and 255 become "00FF" and contents compare
    /// by value; a changed timestamp goes unnoticed.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(folder, path), path => Convert.ToHexString(File.ReadAllBytes(path)), StringComparer.Ordinal);
}
