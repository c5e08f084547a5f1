/*
 * Feeds AdNetworkFile a known good JSON text, then that text with one edit, and checks either the
 * settings it yields or the exception's exact message, file name or field. Most tests call Parse
 * on bytes in memory; the last two call Load on a content root, one with something odd planted in
 * the file's place and one with the shipped content. Some expected messages quote a line and
 * column of the good text, so that text and the fault table have to change together.
 */
using System.Text;
using Pipebloom.Engine.Content;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.Content;
using Pipebloom.Game.Tests.Content.Support;

namespace Pipebloom.Game.Tests.Content;

/// <summary>The test ad network's settings file, read as every configuration file is.</summary>
public class AdNetworkFileTests
{
    /// <summary>
    /// Serves both as the name handed to Parse and as the name on disk, while the expected messages
    /// spell ad_network.json out. Inside this class it hides System.IO.File.
    /// </summary>
    private const string File = SimulatedAdNetworkSettings.FileName;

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
        var settings = AdNetworkFile.Parse(Encoding.UTF8.GetBytes(Good), File);

        // The expected object is a new instance, so this passes only when settings compare by
        // value, and one assertion then covers all eight fields.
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
        { "\"rewardAmount\": 25,", "\"rewardAmount\": 25 \"extra\"", "ad_network.json: line 10, column 22: '\"' follows a value, where a ',' belongs (or the closing '}' or ']')" },
        { "\"fillRate\": 0.8", "\"fillRate\": 0.8.1", "ad_network.json: line 5, column 18: fillRate: a number is written wrongly here; numbers look like 3, -1 or 0.5" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_mistake_is_told_in_one_line_naming_the_file_and_the_field(string find, string replace, string message)
    {
        // Replace returns the text unchanged when the fragment is absent. Without this check a
        // stale row would fail only with "no exception thrown", which hides the cause.
        Assert.Contains(find, Good, StringComparison.Ordinal);
        var json = Good.Replace(find, replace, StringComparison.Ordinal);

        var error = Assert.ThrowsAny<ContentFileException>(() => AdNetworkFile.Parse(Encoding.UTF8.GetBytes(json), File));

        Assert.Equal(message, error.Message);
        Assert.Equal(File, error.FileName);
    }

    /// <summary>
    /// These inputs have no field to blame, so the error has to carry the WholeFile marker in its
    /// place. Only the start of the message is compared, which leaves the list of fields after
    /// "with the fields" to the fault table.
    /// </summary>
    [Theory]
    [InlineData("[]", "ad_network.json: [] is not the ad network's settings; they are an object { … } with the fields")]
    [InlineData("", "ad_network.json: line 1, column 1: the file is empty; a configuration is one object in braces, { … }")]
    public void A_file_that_is_no_object_of_settings_is_refused_as_a_whole(string json, string start)
    {
        var error = Assert.ThrowsAny<ContentFileException>(() => AdNetworkFile.Parse(Encoding.UTF8.GetBytes(json), File));

        Assert.StartsWith(start, error.Message, StringComparison.Ordinal);
        Assert.Equal(ContentFileException.WholeFile, error.Field);
    }

    [Fact]
    public void A_byte_order_mark_is_allowed_as_in_every_other_configuration_file()
    {
        // GetBytes writes no byte order mark of its own, so the three preamble bytes are put in
        // front by hand.
        var settings = AdNetworkFile.Parse(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Good)).ToArray(), File);

        Assert.Equal("gems", settings.RewardType);
    }

    /// <summary>What stands in the file's place, and the line that says so; a named pipe is never opened.</summary>
    public static TheoryData<string, string> Unreadable
    {
        get
        {
            var data = new TheoryData<string, string>
            {
                { "missing", "ad_network.json: the file cannot be read: it is missing, or a link to a file that is not there" },
                { "folder", "ad_network.json: the file cannot be read: it is a folder, not a file" },
            };
            // The pipe and device rows exist only on Linux; other systems run just the missing and
            // folder rows.
            if (OperatingSystem.IsLinux())
            {
                data.Add("named pipe", "ad_network.json: the file cannot be read: it is a named pipe (FIFO), not a file");
                data.Add("link to a device", "ad_network.json: the file cannot be read: it is a device, not a file");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_file_that_cannot_be_read_is_named_by_its_name_alone_with_why(string fault, string message)
    {
        var root = Directory.CreateTempSubdirectory("pipebloom-content-");
        try
        {
            // The settings folder is created for every row, so in the "missing" case only the file
            // itself is absent.
            var path = Path.Combine(Directory.CreateDirectory(ShellContent.Folder(root.FullName)).FullName, File);
            if (fault != "missing")
            {
                OddFiles.Make(fault, path);
            }

            // Opening a pipe that has no writer blocks, so the load runs on a worker with a 20
            // second limit. A timeout raises a different exception type and fails the test instead
            // of hanging it.
            var error = await Assert.ThrowsAsync<ConfigFileException>(() => Task.Run(() => AdNetworkFile.Load(root.FullName)).WaitAsync(TimeSpan.FromSeconds(20)));

            // Comparing the whole message also proves that the temporary folder's path does not
            // leak into it.
            Assert.Equal(message, error.Message);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_shipped_file_reads()
    {
        // The shipped reward type differs from the "gems" of the text above, and changing it in
        // the shipped file means changing it here.
        Assert.Equal("coins", AdNetworkFile.Load(Pipebloom.Engine.Hosting.HeadlessHost.ShippedContent).RewardType);
    }
}
