/*
 * Checks the ad configuration record in two states: as it stands once the shell has started, and
 * after InitValues has overwritten it. Each test starts its own host, reads or changes the record
 * and compares it with literal values. Two small helpers turn the per-action and per-page switch
 * arrays into lists of the enum values that are on, so the tests compare names in enum order
 * rather than raw flags.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Tests.Shell.Support;
using static Pipebloom.Game.AppShell.Ads.AdManager;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>The configuration record: what ships, and the authors' preset.</summary>
public class AdConfigsTests
{
    /// <summary>
    /// Uses the enum value as an index, so the array needs an entry for each Actiontype in enum
    /// order; a null or shorter one throws instead of giving an empty list.
    /// </summary>
    private static IEnumerable<Actiontype> ActionsOn(Ad_Configs c) => Enum.GetValues<Actiontype>().Where(a => c.M_Ad_ButtonAction![(int)a].IsActive);

    private static IEnumerable<PageType> BannerPages(Ad_Configs c) => Enum.GetValues<PageType>().Where(p => c.M_Ad_BannerAtPage![(int)p].IsActive);

    [Fact]
    public void The_shipped_record_shows_interstitials_on_a_level_won_or_lost_never_at_launch_and_banners_in_levels_and_on_pause()
    {
        var host = ShellHost.Started();
        var c = host.Configs();

        Assert.Equal([Actiontype.Lvl_Win, Actiontype.Lvl_Fail], ActionsOn(c));
        Assert.Equal([PageType.InGame, PageType.Pause], BannerPages(c));
        Assert.Equal((1, 0), (c.IsAdsOn, c.IsRwdAdBreakEnabled));

        // A player meets each milestone pop-up in levels 2 to 10, never two at the same level.
        var milestones = new[] { c.RatingPopInLevels, c.SharingPopInLevels, c.GiftPopInLevels, c.WatchToUnlockPopList_LC };
        // One level from 2 to 10 is enough for a list to pass; an empty list fails.
        Assert.All(milestones, levels => Assert.Contains(levels, n => n is >= 2 and <= 10));
        var levels = milestones.SelectMany(l => l).ToList();
        // A level that occurs twice, in one list or in two, makes the counts differ: [2, 5] and
        // [5] give 3 against 2.
        Assert.Equal(levels.Count, levels.Distinct().Count());
        Assert.NotEmpty(c.GiftBoxCoinsList);
        Assert.Equal(c.MgLinkToList.Count, host.Manager().MgImgList.Count);
        Assert.NotNull(host.Manager().MenuAdTexture);
    }

    [Fact]
    public void The_preset_shows_interstitials_on_win_and_fail_the_banner_on_pause_rating_at_2_and_5_sharing_at_50_and_no_delay()
    {
        var host = ShellHost.Started();
        var c = host.Configs();
        // Kept from before the preset runs, to show below that InitValues leaves these three
        // alone.
        var (version, coins, priorities) = (c.CurrentVersion, c.GiftBoxCoinsList, c.AdPriorityList);
        (c.IsDebugOn, c.IsAdsOn, c.IsMenuAdOn, c.IsRwdAdBreakEnabled) = (0, 0, 0, 1);
        (c.RotationAdsList, c.RotationBannerAdsList, c.GiftPopInLevels) = ([1, 3], [3], [4]);

        // The values set just above all differ from the preset's, so the checks below pass only if
        // InitValues writes them: IsRwdAdBreakEnabled goes from 1 to 0, RotationAdsList from [1,
        // 3] to [1].
        c.InitValues();

        Assert.Equal([Actiontype.Lvl_Win, Actiontype.Lvl_Fail], ActionsOn(c));
        Assert.Equal([PageType.Pause], BannerPages(c));
        Assert.Equal([2, 5], c.RatingPopInLevels);
        Assert.Equal([50], c.SharingPopInLevels);
        Assert.All(new[] { c.GiftPopInLevels, c.WatchToUnlockPopList_LC, c.WatchToUnlockPopList_LF }, Assert.Empty);
        Assert.Equal((0, 0f, 1, 1, 1, 0), (c.AdDelay, c.LastAdShownTime, c.IsDebugOn, c.IsAdsOn, c.IsMenuAdOn, c.IsRwdAdBreakEnabled));
        Assert.All(new[] { c.MenuAdImgLink, c.MenuAdLinkTo, c.ExitAdImgLink, c.ExitAdLinkTo, c.MenuAdUrl }, link => Assert.Equal("", link));
        Assert.Empty(c.MgImgLinkList);
        Assert.Empty(c.MgLinkToList);
        Assert.All(new[] { c.RotationAdsList, c.RotationVideoAdsList, c.RotationBannerAdsList }, l => Assert.Equal([1], l));
        Assert.Equal(version, c.CurrentVersion);
        // Same, not Equal: a new list with equal contents would fail.
        Assert.Same(coins, c.GiftBoxCoinsList);
        Assert.Same(priorities, c.AdPriorityList);
        // Reads the last line logged, so InitValues must log nothing after this summary.
        Assert.Equal(
            (LogLevel.Info, "Ad_Configs InitValues M_Ad_ButtonAction=[Launch_Ad:False, Menu_Play:False, LvlSelection_Play:False, Upgrade_Play:False, Lvl_Win:True, Lvl_Fail:True, Pause_Home:False, Pause_Click:False, LC_Next:False] Length=9"),
            host.Log.Lines[^1]);
    }

    [Fact]
    public void The_preset_gives_a_record_without_switches_one_labelled_switch_per_action_and_page()
    {
        var host = ShellHost.Started();
        // A record added at run time has no switch arrays, so InitValues must create them here
        // rather than change existing ones.
        var fresh = host.Engine.CreateObject("Fresh").AddComponent<Ad_Configs>();
        Assert.Null(fresh.M_Ad_ButtonAction);
        Assert.Equal((0, 0, 0), (fresh.IsAdsOn, fresh.IsMenuAdOn, fresh.IsDebugOn));

        fresh.InitValues();

        // Labels in enum order are what lets the helpers index the arrays by enum value.
        Assert.Equal(Enum.GetValues<Actiontype>(), fresh.M_Ad_ButtonAction!.Select(s => s.CurrentAction));
        Assert.Equal(Enum.GetValues<PageType>(), fresh.M_Ad_BannerAtPage!.Select(s => s.CurrentPage));
        Assert.Equal([Actiontype.Lvl_Win, Actiontype.Lvl_Fail], ActionsOn(fresh));
        Assert.Equal([PageType.Pause], BannerPages(fresh));
    }
}
