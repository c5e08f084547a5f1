using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.TimedGifts;

/// <summary>
/// The welcome gift of a first run: the ad manager's welcome coins, credited by its one claim.
/// Closing it goes on with the boot (which, once the menu is there, only hides the loading screen).
/// Hides its own object at creation, so its object must start active.
/// </summary>
public sealed class WelcomeGiftPage : Component
{
    static WelcomeGiftPage() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static WelcomeGiftPage? instance { get; private set; }

    public GameObject PopUp = null!;

    public GameObject ClaimBtn = null!;

    public Text Desc = null!;

    public void Open()
    {
        Engine.Log.Error("---- WelcomeGiftPage Open");
        GameObject.SetActive(true);
        PopUpTweens.SlideIn(PopUp);
    }

    public void claimBtnClick()
    {
        var button = ClaimBtn.GetComponent<Button>();
        if (button is { Interactable: false })
        {
            return;
        }

        if (CallbacksController.instance is { } hook && Exists(hook) && AdManager.instance is { } ads && Exists(ads))
        {
            // The mark that it was given and its coins are one write: never the mark without the coins.
            using (Engine.Settings.Batch())
            {
                Engine.Settings.SetInt(TimedRewards.WelcomeGiftGivenKey, 1);
                hook.AddCoins(ads.WelcomeGiftReward, AdManager.RewardDescType.WelcomeGift, AdManager.RewardType.WelcomeGift);
            }
        }

        if (button is not null)
        {
            button.Interactable = false;
        }

        Close();
    }

    public void Close()
    {
        GameObject.SetActive(false);
        if (AdManager.instance is { } ads && Exists(ads))
        {
            ads.LoadFirstScene();
        }
    }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }
}
