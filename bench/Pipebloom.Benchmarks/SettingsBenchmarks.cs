using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Benchmarks;

/// <summary>
/// What a win's writes (the level it unlocks, its best and its stars, in one batch) cost the frame
/// that makes them, on a store on disk, free or held by another writer: the frame only hands them to
/// the store's writer, so neither case waits for the disk.
/// </summary>
[MemoryDiagnoser]
public class SettingsBenchmarks
{
    private string _folder = null!;
    private SqliteSettingsStore _store = null!;
    private SqliteConnection? _holder;
    private SqliteTransaction? _held;
    private int _n;

    [Params(false, true)]
    public bool HeldByAnotherWriter { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("pipebloom-bench-").FullName;
        var path = Path.Combine(_folder, "settings.db");
        _store = SqliteSettingsStore.Open(path, static _ => { });
        _store.SetInt("level", 1);
        _store.Flush(TimeSpan.FromSeconds(5));
        if (HeldByAnotherWriter)
        {
            _holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            _holder.Open();
            _held = _holder.BeginTransaction(deferred: false);
        }
    }

    [Benchmark]
    public int WinWrites()
    {
        _n++;
        using (_store.Batch())
        {
            _store.SetInt("level", _n);
            _store.SetInt("best1", 12);
            _store.SetInt("stars1", 3);
        }

        return _store.GetInt("level");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _held?.Dispose();
        _holder?.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
