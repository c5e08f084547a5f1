using Pipebloom.Engine.Platform;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.AppShell.Analytics;

/// <summary>
/// The desktop's local analytics service as the content's <c>config/analytics.json</c> sets it up:
/// the status its dependency check reports and how many records may wait for its writer. Read and
/// checked at start, like the other configuration files, so a mistake stops the game with its field.
/// </summary>
public sealed record AnalyticsSettings
{
    public const string FileName = "analytics.json";
    public const int MaxQueueCapacity = 100_000;

    private static readonly string[] Fields = ["DependencyStatus", "QueueCapacity"];

    public DependencyStatus DependencyStatus { get; init; } = DependencyStatus.Available;

    public int QueueCapacity { get; init; } = 256;

    /// <summary>The settings of a content root; a fault throws <see cref="ConfigFileException"/> naming the file and the field.</summary>
    public static AnalyticsSettings Load(string contentRoot) =>
        ConfigReader.ReadSettings(contentRoot, FileName, "the analytics settings", Fields, f => new AnalyticsSettings
        {
            DependencyStatus = f.Name<DependencyStatus>("DependencyStatus", "a dependency status"),
            QueueCapacity = f.WholeNumber("QueueCapacity", $"a whole number of records, 1 to {MaxQueueCapacity}", 1, MaxQueueCapacity),
        });
}
