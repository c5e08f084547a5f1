/*
 * Loads the analytics settings from the shipped content, then from a ConfigFolder whose file has
 * been edited, and checks either the values or the exact one-line error. Each edit works on the
 * parsed JSON, so these rows cover wrong fields and values, not broken syntax.
 */
using System.Text.Json.Nodes;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform;
using Pipebloom.Game.AppShell.Analytics;
using Pipebloom.Game.Content;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Content;

/// <summary>The local analytics service's configuration file, checked as the other configuration files are.</summary>
public class AnalyticsSettingsTests
{
    /// <summary>
    /// The last row leaves the required fields alone and adds one, which shows that an unknown
    /// field is refused and not ignored.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string> Mistakes => new()
    {
        { c => c.Remove("QueueCapacity"), "analytics.json: QueueCapacity: the analytics settings needs 'QueueCapacity'" },
        { c => c["DependencyStatus"] = "missing", "analytics.json: DependencyStatus: \"missing\" is not a dependency status: Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating or UnavailableOther" },
        { c => c["QueueCapacity"] = 0, "analytics.json: QueueCapacity: 0 is not a whole number of records, 1 to 100000" },
        { c => c["Status"] = "Available", "analytics.json: Status: the analytics settings has no field \"Status\"" },
    };

    [Fact]
    public void The_shipped_file_starts_the_service_available()
    {
        var settings = AnalyticsSettings.Load(HeadlessHost.ShippedContent);

        Assert.Equal(DependencyStatus.Available, settings.DependencyStatus);
        // Only the range is checked, so the shipped capacity can be retuned without touching this
        // test.
        Assert.InRange(settings.QueueCapacity, 1, AnalyticsSettings.MaxQueueCapacity);
    }

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_told_in_one_line_naming_the_file_and_the_field(Action<JsonObject> mistake, string line)
    {
        using var config = new ConfigFolder().Edit(AnalyticsSettings.FileName, mistake);

        // Throws accepts this exact exception type only, not one derived from it.
        var error = Assert.Throws<ConfigFileException>(() => AnalyticsSettings.Load(config.Root));

        Assert.Equal(line, error.Message);
    }
}
