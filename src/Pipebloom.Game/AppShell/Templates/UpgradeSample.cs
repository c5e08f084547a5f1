/*
 * Stands between level selection and the level, showing the coin balance. Start writes the label
 * and has the ad manager run the page's actions; the inherited Update then keeps the label
 * current. CarClick passes no level on, since LevelSelectionSample.LevelClick has already stored
 * it in InGameSample.CurrentLvl.
 */
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>The template upgrade selection: any upgrade leads into the level.</summary>
public sealed class UpgradeSample : TemplateCoins
{
    static UpgradeSample() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static UpgradeSample? instance { get; private set; }

    public Text CoinsTxt = null!;

    public override Text? CoinLabel => CoinsTxt;

    public void BackClick() => Engine.Scenes.LoadScene(TemplateScene.LevelSelection);

    /// <summary>Any upgrade: <paramref name="index"/> is not consulted.</summary>
    public void CarClick(int index) => Engine.Scenes.LoadScene(TemplateScene.InGame);

    public void WatchVideo() => Ads()?.ShowRewardVideoWithCallback(_ => { });

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Without this the label would wait for the first periodic refresh in Update.
        ShowCoins();
        Ads()?.RunActions(AdManager.PageType.Upgrade, 1, 0);
    }
}
