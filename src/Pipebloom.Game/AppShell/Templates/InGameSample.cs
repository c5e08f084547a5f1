using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>
/// The template level: a label, and complete and fail buttons that answer from 3 s after the level
/// starts. The level played is <see cref="CurrentLvl"/>, chosen in the level selection and shared by
/// the flow's pages for the run.
/// </summary>
public sealed class InGameSample : Component
{
    /// <summary>Seconds from the level's start to its buttons answering.</summary>
    public const float ButtonsAfter = 3f;

    static InGameSample() => StaticInstances.ResetOnEngineStart(static () => CurrentLvl = 0);

    /// <summary>The level being played; 0 at the start of a run.</summary>
    public static int CurrentLvl { get; set; }

    public Text LvlNo = null!;

    public GameObject LCBtn = null!;

    public GameObject LFBtn = null!;

    public void EnableBtns() => SetButtons(true);

    public void LCClick()
    {
        AdManager.instance?.RunActions(AdManager.Actiontype.Lvl_Win, CurrentLvl, 0);
        LevelCompleteSample.instance?.Open();
    }

    public void LFClick()
    {
        AdManager.instance?.RunActions(AdManager.Actiontype.Lvl_Fail, CurrentLvl, 0);
        LevelFailSample.instance?.Open();
    }

    protected override void Awake() => SetButtons(false);

    protected override void Start()
    {
        LvlNo.Content = "Level" + CurrentLvl.ToString(CultureInfo.InvariantCulture);
        AdManager.instance?.RunActions(AdManager.PageType.InGame, CurrentLvl, 0);
        Invoke(nameof(EnableBtns), ButtonsAfter);
    }

    private void SetButtons(bool interactable)
    {
        foreach (var button in (ReadOnlySpan<GameObject>)[LCBtn, LFBtn])
        {
            if (button.GetComponent<Button>() is { } b)
            {
                b.Interactable = interactable;
            }
        }
    }
}
