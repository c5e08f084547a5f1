using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Promo;

/// <summary>
/// The social panel: one button at a time, for the next of the four networks (Facebook, YouTube,
/// Twitter, Instagram) the player has not followed from the app yet, in a rotation that goes on
/// across openings and runs. A button opens the makers' page, marks the network used and grants its
/// coins two seconds later; the panel then moves on.
/// </summary>
public sealed class SocialBtnsController : Component
{
    public const string ScocialBtnTypeKey = "ScocialBtnType";

    /// <summary>Each network's used flag, by position: Facebook, YouTube, Twitter, Instagram.</summary>
    public static readonly IReadOnlyList<string> UsedKeys = ["FacebookUsed", "YoutubeUsed", "TwitterUsed", "InstagramUsed"];

    static SocialBtnsController() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public GameObject FacebookBtn = null!;
    public GameObject YoutubeBtn = null!;
    public GameObject TwitterBtn = null!;
    public GameObject InstagramBtn = null!;

    public Text FBCoinsTxt = null!;
    public Text YoutubeCoinsTxt = null!;
    public Text TwitterCoinsTxt = null!;
    public Text InstagramCoinsTxt = null!;

    public int FBRewardCoins;
    public int YoutubeRewardCoins;
    public int TwitterRewardCoins;
    public int InstagramRewardCoins;

    public static SocialBtnsController? instance { get; private set; }

    public int BtnType;

    public bool IsFoundPossibility;

    public static bool IsUsed(Engine.Settings.ISettingsStore settings, int network) => settings.GetString(UsedKeys[network], "false") != "false";

    /// <summary>Shows the panel and picks its button; run on every activation too.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        FBCoinsTxt.Content = Coins(FBRewardCoins);
        YoutubeCoinsTxt.Content = Coins(YoutubeRewardCoins);
        TwitterCoinsTxt.Content = Coins(TwitterRewardCoins);
        InstagramCoinsTxt.Content = Coins(InstagramRewardCoins);
        BtnType = Engine.Settings.GetInt(ScocialBtnTypeKey, 0);
        hideAllBtns();
        GetBtnDisplay();
    }

    public void Close() => GameObject.SetActive(false);

    public void FacebookBtnClick() => Click(0);

    public void YoutubeBtnClick() => Click(1);

    public void TwitterBtnClick() => Click(2);

    public void InstagramBtnClick() => Click(3);

    /// <summary>Shows the button of the first network not yet used at or after the stored position, and stores the position after it.</summary>
    public void GetBtnDisplay()
    {
        var settings = Engine.Settings;
        for (var pass = 0; pass < 5; pass++)
        {
            hideAllBtns();
            IsFoundPossibility = false;
            if (Enumerable.Range(0, 4).All(n => IsUsed(settings, n)))
            {
                return;
            }

            BtnType = settings.GetInt(ScocialBtnTypeKey, 0);
            if (BtnType is >= 0 and <= 3 && !IsUsed(settings, BtnType))
            {
                Buttons()[BtnType].SetActive(true);
                IsFoundPossibility = true;
                settings.SetInt(ScocialBtnTypeKey, BtnType + 1);
                return;
            }

            BtnType++;
            if (BtnType > 3 || BtnType < 0)
            {
                BtnType = 0;
            }

            settings.SetInt(ScocialBtnTypeKey, BtnType);
        }
    }

    public void hideAllBtns()
    {
        foreach (var button in Buttons())
        {
            button.SetActive(false);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => Open();

    private static string Coins(int coins) => "+" + coins.ToString(CultureInfo.InvariantCulture);

    private GameObject[] Buttons() => [FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn];

    private void Click(int network)
    {
        if (AdManager.instance is { } ads && Exists(ads))
        {
            switch (network)
            {
                case 0:
                    ads.FBLike(FBRewardCoins);
                    break;
                case 1:
                    ads.YoutubeSubscribe(YoutubeRewardCoins);
                    break;
                case 2:
                    ads.TwitterFollow(TwitterRewardCoins);
                    break;
                default:
                    ads.InstagramFollow(InstagramRewardCoins);
                    break;
            }
        }

        GetBtnDisplay();
    }
}
