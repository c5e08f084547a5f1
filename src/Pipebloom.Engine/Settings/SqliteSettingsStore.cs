using System.Globalization;
using Microsoft.Data.Sqlite;
using Pipebloom.Engine.Hosting;
using SQLitePCL;

namespace Pipebloom.Engine.Settings;

/// <summary>
/// Settings in one SQLite file, kept open for the life of the store. Every call runs as its own
/// transaction in WAL mode with full sync, so a value is on disk when the call returns. A call that
/// fails is logged the first time it fails in a given way and counted after that (see
/// <see cref="FailureTally"/>), so a store that stops taking writes does not flood the log.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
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

    private static readonly string[] SiblingSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly string _location;
    private readonly SqliteCommand _read;
    private readonly SqliteCommand _write;
    private readonly SqliteCommand _delete;
    private readonly FailureTally _failures;
    private bool _disposed;

    private SqliteSettingsStore(SqliteConnection connection, Action<string> logError, string location, bool isPersistent)
    {
        _connection = connection;
        _location = location;
        _failures = new FailureTally(logError, location);
        IsPersistent = isPersistent;

        // Both value columns are read as one: the type of what comes back says which kind the key holds.
        _read = Prepare("SELECT coalesce(int_value, text_value) FROM settings WHERE key = $key");
        _write = Prepare(
            "INSERT OR REPLACE INTO settings (key, int_value, text_value) VALUES ($key, $int, $text)",
            ("$int", SqliteType.Integer), ("$text", SqliteType.Text));
        _delete = Prepare("DELETE FROM settings WHERE key = $key");
    }

    /// <summary>False when the file could not be used and this run keeps its settings in memory.</summary>
    public bool IsPersistent { get; }

    /// <summary>
    /// Opens the store at <paramref name="filePath"/>, a full path, creating it and its folder when
    /// missing. A file that is not a sound settings store is renamed to <c>NAME.damaged-STAMP</c>
    /// beside itself (with its -wal and -shm files) and a fresh store takes its place; a location
    /// that cannot be used at all (no full path, a folder that cannot be made, a file or folder
    /// that cannot be written) gives a store in memory. Either case writes one line to
    /// <paramref name="logError"/>; neither throws.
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
            return Connect(null, logError, busyTimeoutSeconds);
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
            var copied = ReadableCopy(path, busyTimeoutSeconds);
            var start = copied is null ? "" : ", starting from what it holds";
            logError($"Settings cannot be kept in {path} ({e.Message}); this run keeps them in memory only{start}.");
            return Connect(null, logError, busyTimeoutSeconds, copied);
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

    public void SetInt(string key, int value) => Write(key, value, DBNull.Value);

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, DBNull.Value, value);
    }

    public bool HasKey(string key) => Read(key) is long or string;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _delete.Parameters["$key"].Value = key;
        Run(_delete, "delete", key);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _failures.Close();
        _read.Dispose();
        _write.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _read.Parameters["$key"].Value = key;
        try
        {
            return _read.ExecuteScalar();
        }
        catch (SqliteException e)
        {
            _failures.Add("read", e.SqliteErrorCode, e.Message, $"Settings could not read '{key}' from {_location}: {e.Message}");
            return null;
        }
    }

    private void Write(string key, object intValue, object textValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _write.Parameters["$key"].Value = key;
        _write.Parameters["$int"].Value = intValue;
        _write.Parameters["$text"].Value = textValue;
        Run(_write, "write", key);
    }

    private void Run(SqliteCommand command, string action, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _failures.Add(action, e.SqliteErrorCode, e.Message, $"Settings could not {action} '{key}' in {_location}, keeping the previous value: {e.Message}");
        }
    }

    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] values)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        foreach (var (name, type) in values)
            command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    // path null: a store in memory for this run only, holding a copy of what startFrom holds when given.
    private static SqliteSettingsStore Connect(string? path, Action<string> logError, int busyTimeoutSeconds, SqliteConnection? startFrom = null)
    {
        var isNew = path is null || !File.Exists(path) || Inspect(path, busyTimeoutSeconds);
        var connection = Connection(path ?? ":memory:", SqliteOpenMode.ReadWriteCreate, busyTimeoutSeconds);
        try
        {
            connection.Open();
            if (startFrom is not null)
            {
                startFrom.BackupDatabase(connection);
                isNew = false;
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (isNew)
                CreateSchema(connection);
            if (path is not null)
                ProveWritable(connection);
            return new SqliteSettingsStore(connection, logError, path ?? "memory", path is not null);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        finally
        {
            startFrom?.Dispose();
        }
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

    // An open, read-only connection to the store at path when it is a sound store of ours with
    // settings in it, or null. It is opened as immutable: in a folder that cannot be written, SQLite
    // could not make the shared-memory file that reading a WAL store otherwise needs.
    private static SqliteConnection? ReadableCopy(string path, int busyTimeoutSeconds)
    {
        try
        {
            var source = new Uri(path).AbsoluteUri + "?immutable=1";
            if (!File.Exists(path) || Inspect(source, busyTimeoutSeconds))
                return null;
            var connection = Connection(source, SqliteOpenMode.ReadOnly, busyTimeoutSeconds);
            try
            {
                connection.Open();
                return connection;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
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
}
