using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.TimedGifts;

/// <summary>
/// The offline earnings: coins for each whole hour away at the ad manager's hourly rate, at most five
/// hours' worth, claimed as they are or doubled for a video. Opening it stamps the time.
/// </summary>
public sealed class OfflineEarningsPage : TimedRewardPage
{
    /// <summary>The most hours that earn.</summary>
    public const int MaxHours = 5;

    static OfflineEarningsPage() => StaticInstances.ResetOnEngineStart(static () => Instance = null);

    public static OfflineEarningsPage? Instance { get; private set; }

    public GameObject PopUp = null!;

    public GameObject ClaimDouble = null!;

    public GameObject Claim = null!;

    public Text CoinsTxt = null!;

    public int offlineEarningcount;

    public GameObject CoinsBlastEffect = null!;

    protected override int Amount
    {
        get => offlineEarningcount;
        set
        {
            offlineEarningcount = value;
            CoinsTxt.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override GameObject Effect => CoinsBlastEffect;

    protected override GameObject PlainButton => Claim;

    protected override GameObject DoubleButton => ClaimDouble;

    /// <summary>The coins of <paramref name="hours"/> away at <paramref name="perHour"/>: whole hours only, at most five hours' worth.</summary>
    public static int Earnings(double hours, int perHour)
    {
        var whole = double.IsNaN(hours) ? 0 : (int)Math.Clamp(Math.Truncate(hours), int.MinValue, int.MaxValue);
        var coins = (long)perHour * whole;
        return (int)Math.Clamp(Math.Min(coins, (long)MaxHours * perHour), int.MinValue, int.MaxValue);
    }

    public void Open(double Hours)
    {
        Engine.Log.Info("Hours=" + Hours.ToString(CultureInfo.InvariantCulture));
        Show();
        CoinsBlastEffect.SetActive(false);
        Amount = Earnings(Hours, AdManager.instance is { } ads && Exists(ads) ? ads.OfflineBonus_Hour : 0);
        PopUpTweens.SlideInFromLeft(PopUp);
        PopUpTweens.PopIn(ClaimDouble, 0.5f, 0.4f);
        PopUpTweens.PopIn(Claim, 0.5f, 0.6f);
        DateController.Instance?.SetOfflineEarningLastTime();
    }

    public void ClaimBtnClick() => ClaimPlain();

    public void Claim_DoubleClick() => ClaimDoubled();

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }
}
