/*
 * Shows the result of a finished level and leads out of it. Awake publishes the page in instance
 * and hides it; Open shows it, writes the reward, starts the slide and has the ad manager run its
 * actions for this page. Retry, next and close each leave by loading a scene, while a watched
 * video keeps the page up with a larger reward.
 */
using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>The template level-complete page: the level's reward, doubled by each video watched; retry, next and close.</summary>
public sealed class LevelCompleteSample : Component
{
    static LevelCompleteSample() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static LevelCompleteSample? instance { get; private set; }

    public GameObject PopUp = null!;

    public Text CoinsTxt = null!;

    public int LvlCompleteCoins = 1000;

    /// <summary>The double-reward button; nothing switches it.</summary>
    public GameObject? DoubleRewardBtn;

    public int score = 1000;

    public void Open()
    {
        GameObject.SetActive(true);
        ShowReward();
        PopUpTweens.SlideIn(PopUp);
        AdManager.instance?.RunActions(AdManager.PageType.LCPage, InGameSample.CurrentLvl, score);
    }

    public void RetryBtnClick() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.Name);

    public void NextBtnClick()
    {
        // The level number is static, so it outlives the reload; it must be raised before the load
        // for the reloaded scene to find it.
        InGameSample.CurrentLvl++;
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.Name);
    }

    public void Close() => Engine.Scenes.LoadScene(TemplateScene.Menu);

    public void WatchVideoDoubleReward() => AdManager.instance?.ShowRewardVideoWithCallback(watched =>
    {
        // The callback may run after the page is gone, when its label must not be touched.
        if (!watched || !Exists(this))
        {
            return;
        }

        // Doubling compounds: 1000 becomes 2000, then 4000 after a second video.
        LvlCompleteCoins *= 2;
        ShowReward();
        Engine.Log.Info("LevelCompleteSample reward doubled to " + LvlCompleteCoins);
    });

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    private void ShowReward() => CoinsTxt.Content = "Reward:" + LvlCompleteCoins.ToString(CultureInfo.InvariantCulture);
}
