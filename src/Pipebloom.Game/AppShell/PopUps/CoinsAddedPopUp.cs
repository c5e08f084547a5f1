using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// Announces an amount of coins and offers to double it for a rewarded video: the double offer grows
/// in 0.4 s after opening, the plain claim only from 2.5 s. A claim credits the coins and tells the
/// player through the coins toast; it is taken once, so the buttons stop answering after it until
/// the pop-up opens again. Hides its own object at creation, so its object must start active.
/// </summary>
public sealed class CoinsAddedPopUp : Component
{
    /// <summary>Seconds from a watched double claim to the pop-up closing.</summary>
    public const float CloseAfterDoubleClaim = 0.5f;

    static CoinsAddedPopUp() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static CoinsAddedPopUp? instance { get; private set; }

    public GameObject PopUp = null!;

    public GameObject ClaimBtn = null!;

    public GameObject Claim2XBtn = null!;

    public Text Desc = null!;

    public Text RewardDesc = null!;

    /// <summary>The amount of the current opening; 0 before the first.</summary>
    public int gotCoins;

    /// <summary>The claim of this opening has been taken.</summary>
    internal bool Claimed { get; private set; }

    // Why the coins of this opening come, for the grant.
    private AdManager.RewardDescType _why;

    /// <summary>The description line for why the coins come; null leaves the line as it is.</summary>
    public static string? Description(AdManager.RewardDescType why) => why switch
    {
        AdManager.RewardDescType.WatchVideo => "Thank you for Watching!",
        AdManager.RewardDescType.Sharing => "Thank you for Sharing!",
        AdManager.RewardDescType.Rating => "Thank you for Rating!",
        AdManager.RewardDescType.Notification or AdManager.RewardDescType.Other => "",
        AdManager.RewardDescType.Gift => "Claim your gift.",
        _ => null,
    };

    /// <summary>Opens with <paramref name="Coins"/> on offer; opening it while it is open starts over.</summary>
    public void Open(int Coins, AdManager.RewardDescType rewardType)
    {
        gotCoins = Coins;
        _why = rewardType;
        GameObject.SetActive(true);
        if (Description(rewardType) is { } line)
        {
            Desc.Content = line;
        }

        RewardDesc.Content = Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetClaimed(false);
        CancelInvoke(nameof(Close));
        PopUpTweens.SlideIn(PopUp, -20f);
        PopUpTweens.GrowIn(Claim2XBtn, 0.5f, 0.4f);
        PopUpTweens.GrowIn(ClaimBtn, 0.5f, 2.5f);
    }

    public void Close() => GameObject.SetActive(false);

    public void ClaimBtnClick()
    {
        if (Claimed || AdManager.instance is not { } ads || !Exists(ads))
        {
            return;
        }

        SetClaimed(true);
        ads.ClaimCoins(gotCoins, _why);
        Close();
    }

    /// <summary>Asks for a rewarded video; once it has been watched the doubled amount is claimed and the pop-up closes half a second later.</summary>
    public void Claim2XBtnClick()
    {
        if (Claimed || AdManager.instance is not { } ads || !Exists(ads))
        {
            return;
        }

        ads.ShowRewardVideoWithCallback(watched =>
        {
            if (!watched || Claimed || !Exists(this))
            {
                return;
            }

            SetClaimed(true);
            ads.ClaimCoins(2 * gotCoins, _why);
            Invoke(nameof(Close), CloseAfterDoubleClaim);
        });
    }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    private void SetClaimed(bool claimed)
    {
        Claimed = claimed;
        foreach (var button in (ReadOnlySpan<GameObject>)[ClaimBtn, Claim2XBtn])
        {
            if (button.GetComponent<Button>() is { } b)
            {
                b.Interactable = !claimed;
            }
        }
    }
}
