using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.Promo;

namespace Pipebloom.Game.AppShell.Ads;

// The makers' addresses: the more-games page, the privacy policy and the four social pages with
// their rewards, and the pop-ups that pages open through the ad manager.
public sealed partial class AdManager
{
    /// <summary>Seconds from opening a social page to its coins being granted.</summary>
    public const float SocialRewardDelay = 2f;

    /// <summary>The makers' store page that lists their apps.</summary>
    public string MoreGamesUrl = "";

    public string PrivacyPolicyUrl = "";

    public string FacebookPageUrl = "";

    public string YoutubeChannelUrl = "";

    public string TwitterProfileUrl = "";

    public string InstagramProfileUrl = "";

    /// <summary>
    /// Opens an address in the player's browser (a store address as the store's web page). The
    /// platform refuses anything but web and store addresses; a refusal is logged as a warning.
    /// </summary>
    public bool OpenAddress(string? address)
    {
        var opening = Engine.Platform.Addresses.Open(address);
        if (opening.IsOpened)
        {
            Engine.Log.Info("Open address " + opening.Opened);
            return true;
        }

        Engine.Log.Warning($"The address {Shown(address)} was not opened: {opening.Refusal}");
        return false;
    }

    public void ShowMoreGames() => OpenAddress(MoreGamesUrl);

    public void PrivayPolicyClick() => OpenAddress(PrivacyPolicyUrl);

    public void FBLike(int rewardCoins) => FollowLink(FacebookPageUrl, 0, rewardCoins);

    public void YoutubeSubscribe(int rewardCoins) => FollowLink(YoutubeChannelUrl, 1, rewardCoins);

    public void TwitterFollow(int rewardCoins) => FollowLink(TwitterProfileUrl, 2, rewardCoins);

    public void InstagramFollow(int rewardCoins) => FollowLink(InstagramProfileUrl, 3, rewardCoins);

    /// <summary>Does nothing: the game shares nowhere.</summary>
    public void FacebookShare(int rewardCoins) => Engine.Log.Info("FacebookShare " + rewardCoins);

    public void ShowSocialBtns()
    {
        if (SocialBtnsController.instance is { } panel && Exists(panel))
        {
            panel.Open();
        }
    }

    public void HideSocialBtns()
    {
        if (SocialBtnsController.instance is { } panel && Exists(panel))
        {
            panel.Close();
        }
    }

    public void ShowRatePopUp()
    {
        if (RatePage.instance is { } page && Exists(page))
        {
            page.Open();
        }
        else
        {
            Engine.Log.Warning("ShowRatePopUp: there is no rating pop-up in the loaded scenes");
        }
    }

    public void ShowSharePopUp()
    {
        if (SharePage.instance is { } page && Exists(page))
        {
            page.Open();
        }
        else
        {
            Engine.Log.Warning("ShowSharePopUp: there is no sharing pop-up in the loaded scenes");
        }
    }

    // An address in a log line: quoted, and cut short when long, so a hostile one cannot flood the log.
    private static string Shown(string? address) => address is null
        ? "(none)"
        : "\"" + string.Concat(address.Take(120).Select(c => char.IsControl(c) ? '?' : c)) + (address.Length > 120 ? "…" : "") + "\"";

    private void FollowLink(string address, int network, int rewardCoins)
    {
        OpenAddress(address);

        // The network's mark and the promise of its coins are one write: never the mark without the coins.
        using (Engine.Settings.Batch())
        {
            Engine.Settings.SetString(SocialBtnsController.UsedKeys[network], "true");
            if (rewardCoins >= 1 && !StartRoutine(AddCoinsWithDelay(SocialRewardDelay, rewardCoins, RewardDescType.Sharing)).IsRunning)
            {
                // No routine can run here now (the manager's object is not active): the coins come at once.
                Grant(rewardCoins, RewardDescType.Sharing);
            }
        }
    }
}
