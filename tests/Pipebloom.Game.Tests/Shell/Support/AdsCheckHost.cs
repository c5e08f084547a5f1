using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads.TestBench;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Shell.Support;

/// <summary>The real boot and menu with the ad test bench, and what a tester reads off the bench.</summary>
internal static class AdsCheckHost
{
    public const double VideoSeconds = 1;

    public static HeadlessHost Create() => FlowHost.Create();

    /// <summary>Booted to the menu, then on the page, with short videos.</summary>
    public static HeadlessHost FromBoot()
    {
        var host = Create().Boot();
        host.Step();
        host.WithoutMenuAd().UntilMenu();
        host.Ads.Settings = host.Ads.Settings with { RewardedVideoLength = VideoSeconds };
        host.Engine.Scenes.LoadScene(AdsCheckPage.SceneName);
        host.Settle();
        Assert.Equal(AdsCheckPage.SceneName, host.SceneName());
        return host;
    }

    public static AdsCheckPage Page(this HeadlessHost host) => host.Get<AdsCheckPage>();

    public static bool Shows(this HeadlessHost host, Func<AdsCheckPage, Text> line, string word, float seconds = 3f) =>
        host.StepUntil(() => line(host.Page()).Content == word, seconds);

    public static string EventsText(this HeadlessHost host) => string.Join("\n", host.Page().Events.Select(e => e.Content));
}
