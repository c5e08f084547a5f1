/*
 * Gives the running game a settings store whose trouble can be switched on, then reads the toast
 * and the warning log to see what the player is told. The store starts healthy so the boot goes
 * through quietly, and the problem then stays set to the end. That way the later silence shows the
 * notice isn't repeated, not that the trouble has passed.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.Tests.Rewards.Support;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>A store that cannot reach the disk is told to the player once a run, in a few words; a busy one is waited for quietly.</summary>
public class SaveNoticeTests
{
    [Theory]
    [InlineData(StoreProblemKind.DiskFull, SaveNotice.DiskFull)]
    [InlineData(StoreProblemKind.ReadOnly, SaveNotice.ReadOnly)]
    [InlineData(StoreProblemKind.Other, SaveNotice.Other)]
    [InlineData(StoreProblemKind.Busy, null)]
    public void A_store_that_cannot_save_is_told_once_whatever_the_writes_after_it(StoreProblemKind kind, string? notice)
    {
        var store = new TroubledStore();
        var host = PopUpHost.AtMenu(settings: store);
        Assert.Null(host.ToastText());

        // The message is the same in each row, so the notice must be chosen by kind and not by its
        // text.
        store.Problem = new StoreProblem(kind, "SQLite Error 13: 'database or disk is full'");
        host.Step();
        Assert.Equal(notice, host.ToastText());

        // Lets the first toast run out, so any toast after the writes would be a new one.
        host.StepSeconds(5f);
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("stars", i);
            host.Step();
        }

        Assert.Null(host.ToastText());
        // Busy expects neither toast nor warning; the other kinds expect one warning despite
        // twenty more writes.
        Assert.Equal(notice is null ? 0 : 1, host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Progress can't be saved", StringComparison.Ordinal)));
    }

    /// <summary>A store in memory whose trouble a test sets.</summary>
    private sealed class TroubledStore : ISettingsStore
    {
        private readonly MemorySettingsStore _values = new();

        public StoreProblem? Problem { get; set; }

        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _values.SetInt(key, value);

        public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

        public void SetString(string key, string value) => _values.SetString(key, value);

        public bool HasKey(string key) => _values.HasKey(key);

        public void DeleteKey(string key) => _values.DeleteKey(key);

        public int AddInt(string key, int amount, int defaultValue = 0) => _values.AddInt(key, amount, defaultValue);

        public IDisposable Batch() => _values.Batch();

        /// <summary>
        /// Fails at once for any problem, Busy included, without using the timeout, while reads and
        /// writes still succeed in memory.
        /// </summary>
        public bool Flush(TimeSpan timeout) => Problem is null;

        public void Dispose() => _values.Dispose();
    }
}
