/*
 * Drives the banner from page changes to the view on screen. OpenPage sets the page's wish and has
 * the manager apply it; the controller then requests, shows or hides a view, and the test answers
 * the load with Fill or NoFill on the scripted network. An answer is handled at the next Step, so
 * flags are checked after one. The requested, loaded and showing flags, with the attempt count,
 * decide whether a page change makes a new view or reuses the old one. The last test uses the
 * simulated network instead.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Game.Tests.Mediation.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Mediation;

/// <summary>The banner on the real boot: the policy flags applied, the request cycle, the handlers, show and hide, and the state table.</summary>
public class BannerTests
{
    private const string NotAvailable = "----- Banner ad not available";

    /// <summary>A page change as the page policy makes it: the page's banner switch, then the flags applied.</summary>
    private static void OpenPage(MediationRig rig, bool wantsBanner)
    {
        // The switch must be set first, because the call after it acts on the switch's value at
        // that moment.
        rig.Manager.IsShowBannerAd = wantsBanner;
        rig.Manager.CheckNShowBannerAd();
    }

    [Fact]
    public void The_set_up_forces_banners_off_so_no_banner_is_requested_until_a_page_clears_it()
    {
        var network = new ScriptedAdNetwork();
        var host = ShellHost.Started(ads: network).WithoutMenuAd();
        var manager = host.Manager();
        // The manager's set-up leaves this flag on, and it outranks the page's wish below.
        Assert.True(manager.IsForceHideBannerAd);

        manager.IsShowBannerAd = true;
        manager.CheckNShowBannerAd();

        Assert.Empty(network.Banners);
        Assert.Contains(host.Log.Lines, l => l == (LogLevel.Error, " BBBBBB Check NShowBannerAd IsShowBannerAd=True::IsForceHideBannerAd=True"));

        // Reaching the menu clears the flag, so the same two steps that were refused above now
        // make a banner.
        host.UntilMenu();
        Assert.False(manager.IsForceHideBannerAd);

        // The menu's page has no banner; a page that wants one now gets it.
        manager.IsShowBannerAd = true;
        manager.CheckNShowBannerAd();
        Assert.Single(network.Banners);
    }

    [Fact]
    public void A_banner_page_opened_before_any_banner_has_loaded_requests_one_at_the_bottom_and_shows_it_when_it_loads()
    {
        var rig = MediationRig.AtMenu();

        OpenPage(rig, wantsBanner: true);
        var banner = rig.Network.LastBanner;
        Assert.Equal(1, banner.Loads);
        Assert.True(rig.Controller.IsBannerAdRequested);
        // The view exists and is loading, but it must stay off the screen until its load is
        // handled.
        Assert.False(banner.Shown);

        banner.Fill();
        rig.Step();

        Assert.True(banner.Shown);
        Assert.True(rig.Controller.IsAdmobBannerAdLoaded && rig.Controller.IsShowingAdmobBannerAd);
        // The requested flag stays true after the load, so it does not mean that a load is still
        // running.
        Assert.True(rig.Controller.IsBannerAdRequested);
        Assert.True(rig.Controller.IsBannerAdAvailable());
    }

    [Fact]
    public void A_banner_that_loads_on_a_page_without_banners_is_hidden_at_once_and_shown_at_the_next_banner_page_without_a_new_request()
    {
        var rig = MediationRig.AtMenu();
        OpenPage(rig, wantsBanner: true);
        // Leaving the page does not cancel the load; the page's wish is looked at again when the
        // answer is handled.
        OpenPage(rig, wantsBanner: false);
        var banner = rig.Network.LastBanner;

        banner.Fill();
        rig.Step();
        Assert.False(banner.Shown);
        Assert.True(rig.Controller.IsAdmobBannerAdLoaded);
        Assert.False(rig.Controller.IsShowingAdmobBannerAd);

        OpenPage(rig, wantsBanner: true);
        Assert.True(banner.Shown);
        // Still one view: the hidden banner stayed loaded and was reused.
        Assert.Single(rig.Network.Banners);

        // Banners forced off hide it again whatever the page wants.
        rig.Manager.IsForceHideBannerAd = true;
        // The page's wish is still true from the last OpenPage, so it is the force flag alone that
        // hides the banner.
        rig.Manager.CheckNShowBannerAd();
        Assert.False(banner.Shown);
        Assert.False(rig.Controller.IsShowingAdmobBannerAd);
    }

    [Fact]
    public void A_page_change_during_a_load_sets_the_attempt_count_back_to_0_and_the_attempt_is_refused()
    {
        var rig = MediationRig.AtMenu();
        OpenPage(rig, wantsBanner: true);
        Assert.Equal(1, rig.Controller.RequestBannerLoopCheckCount);

        OpenPage(rig, wantsBanner: true);

        // The page change sets the count to 0, and the refused attempt does not add to it.
        Assert.Equal(0, rig.Controller.RequestBannerLoopCheckCount);
        Assert.Single(rig.Network.Banners);
        Assert.Equal(1, rig.Count(LogLevel.Info, "BBBBBBBB ----- RequestAdmobBanner already request or loaded so returning"));

        // So the failure that follows finds attempts left, and tries again even with one entry in the order.
        Assert.Equal(1, rig.Controller.possibleBannerRequestTypeCount);
        // With one entry in the order the limit is 1. A count of 1 would have ended the cycle, but
        // at 0 the failure starts a second attempt.
        rig.Network.LastBanner.NoFill();
        rig.Step();
        Assert.Equal(2, rig.Network.Banners.Count);
        // The failed view is destroyed when its successor is made.
        Assert.True(rig.Network.Banners[0].Destroyed);
    }

    [Fact]
    public void A_failed_cycle_is_retried_only_at_the_next_page_that_wants_a_banner_on_a_new_view()
    {
        var rig = MediationRig.AtMenu();
        OpenPage(rig, wantsBanner: true);
        var failed = rig.Network.LastBanner;

        failed.NoFill();
        // The second failure repeats the first before a frame runs; the message count of 1 below
        // shows that it is handled once.
        failed.NoFill();
        // Sixty frames leave room for a retry on a timer, which must not come.
        rig.Step(60);
        Assert.Single(rig.Network.Banners);
        Assert.False(rig.Controller.IsBannerAdRequested || rig.Controller.IsAdmobBannerAdLoaded);
        // The failed view is kept until the next request replaces it, so a view that is not null
        // does not mean a usable banner.
        Assert.Same(failed, rig.Controller.AdmobBannerView);
        Assert.Equal(1, rig.Count(LogLevel.Info, "BBBBBBBB admob HandleFailedToReceiveBannerAd event received with message: No fill (code 3)"));

        OpenPage(rig, wantsBanner: false);
        Assert.Single(rig.Network.Banners);

        OpenPage(rig, wantsBanner: true);
        Assert.Equal(2, rig.Network.Banners.Count);
        Assert.True(failed.Destroyed);
        Assert.Same(rig.Network.LastBanner, rig.Controller.AdmobBannerView);

        // A late answer of the view let go changes nothing.
        failed.Fill();
        rig.Step();
        Assert.False(rig.Controller.IsAdmobBannerAdLoaded);
        rig.Network.LastBanner.Fill();
        rig.Step();
        Assert.True(rig.Network.LastBanner.Shown);
    }

    [Fact]
    public void Showing_a_banner_already_up_changes_nothing_and_says_so_for_each_entry_of_the_order()
    {
        var rig = MediationRig.AtMenu();
        // Two entries in the order make one pass log the message twice, which the count below
        // relies on.
        rig.Controller.Banner_Pref_Order = [Pipebloom.Game.AppShell.Ads.AdController.AdType.Admob, Pipebloom.Game.AppShell.Ads.AdController.AdType.IronSource];
        OpenPage(rig, wantsBanner: true);
        rig.Network.LastBanner.Fill();
        rig.Step();
        // The mark leaves out messages logged while the banner was requested and loaded.
        var mark = rig.Mark();

        rig.Controller.ShowAdmobBannerAd();

        Assert.Equal(2, rig.CountSince(mark, NotAvailable));
        Assert.True(rig.Network.LastBanner.Shown);
        Assert.True(rig.Controller.IsShowingAdmobBannerAd);
        // The requested flag reads false after this call, unlike right after a plain load, where
        // it stays true.
        Assert.False(rig.Controller.IsBannerAdRequested);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void With_the_first_banner_slot_not_AdMob_no_banner_is_ever_requested_or_shown(int code)
    {
        // The setting must be in place before the boot that reads it. The 1 in the second slot
        // does not help, since the first slot decides.
        using var config = new ConfigFolder().Set("RotationBannerAdsList", $"[{code}, 1]");
        var rig = MediationRig.AtMenu(config.Root);

        OpenPage(rig, wantsBanner: true);
        // The second page change shows that the refusal holds on a repeat and not just the first
        // time.
        OpenPage(rig, wantsBanner: true);

        Assert.Empty(rig.Network.Banners);
        Assert.False(rig.Controller.IsBannerAdRequested);
    }

    [Fact]
    public void hideBannerAd_hides_a_loaded_banner_and_says_so()
    {
        var rig = MediationRig.AtMenu();
        // Hiding with no banner made is harmless but still logs its line, which is why the count
        // below is 2.
        rig.Manager.hideBannerAd();
        Assert.Empty(rig.Network.Banners);

        OpenPage(rig, wantsBanner: true);
        rig.Network.LastBanner.Fill();
        rig.Step();
        rig.Manager.hideBannerAd();

        Assert.False(rig.Network.LastBanner.Shown);
        Assert.False(rig.Controller.IsShowingAdmobBannerAd);
        Assert.Equal(2, rig.Count(LogLevel.Error, "--- AdManager HideBanner Ad"));

        rig.Controller.HideAllBannerAds();
        OpenPage(rig, wantsBanner: true);
        // Hiding keeps the loaded banner, so the next page that wants one shows it again.
        Assert.True(rig.Network.LastBanner.Shown);
    }

    [Fact]
    public void On_the_simulated_network_the_banner_is_the_standard_strip_at_the_bottom_and_goes_with_the_page()
    {
        var host = ShellHost.Started().WithoutMenuAd().UntilMenu();
        var manager = host.Manager();

        manager.IsShowBannerAd = true;
        manager.CheckNShowBannerAd();
        // The simulated network takes time to load, so the test steps up to a limit and does not
        // expect the banner on the next frame.
        Assert.True(host.StepUntil(() => host.Ads.Banner is not null, 5f), "the banner never came up");

        var banner = host.Ads.Banner!;
        Assert.Equal((320, 50), (banner.Size.Width, banner.Size.Height));
        Assert.Equal(Pipebloom.Engine.Platform.Ads.AdPosition.Bottom, banner.Position);
        Assert.Equal(host.Controller().AdmobBannerID, banner.AdUnitId);

        manager.IsShowBannerAd = false;
        manager.CheckNShowBannerAd();
        host.Step();
        // The simulated network reports no banner once it is hidden, so null here means off the
        // screen, not destroyed.
        Assert.Null(host.Ads.Banner);
    }
}
