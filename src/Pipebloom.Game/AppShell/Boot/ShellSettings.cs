/*
 * Turns the parsed root of the shell's settings file into one immutable record, checking values as
 * it goes. Read first opens the sections by name, then checks the unlock items and the reminder
 * texts, and last fills the record from the remaining fields. Faults go to the shared reader with
 * the field's path, so the first one met ends the read and no half-filled record gets out. Several
 * lists are matched by position with other tables, so the order of the field-name arrays matters
 * as much as their content. ShellContent.Load calls Read once at start and then compares the
 * picture count with the ad configuration's links.
 */
using System.Text.Json;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.Content;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.AppShell.Boot;

/// <summary>
/// <c>config/shell.json</c>: the values the boot scene gives the ad manager and the ad controller, as
/// a real build would ship them: rewards, pictures by name, the makers' addresses, each category's
/// cross-promotion file and the ad unit ids.
/// </summary>
public sealed record ShellSettings
{
    public const string FileName = "shell.json";

    /// <summary>
    /// The sections of the root object. A new section needs its name here as well as its own
    /// reading step in Read.
    /// </summary>
    private static readonly string[] RootFields = ["AdManager", "Links", "CrossPromotionFiles", "AdController", "SocialBtnsController", "WatchToUnlockPopUp", "NotificationHandler"];

    /// <summary>
    /// Order matters: Read takes everything from the third name on as the social pages, so the two
    /// single addresses stay first and the networks follow in the social panel's order.
    /// </summary>
    private static readonly string[] LinkFields =
    [
        "MoreGamesUrl", "PrivacyPolicyUrl", "FacebookPageUrl", "YoutubeChannelUrl", "TwitterProfileUrl", "InstagramProfileUrl",
    ];

    /// <summary>
    /// Must list the networks in the same order as the tail of LinkFields, since position i of
    /// SocialRewardCoins and of SocialPageUrls stand for the same network.
    /// </summary>
    private static readonly string[] SocialFields = ["FBRewardCoins", "YoutubeRewardCoins", "TwitterRewardCoins", "InstagramRewardCoins"];

    private static readonly string[] ManagerFields =
    [
        "AllCommonUrl", "Game_Category", "b_IslandScape", "menuAdDelay", "WelcomeGiftReward", "RewardToWatchAnotherVideo",
        "OfflineBonus_Hour", "DailyBonus", "MenuAdTexture", "ExitAdTexture", "MgImgList",
    ];

    /// <summary>The most characters a reminder may hold: a notification shows one or two lines.</summary>
    public const int MaxReminderLength = 120;

    private static readonly string[] ControllerFields = ["AdmobInterstialID", "AdmobRewardedID", "AdmobBannerID"];

    public string AllCommonUrl { get; init; } = "";

    public AdManager.GameCategory Game_Category { get; init; } = AdManager.GameCategory.Other;

    public bool b_IslandScape { get; init; }

    /// <summary>
    /// Seconds, 0 or more. Like the other starting values in this record, the 1 holds only for a
    /// record built without Read, which sets every property.
    /// </summary>
    public float menuAdDelay { get; init; } = 1f;

    public int WelcomeGiftReward { get; init; }

    public int RewardToWatchAnotherVideo { get; init; }

    /// <summary>
    /// An amount of coins, in spite of the Hour in its name: Read checks it as a whole number of
    /// coins, 0 or more.
    /// </summary>
    public int OfflineBonus_Hour { get; init; } = 200;

    public int DailyBonus { get; init; } = 1000;

    /// <summary>
    /// Null when the file holds a JSON null, meaning no picture.
    /// </summary>
    public ShellPictureId? MenuAdTexture { get; init; }

    public ShellPictureId? ExitAdTexture { get; init; }

    /// <summary>
    /// Needs one entry per store address in the ad configuration's MgLinkToList, in the same order;
    /// ShellContent.Load refuses the pair when the counts differ.
    /// </summary>
    public IReadOnlyList<ShellPictureId> MgImgList { get; init; } = [];

    /// <summary>The makers' store page that lists their apps.</summary>
    public string MoreGamesUrl { get; init; } = "";

    public string PrivacyPolicyUrl { get; init; } = "";

    /// <summary>The makers' pages on the four networks, by the social panel's positions: Facebook, YouTube, Twitter, Instagram.</summary>
    public IReadOnlyList<string> SocialPageUrls { get; init; } = ["", "", "", ""];

    /// <summary>The coins each network's button grants, in the same order.</summary>
    public IReadOnlyList<int> SocialRewardCoins { get; init; } = [0, 0, 0, 0];

    /// <summary>The item numbers the watch-to-unlock pop-up offers, in offer order; each one of <see cref="Unlockables"/>.</summary>
    public IReadOnlyList<int> UnlockUpgradeIndexs { get; init; } = [];

    /// <summary>The cross-promotion file of each category, by <see cref="AdManager.GameCategory"/> value.</summary>
    public IReadOnlyList<string> CrossPromotionFiles { get; init; } = [];

    /// <summary>The texts of the local reminders that bring the player back, each 1 to 120 characters on one line; none schedules no reminders.</summary>
    public IReadOnlyList<string> Allnotificaiontexts { get; init; } = [];

    public string AdmobInterstialID { get; init; } = "";

    public string AdmobRewardedID { get; init; } = "";

    public string AdmobBannerID { get; init; } = "";

    /// <summary>Reads the file's root object; a fault throws <see cref="ConfigFileException"/>.</summary>
    internal static ShellSettings Read(JsonElement root)
    {
        var reader = new ConfigReader(FileName);
        var f = reader.Fields(root, "", "the shell's settings", RootFields);

        var m = reader.Fields(f["AdManager"], f.PathOf("AdManager"), "the ad manager's settings", ManagerFields);
        var coins = "a whole number of coins, 0 or more";
        const string picture = "a picture";
        // Only a JSON null gives no picture; any other value goes to the reader, to be matched
        // against the promo cards.
        ShellPictureId? PictureOrNone(string name) =>
            m[name].ValueKind == JsonValueKind.Null ? null : reader.Name(m[name], m.PathOf(name), picture + " (or null for none)", ShellPictures.PromoCards);

        var l = reader.Fields(f["Links"], f.PathOf("Links"), "the makers' addresses", LinkFields);
        var s = reader.Fields(f["SocialBtnsController"], f.PathOf("SocialBtnsController"), "the social buttons' rewards", SocialFields);
        var w = reader.Fields(f["WatchToUnlockPopUp"], f.PathOf("WatchToUnlockPopUp"), "the watch-to-unlock pop-up's items", ["UnlockUpgradeIndexs"]);
        // The upper bound is the item count, which equals the highest item number only while
        // Unlockables numbers its items from 1 without gaps: four items allow 1 to 4.
        var items = w.WholeNumbers("UnlockUpgradeIndexs", "a list of item numbers", "an item number: " + Unlockables.Numbers, 1, Unlockables.All.Count);
        // Groups equal numbers and takes the first group with more than one member: 2, 3, 2 gives
        // the group with key 2, while 2, 3 gives null and passes.
        var repeated = items.GroupBy(n => n).FirstOrDefault(g => g.Count() > 1);
        if (repeated is not null)
        {
            reader.Fail(w.PathOf("UnlockUpgradeIndexs"), $"item {repeated.Key} is listed twice; each item is offered once");
        }

        // Enum names come in ascending order of value, so the list built from them can be indexed
        // by category value as long as those values run from 0 without gaps. A new category also
        // needs its own entry in the file.
        var categories = Enum.GetNames<AdManager.GameCategory>();
        var c = reader.Fields(f["CrossPromotionFiles"], f.PathOf("CrossPromotionFiles"), "the table of cross-promotion files", categories);

        var a = reader.Fields(f["AdController"], f.PathOf("AdController"), "the ad controller's settings", ControllerFields);
        string UnitId(string name)
        {
            const string what = "an ad unit id in double quotes, such as \"ca-app-pub-3940256099942544/1033173712\"";
            var id = a.Text(name, what);
            // The length test is needed beside the whitespace test, because Any finds nothing in
            // an empty text and would let it through.
            if (id.Length == 0 || id.Any(char.IsWhiteSpace))
            {
                reader.Fail(a.PathOf(name), $"{LevelText.Quoted(id)} is not {what}");
            }

            return id;
        }

        var n = reader.Fields(f["NotificationHandler"], f.PathOf("NotificationHandler"), "the reminders' settings", ["Allnotificaiontexts"]);
        // The lambda passes on each element's own path, so a fault names the reminder at fault and
        // not just the list.
        var reminders = n.List("Allnotificaiontexts", "a list of reminder texts", (e, p) => ReminderText(reader, e, p));

        // Of the addresses, only AllCommonUrl may be left empty.
        return new ShellSettings
        {
            AllCommonUrl = m.Address("AllCommonUrl", mayBeEmpty: true),
            Game_Category = m.Name<AdManager.GameCategory>("Game_Category", "a game category"),
            b_IslandScape = m.Flag("b_IslandScape"),
            menuAdDelay = NonNegative(reader, m, "menuAdDelay"),
            WelcomeGiftReward = m.WholeNumber("WelcomeGiftReward", coins, 0),
            RewardToWatchAnotherVideo = m.WholeNumber("RewardToWatchAnotherVideo", coins, 0),
            OfflineBonus_Hour = m.WholeNumber("OfflineBonus_Hour", coins, 0),
            DailyBonus = m.WholeNumber("DailyBonus", coins, 0),
            MenuAdTexture = PictureOrNone("MenuAdTexture"),
            ExitAdTexture = PictureOrNone("ExitAdTexture"),
            MgImgList = m.List("MgImgList", "a list of pictures", (e, p) => reader.Name(e, p, picture, ShellPictures.PromoCards)),
            MoreGamesUrl = l.Address("MoreGamesUrl", mayBeEmpty: false),
            PrivacyPolicyUrl = l.Address("PrivacyPolicyUrl", mayBeEmpty: false),
            SocialPageUrls = [.. LinkFields[2..].Select(name => l.Address(name, mayBeEmpty: false))],
            SocialRewardCoins = [.. SocialFields.Select(name => s.WholeNumber(name, coins, 0))],
            UnlockUpgradeIndexs = items,
            CrossPromotionFiles = [.. categories.Select(name => c.Address(name, mayBeEmpty: false))],
            Allnotificaiontexts = reminders,
            AdmobInterstialID = UnitId("AdmobInterstialID"),
            AdmobRewardedID = UnitId("AdmobRewardedID"),
            AdmobBannerID = UnitId("AdmobBannerID"),
        };
    }

    /// <summary>
    /// Length is checked before content, so an overlong text is reported by its count and not
    /// quoted in full. The count is in UTF-16 units, so an emoji outside the basic plane uses two
    /// of the 120.
    /// </summary>
    private static string ReminderText(ConfigReader reader, JsonElement element, string path)
    {
        var what = $"a reminder text in double quotes, 1 to {MaxReminderLength} characters on one line";
        var text = reader.Text(element, path, what);
        if (text.Length == 0 || text.Length > MaxReminderLength)
        {
            reader.Fail(path, $"{(text.Length == 0 ? "\"\"" : $"a text of {text.Length} characters")} is not {what}");
        }

        if (text.Any(char.IsControl))
        {
            // The quoted text shows the character as <U+XXXX>.
            reader.Fail(path, $"{LevelText.Quoted(text)} holds a line break or other control character; a reminder is {what}");
        }

        return text;
    }

    /// <summary>
    /// Zero passes, -0.5 fails; the message shows the number as written in the file, not as rounded
    /// to a float.
    /// </summary>
    private static float NonNegative(ConfigReader reader, ConfigFields fields, string name)
    {
        const string what = "a number of seconds, 0 or more";
        var seconds = fields.Number(name, what);
        if (seconds < 0f)
        {
            reader.Fail(fields.PathOf(name), $"{fields[name].GetRawText()} is not {what}");
        }

        return seconds;
    }
}
