using Pipebloom.Engine.Core;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// The gift box: watch a video for a coin amount drawn from the configuration's list, which the
/// coins-added pop-up then offers to claim or double. Declining closes it. Without amounts to draw
/// from it is not offered. Hides its own object at creation, so its object must start active.
/// </summary>
public sealed class GiftBoxPopUp : Component
{
    static GiftBoxPopUp() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static GiftBoxPopUp? instance { get; private set; }

    public GameObject PopUp = null!;

    public GameObject ContinueBtn = null!;

    public GameObject NoThanksBtn = null!;

    public void Open()
    {
        Engine.Log.Error("---- GiftBoxPopUp Open");
        if (Amounts() is not { Count: > 0 })
        {
            Engine.Log.Warning("GiftBoxPopUp: the configuration lists no gift amounts (GiftBoxCoinsList), so the gift box is not offered");
            return;
        }

        GameObject.SetActive(true);
        PopUpTweens.SlideIn(PopUp);
        PopUpTweens.PopIn(NoThanksBtn, 0.5f, 1.5f);
    }

    /// <summary>Asks for a rewarded video; once watched, the gift box gives way to the coins-added pop-up with a drawn amount.</summary>
    public void ContinueBtnClick()
    {
        if (AdManager.instance is not { } ads || !Exists(ads))
        {
            return;
        }

        ads.ShowRewardVideoWithCallback(watched =>
        {
            if (!watched || !Exists(this) || !GameObject.ActiveSelf || Amounts() is not { Count: > 0 } amounts)
            {
                return;
            }

            Engine.Log.Info("GiftBoxPopUp video watched");
            Close();
            var coins = amounts[Engine.Random.Range(0, amounts.Count)];
            if (CoinsAddedPopUp.instance is { } coinsAdded && Exists(coinsAdded))
            {
                coinsAdded.Open(coins, AdManager.RewardDescType.Gift);
            }
            else
            {
                Engine.Log.Warning("GiftBoxPopUp: there is no coins-added pop-up in the loaded scenes");
            }
        });
    }

    public void NoThanksBtnClick() => Close();

    public void Close() => GameObject.SetActive(false);

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    private static List<int>? Amounts() => AdManager.instance is { } ads && Exists(ads) ? ads.M_Ad_Configs.GiftBoxCoinsList : null;
}
