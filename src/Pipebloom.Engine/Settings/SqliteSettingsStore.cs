using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Pipebloom.Engine.Hosting;
using SQLitePCL;

namespace Pipebloom.Engine.Settings;

/// <summary>
/// Settings in one SQLite file, kept open for the life of the store. Every value is read into memory
/// when the store opens, and reads answer from there. Writes change the memory at once and are
/// committed in the order they were made by a writer thread of the store's own, in WAL mode with full
/// sync, so no frame ever waits for the disk: repeated writes of one key that have not reached the
/// disk yet are folded into the last, a batch commits as one transaction, and a write that fails
/// (another program holds the store, the disk is full) is kept and tried again with a growing pause,
/// never dropped while the game runs. <see cref="Problem"/> tells why writes are not reaching the
/// disk; at <see cref="Dispose"/> the queue is given a bounded time to reach it, and one line tells
/// what did not. A kind of failure is logged the first time it happens and counted after that (see
/// <see cref="FailureTally"/>), so a store that stops taking writes does not flood the log.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    /// <summary>How long <see cref="Dispose"/> gives the writes still queued to reach the disk.</summary>
    public static readonly TimeSpan ExitFlushTimeout = TimeSpan.FromSeconds(3);

    // "PBLM" in the file header tells our store apart from any other SQLite database, so a
    // foreign file is set aside instead of being written into.
    private const long ApplicationId = 0x50424C4D;
    private const long SchemaVersion = 1;

    // One row per key; exactly one of the two values is set, which is what makes a write of
    // one kind replace the other. STRICT keeps SQLite from turning the string "42" into 42.
    private const string CreateTableSql =
        "CREATE TABLE settings (" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "int_value INTEGER CHECK (int_value BETWEEN -2147483648 AND 2147483647), " +
        "text_value TEXT, " +
        "CHECK ((int_value IS NULL) <> (text_value IS NULL))" +
        ") STRICT, WITHOUT ROWID";

    private const int DefaultBusyTimeoutSeconds = 2;

    private static readonly TimeSpan FirstRetryPause = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan LongestRetryPause = TimeSpan.FromSeconds(2);

    private static readonly string[] SiblingSuffixes = ["-wal", "-shm", "-journal"];

    // A key holds a long or a string, never both. Main thread only.
    private readonly Dictionary<string, object> _values;
    private readonly SqliteConnection? _connection;
    private readonly string _location;
    private readonly FailureTally _failures;

    // The writer's queue: what is waiting for the disk, one change a key, and whether a commit is
    // under way. Guarded by _gate, which Flush also waits on.
    private readonly object _gate = new();
    private readonly Thread? _writer;
    private readonly AutoResetEvent _wake = new(false);
    private Dictionary<string, Change> _queued = new(StringComparer.Ordinal);
    private bool _committing;
    private bool _closing;

    // The changes of the batch being made on the main thread, queued together when it ends.
    private Dictionary<string, Change>? _batch;

    // What the writer has taken and not yet stored; told with the queue when the store closes before it could.
    private Dictionary<string, Change>? _inFlight;
    private int _batchDepth;

    private volatile StoreProblem? _problem;
    private bool _disposed;

    private SqliteSettingsStore(SqliteConnection? connection, Action<string> logError, string location, Dictionary<string, object> values)
    {
        _connection = connection;
        _location = location;
        _values = values;
        _failures = new FailureTally(logError, location);
        IsPersistent = connection is not null;
        if (connection is not null)
        {
            _writer = new Thread(WriteBehind) { IsBackground = true, Name = "settings writer" };
            _writer.Start();
        }
    }

    private enum ChangeKind
    {
        Set,
        Delete,
        Add,
    }

    /// <summary>False when the file could not be used and this run keeps its settings in memory.</summary>
    public bool IsPersistent { get; }

    public StoreProblem? Problem => _problem;

    /// <summary>
    /// Opens the store at <paramref name="filePath"/>, a full path, creating it and its folder when
    /// missing. A file that is not a sound settings store is renamed to <c>NAME.damaged-STAMP</c>
    /// beside itself (with its -wal and -shm files) and a fresh store takes its place; a location
    /// that cannot be used at all (no full path, a folder that cannot be made, a file or folder
    /// that cannot be written) gives a store in memory, which starts from what a readable file holds,
    /// its write-ahead log included. Either case writes one line to <paramref name="logError"/>;
    /// neither throws. <paramref name="logError"/> is called from the caller's thread or the store's
    /// writer, one call at a time.
    /// </summary>
    public static SqliteSettingsStore Open(string filePath, Action<string> logError) =>
        Open(filePath, logError, DefaultBusyTimeoutSeconds);

    internal static SqliteSettingsStore Open(string filePath, Action<string> logError, int busyTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(logError);
        if (PathProblem(filePath) is { } problem)
        {
            logError($"Settings cannot be kept in '{filePath}' ({problem}); this run keeps them in memory only.");
            return InMemory(logError, null, new StoreProblem(StoreProblemKind.ReadOnly, problem));
        }

        var path = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
            try
            {
                return Connect(path, logError, busyTimeoutSeconds);
            }
            catch (DamagedStoreException damage)
            {
                var aside = SetAside(path);
                logError($"Settings store {path} could not be read ({damage.Message}); moved it to {aside} and started from defaults.");
                return Connect(path, logError, busyTimeoutSeconds);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            // A store that can be read but not written still holds the player's progress: this run
            // starts from it, and only its changes are lost at the end.
            var copied = ReadableValues(path, busyTimeoutSeconds);
            var start = copied is null ? "" : ", starting from what it holds";
            logError($"Settings cannot be kept in {path} ({e.Message}); this run keeps them in memory only{start}.");
            var code = (e as SqliteException ?? e.InnerException as SqliteException)?.SqliteErrorCode;
            var kind = code == raw.SQLITE_FULL || NoRoomAt(folder) ? StoreProblemKind.DiskFull : StoreProblemKind.ReadOnly;
            return InMemory(logError, copied, new StoreProblem(kind, e.Message));
        }
    }

    /// <summary>
    /// Pays SQLite's one-off costs on a worker thread (loading the native library, and the
    /// connection string's first making, which compiles its patterns) by opening a store in memory
    /// and throwing it away, so that a later <see cref="Open(string, Action{string})"/> on any thread
    /// does only its own work. A program calls it first thing, before it knows where its store is.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        using var connection = Connection(":memory:", SqliteOpenMode.ReadWriteCreate, DefaultBusyTimeoutSeconds);
        connection.Open();
        Scalar(connection, "PRAGMA user_version");
        StartupTrace.Mark("sqlite warmed up");
    });

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is long number ? (int)number : defaultValue;

    public void SetInt(string key, int value) => Queue(key, new Change(ChangeKind.Set, (long)value, 0, 0));

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Queue(key, new Change(ChangeKind.Set, value, 0, 0));
    }

    public bool HasKey(string key) => Read(key) is not null;

    public void DeleteKey(string key) => Queue(key, new Change(ChangeKind.Delete, null, 0, 0));

    public int AddInt(string key, int amount, int defaultValue = 0)
    {
        var exact = (long)GetInt(key, defaultValue) + amount;
        var sum = (int)Math.Clamp(exact, int.MinValue, int.MaxValue);

        // A sum held at the end of the range is no longer an addition the disk can repeat: it is set.
        Queue(key, sum == exact ? new Change(ChangeKind.Add, (long)sum, amount, defaultValue) : new Change(ChangeKind.Set, (long)sum, 0, 0));
        return sum;
    }

    public IDisposable Batch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _batchDepth++;
        _batch ??= new Dictionary<string, Change>(StringComparer.Ordinal);
        return new BatchScope(this);
    }

    public bool Flush(TimeSpan timeout)
    {
        if (_writer is null)
            return true;
        var forever = timeout == Timeout.InfiniteTimeSpan;
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            if (!_closing)
                _wake.Set();
            while (_queued.Count > 0 || _committing)
            {
                var left = forever ? Timeout.InfiniteTimeSpan : timeout - clock.Elapsed;
                if (!forever && left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(_gate, left);
            }

            return true;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        while (_batchDepth > 0)
            EndBatch();

        var writerEnded = true;
        if (_writer is not null)
        {
            Flush(ExitFlushTimeout);
            lock (_gate)
                _closing = true;
            _wake.Set();
            writerEnded = StopWriter();
            string[] lost;
            lock (_gate)
                lost = [.. _queued.Keys.Concat(_inFlight?.Keys ?? Enumerable.Empty<string>()).Distinct().Order(StringComparer.Ordinal).Select(k => $"'{k}'")];
            if (lost.Length > 0)
            {
                var why = _problem?.Detail ?? "the writer did not finish in time";
                _failures.Log(string.Create(CultureInfo.InvariantCulture, $"Settings: {lost.Length} change(s) could not be stored in {_location} before the game closed ({string.Join(", ", lost)}): {why}"));
            }
        }

        _failures.Close();
        if (writerEnded)
        {
            _connection?.Dispose();
            _wake.Dispose();
        }
    }

    /// <summary>
    /// Ends the writer once the exit's flush is over: an attempt still waiting on a busy store is
    /// interrupted, so nothing reaches the disk after the store has said what did not. True once the
    /// writer has ended.
    /// </summary>
    private bool StopWriter()
    {
        for (var tries = 0; tries < 20; tries++)
        {
            if (_writer!.Join(TimeSpan.FromMilliseconds(50)))
                return true;

            // Only a commit under way is interrupted: an interrupt with nothing running would reach
            // the close's own last checkpoint.
            lock (_gate)
            {
                if (_committing && _connection?.Handle is { } handle)
                    raw.sqlite3_interrupt(handle);
            }
        }

        return _writer!.Join(TimeSpan.Zero);
    }

    private object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.GetValueOrDefault(key);
    }

    private void Queue(string key, Change change)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (change.Kind == ChangeKind.Delete)
            _values.Remove(key);
        else
            _values[key] = change.Value!;

        if (_writer is null)
            return;
        if (_batch is not null)
        {
            Fold(_batch, key, change);
            return;
        }

        lock (_gate)
            Fold(_queued, key, change);
        _wake.Set();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0 || _batch is not { } batch)
            return;
        _batch = null;
        if (_writer is null || batch.Count == 0)
            return;

        // Queued as one, so the writer finds all of it or none of it: it commits what it finds in one transaction.
        lock (_gate)
        {
            foreach (var (key, change) in batch)
                Fold(_queued, key, change);
        }

        _wake.Set();
    }

    // A newer change of a key over an older one not yet on disk: a set or delete replaces it, an
    // addition adds to it, so that the disk ends where memory is.
    private static void Fold(Dictionary<string, Change> into, string key, Change newer)
    {
        if (newer.Kind != ChangeKind.Add || !into.TryGetValue(key, out var older))
        {
            into[key] = newer;
            return;
        }

        into[key] = older.Kind == ChangeKind.Add
            ? newer with { Amount = older.Amount + newer.Amount, Default = older.Default }
            : newer with { Kind = ChangeKind.Set };
    }

    // The writer thread: commits what is queued, one transaction at a time, and keeps what failed
    // to try again after a pause that doubles up to a limit.
    private void WriteBehind()
    {
        var pause = TimeSpan.Zero;
        var retryAt = DateTime.MinValue;
        using var set = Command("INSERT OR REPLACE INTO settings (key, int_value, text_value) VALUES ($key, $int, $text)", ("$int", SqliteType.Integer), ("$text", SqliteType.Text));
        using var delete = Command("DELETE FROM settings WHERE key = $key");
        using var add = Command(
            "INSERT INTO settings (key, int_value) VALUES ($key, $default + $amount) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = coalesce(int_value, $default) + $amount, text_value = NULL",
            ("$amount", SqliteType.Integer), ("$default", SqliteType.Integer));
        while (NextWork(retryAt) is { } work)
        {
            var kept = Commit(work, set, delete, add);
            var failed = kept is not null;
            lock (_gate)
            {
                if (kept is not null)
                {
                    // What failed is older than whatever was queued meanwhile, so the newer folds over it.
                    foreach (var (key, newer) in _queued)
                        Fold(kept, key, newer);
                    _queued = kept;
                }

                _inFlight = null;
                _committing = false;
                Monitor.PulseAll(_gate);
                if (failed && _closing)
                    return;
            }

            pause = failed ? (pause == TimeSpan.Zero ? FirstRetryPause : TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestRetryPause.Ticks))) : TimeSpan.Zero;
            retryAt = DateTime.UtcNow + pause;
        }
    }

    /// <summary>
    /// Writer thread: waits until something is queued and its retry pause is over (a closing store
    /// tries at once), then takes all of it; null once the store closes with nothing queued.
    /// </summary>
    private Dictionary<string, Change>? NextWork(DateTime retryAt)
    {
        while (true)
        {
            lock (_gate)
            {
                if (_queued.Count > 0 && (_closing || DateTime.UtcNow >= retryAt))
                {
                    var work = _queued;
                    _queued = new Dictionary<string, Change>(StringComparer.Ordinal);
                    _committing = true;
                    _inFlight = work;
                    return work;
                }

                if (_closing)
                    return null;
            }

            var left = retryAt - DateTime.UtcNow;
            _wake.WaitOne(left > TimeSpan.Zero ? left : Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>
    /// Writer thread: commits <paramref name="work"/> in one transaction. Returns null when it is on
    /// disk, or what is to be tried again: all of it when the store could not take it (busy, full,
    /// read-only); when a change of it can never be stored (a rule of the table refuses it), the others
    /// are stored one by one and the refused one is told and let go, so it cannot hold the rest back.
    /// </summary>
    private Dictionary<string, Change>? Commit(Dictionary<string, Change> work, SqliteCommand set, SqliteCommand delete, SqliteCommand add)
    {
        try
        {
            Write(work, set, delete, add);
        }
        catch (SqliteException e) when (Refused(e.SqliteErrorCode) && work.Count > 1)
        {
            var kept = new Dictionary<string, Change>(StringComparer.Ordinal);
            foreach (var (key, change) in work)
            {
                if (Commit(new Dictionary<string, Change>(StringComparer.Ordinal) { [key] = change }, set, delete, add) is { } left)
                {
                    kept[key] = left[key];
                }
            }

            return kept.Count == 0 ? null : kept;
        }
        catch (SqliteException e) when (Refused(e.SqliteErrorCode))
        {
            var key = work.Keys.Single();
            _failures.Log($"Settings could not store '{key}' in {_location}, which refuses it ({e.Message.TrimEnd('.')}); that change is let go.");
            return null;
        }
        catch (SqliteException e)
        {
            var kind = e.SqliteErrorCode switch
            {
                raw.SQLITE_BUSY or raw.SQLITE_LOCKED => StoreProblemKind.Busy,
                raw.SQLITE_FULL => StoreProblemKind.DiskFull,
                // A full disk often reaches SQLite as an I/O error (a write of its log or shared memory
                // refused), so the disk is asked before the failure is called anything else.
                _ when NoRoomAt(Path.GetDirectoryName(_location)) => StoreProblemKind.DiskFull,
                raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN => StoreProblemKind.ReadOnly,
                _ => StoreProblemKind.Other,
            };
            _problem = new StoreProblem(kind, e.Message);
            var keys = string.Join(", ", work.Keys.Order(StringComparer.Ordinal).Select(k => $"'{k}'"));
            _failures.Add("write", e.SqliteErrorCode, e.Message, $"Settings could not write {keys} to {_location}; the change is kept and tried again: {e.Message}");
            return work;
        }

        if (_problem is not null)
        {
            _problem = null;
            _failures.Log($"Settings: writes reach {_location} again.");
        }

        return null;
    }

    // Failures that trying again cannot mend: the table's own rules refusing a value.
    private static bool Refused(int code) => code is raw.SQLITE_CONSTRAINT or raw.SQLITE_MISMATCH or raw.SQLITE_TOOBIG or raw.SQLITE_RANGE;

    private void Write(Dictionary<string, Change> work, SqliteCommand set, SqliteCommand delete, SqliteCommand add)
    {
        using var transaction = _connection!.BeginTransaction(deferred: false);
        foreach (var (key, change) in work)
        {
            var command = change.Kind switch
            {
                ChangeKind.Delete => delete,
                ChangeKind.Add => add,
                _ => set,
            };
            command.Transaction = transaction;
            command.Parameters["$key"].Value = key;
            if (change.Kind == ChangeKind.Set)
            {
                set.Parameters["$int"].Value = change.Value is long number ? number : DBNull.Value;
                set.Parameters["$text"].Value = change.Value is string text ? text : DBNull.Value;
            }
            else if (change.Kind == ChangeKind.Add)
            {
                add.Parameters["$amount"].Value = change.Amount;
                add.Parameters["$default"].Value = change.Default;
            }

            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>Whether the disk that holds <paramref name="folder"/> has no room left for a store's writes.</summary>
    private static bool NoRoomAt(string? folder)
    {
        try
        {
            return folder is not null && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private SqliteCommand Command(string sql, params (string Name, SqliteType Type)[] values)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        foreach (var (name, type) in values)
            command.Parameters.Add(name, type);
        return command;
    }

    private static SqliteSettingsStore InMemory(Action<string> logError, Dictionary<string, object>? values, StoreProblem why) =>
        new(null, logError, "memory", values ?? new Dictionary<string, object>(StringComparer.Ordinal)) { _problem = why };

    private static SqliteSettingsStore Connect(string path, Action<string> logError, int busyTimeoutSeconds)
    {
        var isNew = !File.Exists(path) || Inspect(path, busyTimeoutSeconds);
        var connection = Connection(path, SqliteOpenMode.ReadWriteCreate, busyTimeoutSeconds);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (isNew)
                CreateSchema(connection);
            ProveWritable(connection);
            return new SqliteSettingsStore(connection, logError, path, Load(connection));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static Dictionary<string, object> Load(SqliteConnection connection)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, coalesce(int_value, text_value) FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            values[reader.GetString(0)] = reader.GetValue(1);
        return values;
    }

    // Why the store cannot live at this path before anything touches the disk, or null. The store
    // is given full paths (SettingsLocation makes them); anything else would depend on the working
    // folder, and a blank folder name from a command line would become a folder named " " there.
    private static string? PathProblem(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath))
            return "no path was given";
        if (!Path.IsPathFullyQualified(filePath))
            return "not a full path";
        try
        {
            return Path.GetDirectoryName(Path.GetFullPath(filePath)) is null ? "not a file path" : null;
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
    }

    // What the store at path holds, write-ahead log included, when it is a sound store of ours with
    // settings in it, or null. A folder that cannot be written may not take the shared-memory file
    // that reading a WAL store needs, so the file and its log are first read where they lie, then
    // from a copy of both in a folder of their own; only when neither works is the file read as
    // immutable, which skips the log.
    private static Dictionary<string, object>? ReadableValues(string path, int busyTimeoutSeconds)
    {
        if (!File.Exists(path))
            return null;
        return TryRead(path, busyTimeoutSeconds) ?? FromCopy(path, busyTimeoutSeconds) ?? TryRead(new Uri(path).AbsoluteUri + "?immutable=1", busyTimeoutSeconds);
    }

    private static Dictionary<string, object>? FromCopy(string path, int busyTimeoutSeconds)
    {
        string? folder = null;
        try
        {
            folder = Directory.CreateTempSubdirectory("settings-copy-").FullName;
            var copy = Path.Combine(folder, Path.GetFileName(path));
            File.Copy(path, copy);
            if (File.Exists(path + "-wal"))
                File.Copy(path + "-wal", copy + "-wal");
            return TryRead(copy, busyTimeoutSeconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            if (folder is not null)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A temporary folder left behind is the system's to clear.
                }
            }
        }
    }

    private static Dictionary<string, object>? TryRead(string dataSource, int busyTimeoutSeconds)
    {
        try
        {
            if (Inspect(dataSource, busyTimeoutSeconds))
                return null;
            using var connection = Connection(dataSource, SqliteOpenMode.ReadOnly, busyTimeoutSeconds);
            connection.Open();
            return Load(connection);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            return null;
        }
    }

    // SQLite opens a file that it may only read (one without write permission, or marked
    // immutable) without a word, and then fails every write. So one write is made now, rewriting
    // the schema version with the value it has. A store that another writer is busy
    // with is not refused for that: its writes wait their turn or are counted as usual.
    private static void ProveWritable(SqliteConnection connection)
    {
        try
        {
            Execute(connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED))
        {
            throw new IOException($"it cannot be written: {e.Message.TrimEnd('.')}", e);
        }
    }

    // Tells whether an existing file is ours (false) or an empty database (true), and throws
    // DamagedStoreException otherwise. It reads every page (quick_check) so damage shows now,
    // not on some later read, and it reads without writing: a read-write connection would fold
    // a -wal file into the database, or delete it, before the file could be set aside.
    private static bool Inspect(string dataSource, int busyTimeoutSeconds)
    {
        using var connection = Connection(dataSource, SqliteOpenMode.ReadOnly, busyTimeoutSeconds);
        try
        {
            connection.Open();
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
                throw new DamagedStoreException($"integrity check: {check}");

            var applicationId = (long)Scalar(connection, "PRAGMA application_id")!;
            var objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_schema")!;
            if (applicationId == 0 && objects == 0)
                return true;
            if (applicationId != ApplicationId)
                throw new DamagedStoreException("not a settings store");

            var version = (long)Scalar(connection, "PRAGMA user_version")!;
            if (version != SchemaVersion)
                throw new DamagedStoreException($"unknown settings version {version}");
            // The table is only ever made by CreateSchema, so anything but that exact text is not ours.
            var table = Scalar(connection, "SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = 'settings'");
            if (table as string != CreateTableSql)
                throw new DamagedStoreException("settings table does not fit");
            return false;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB)
        {
            throw new DamagedStoreException(e.Message, e);
        }
    }

    private static SqliteConnection Connection(string dataSource, SqliteOpenMode mode, int busyTimeoutSeconds) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, in the way of setting it aside.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString());

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        Execute(connection, CreateTableSql);
        Execute(connection, "PRAGMA application_id = " + ApplicationId.ToString(CultureInfo.InvariantCulture));
        Execute(connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
        transaction.Commit();
    }

    private static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        // Two damaged starts within one second must not overwrite the first one kept for inspection.
        for (var n = 2; IsTaken(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";

        File.Move(path, aside);
        foreach (var suffix in SiblingSuffixes)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    private static bool IsTaken(string aside) =>
        File.Exists(aside) || Array.Exists(SiblingSuffixes, suffix => File.Exists(aside + suffix));

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class DamagedStoreException : Exception
    {
        public DamagedStoreException(string message, Exception? inner = null)
            : base(message, inner)
        {
        }
    }

    /// <summary>One change of a key waiting for the disk: the value set (or the sum an addition reached), or an addition of an amount.</summary>
    private readonly record struct Change(ChangeKind Kind, object? Value, long Amount, long Default);

    private sealed class BatchScope(SqliteSettingsStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended || store._disposed)
                return;
            _ended = true;
            store.EndBatch();
        }
    }
}
