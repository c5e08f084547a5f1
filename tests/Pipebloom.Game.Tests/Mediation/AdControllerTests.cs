/*
 * Follows the ad controller from its set-up to its destruction, with a scripted ad network where
 * the SDK's side matters. Tests of the first frame use Create and Boot and step the host
 * themselves, because booting alone does not yet run the set-up; the others take a started host.
 * SDK answers come on another thread and take effect at a later Step, so assertions before and
 * after that call differ on purpose.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Tests.Mediation.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Mediation;

/// <summary>The ad controller's life: the SDK's set-up on the boot's first frame, its answers, and the end of the run.</summary>
public class AdControllerTests
{
    private const string InitComplete = "IIIIIIIIIIIII Admob Init Complete";

    [Fact]
    public void The_first_frame_asks_for_test_ads_with_no_child_directed_tag_and_starts_the_sdk_once()
    {
        var network = new ScriptedAdNetwork();
        var host = ShellHost.Create(ads: network).Boot();
        Assert.Empty(network.Configurations);

        // Three frames, not one, so that a set-up repeated on a later frame would break the single
        // configuration and the count of 1.
        host.Step(3);

        var configuration = Assert.Single(network.Configurations);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, configuration.TagForChildDirectedTreatment);
        Assert.Equal([AdController.TestDeviceId], configuration.TestDeviceIds);
        Assert.Equal("SIMULATOR", AdController.TestDeviceId);
        Assert.Equal(1, network.Initializations);
    }

    [Fact]
    public void The_sdks_start_up_answer_from_its_own_thread_is_handled_on_the_main_thread_at_the_next_frame()
    {
        var network = new ScriptedAdNetwork();
        var host = ShellHost.Started(ads: network);

        network.CompleteInitialization();
        // This guards the test's premise: an answer given on the test's own thread would prove
        // nothing about the hand-over.
        Assert.NotEqual(Environment.CurrentManagedThreadId, network.AnsweringThread);
        // The answer has been given but no frame has run, so the message must not be logged yet.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message == InitComplete);

        host.Step();

        Assert.Single(host.Log.Lines, l => l == (LogLevel.Info, InitComplete));
    }

    [Fact]
    public void The_ad_unit_ids_come_from_the_shipped_settings()
    {
        var host = ShellHost.Started();
        var controller = host.Controller();

        // The lists are compared in order: interstitial, rewarded, banner.
        Assert.Equal(
            ["ca-app-pub-3940256099942544/1033173712", "ca-app-pub-3940256099942544/5224354917", "ca-app-pub-3940256099942544/6300978111"],
            new[] { controller.AdmobInterstialID, controller.AdmobRewardedID, controller.AdmobBannerID });
    }

    [Fact]
    public void The_debugging_switches_are_on_until_the_controller_starts_and_its_flags_start_clear()
    {
        var host = ShellHost.Create().Boot();
        var controller = host.Controller();
        // Boot has created the controller but no frame has run, so these are its values before it
        // starts.
        Assert.True(controller.InterstitalLoopRequestTest && controller.RewardedLoopRequestTest && controller.BannerLoopRequestTest);

        // Until the set-up counts them from the rotation lists, a cycle may make two interstitial attempts and one of each other kind.
        Assert.Equal((2, 1, 1), (controller.possibleInterstitialRequestTypeCount, controller.possibleRewardedRequestTypeCount, controller.possibleBannerRequestTypeCount));
        // The flags are raised by hand so that finding them false after the step shows the start
        // clears them, not that they were never set.
        controller.IsInterstitialAdRequested = controller.IsRewardAdRequested = controller.IsBannerAdRequested = true;
        controller.IsAdmobBannerAdLoaded = controller.IsShowingAdmobBannerAd = controller.IsVideoRewarded = true;

        host.Step();

        Assert.False(controller.InterstitalLoopRequestTest || controller.RewardedLoopRequestTest || controller.BannerLoopRequestTest);
        Assert.False(controller.IsInterstitialAdRequested || controller.IsRewardAdRequested || controller.IsBannerAdRequested);
        Assert.False(controller.IsAdmobBannerAdLoaded || controller.IsShowingAdmobBannerAd || controller.IsVideoRewarded);
    }

    [Fact]
    public void When_the_controller_goes_it_destroys_its_banner_view()
    {
        var network = new ScriptedAdNetwork();
        var host = ShellHost.Started(ads: network);
        var controller = host.Controller();
        // The banner is made here and handed over with its flags set as if it had loaded, which
        // skips the request cycle.
        var banner = network.CreateBanner(controller.AdmobBannerID, AdSize.Banner, AdPosition.Bottom);
        controller.AdmobBannerView = banner;
        controller.IsAdmobBannerAdLoaded = controller.IsShowingAdmobBannerAd = true;

        host.Engine.Destroy(controller.GameObject);
        // The step lets the destruction take effect before the checks.
        host.Step();

        Assert.True(network.Banners.Single().Destroyed);
        Assert.False(controller.IsAdmobBannerAdLoaded || controller.IsShowingAdmobBannerAd);
        // Filtering by the two prefixes leaves other log lines out, yet still fixes the order: the
        // controller's own message comes before the banner's.
        Assert.Equal(["AdController OnDestroy", "BBBBBBBB Destroy AdmobBannerAd"], host.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("AdController", StringComparison.Ordinal) || m.StartsWith("BBBBBBBB", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void The_internet_counts_as_available_unless_the_device_says_it_is_unreachable(NetworkReachability reachability, bool available)
    {
        var host = ShellHost.Started();

        // The reachability changes after the start, so the answer must come from the device's
        // present state and not from a value kept at boot.
        host.Device.Reachability = reachability;

        Assert.Equal(available, host.Manager().isWifi_OR_Data_Availble());
    }
}
