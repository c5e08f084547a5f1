using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>The template level selection: a level button leads on to the upgrade selection with that level chosen.</summary>
public sealed class LevelSelectionSample : TemplateCoins
{
    static LevelSelectionSample() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static LevelSelectionSample? instance { get; private set; }

    public Text CoinsTxt = null!;

    public override Text? CoinLabel => CoinsTxt;

    public void BackClick() => Engine.Scenes.LoadScene(TemplateScene.Menu);

    public void LevelClick(int level)
    {
        InGameSample.CurrentLvl = level;
        Engine.Scenes.LoadScene(TemplateScene.Upgrade);
    }

    /// <summary>A rewarded video whose reward is nothing.</summary>
    public void WatchVideo() => Ads()?.ShowRewardVideoWithCallback(_ => { });

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        ShowCoins();
        Ads()?.RunActions(AdManager.PageType.LvlSelection, 1, 0);
    }
}
