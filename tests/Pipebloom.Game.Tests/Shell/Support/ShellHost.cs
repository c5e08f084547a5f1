using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Shell.Support;

/// <summary>The real boot and menu (with stand-in levels) over the shipped configuration or a test's own.</summary>
internal static class ShellHost
{
    /// <param name="firstRun">The store is taken as it is, so a store without the welcome marker meets the welcome gift; otherwise the player is a returning one.</param>
    public static HeadlessHost Create(string? contentRoot = null, ISettingsStore? settings = null, IAdNetwork? ads = null, int seed = 1234, bool firstRun = false) =>
        new(FlowHost.AddScenes, seed, settings: firstRun ? settings : FlowHost.Returning(settings), contentRoot: contentRoot, ads: ads);

    /// <summary>The boot's first frame has run: the ad manager and the controller are set up and the menu is loading.</summary>
    public static HeadlessHost Started(string? contentRoot = null, ISettingsStore? settings = null, IAdNetwork? ads = null)
    {
        var host = Create(contentRoot, settings, ads).Boot();
        host.Step();
        return host;
    }

    /// <summary>
    /// Before the menu has reported itself: this run has no menu ad, for a test of what the menu ad
    /// would cover (the play button) or hold back (the banner).
    /// </summary>
    public static HeadlessHost WithoutMenuAd(this HeadlessHost host)
    {
        host.Configs().IsMenuAdOn = 0;
        return host;
    }

    public static AdManager Manager(this HeadlessHost host) => Assert.IsType<AdManager>(AdManager.instance);

    public static AdController Controller(this HeadlessHost host) => Assert.IsType<AdController>(AdController.Instance);

    public static Ad_Configs Configs(this HeadlessHost host) => host.Manager().M_Ad_Configs;

    public static bool LoadingShown(this HeadlessHost host) => host.Manager().Loading.ActiveSelf;

    public static string LoadingLabel(this HeadlessHost host) => host.Manager().LoadingTxt.Content;

    /// <summary>Runs frames until the boot has handed over to the menu.</summary>
    public static HeadlessHost UntilMenu(this HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => host.SceneName() == GameScenes.Menu, 5f), "the boot never opened the menu");

        // One more frame, for the menu's set-up, which reports the page to the ad policy.
        host.Step();
        return host;
    }

    /// <summary>The canvases that draw, topmost last.</summary>
    public static IReadOnlyList<Canvas> CanvasesInDrawOrder(this HeadlessHost host) => host.Engine.Ui.GetCanvasesInDrawOrder();
}
