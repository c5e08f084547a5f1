using System.Globalization;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests;

/// <summary>The crash reports folder, written directly: no window.</summary>
public class CrashReportsTests
{
    private static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_new_report_leaves_the_latest_twenty_and_nothing_that_is_not_a_report_is_touched()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, CrashReports.FolderName);
        Directory.CreateDirectory(folder);

        // 24 reports an hour apart, written in no particular order, the last two hours with a second report in the same second.
        var old = new List<string>();
        foreach (var hour in Enumerable.Range(0, 24).Reverse())
        {
            var stem = "crash-" + Start.AddHours(hour).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            old.Add(stem + ".txt");
            if (hour >= 22)
            {
                old.Add(stem + "-2.txt");
            }
        }

        foreach (var name in old)
        {
            File.WriteAllText(Path.Combine(folder, name), "old");
        }

        string[] foreign = ["notes.txt", "crash-notes.txt", "crash-20200101-000000.log"];
        foreach (var name in foreign)
        {
            File.WriteAllText(Path.Combine(folder, name), "mine");
        }

        var written = CrashReports.Write(folder, new InvalidOperationException("boom"), Start.AddDays(2), "main");

        var kept = Directory.GetFiles(folder).Select(Path.GetFileName).Except(foreign).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(CrashReports.KeptReports, kept.Count);
        Assert.Contains(Path.GetFileName(written), kept);

        // The newest 19 of the old ones stay: hours 7 to 23, with the two second reports.
        var expected = Enumerable.Range(7, 17)
            .Select(hour => "crash-" + Start.AddHours(hour).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture))
            .SelectMany(stem => old.Where(name => name.StartsWith(stem, StringComparison.Ordinal)))
            .Append(Path.GetFileName(written))
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected, kept);
        Assert.All(foreign, name => Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, name))));
    }

    [Fact]
    public void Two_reports_in_one_second_are_both_kept_in_the_order_they_came()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, CrashReports.FolderName);
        var paths = Enumerable.Range(0, CrashReports.KeptReports + 2)
            .Select(i => CrashReports.Write(folder, new InvalidOperationException("boom " + i), Start, "main"))
            .ToList();

        // The first two of the one second are the oldest, so they are the ones that went.
        Assert.Equal(paths.Skip(2).Order(StringComparer.Ordinal), Directory.GetFiles(folder).Order(StringComparer.Ordinal));
        Assert.Contains("boom 21", File.ReadAllText(paths[^1]), StringComparison.Ordinal);
    }
}
