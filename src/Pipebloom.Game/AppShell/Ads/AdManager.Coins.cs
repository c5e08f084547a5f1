using System.Collections;
using Pipebloom.Engine.Timing;
using Pipebloom.Game.AppShell.Coins;

namespace Pipebloom.Game.AppShell.Ads;

// Coins: the grant a claim makes and the toast that tells the player, the delayed grant of the social
// links, and the particle camera's switches.
public sealed partial class AdManager
{
    /// <summary>What the coins toast says after the figure; it begins with a space.</summary>
    public const string CoinsAddedText = " coins added successfully";

    /// <summary>The coins toast's text for a claim of <paramref name="coins"/>, with the bonus every claim carries.</summary>
    public string CoinsToast(int coins) => CoinsFigure(coins) + CoinsAddedText;

    /// <summary>The figure a claim of <paramref name="coins"/> announces and credits: the claim plus <see cref="RewardToWatchAnotherVideo"/>.</summary>
    public int CoinsFigure(int coins) => coins + RewardToWatchAnotherVideo;

    /// <summary>
    /// A claim: credits exactly the figure the coins toast announces, once, and shows that toast.
    /// Main thread.
    /// </summary>
    public void ClaimCoins(int coins, RewardDescType why)
    {
        var figure = CoinsFigure(coins);
        Grant(figure, why);
        ShowToast(figure + CoinsAddedText);
    }

    /// <summary>
    /// A routine for the caller to start here: after <paramref name="waitTime"/> seconds of game time it
    /// grants the coins once. The promise is stored as the routine starts (in the caller's batch, when
    /// it makes one), so a game closed before the coins are due pays them at its next start.
    /// </summary>
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        var promise = PendingGrants.Promise(Engine.Settings, coins, TypeofDesc);
        yield return new WaitForSeconds(waitTime);
        PendingGrants.Settle(Engine.Settings, promise, Grant);
    }

    /// <summary>Pays what an earlier run promised and did not live to pay, each with its toast.</summary>
    public void PayPendingGrants()
    {
        foreach (var grant in PendingGrants.SettleAll(Engine.Settings, Grant))
        {
            Engine.Log.Info($"AddCoins: {grant.Coins} coins promised by an earlier run are paid now");
            ShowToast(grant.Coins + CoinsAddedText);
        }
    }

    /// <summary>Does nothing: the particle camera keeps what its scene gave it.</summary>
    public void EnableParticlesCamera()
    {
    }

    /// <summary>Does nothing: the particle camera keeps what its scene gave it.</summary>
    public void DisableParticlesCamera()
    {
    }

    /// <summary>Credits the coins through the granting hook; false, with a warning, when the loaded scenes have none.</summary>
    private bool Grant(int coins, RewardDescType why)
    {
        if (CallbacksController.instance is { } hook && Exists(hook))
        {
            hook.AddCoins(coins, why, RewardType.Coins);
            return true;
        }

        Engine.Log.Warning($"AddCoins: there is no granting hook in the loaded scenes; {coins} coins were not credited");
        return false;
    }
}
