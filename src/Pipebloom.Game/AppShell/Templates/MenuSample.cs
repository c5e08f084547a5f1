using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>
/// The template menu: play leads through the level and upgrade selection into a level; the other
/// buttons exercise the ad manager directly. It counts its visits under "MenuPageNavigationCount" as
/// it opens (1 on the first), so its count display shows the visit it is on, and reports itself a
/// moment later.
/// </summary>
public sealed class MenuSample : TemplateCoins
{
    public const string MenuPageNavigationCountKey = "MenuPageNavigationCount";

    public const int VideoCoins = 1000;

    public Text CoinsTxt = null!;

    public override Text? CoinLabel => CoinsTxt;

    public void CallRunActions()
    {
        Engine.Log.Error("---- MenuSample CallRunActions");
        Ads()?.RunActions(AdManager.PageType.Menu, 1, 0);
    }

    public void PlayClick()
    {
        Engine.Log.Info("PlayClick");
        Engine.Scenes.LoadScene(TemplateScene.LevelSelection);
    }

    /// <summary>A video for 1000 coins, offered in the coins-added pop-up, whose claim credits them.</summary>
    public void WatchVideo()
    {
        Engine.Log.Info("MenuSample WatchVideo");
        Ads()?.ShowRewardVideoWithCallback(watched =>
        {
            if (!watched)
            {
                return;
            }

            Engine.Log.Info("MenuSample video watched");
            if (CoinsAddedPopUp.instance is { } popUp && Exists(popUp))
            {
                popUp.Open(VideoCoins, AdManager.RewardDescType.WatchVideo);
            }
            else
            {
                AddCoins(VideoCoins);
            }
        });
    }

    public void MoreGamesClick() => Ads()?.ShowMoreGames();

    public void FBShareClick() => Ads()?.FacebookShare(0);

    public void ShowAd() => Ads()?.ShowAd();

    public void ShowRewardVideoAd() => Ads()?.ShowRewardVideoWithCallback(watched =>
    {
        if (watched)
        {
            Ads()?.ShowToast(" Rewarded ");
        }
    });

    public void AdsCheckButtonClick() => Engine.Scenes.LoadScene(TemplateScene.AdsCheck);

    public void FBLoginClick()
    {
    }

    public void ValidateIronSource()
    {
    }

    public void LoadIronSourceAd()
    {
    }

    public void ShowIronSourceAd()
    {
    }

    public void ShowIronSourceVideoAd()
    {
    }

    protected override void Start()
    {
        Engine.Log.Error("---- MenuSample Start");
        var settings = Engine.Settings;
        settings.SetInt(MenuPageNavigationCountKey, settings.GetInt(MenuPageNavigationCountKey, 0) + 1);
        ShowCoins();
        Invoke(nameof(CallRunActions), Ads()?.menuAdDelay ?? 1f);
    }
}
