using Pipebloom.Engine.Core;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// The rating pop-up: five stars, then for four or five the button to the app's store page, and for
/// fewer a thank-you. Leaving through either button marks the game rated, which ends the rating
/// pop-ups, and raises <see cref="RateSuccessCallBack"/>. The stars show exactly the count chosen
/// last. Hides its own object at creation, so its object must start active.
/// </summary>
public sealed class RatePage : Component
{
    /// <summary>The store address of an app by its package identifier.</summary>
    public const string StoreAddressPrefix = "market://details?id=";

    public delegate void RateSuccessCheck();

    static RatePage() => StaticInstances.ResetOnEngineStart(static () =>
    {
        instance = null;
        RateSuccessCallBack = null;
    });

    /// <summary>Raised after the player left the pop-up through either button.</summary>
    public static event RateSuccessCheck? RateSuccessCallBack;

    public static RatePage? instance { get; private set; }

    public GameObject PopUp = null!;

    /// <summary>The filled face of each star, first star first.</summary>
    public GameObject[] FillStars = [];

    public GameObject RateBtn = null!;

    public GameObject ThankYouBtn = null!;

    public Engine.Ui.Text Desc = null!;

    /// <summary>The stars chosen last; 0 before a choice.</summary>
    internal int Stars { get; private set; }

    public void Open()
    {
        GameObject.SetActive(true);
        foreach (var star in FillStars)
        {
            star.SetActive(false);
        }

        Stars = 0;
        RateBtn.SetActive(false);
        ThankYouBtn.SetActive(false);
        PopUpTweens.SlideIn(PopUp);
    }

    /// <summary>A star button, by its number from 1.</summary>
    public void StarClick(int StarCount)
    {
        RateBtn.SetActive(false);
        ThankYouBtn.SetActive(false);
        Stars = StarCount;
        for (var i = 0; i < FillStars.Length; i++)
        {
            FillStars[i].SetActive(i < StarCount);
        }

        (StarCount >= 4 ? RateBtn : ThankYouBtn).SetActive(true);
    }

    /// <summary>Opens the app's store page and leaves.</summary>
    public void RateClick()
    {
        Engine.Settings.SetString(AdManager.IsRatedKey, "true");
        if (AdManager.instance is { } ads && Exists(ads))
        {
            ads.OpenAddress(StoreAddressPrefix + Engine.Platform.Device.PackageId);
        }

        RateSuccessCallBack?.Invoke();
        Close();
    }

    public void ThankYouClick()
    {
        Engine.Settings.SetString(AdManager.IsRatedKey, "true");
        RateSuccessCallBack?.Invoke();
        Close();
    }

    public void Close() => GameObject.SetActive(false);

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }
}
