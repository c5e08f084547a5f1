using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Tests.LevelFlow.Support;

namespace Pipebloom.Game.Tests.LevelFlow;

/// <summary>Offline, the buttons whose reward is a video say they need the internet before they are pressed.</summary>
public class OfflineNoticeTests
{
    [Theory]
    [InlineData(NetworkReachability.NotReachable, true, "Needs internet")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, "Watch video")]
    public void The_skip_and_a_hint_paid_by_video_say_whether_a_video_can_come(NetworkReachability reachability, bool notice, string hintPrice)
    {
        var host = RealLevels.InLevel(3, RealLevels.Stored(3, (CoinBalance.Key, 0)));
        host.Device.Reachability = reachability;
        host.Step(VideoNotice.LookEvery + Hint.LookEvery + 1);

        Assert.Equal(notice, host.Find("SkipNeedsInternet") is { ActiveInHierarchy: true });
        Assert.Equal(hintPrice, host.Get("HintPrice").GetComponent<Text>()!.Content);

        // The connection comes back: the notice goes within a few frames.
        host.Device.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Step(VideoNotice.LookEvery + Hint.LookEvery + 1);
        Assert.False(host.Find("SkipNeedsInternet") is { ActiveInHierarchy: true });
        Assert.Equal("Watch video", host.Get("HintPrice").GetComponent<Text>()!.Content);
    }
}
