/*
 * Stays hidden from Awake until Open, which PreLFPage.Close calls through instance, shows it,
 * slides the pop-up in and has the ad manager run its fail-page actions with a score of 0.
 */
using Pipebloom.Engine.Core;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>The template level-fail page: retry or close.</summary>
public sealed class LevelFailSample : Component
{
    static LevelFailSample() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static LevelFailSample? instance { get; private set; }

    public GameObject PopUp = null!;

    public void Open()
    {
        GameObject.SetActive(true);
        PopUpTweens.SlideIn(PopUp);
        AdManager.instance?.RunActions(AdManager.PageType.LFPage, InGameSample.CurrentLvl, 0);
    }

    /// <summary>
    /// CurrentLvl is left as it was, so the reload keeps the same level number.
    /// </summary>
    public void RetryBtnClick() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.Name);

    public void Close() => Engine.Scenes.LoadScene(TemplateScene.Menu);

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }
}
