/*
 * Offers the daily bonus when TimedRewards finds a day has passed. Open resets the claim through
 * Show, sets the amount, brings the buttons in and stamps the time. Both claim buttons hand over
 * to TimedRewardPage, which reaches this page's amount, effect and buttons through the overridden
 * properties.
 */
using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.TimedGifts;

/// <summary>The daily gift: the ad manager's daily bonus, claimed as it is or doubled for a video. Opening it stamps the day's gift.</summary>
public sealed class DailyGiftPage : TimedRewardPage
{
    static DailyGiftPage() => StaticInstances.ResetOnEngineStart(static () => Instance = null);

    public static DailyGiftPage? Instance { get; private set; }

    public GameObject PopUp = null!;

    public GameObject ClaimDouble = null!;

    public GameObject Claim = null!;

    public GameObject CloseBtn = null!;

    public int CoinsCount;

    public Text RewardValueTxt = null!;

    public GameObject CoinEffect = null!;

    protected override int Amount
    {
        get => CoinsCount;
        set
        {
            // The field and label change together, so the base class's doubling shows at once: 500
            // turns into 1000 in both.
            CoinsCount = value;
            RewardValueTxt.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override GameObject Effect => CoinEffect;

    protected override GameObject PlainButton => Claim;

    protected override GameObject DoubleButton => ClaimDouble;

    public void Open()
    {
        Show();
        CoinEffect.SetActive(false);
        PopUpTweens.SlideInFromLeft(PopUp);
        // Without a live ad manager the offer is 0.
        Amount = AdManager.instance is { } ads && Exists(ads) ? ads.DailyBonus : 0;
        PopUpTweens.PopIn(ClaimDouble, 0.5f, 0.6f);
        PopUpTweens.PopIn(Claim, 0.5f, 0.8f);
        PopUpTweens.PopIn(CloseBtn, 0.5f, 2.5f);
        // The next 24 hours count from this opening, not from the claim.
        DateController.Instance?.SetDailyGiftLastTime();
    }

    public void ClaimBtnClick() => ClaimPlain();

    public void ClaimVideoBtnClick() => ClaimDoubled();

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }
}
