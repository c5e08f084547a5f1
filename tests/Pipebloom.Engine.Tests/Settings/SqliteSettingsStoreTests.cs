using Microsoft.Data.Sqlite;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Engine.Tests.Settings;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by the stores a test opens, so its count runs across reopens: one line after a second
    /// Open means that the second Open logged nothing.
    /// </summary>
    private readonly List<string> _log = [];

    private string StorePath => _folder.PathOf("settings.db");

    // Each case leaves at the store's path a file that must not be used as our store.
    public static TheoryData<string> DamagedFiles =>
    [
        "random bytes",
        "a text file",
        "a foreign database",
        "a foreign database with a settings table",
        "our marker over a table that does not fit",
        "our store with overwritten pages",
    ];

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        // The first store is closed before the second opens, so the values read below can only
        // come from the file.
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            store.SetInt("stars", 3);
            store.SetString("name", "Pipébloom 🌸");
            store.SetString("empty", "");
            store.SetString("was string", "x");
            store.SetInt("was string", 8);
            store.SetInt("deleted", 1);
            store.DeleteKey("deleted");
        }

        using (var store = Open())
        {
            Assert.Equal(3, store.GetInt("stars"));
            Assert.Equal("Pipébloom 🌸", store.GetString("name"));
            Assert.True(store.HasKey("empty"));
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.Equal(8, store.GetInt("was string"));
            Assert.Equal("default", store.GetString("was string", "default"));
            Assert.False(store.HasKey("deleted"));
        }
        Assert.Empty(_log);
    }

    [Fact]
    public void A_write_is_read_back_at_once_and_on_disk_once_flushed()
    {
        using var writer = Open();

        writer.SetInt("level", 12);
        writer.SetString("name", "Ivy");
        writer.DeleteKey("name");
        Assert.Equal(12, writer.GetInt("level"));
        Assert.False(writer.HasKey("name"));
        Assert.True(writer.Flush(TimeSpan.FromSeconds(5)));

        using (var reader = Open())
            Assert.Equal((12, false), (reader.GetInt("level"), reader.HasKey("name")));
        Assert.Empty(_log);
    }

    [Fact]
    public void Additions_are_made_by_the_store_so_two_stores_at_once_lose_none()
    {
        using var first = Open();
        using var second = Open();
        first.SetInt("coins", 100);
        Assert.True(first.Flush(TimeSpan.FromSeconds(5)));

        for (var i = 0; i < 50; i++)
        {
            first.AddInt("coins", 10, 100);
            second.AddInt("coins", 1, 100);
        }

        Assert.Equal(100 + 500, first.GetInt("coins"));
        Assert.True(first.Flush(TimeSpan.FromSeconds(5)) & second.Flush(TimeSpan.FromSeconds(5)));
        using (var reader = Open())
            Assert.Equal(100 + 500 + 50, reader.GetInt("coins"));
        Assert.Empty(_log);
    }

    [Fact]
    public void An_addition_past_the_largest_whole_number_stays_at_it_and_holds_back_no_other_write()
    {
        using (var store = Open())
        {
            store.SetInt("coins", int.MaxValue - 5);
            Assert.Equal(int.MaxValue, store.AddInt("coins", 10));
            Assert.Equal(int.MinValue, store.AddInt("debt", int.MinValue, -1));
            store.SetString("other", "x");
            Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        }

        using var reader = Open();
        Assert.Equal((int.MaxValue, int.MinValue, "x"), (reader.GetInt("coins"), reader.GetInt("debt"), reader.GetString("other")));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_batch_reaches_the_disk_whole_or_not_at_all()
    {
        using var store = SqliteSettingsStore.Open(StorePath, _log.Add, busyTimeoutSeconds: 1);
        using (var other = RawConnection(StorePath))
        using (var hold = other.BeginTransaction(deferred: false))
        {
            using (store.Batch())
            {
                store.SetInt("given", 1);
                store.AddInt("coins", 500, 100);
            }

            Assert.False(store.Flush(TimeSpan.FromSeconds(1.5)));
            Assert.Equal(StoreProblemKind.Busy, store.Problem?.Kind);
            using (var peek = other.CreateCommand())
            {
                peek.CommandText = "SELECT count(*) FROM settings";
                Assert.Equal(0L, peek.ExecuteScalar());
            }
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        Assert.Null(store.Problem);
        using var reader = Open();
        Assert.Equal((1, 600), (reader.GetInt("given"), reader.GetInt("coins")));
    }

    [Fact]
    public void A_store_in_a_missing_nested_folder_is_created()
    {
        var path = Path.Combine(_folder.Root, "a", "b", "c", "settings.db");

        using (var store = SqliteSettingsStore.Open(path, _log.Add))
            store.SetInt("made", 1);

        Assert.True(File.Exists(path));
        using (var store = SqliteSettingsStore.Open(path, _log.Add))
            Assert.Equal(1, store.GetInt("made"));
        Assert.Empty(_log);
    }

    [Fact]
    public void An_empty_file_is_taken_as_a_new_store()
    {
        // SQLite takes a file of zero bytes as an empty database, so it is not treated as damage:
        // nothing is set aside or logged.
        File.WriteAllBytes(StorePath, []);

        using (var store = Open())
            store.SetInt("k", 1);

        using (var store = Open())
            Assert.Equal(1, store.GetInt("k"));
        Assert.Empty(_log);
        Assert.Empty(AsideFiles());
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_once_and_a_fresh_store_takes_its_place(string damage)
    {
        MakeDamagedFile(damage);
        // Read before Open moves the file, so that the copy set aside can be compared byte for
        // byte.
        var original = File.ReadAllBytes(StorePath);

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            // Several of the damaged files contain a stars entry; none of it may leak into the
            // fresh store.
            Assert.False(store.HasKey("stars"));
            store.SetInt("stars", 2);
            Assert.Equal(2, store.GetInt("stars"));
        }

        var aside = Assert.Single(AsideFiles());
        Assert.Equal(original, File.ReadAllBytes(aside));
        var line = Assert.Single(_log);
        Assert.Contains(aside, line, StringComparison.Ordinal);

        // This time the file is sound, so the value is kept and the log does not grow.
        using (var store = Open())
            Assert.Equal(2, store.GetInt("stars"));
        Assert.Single(_log);
    }

    [Fact]
    public void A_damaged_file_takes_its_wal_and_shm_files_along()
    {
        // SQLite finds the -wal and -shm files by the main file's name, so if left in place they
        // would be taken to belong to the fresh store. The differing seeds and lengths make each
        // file recognisable.
        File.WriteAllBytes(StorePath, Garbage(4096, seed: 1));
        File.WriteAllBytes(StorePath + "-wal", Garbage(8192, seed: 2));
        File.WriteAllBytes(StorePath + "-shm", Garbage(32768, seed: 3));

        using (var store = Open())
            store.SetString("fresh", "yes");

        var aside = Assert.Single(AsideFiles());
        Assert.Equal(Garbage(8192, seed: 2), File.ReadAllBytes(aside + "-wal"));
        // The -shm file is only SQLite's index of the -wal, rebuilt by whoever reads it; it just has to go along.
        Assert.True(File.Exists(aside + "-shm"));
        using (var store = Open())
            Assert.Equal("yes", store.GetString("fresh"));
        Assert.Single(_log);
    }

    [Fact]
    public void Damaged_files_found_in_quick_succession_are_all_kept()
    {
        // The two files are set aside moments apart, so their new names must differ or the second
        // would replace the first. Opening alone triggers the move; no write is needed.
        File.WriteAllBytes(StorePath, Garbage(4096, seed: 1));
        Open().Dispose();
        File.WriteAllBytes(StorePath, Garbage(4096, seed: 2));
        Open().Dispose();

        var contents = AsideFiles().Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, contents.Count);
        Assert.Contains(Garbage(4096, seed: 1), contents);
        Assert.Contains(Garbage(4096, seed: 2), contents);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_location_that_cannot_hold_a_file_gives_a_working_store_in_memory()
    {
        // A plain file where a folder is needed blocks the path whatever rights the user has, so
        // this case needs no change of permissions.
        var blocker = _folder.PathOf("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var path = Path.Combine(blocker, "settings.db");

        using var store = SqliteSettingsStore.Open(path, _log.Add);

        Assert.False(store.IsPersistent);
        store.SetInt("k", 4);
        Assert.Equal(4, store.GetInt("k"));
        Assert.Contains(path, Assert.Single(_log), StringComparison.Ordinal);
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_write_blocked_by_another_writer_waits_off_the_callers_thread_and_lands_once_the_lock_goes()
    {
        using var store = SqliteSettingsStore.Open(StorePath, _log.Add, busyTimeoutSeconds: 1);
        store.SetInt("k", 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));

        using (var other = RawConnection(StorePath))
        using (other.BeginTransaction(deferred: false))
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            store.SetInt("k", 2);
            Assert.True(clock.ElapsedMilliseconds < 100, $"the write held its caller {clock.ElapsedMilliseconds} ms");

            Assert.Equal(2, store.GetInt("k"));
            Assert.False(store.Flush(TimeSpan.FromSeconds(1.5)));
            Assert.Equal(StoreProblemKind.Busy, store.Problem?.Kind);
            Assert.Contains("'k'", Assert.Single(_log), StringComparison.Ordinal);
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        Assert.Null(store.Problem);
        using (var reader = Open())
            Assert.Equal(2, reader.GetInt("k"));
        Assert.Equal(2, _log.Count);
        Assert.Equal($"Settings: writes reach {StorePath} again.", _log[1]);
    }

    /// <summary>
    /// Relative paths are refused here, unlike a relative data folder option, which
    /// SettingsLocation makes absolute before the store sees it.
    /// </summary>
    public static TheoryData<string> PathsOfNoFolder =>
    [
        "",
        " ",
        "settings.db",
        "saves/settings.db",
        "/",
        "/srv/saves\0old/settings.db",
    ];

    [Theory]
    [MemberData(nameof(PathsOfNoFolder))]
    public void A_path_that_names_no_store_gives_a_store_in_memory_and_touches_no_disk(string path)
    {
        // Listed before and after, because a relative path that was accepted would leave a file or
        // folder in the working folder.
        var here = Directory.GetFileSystemEntries(Environment.CurrentDirectory);

        using var store = SqliteSettingsStore.Open(path, _log.Add);

        Assert.False(store.IsPersistent);
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k"));
        Assert.StartsWith($"Settings cannot be kept in '{path}' (", Assert.Single(_log), StringComparison.Ordinal);
        Assert.Equal(here, Directory.GetFileSystemEntries(Environment.CurrentDirectory));
    }

    [UnwritableTheory]
    [InlineData("the file")]
    [InlineData("its folder")]
    public void A_store_that_cannot_be_written_is_found_at_open_and_the_run_keeps_its_settings_in_memory(string unwritable)
    {
        using (var store = Open())
        {
            store.SetInt("stars", 3);
            store.SetString("name", "Ivy");
        }

        // Taken once the store is closed and its file has settled; the comparison at the end shows
        // that the run in memory left the file alone.
        var before = File.ReadAllBytes(StorePath);

        // Write access is missing only inside this block, so the reopen after it finds a usable
        // store and adds no line.
        using (Unwritable.Make(unwritable == "the file" ? StorePath : _folder.Root))
        {
            using var store = Open();

            Assert.False(store.IsPersistent);
            var line = Assert.Single(_log);
            Assert.Contains(StorePath, line, StringComparison.Ordinal);
            Assert.Contains("in memory", line, StringComparison.Ordinal);
            // The player's progress is still there for this run.
            Assert.Equal((3, "Ivy"), (store.GetInt("stars"), store.GetString("name")));
            // The run goes on with working settings, and loops of writes log nothing more.
            for (var i = 0; i < 100; i++)
                store.SetInt("stars", i);
            // The loop's last value is 99, held in memory only; the file still says 3, as the
            // reopen below shows.
            Assert.Equal(99, store.GetInt("stars"));
            Assert.Single(_log);
        }

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        using (var store = Open())
            Assert.Equal(3, store.GetInt("stars"));
        Assert.Single(_log);
    }

    [UnwritableFact]
    public void A_store_in_a_folder_that_cannot_be_written_starts_from_its_latest_values_write_ahead_log_included()
    {
        // A snapshot of a store taken while it is open: its latest values are in the log alone.
        var saved = _folder.PathOf("saved");
        Directory.CreateDirectory(saved);
        var copy = Path.Combine(saved, "settings.db");
        using (var store = Open())
        {
            store.SetInt("level", 7);
            store.SetString("name", "Ivy");
            Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
            File.Copy(StorePath, copy);
            File.Copy(StorePath + "-wal", copy + "-wal");
        }

        using (var immutable = RawConnection(new Uri(copy).AbsoluteUri + "?immutable=1"))
        using (var peek = immutable.CreateCommand())
        {
            // Read as immutable, the file alone does not even hold the table yet.
            peek.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'settings'";
            Assert.Equal(0L, peek.ExecuteScalar());
        }

        using (Unwritable.Make(saved))
        {
            using var store = SqliteSettingsStore.Open(copy, _log.Add);

            Assert.False(store.IsPersistent);
            Assert.Equal((7, "Ivy"), (store.GetInt("level"), store.GetString("name")));
            Assert.Contains("starting from what it holds", Assert.Single(_log), StringComparison.Ordinal);
        }
    }

    [UnwritableFact(evenWhenOpen: true)]
    public void A_store_that_stops_taking_writes_says_why_logs_once_and_keeps_the_latest_values_for_the_run()
    {
        var store = Open();
        try
        {
            store.SetInt("stars", 1);
            Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
            Assert.True(File.Exists(StorePath + "-wal"));

            using (Unwritable.Make(StorePath + "-wal"))
            {
                for (var i = 0; i < 2500; i++)
                    store.SetInt("stars", i);
                store.SetString("name", "x");

                Assert.False(store.Flush(TimeSpan.FromSeconds(1)));
                Assert.NotNull(store.Problem);
                Assert.Equal((2499, "x"), (store.GetInt("stars"), store.GetString("name")));
                Assert.Contains("could not write", _log[0], StringComparison.Ordinal);
                Assert.True(_log.Count <= 4, string.Join("\n", _log));

                store.Dispose();
                Assert.Contains(_log, l => l.StartsWith($"Settings: 2 change(s) could not be stored in {StorePath} before the game closed ('name', 'stars'): ", StringComparison.Ordinal));
            }
        }
        finally
        {
            store.Dispose();
        }

        _log.Clear();
        using var reader = Open();
        Assert.Equal(1, reader.GetInt("stars"));
    }

    [Fact]
    public void Writes_blocked_until_the_store_closes_are_told_in_one_line_with_their_keys()
    {
        var store = SqliteSettingsStore.Open(StorePath, _log.Add, busyTimeoutSeconds: 1);
        try
        {
            store.SetInt("k", 1);
            Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
            using var other = RawConnection(StorePath);
            using var hold = other.BeginTransaction(deferred: false);
            store.SetInt("k", 2);
            store.SetString("k", "3");
            store.SetInt("j", 4);
            store.Dispose();
        }
        finally
        {
            store.Dispose();
        }

        Assert.Contains("could not write", _log[0], StringComparison.Ordinal);
        Assert.Single(_log, l => l.StartsWith($"Settings: 2 change(s) could not be stored in {StorePath} before the game closed ('j', 'k'): ", StringComparison.Ordinal));
        _log.Clear();
        using var reader = Open();
        Assert.Equal((1, false), (reader.GetInt("k"), reader.HasKey("j")));
    }

    private SqliteSettingsStore Open() => SqliteSettingsStore.Open(StorePath, _log.Add);

    /// <summary>
    /// The -wal and -shm files moved along with a damaged file match the same pattern, so they are
    /// filtered out and each damaged store counts once.
    /// </summary>
    private string[] AsideFiles() =>
        Directory.GetFiles(_folder.Root, "settings.db.damaged-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
            .ToArray();

    /// <summary>
    /// Needs a case for each name in DamagedFiles; an unknown name throws, so a mistyped one cannot
    /// pass as a healthy store.
    /// </summary>
    private void MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(StorePath, Garbage(10_000, seed: 7));
                break;
            case "a text file":
                File.WriteAllText(StorePath, "stars=3\nname=someone\n");
                break;
            case "a foreign database":
                MakeDatabase(
                    "CREATE TABLE scores (player TEXT, points INTEGER)",
                    "INSERT INTO scores VALUES ('someone', 1200)");
                break;
            // The right table name is not enough: without the store's marker the file belongs to
            // someone else and must be set aside.
            case "a foreign database with a settings table":
                MakeDatabase(
                    "CREATE TABLE settings (key TEXT PRIMARY KEY, value)",
                    "INSERT INTO settings VALUES ('stars', 3)");
                break;
            // Here the marker says that the file is ours, so only a look at the table can show
            // that it does not fit. The id must match the one the store uses, or this becomes just
            // another foreign database.
            case "our marker over a table that does not fit":
                MakeDatabase(
                    "PRAGMA application_id = 1346522189",
                    "PRAGMA user_version = 1",
                    "CREATE TABLE settings (name TEXT, value TEXT)",
                    "INSERT INTO settings VALUES ('stars', '3')");
                break;
            case "our store with overwritten pages":
                using (var store = Open())
                {
                    // 500 values of 40 characters come to at least 20,000 bytes, so the 8192 bytes
                    // written from 4096 on land inside the file and do not merely extend it.
                    for (var i = 0; i < 500; i++)
                        store.SetString("key " + i, new string('v', 40));
                }
                // The first page stays whole, so the file still looks like a store of ours and the
                // damage shows only when the later pages are read.
                using (var file = File.OpenWrite(StorePath))
                {
                    // Past the header page: the table's own pages.
                    file.Position = 4096;
                    file.Write(Garbage(8192, seed: 9));
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Statements run one at a time on a plain connection, so the file holds nothing of the store's
    /// own setup unless a statement puts it there.
    /// </summary>
    private void MakeDatabase(params string[] statements)
    {
        using var connection = RawConnection(StorePath);
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    private static SqliteConnection RawConnection(string path)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // stay open behind the test and could get in the way of the store.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// The same length and seed give the same bytes on each call, so a test can build the expected
    /// content anew instead of keeping it.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
