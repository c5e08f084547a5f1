using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Rewards.Support;

/// <summary>The real boot and menu with the pop-ups, and what a player does with them.</summary>
internal static class PopUpHost
{
    /// <summary>Seconds of the test network's rewarded videos, short to keep tests quick.</summary>
    public const double VideoSeconds = 1;

    /// <summary>At the menu without the menu ad in the way, a rewarded video loaded ahead.</summary>
    public static HeadlessHost AtMenu(ISettingsStore? settings = null, string? contentRoot = null)
    {
        var host = ShellHost.Started(contentRoot, settings).WithoutMenuAd().UntilMenu();
        host.Ads.Settings = host.Ads.Settings with { RewardedVideoLength = VideoSeconds };
        return host;
    }

    public static int Coins(this HeadlessHost host) => CoinBalance.Read(host.Engine.Settings);

    public static string? ToastText(this HeadlessHost host) =>
        ToastHandler.Instance is { } toast && toast.GameObject.ActiveSelf ? toast.ToastTxt.Content : null;

    /// <summary>The rewarded video a press just asked for comes up; the player watches it to its end and closes it.</summary>
    public static void WatchVideo(this HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => host.Ads.FullScreenAd?.Kind == AdKind.Rewarded, 10f), "no rewarded video came up");
        host.StepSeconds((float)VideoSeconds + 0.1f);
        Assert.True(host.Ads.Close());
        host.Settle();
    }

    /// <summary>The player leaves the video before its end, giving up the reward.</summary>
    public static void SkipVideo(this HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => host.Ads.FullScreenAd?.Kind == AdKind.Rewarded, 10f), "no rewarded video came up");
        Assert.True(host.Ads.Skip());
        host.Settle();
    }

    /// <summary>A full-screen ad that is up is closed by the player as soon as it lets itself be closed.</summary>
    public static void CloseAnyFullScreenAd(this HeadlessHost host)
    {
        for (var frame = 0; host.Ads.FullScreenAd is not null; frame++)
        {
            Assert.True(frame < 60 * 30, "the full-screen ad never let itself be closed");
            if (host.Ads.Close())
            {
                break;
            }

            host.Step();
        }

        host.Settle();
    }

    /// <summary>Waits until a rewarded video is loaded and ready to show.</summary>
    public static void VideoReady(this HeadlessHost host)
    {
        if (AdController.Instance!.AdmobRewardedAd?.IsLoaded() != true)
        {
            host.Manager().RequestRewardVideo();
        }

        Assert.True(host.StepUntil(() => AdController.Instance!.AdmobRewardedAd?.IsLoaded() == true, 10f), "no rewarded video loaded");
    }

    /// <summary>A player can press the object's button now: it is active, interactable and not shrunk to nothing.</summary>
    public static bool Pressable(this HeadlessHost host, GameObject button)
    {
        var b = button.GetComponent<Button>();
        return button.ActiveInHierarchy && b is { Interactable: true } && host.Engine.Ui.ButtonAt(UiSystem.ScreenCenterOf(b)) == b;
    }
}
