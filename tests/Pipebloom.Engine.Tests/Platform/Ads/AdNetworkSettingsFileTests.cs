/*
 * Checks how the ad network's settings are read from JSON, both from bytes through Parse and from
 * disk through Load. The tests share one good text: it must give every setting, and the faulty
 * cases are that same text with one piece replaced. A refusal has to arrive as a
 * ContentFileException whose message is a single line opening with the bare file name, since that
 * line is what a reader of the error goes by.
 */
using System.Text;
using Pipebloom.Engine.Content;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Tests.Settings;

namespace Pipebloom.Engine.Tests.Platform.Ads;

public class AdNetworkSettingsFileTests
{
    private const string File = SimulatedAdNetworkSettings.FileName;

    /// <summary>
    /// The comment and the comma after the last field are deliberate: the reader has to accept
    /// both. The fault cases find their text in here by exact match, and one counts lines and
    /// columns, so a change of spacing or order here has to be carried over to them.
    /// </summary>
    private const string Good =
        """
        {
          // seconds
          "initLatency": 0.5,
          "loadLatency": 1,
          "fillRate": 0.8,
          "interstitialCloseDelay": 2,
          "rewardedVideoLength": 15,
          "rewardBeforeClose": false,
          "rewardType": "gems",
          "rewardAmount": 25,
        }
        """;

    [Fact]
    public void A_good_file_gives_every_setting()
    {
        var settings = SimulatedAdNetworkSettings.Parse(Encoding.UTF8.GetBytes(Good), File);

        Assert.Equal(
            new SimulatedAdNetworkSettings
            {
                InitLatency = 0.5,
                LoadLatency = 1,
                FillRate = 0.8,
                InterstitialCloseDelay = 2,
                RewardedVideoLength = 15,
                RewardBeforeClose = false,
                RewardType = "gems",
                RewardAmount = 25,
            },
            settings);
    }

    /// <summary>A change to the good file, and the one line it must be refused with.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"fillRate\": 0.8", "\"fillRate\": 1.5", "ad_network.json: fillRate: 1.5 is not a fill rate from 0 to 1" },
        { "\"fillRate\": 0.8", "\"fillRate\": \"0.8\"", "ad_network.json: fillRate: \"0.8\" is not a fill rate from 0 to 1" },
        { "\"loadLatency\": 1", "\"loadLatency\": -1", "ad_network.json: loadLatency: -1 is not a number of seconds from 0 to 60" },
        { "\"initLatency\": 0.5", "\"initLatency\": null", "ad_network.json: initLatency: null is not a number of seconds from 0 to 60" },
        { "\"interstitialCloseDelay\": 2", "\"interstitialCloseDelay\": 31", "ad_network.json: interstitialCloseDelay: 31 is not a number of seconds from 0 to 30" },
        { "\"rewardedVideoLength\": 15", "\"rewardedVideoLength\": 0", "ad_network.json: rewardedVideoLength: 0 is not a number of seconds from 1 to 120" },
        { "\"rewardBeforeClose\": false", "\"rewardBeforeClose\": 0", "ad_network.json: rewardBeforeClose: 0 is not true or false" },
        { "\"rewardType\": \"gems\"", "\"rewardType\": \"\"", "ad_network.json: rewardType: \"\" is not a name in double quotes of 1 to 64 characters" },
        { "\"rewardType\": \"gems\"", "\"rewardType\": [\"gems\"]", "ad_network.json: rewardType: […] is not a name in double quotes of 1 to 64 characters" },
        { "\"rewardAmount\": 25", "\"rewardAmount\": 1e7", "ad_network.json: rewardAmount: 1e7 is not an amount from 0 to 1000000" },
        { "\"rewardAmount\": 25,", "\"rewardAmount\": 25, \"fillrate\": 1,", "ad_network.json: fillrate: the ad network's settings have no field \"fillrate\" (did you mean 'fillRate'?); the fields are initLatency, loadLatency, fillRate, interstitialCloseDelay, rewardedVideoLength, rewardBeforeClose, rewardType and rewardAmount" },
        { "\"rewardAmount\": 25,", "\"rewardAmount\": 25, \"rewardAmount\": 30,", "ad_network.json: rewardAmount: the field 'rewardAmount' is given twice" },
        { "\"fillRate\": 0.8,", "", "ad_network.json: fillRate: the ad network's settings need 'fillRate', a fill rate from 0 to 1" },
        { "\"rewardAmount\": 25,", "\"rewardAmount\": 25 \"extra\"", "ad_network.json: line 10, column 22: the JSON is broken: '\"' is invalid after a value. Expected either ',', '}', or ']'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_mistake_is_told_in_one_line_naming_the_file_and_the_field(string find, string replace, string message)
    {
        // Replace returns the text unchanged when it finds nothing, and a case gone stale would
        // then parse the good file. This stops it first with a clear reason.
        Assert.Contains(find, Good, StringComparison.Ordinal);
        var json = Good.Replace(find, replace, StringComparison.Ordinal);

        var error = Assert.Throws<ContentFileException>(() => SimulatedAdNetworkSettings.Parse(Encoding.UTF8.GetBytes(json), File));

        Assert.Equal(message, error.Message);
        Assert.Equal(File, error.FileName);
    }

    [Theory]
    [InlineData("[]", "ad_network.json: [] is not the ad network's settings; they are an object { … } with the fields")]
    [InlineData("", "ad_network.json: line 1, column 1: the JSON is broken")]
    public void A_file_that_is_no_object_of_settings_is_refused_as_a_whole(string json, string start)
    {
        var error = Assert.Throws<ContentFileException>(() => SimulatedAdNetworkSettings.Parse(Encoding.UTF8.GetBytes(json), File));

        Assert.StartsWith(start, error.Message, StringComparison.Ordinal);
        // No single field is to blame here, so the error carries the marker for the whole file
        // instead of a field name.
        Assert.Equal(ContentFileException.WholeFile, error.Field);
    }

    [Fact]
    public void A_missing_file_is_named_by_its_name_alone()
    {
        using var folder = new TempFolder();

        // The "config" folder is never made, so the path leads nowhere. The expected message holds
        // neither that folder nor the temporary one.
        var error = Assert.Throws<ContentFileException>(() => SimulatedAdNetworkSettings.Load(Path.Combine(folder.Root, "config", File)));

        Assert.Equal("ad_network.json: the file cannot be read: it is missing", error.Message);
    }

    [Fact]
    public void A_file_on_disk_is_read_whole()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf(File);
        // Written out in full because the constant File above hides the System.IO class of that
        // name.
        System.IO.File.WriteAllText(path, Good);

        Assert.Equal("gems", SimulatedAdNetworkSettings.Load(path).RewardType);
    }
}
