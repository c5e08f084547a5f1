/*
 * Turns the parsed JSON of the ad configuration into an Ad_Configs object supplied by the caller.
 * Read takes the fields in turn through a ConfigReader, which is given a path and a plain
 * description of the expected value with each one, and writes each result straight into the
 * target. The two switch lists are also measured against their enumerations by CheckCovers, which
 * must pass before the closing loops compare labels by index. Faults stop the read, while a label
 * out of place only yields a note, and only when the caller passes a collection for them.
 */
using System.Text.Json;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.AppShell.Ads;

/// <summary>
/// <c>config/ad_configs.json</c>: the shipped <see cref="Ad_Configs"/> record, every field by its own
/// name. The two switch lists hold one switch per action and per page, in the enumerations' order,
/// and position alone decides what a switch governs; a label that names another action or page is
/// allowed but noted, as it is almost always a slip.
/// </summary>
internal static class AdConfigsFile
{
    public const string FileName = "ad_configs.json";

    /// <summary>
    /// Comes to 86,400 seconds, one day. The range passed for AdDelay and the wording of its
    /// description both use it, so they change together.
    /// </summary>
    public const int MaxAdDelay = 24 * 60 * 60;

    private const string Switch = "a whole number: 1 is on, any other number off";
    private const string Levels = "a list of level numbers";
    /// <summary>
    /// Only wording for the reader. The limit itself is the 1 passed as the last argument of each
    /// level list call, so a new minimum must be changed in both places.
    /// </summary>
    private const string Level = "a level number, 1 or more";
    private const string Codes = "a list of network codes";
    private const string Code = "a network code: 1 for AdMob, 3 for IronSource";

    /// <summary>
    /// Read repeats these names as string literals, so adding, renaming or removing a field means
    /// editing this list and the matching call there.
    /// </summary>
    public static readonly string[] Fields =
    [
        "CurrentVersion", "AdDelay", "LastAdShownTime", "IsDebugOn", "IsAdsOn", "IsMenuAdOn",
        "WatchToUnlockPopList_LC", "WatchToUnlockPopList_LF", "RatingPopInLevels", "SharingPopInLevels", "GiftPopInLevels", "GiftBoxCoinsList",
        "MenuAdImgLink", "MenuAdLinkTo", "ExitAdImgLink", "ExitAdLinkTo", "MenuAdUrl", "MgImgLinkList", "MgLinkToList",
        "M_Ad_ButtonAction", "M_Ad_BannerAtPage",
        "RotationAdsList", "RotationVideoAdsList", "RotationBannerAdsList", "AdPriorityList", "IsRwdAdBreakEnabled", "AdStartFromlvl",
    ];

    private static readonly string[] ActionFields = ["CurrentAction", "IsActive"];
    private static readonly string[] PageFields = ["CurrentPage", "IsActive"];

    /// <summary>Fills <paramref name="into"/> from the file's root object; a fault throws <see cref="ConfigFileException"/>, a label out of place is added to <paramref name="notes"/>.</summary>
    public static void Read(JsonElement root, Ad_Configs into, ICollection<string>? notes = null)
    {
        var reader = new ConfigReader(FileName);
        // Values go into the target as they are read, so a fault partway leaves the earlier fields
        // already overwritten and the later ones untouched.
        var f = reader.Fields(root, "", "the ad configuration", Fields);
        into.CurrentVersion = f.Text("CurrentVersion", "a version label in double quotes, such as \"1.0\"");
        into.AdDelay = f.WholeNumber("AdDelay", $"a whole number of seconds, 0 to {MaxAdDelay}", 0, MaxAdDelay);
        into.LastAdShownTime = f.Number("LastAdShownTime", "a number of seconds");
        // No range is passed, because every whole number has a meaning here: 1 is on, while 0, 2
        // or -1 are all off.
        into.IsDebugOn = f.WholeNumber("IsDebugOn", Switch);
        into.IsAdsOn = f.WholeNumber("IsAdsOn", Switch);
        into.IsMenuAdOn = f.WholeNumber("IsMenuAdOn", Switch);

        into.WatchToUnlockPopList_LC = f.WholeNumbers("WatchToUnlockPopList_LC", Levels, Level, 1);
        into.WatchToUnlockPopList_LF = f.WholeNumbers("WatchToUnlockPopList_LF", Levels, Level, 1);
        into.RatingPopInLevels = f.WholeNumbers("RatingPopInLevels", Levels, Level, 1);
        into.SharingPopInLevels = f.WholeNumbers("SharingPopInLevels", Levels, Level, 1);
        into.GiftPopInLevels = f.WholeNumbers("GiftPopInLevels", Levels, Level, 1);
        into.GiftBoxCoinsList = f.WholeNumbers("GiftBoxCoinsList", "a list of coin amounts", "a number of coins, 1 or more", 1);

        // These five single links may be left empty; the two address lists after them are read
        // without that allowance.
        into.MenuAdImgLink = f.Address("MenuAdImgLink", mayBeEmpty: true);
        into.MenuAdLinkTo = f.Address("MenuAdLinkTo", mayBeEmpty: true);
        into.ExitAdImgLink = f.Address("ExitAdImgLink", mayBeEmpty: true);
        into.ExitAdLinkTo = f.Address("ExitAdLinkTo", mayBeEmpty: true);
        into.MenuAdUrl = f.Address("MenuAdUrl", mayBeEmpty: true);
        into.MgImgLinkList = f.Addresses("MgImgLinkList");
        into.MgLinkToList = f.Addresses("MgLinkToList");

        // Enum.GetValues orders by numeric value, not by declaration, so renumbering a member
        // moves its place in the expected list.
        var actions = Enum.GetValues<AdManager.Actiontype>();
        // The callback gets each entry with its own path and hands that path on, so a fault inside
        // an entry is reported against that entry.
        var actionSwitches = f.List("M_Ad_ButtonAction", "a list of action switches, one per action", (e, p) =>
        {
            var s = reader.Fields(e, p, "an action switch", ActionFields);
            return new Ad_ButtonAction { CurrentAction = s.Name<AdManager.Actiontype>("CurrentAction", "an action"), IsActive = s.Flag("IsActive") };
        });
        // The label loop below indexes this list up to the number of actions, so a short list has
        // to be refused here.
        CheckCovers(reader, f.PathOf("M_Ad_ButtonAction"), actionSwitches.Count, actions, "action switch", "action");
        into.M_Ad_ButtonAction = [.. actionSwitches];

        var pages = Enum.GetValues<AdManager.PageType>();
        var pageSwitches = f.List("M_Ad_BannerAtPage", "a list of page banner switches, one per page", (e, p) =>
        {
            var s = reader.Fields(e, p, "a page banner switch", PageFields);
            return new Ad_BannerAtPage { CurrentPage = s.Name<AdManager.PageType>("CurrentPage", "a page"), IsActive = s.Flag("IsActive") };
        });
        CheckCovers(reader, f.PathOf("M_Ad_BannerAtPage"), pageSwitches.Count, pages, "page banner switch", "page");
        into.M_Ad_BannerAtPage = [.. pageSwitches];

        into.RotationAdsList = f.WholeNumbers("RotationAdsList", Codes, Code);
        into.RotationVideoAdsList = f.WholeNumbers("RotationVideoAdsList", Codes, Code);
        into.RotationBannerAdsList = f.WholeNumbers("RotationBannerAdsList", Codes, Code);
        into.AdPriorityList = f.WholeNumbers("AdPriorityList", "a list of priority switches", Switch);
        // Only a minimum is checked: one switch fails, two pass, and so do three.
        if (into.AdPriorityList.Count < 2)
        {
            reader.Fail(f.PathOf("AdPriorityList"), $"{into.AdPriorityList.Count} switches were found; the list needs at least 2: the interstitial's priority switch, then the rewarded video's");
        }

        into.IsRwdAdBreakEnabled = f.WholeNumber("IsRwdAdBreakEnabled", Switch);
        into.AdStartFromlvl = f.WholeNumber("AdStartFromlvl", "a whole number");

        // Without a collector the label comparison is skipped; every check that can fail has
        // already run by now.
        if (notes is null)
        {
            return;
        }

        for (var i = 0; i < actions.Length; i++)
        {
            if (into.M_Ad_ButtonAction[i].CurrentAction != actions[i])
            {
                // The label is reported but left as read. If the first two labels are swapped,
                // entries 0 and 1 each get a note.
                notes.Add($"{FileName}: M_Ad_ButtonAction[{i}] is labelled {into.M_Ad_ButtonAction[i].CurrentAction} but, by its place, it is the switch of {actions[i]}");
            }
        }

        for (var i = 0; i < pages.Length; i++)
        {
            if (into.M_Ad_BannerAtPage[i].CurrentPage != pages[i])
            {
                notes.Add($"{FileName}: M_Ad_BannerAtPage[{i}] is labelled {into.M_Ad_BannerAtPage[i].CurrentPage} but, by its place, it is the banner switch of {pages[i]}");
            }
        }
    }

    /// <summary>A switch list has exactly one entry per value of its enumeration.</summary>
    private static void CheckCovers<T>(ConfigReader reader, string path, int count, T[] values, string entry, string what)
        where T : struct, Enum
    {
        // With three values and one entry, the path ends in [1] and the message names the second
        // value, the first with no entry. An empty list points at [0].
        if (count < values.Length)
        {
            reader.Fail($"{path}[{count}]", $"the {entry} of {values[count]} is missing: the list holds one {entry} per {what}, in this order: {ConfigReader.Names([.. values.Select(v => v.ToString())])}");
        }

        if (count > values.Length)
        {
            // The path points at the first surplus entry: with three values and five entries that
            // is [3].
            reader.Fail($"{path}[{values.Length}]", $"there are only {values.Length} {what}s, so the list holds {values.Length} {entry}es, not {count}");
        }
    }
}
