/*
 * Boots a headless game once for each name in PopUpPreview.Names and checks that the matching
 * pop-up is up at the menu and that the log says so.
 */
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.TimedGifts;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Rewards;

/// <summary>The developer's preview opens the pop-up asked for over the menu, once.</summary>
public class PopUpPreviewTests
{
    /// <summary>
    /// Taken from the preview's own list, so a name added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names() => [.. PopUpPreview.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_name_opens_its_pop_up_when_the_menu_first_opens(string name)
    {
        var host = new HeadlessHost(scenes => FlowHost.AddScenes(scenes, showPopUp: name), 1234, settings: FlowHost.Returning());
        host.Boot().WithoutMenuAd().UntilMenu();
        host.StepSeconds(0.5f);

        // A name without its own arm is checked against MenuAdPage, so a new preview name needs an
        // arm here or it fails on the wrong page.
        Component popUp = name switch
        {
            "rate" => RatePage.instance!,
            "share" => SharePage.instance!,
            "gift" => GiftBoxPopUp.instance!,
            "unlock" => WatchToUnlockPopUp.instance!,
            "coins" => CoinsAddedPopUp.instance!,
            "welcome" => WelcomeGiftPage.instance!,
            "daily" => DailyGiftPage.Instance!,
            "offline" => OfflineEarningsPage.Instance!,
            _ => MenuAdPage.instance!,
        };
        Assert.True(popUp.GameObject.ActiveSelf, name);
        Assert.Contains(host.Log.Lines, l => l.Message == "PopUpPreview opens " + name);
    }
}
