using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// The sharing pop-up: a share button and a close button that grows in after 2.5 s. It opens at
/// every level listed for it, shared or not. Hides its own object at creation, so its object must
/// start active.
/// </summary>
public sealed class SharePage : Component
{
    public const string IsFBSharedKey = "IsFBShared";

    static SharePage() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static SharePage? instance { get; private set; }

    public GameObject PopUp = null!;

    public GameObject CloseBtn = null!;

    public Text Desc = null!;

    public void Open()
    {
        GameObject.SetActive(true);
        PopUpTweens.SlideIn(PopUp);
        PopUpTweens.PopIn(CloseBtn, 0.5f, 2.5f);
    }

    /// <summary>What the player is told once the card has handed the share on.</summary>
    public const string ThanksText = "Thanks for sharing!";

    public void ShareClick()
    {
        Engine.Settings.SetString(IsFBSharedKey, "true");
        if (AdManager.instance is { } ads && Exists(ads))
        {
            ads.FacebookShare(0);
            ads.ShowToast(ThanksText);
        }

        Close();
    }

    public void Close() => GameObject.SetActive(false);

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }
}
