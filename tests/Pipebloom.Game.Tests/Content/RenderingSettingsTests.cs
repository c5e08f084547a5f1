/*
 * Checks that RenderingSettings.Load reads the choice of edge smoothing and refuses a faulty file
 * with one exact line. One test loads the shipped content; the two theories first edit the JSON
 * through ConfigFolder and then load from its root.
 */
using System.Text.Json.Nodes;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Content;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Content;

/// <summary>The desktop's drawing configuration, checked as the other configuration files are.</summary>
public class RenderingSettingsTests
{
    /// <summary>
    /// A row changes the parsed file in place. Removing the field shows that no default is filled
    /// in silently, and "msaa4" shows that the case of a name counts, which is why the hint offers
    /// 'Msaa4'.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string> Mistakes => new()
    {
        { c => c.Remove("AntiAliasing"), "rendering.json: AntiAliasing: the rendering settings needs 'AntiAliasing'" },
        { c => c["AntiAliasing"] = "msaa4", "rendering.json: AntiAliasing: \"msaa4\" is not a way to smooth edges: Auto, Off, Fxaa or Msaa4 (did you mean 'Msaa4'?)" },
        { c => c["Msaa"] = true, "rendering.json: Msaa: the rendering settings has no field \"Msaa\"" },
    };

    public static TheoryData<string, AntiAliasing> Choices => new()
    {
        { "Auto", AntiAliasing.Auto },
        { "Off", AntiAliasing.Off },
        { "Fxaa", AntiAliasing.Fxaa },
        { "Msaa4", AntiAliasing.Msaa4 },
    };

    [Fact]
    public void The_shipped_file_leaves_edge_smoothing_to_the_measurement()
    {
        Assert.Equal(AntiAliasing.Auto, RenderingSettings.Load(HeadlessHost.ShippedContent).AntiAliasing);
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_way_of_smoothing_edges_is_read_by_its_name(string name, AntiAliasing expected)
    {
        // The edit has to come before Load reads the folder, which is disposed of when the test
        // ends.
        using var config = new ConfigFolder().Edit(RenderingSettings.FileName, c => c["AntiAliasing"] = name);

        Assert.Equal(expected, RenderingSettings.Load(config.Root).AntiAliasing);
    }

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_told_in_one_line_naming_the_file_and_the_field(Action<JsonObject> mistake, string line)
    {
        using var config = new ConfigFolder().Edit(RenderingSettings.FileName, mistake);

        var error = Assert.Throws<ConfigFileException>(() => RenderingSettings.Load(config.Root));

        Assert.Equal(line, error.Message);
    }
}
