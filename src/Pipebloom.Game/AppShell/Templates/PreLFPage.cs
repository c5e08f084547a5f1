using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>
/// A page that may stand before the level-fail page: "You Crashed", with a watch-to-continue button.
/// Its close leads on to the level-fail page; its watch and continue buttons only hide it.
/// </summary>
public sealed class PreLFPage : Component
{
    static PreLFPage() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static PreLFPage? instance { get; private set; }

    public GameObject PopUp = null!;

    public GameObject CloseBtn = null!;

    public Text Desc = null!;

    public GameObject WatchToContinueBtn = null!;

    public GameObject ContinueBtn = null!;

    public void Open()
    {
        GameObject.SetActive(true);
        ContinueBtn.SetActive(false);
        Desc.Content = "You Crashed";
        WatchToContinueBtn.SetActive(true);
        PopUpTweens.SlideIn(PopUp);
        PopUpTweens.PopIn(CloseBtn, 0.5f, 0.5f);
    }

    public void Close()
    {
        GameObject.SetActive(false);
        LevelFailSample.instance?.Open();
    }

    public void WatchVideoBtnClick() => GameObject.SetActive(false);

    public void ContinueBtnClick() => GameObject.SetActive(false);

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }
}
