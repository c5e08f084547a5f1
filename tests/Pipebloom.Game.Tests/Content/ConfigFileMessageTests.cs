/*
 * Spoils one configuration file at a time in a ConfigFolder and checks the one line that comes
 * back. The refusal tests construct a HeadlessHost on that folder and expect the constructor
 * itself to throw, before any boot or step. The byte order mark test calls the loaders directly
 * through Read, and the last two tests boot a ShellHost to see what is merely warned about and
 * what a new run starts from. Expected lines are compared whole, so rewording a message means
 * changing its row here.
 */
using System.Text.Json.Nodes;
using Pipebloom.Engine.Content;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Analytics;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.Content;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Content;

/// <summary>A mistake in a configuration file stops the game at start with one line: the file, the field, and what is wrong.</summary>
public class ConfigFileMessageTests
{
    /// <summary>
    /// This and Shell must stay compile-time constants, because Read uses them as case labels.
    /// </summary>
    private const string AdConfigs = ConfigFolder.AdConfigs;
    private const string Shell = ConfigFolder.Shell;
    private const string Switch = "a whole number: 1 is on, any other number off";
    /// <summary>
    /// The order is that of the switch list, counted from 0: Lvl_Win is 4, Lvl_Fail is 5 and
    /// LC_Next is 8. The rows that index M_Ad_ButtonAction rely on it, and the row for an unknown
    /// action turns the final "and" into "or".
    /// </summary>
    private const string Actions = "Launch_Ad, Menu_Play, LvlSelection_Play, Upgrade_Play, Lvl_Win, Lvl_Fail, Pause_Home, Pause_Click and LC_Next";
    /// <summary>
    /// The upper limit is tested one past its edge, with a text of 121 characters. That row expects
    /// the length to be told in place of the text itself.
    /// </summary>
    private const string Reminder = "a reminder text in double quotes, 1 to 120 characters on one line";
    private const string Pictures = "PromoCardOcean, PromoCardSunset or PromoCardMeadow";

    /// <summary>A change to one shipped file, and the whole line that the game must stop with.</summary>
    public static TheoryData<string, Action<JsonObject>, string> Mistakes => new()
    {
        // A field left out, one the record does not have, one given twice.
        { AdConfigs, c => c.Remove("IsAdsOn"), "ad_configs.json: IsAdsOn: the ad configuration needs 'IsAdsOn'" },
        { AdConfigs, c => c["IsAdOn"] = 1, "ad_configs.json: IsAdOn: the ad configuration has no field \"IsAdOn\" (did you mean 'IsAdsOn'?)" },
        { AdConfigs, c => c["Sparkles"] = true, "ad_configs.json: Sparkles: the ad configuration has no field \"Sparkles\"" },
        { Shell, s => s.Remove("CrossPromotionFiles"), "shell.json: CrossPromotionFiles: the shell's settings needs 'CrossPromotionFiles'" },
        { Shell, s => s["CrossPromotionFiles"]!.AsObject().Remove("Racing"), "shell.json: CrossPromotionFiles.Racing: the table of cross-promotion files needs 'Racing'" },
        { Shell, s => s["AdController"]!["AdmobBannerId"] = "x", "shell.json: AdController.AdmobBannerId: the ad controller's settings has no field \"AdmobBannerId\" (did you mean 'AdmobBannerID'?)" },

        // A value of the wrong kind, or out of range.
        { AdConfigs, c => c["AdDelay"] = "90", "ad_configs.json: AdDelay: \"90\" is not a whole number of seconds, 0 to 86400" },
        { AdConfigs, c => c["AdDelay"] = -5, "ad_configs.json: AdDelay: -5 is not a whole number of seconds, 0 to 86400" },
        { AdConfigs, c => c["IsDebugOn"] = null, $"ad_configs.json: IsDebugOn: null is not {Switch}" },
        { AdConfigs, c => c["IsMenuAdOn"] = true, $"ad_configs.json: IsMenuAdOn: true is not {Switch}" },
        { AdConfigs, c => c["LastAdShownTime"] = "soon", "ad_configs.json: LastAdShownTime: \"soon\" is not a number of seconds" },
        { AdConfigs, c => c["RatingPopInLevels"] = JsonNode.Parse("[2, 0]"), "ad_configs.json: RatingPopInLevels[1]: 0 is not a level number, 1 or more" },
        { AdConfigs, c => c["GiftPopInLevels"] = 3, "ad_configs.json: GiftPopInLevels: 3 is not a list of level numbers; write [ ] around the entries" },
        { AdConfigs, c => c["RotationAdsList"] = JsonNode.Parse("[1, \"3\"]"), "ad_configs.json: RotationAdsList[1]: \"3\" is not a network code: 1 for AdMob, 3 for IronSource" },
        { AdConfigs, c => c["AdPriorityList"] = JsonNode.Parse("[1]"), "ad_configs.json: AdPriorityList: 1 switches were found; the list needs at least 2: the interstitial's priority switch, then the rewarded video's" },
        { AdConfigs, c => c["M_Ad_BannerAtPage"]![3]!["IsActive"] = "yes", "ad_configs.json: M_Ad_BannerAtPage[3].IsActive: \"yes\" is not true or false" },
        { AdConfigs, c => c["M_Ad_ButtonAction"]![4]!["CurrentAction"] = "Level_Win", $"ad_configs.json: M_Ad_ButtonAction[4].CurrentAction: \"Level_Win\" is not an action: {Actions.Replace(" and ", " or ", StringComparison.Ordinal)} (did you mean 'Lvl_Win'?)" },
        { AdConfigs, c => c["M_Ad_ButtonAction"]![0]!.AsObject().Remove("IsActive"), "ad_configs.json: M_Ad_ButtonAction[0].IsActive: an action switch needs 'IsActive'" },
        { Shell, s => s["AdManager"]!["MenuAdTexture"] = "PromoCardForest", $"shell.json: AdManager.MenuAdTexture: \"PromoCardForest\" is not a picture (or null for none): {Pictures}" },
        { Shell, s => s["AdManager"]!["Game_Category"] = "Puzzle", "shell.json: AdManager.Game_Category: \"Puzzle\" is not a game category: Driving, Simulation, Action, Racing, Casual, Tapping, Match3 or Other" },
        { Shell, s => s["AdManager"]!["menuAdDelay"] = -1, "shell.json: AdManager.menuAdDelay: -1 is not a number of seconds, 0 or more" },
        { Shell, s => s["AdController"]!["AdmobRewardedID"] = "", "shell.json: AdController.AdmobRewardedID: \"\" is not an ad unit id in double quotes, such as \"ca-app-pub-3940256099942544/1033173712\"" },

        // An address the game could be made to open that is not a web or store address.
        { AdConfigs, c => c["MenuAdLinkTo"] = "javascript:alert(1)", "ad_configs.json: MenuAdLinkTo: \"javascript:alert(1)\" is not an address (http, https or market) in double quotes, or \"\" for none: only http, https and store addresses are opened, not javascript:" },
        { AdConfigs, c => c["MgLinkToList"]![1] = "file:///etc/passwd", "ad_configs.json: MgLinkToList[1]: \"file:///etc/passwd\" is not an address (http, https or market) in double quotes: only http, https and store addresses are opened, not file:" },
        { Shell, s => s["CrossPromotionFiles"]!["Casual"] = "", "shell.json: CrossPromotionFiles.Casual: \"\" is not an address (http, https or market) in double quotes" },

        // A reminder text that a notification could not show as written.
        { Shell, s => s.Remove("NotificationHandler"), "shell.json: NotificationHandler: the shell's settings needs 'NotificationHandler'" },
        { Shell, s => s["NotificationHandler"]!["Allnotificaiontexts"] = "Come back!", $"shell.json: NotificationHandler.Allnotificaiontexts: \"Come back!\" is not a list of reminder texts; write [ ] around the entries" },
        { Shell, s => s["NotificationHandler"]!["Allnotificaiontexts"]![2] = "", $"shell.json: NotificationHandler.Allnotificaiontexts[2]: \"\" is not {Reminder}" },
        { Shell, s => s["NotificationHandler"]!["Allnotificaiontexts"]![0] = 5, $"shell.json: NotificationHandler.Allnotificaiontexts[0]: 5 is not {Reminder}" },
        { Shell, s => s["NotificationHandler"]!["Allnotificaiontexts"]![1] = new string('b', 121), $"shell.json: NotificationHandler.Allnotificaiontexts[1]: a text of 121 characters is not {Reminder}" },
        { Shell, s => s["NotificationHandler"]!["Allnotificaiontexts"]![3] = "Come back\nand bloom", $"shell.json: NotificationHandler.Allnotificaiontexts[3]: \"Come back<U+000A>and bloom\" holds a line break or other control character; a reminder is {Reminder}" },

        // A switch list without one switch per action or page, and lists that must agree.
        { AdConfigs, c => c["M_Ad_ButtonAction"]!.AsArray().RemoveAt(8), $"ad_configs.json: M_Ad_ButtonAction[8]: the action switch of LC_Next is missing: the list holds one action switch per action, in this order: {Actions}" },
        { AdConfigs, c => c["M_Ad_BannerAtPage"]!.AsArray().Add(JsonNode.Parse("""{ "CurrentPage": "Menu", "IsActive": true }""")), "ad_configs.json: M_Ad_BannerAtPage[10]: there are only 10 pages, so the list holds 10 page banner switches, not 11" },
        { AdConfigs, c => c["MgLinkToList"]!.AsArray().RemoveAt(0), "ad_configs.json: MgLinkToList: 2 store addresses for the 3 more-games pictures of shell.json (AdManager.MgImgList); give one address per picture, in the same order" },
    };

    /// <summary>
    /// Each row edits the parsed JSON of one file and leaves the other files as they were. Some
    /// faults show only when two files are compared: removing one entry of MgLinkToList leaves 2
    /// addresses for the 3 pictures listed in shell.json, and the line then blames ad_configs.json.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_stops_the_start_with_one_line_naming_the_file_and_the_field(string file, Action<JsonObject> mistake, string line)
    {
        using var config = new ConfigFolder().Edit(file, mistake);

        // Nothing is booted here, so a check that was put off until the first scene would fail
        // every row.
        var error = Assert.Throws<ConfigFileException>(() => new HeadlessHost(GameScenes.AddTo, contentRoot: config.Root));

        Assert.Equal(line, error.Message);
        // Matters most for the row where two files disagree: its message mentions both, and this
        // pins which one is held at fault.
        Assert.Equal(file, error.FileName);
        // One reminder row puts a real line break into the value, so the message has to show it as
        // <U+000A> to stay on one line.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>What is written in place of a file, and the line that says what is wrong with it.</summary>
    public static TheoryData<string, string?, string> BrokenFiles => new()
    {
        { AdConfigs, "{\n  \"CurrentVersion\": \"1.0\",\n  \"AdDelay\": ", "ad_configs.json: line 3, column 14: AdDelay: the file ends too early: an open '{' or '[' is never closed" },
        { Shell, "", "shell.json: line 1, column 1: the file is empty; a configuration is one object in braces, { … }" },
        { AdConfigs, "[]", "ad_configs.json: an empty list [] is not the ad configuration; the ad configuration is an object { … } with its fields" },
        { Shell, null, "shell.json: the file cannot be read: it is missing, or a link to a file that is not there" },
    };

    /// <summary>
    /// Covers text that cannot be edited as JSON, so the rows replace the file whole. In the first
    /// row the third line ends after the colon and a space, 13 characters in, and the fault is
    /// placed at column 14, just past the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_missing_or_not_well_formed_is_named_with_where_it_breaks(string file, string? text, string line)
    {
        using var config = new ConfigFolder();
        // Null and the empty string are different cases: null removes the file, while "" leaves an
        // empty one, and each has a message of its own.
        if (text is null)
        {
            File.Delete(config.PathOf(file));
        }
        else
        {
            File.WriteAllText(config.PathOf(file), text);
        }

        var error = Assert.Throws<ConfigFileException>(() => new HeadlessHost(GameScenes.AddTo, contentRoot: config.Root));

        Assert.Equal(line, error.Message);
    }

    /// <summary>
    /// Inside this class the bare name OddFiles means this property, so the helper class that
    /// plants the objects has to be written Support.OddFiles. Each row gives the file to replace,
    /// the kind handed to that helper and the words expected in the message.
    /// </summary>
    public static TheoryData<string, string, string> OddFiles
    {
        get
        {
            var data = new TheoryData<string, string, string> { { AdConfigs, "folder", "a folder" } };
            // Systems other than Linux run the folder row alone.
            if (OperatingSystem.IsLinux())
            {
                data.Add(Shell, "named pipe", "a named pipe (FIFO)");
                data.Add(AdConfigs, "link to a device", "a device");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task Something_other_than_a_file_in_a_file_s_place_is_refused_unopened(string file, string kind, string what)
    {
        using var config = new ConfigFolder();
        // The path has to be free first, since a folder or pipe cannot be created where a file
        // already stands.
        File.Delete(config.PathOf(file));
        Support.OddFiles.Make(kind, config.PathOf(file));

        // On a worker, so that a start that opens the pipe fails the test instead of hanging it.
        var error = await Assert.ThrowsAsync<ConfigFileException>(() => Task.Run(() => new HeadlessHost(GameScenes.AddTo, contentRoot: config.Root)).WaitAsync(TimeSpan.FromSeconds(20)));

        // The name in front is the file's alone, without the temporary folder, whichever kind of
        // object was found.
        Assert.Equal($"{file}: the file cannot be read: it is {what}, not a file", error.Message);
    }

    /// <summary>Every configuration file, by the reader the game reads it with.</summary>
    public static TheoryData<string> EveryFile => new() { AdConfigs, Shell, RenderingSettings.FileName, AnalyticsSettings.FileName, Pipebloom.Engine.Platform.Ads.SimulatedAdNetworkSettings.FileName };

    [Theory]
    [MemberData(nameof(EveryFile))]
    public void Every_file_may_begin_with_a_byte_order_mark_and_a_stray_character_after_one_is_still_told_at_its_place(string file)
    {
        using var config = new ConfigFolder();
        var path = config.PathOf(file);
        // Read once, before the first write, so that the second write starts from the original
        // bytes and does not carry two marks. Working in bytes keeps text decoding from dropping
        // or adding a mark.
        var text = File.ReadAllBytes(path);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. text]);

        // There is no assertion because returning without an exception is the result wanted.
        Read(file, config.Root);

        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'x', .. text]);
        // ThrowsAny also accepts derived exceptions, so the loaders need only share the base type
        // that carries the place.
        var error = Assert.ThrowsAny<ContentFileException>(() => Read(file, config.Root));
        Assert.Equal((file, 1, 1), (error.FileName, error.Line, error.Column));
    }

    /// <summary>
    /// Picks the loader by file name, so one test can cover them all. The loaded value is dropped,
    /// as callers only care whether loading throws.
    /// </summary>
    private static void Read(string file, string root)
    {
        switch (file)
        {
            // One loader reads both files, so a fault in either comes out of the same call.
            case AdConfigs or Shell:
                ShellContent.Load(root);
                break;
            case RenderingSettings.FileName:
                RenderingSettings.Load(root);
                break;
            case AnalyticsSettings.FileName:
                AnalyticsSettings.Load(root);
                break;
            // Any name not listed above lands here. A file added to EveryFile without a case would
            // have the ad network's file read in its stead, and the stray character would go
            // unnoticed, failing the test.
            default:
                AdNetworkFile.Load(root);
                break;
        }
    }

    /// <summary>
    /// A label that names a different, known action is only a warning, unlike an unknown action
    /// name, which stops the start.
    /// </summary>
    [Fact]
    public void A_switch_labelled_for_another_action_is_allowed_but_noted_and_its_place_decides()
    {
        // The labels of places 4 and 5 are swapped and their values are opposites, so the two
        // readings give different results. By place Lvl_Win is off; by label it would be on.
        using var config = new ConfigFolder().Edit(AdConfigs, c =>
        {
            c["M_Ad_ButtonAction"]![4] = JsonNode.Parse("""{ "CurrentAction": "Lvl_Fail", "IsActive": false }""");
            c["M_Ad_ButtonAction"]![5] = JsonNode.Parse("""{ "CurrentAction": "Lvl_Win", "IsActive": true }""");
        });

        var host = ShellHost.Create(config.Root).Boot();

        var switches = host.Configs().M_Ad_ButtonAction!;
        // The action's number is its index in the list, so this reads entry 4, the one labelled
        // Lvl_Fail and set to false.
        Assert.False(switches[(int)Pipebloom.Game.AppShell.Ads.AdManager.Actiontype.Lvl_Win].IsActive);
        Assert.True(switches[(int)Pipebloom.Game.AppShell.Ads.AdManager.Actiontype.Lvl_Fail].IsActive);
        // The whole sequence is compared: one warning for each swapped entry, in list order, and
        // no other warning from the boot.
        Assert.Equal(
            [
                "ad_configs.json: M_Ad_ButtonAction[4] is labelled Lvl_Fail but, by its place, it is the switch of Lvl_Win",
                "ad_configs.json: M_Ad_ButtonAction[5] is labelled Lvl_Win but, by its place, it is the switch of Lvl_Fail",
            ],
            host.Log.Lines.Where(l => l.Level == Pipebloom.Engine.Logging.LogLevel.Warning).Select(l => l.Message));
    }

    /// <summary>
    /// Guards against settings being cached and shared between runs, since the running game may
    /// change them in memory.
    /// </summary>
    [Fact]
    public void A_new_run_starts_from_the_authored_values_whatever_the_last_run_changed()
    {
        var first = ShellHost.Started().Configs();
        // One change is made inside a list entry and one on the record itself. A copy that
        // duplicated only the outer record would still leak the first.
        first.M_Ad_ButtonAction![0].IsActive = true;
        first.AdDelay = 1;

        var second = ShellHost.Started().Configs();

        // Different objects are not enough, because they could share the same list, so the values
        // are checked too.
        Assert.NotSame(first, second);
        // This and the delay of 120 are the shipped file's own values, so retuning that file means
        // updating them here.
        Assert.False(second.M_Ad_ButtonAction![0].IsActive);
        Assert.Equal(120, second.AdDelay);
    }
}
