using System.Diagnostics;
using System.Globalization;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Engine.Tests.Settings;

// The settings writer runs as a child process and is killed in the middle of its writes, as an
// operating system ends a game that hangs or is shut down without warning.
public sealed class KilledWriterTests : IDisposable
{
    private const int AcknowledgedBeforeKill = 300;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_acknowledged_write_survives_a_killed_process()
    {
        var path = _folder.PathOf("settings.db");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var acknowledged = new List<int>();

        using (var writer = StartWriter(path))
        {
            try
            {
                var errors = writer.StandardError.ReadToEndAsync(timeout.Token);
                while (acknowledged.Count < AcknowledgedBeforeKill)
                {
                    var line = await writer.StandardOutput.ReadLineAsync(timeout.Token)
                        ?? throw new InvalidOperationException($"The writer stopped early: {await errors}");
                    acknowledged.Add(int.Parse(line, CultureInfo.InvariantCulture));
                }
                writer.Kill(entireProcessTree: true);
                await writer.WaitForExitAsync(timeout.Token);

                // What it printed between our last read and the kill counts too, except a number the
                // kill cut short: without its line end it was not yet acknowledged.
                var rest = await writer.StandardOutput.ReadToEndAsync(timeout.Token);
                acknowledged.AddRange(rest[..(rest.LastIndexOf('\n') + 1)]
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(n => int.Parse(n, CultureInfo.InvariantCulture)));
            }
            finally
            {
                if (!writer.HasExited)
                    writer.Kill(entireProcessTree: true);
            }
        }

        Assert.Equal(Enumerable.Range(0, acknowledged.Count), acknowledged);
        // A write-ahead log left behind shows the store was not closed before it was read again.
        Assert.True(File.Exists(path + "-wal"));

        var log = new List<string>();
        using var store = SqliteSettingsStore.Open(path, log.Add);
        Assert.Empty(log);
        var lost = acknowledged.Where(i => store.GetInt("k" + i, -1) != i).ToList();
        Assert.Empty(lost);
    }

    private static Process StartWriter(string storePath)
    {
        var writerDll = Path.Combine(AppContext.BaseDirectory, "Pipebloom.SettingsWriter.dll");
        Assert.True(File.Exists(writerDll), $"{writerDll} should be built beside the tests.");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(storePath);
        // Far more than it can write before the kill; it stops on its own should the test die.
        start.ArgumentList.Add("1000000");
        return Process.Start(start) ?? throw new InvalidOperationException("The writer did not start.");
    }

    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
