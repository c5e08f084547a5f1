using Pipebloom.Engine.Core;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Coins;

/// <summary>
/// The granting hook: every coin reward of the pop-ups ends here and is credited to the balance,
/// once. Lives on the ad manager's object for the whole run.
/// </summary>
public sealed class CallbacksController : Component
{
    static CallbacksController() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static CallbacksController? instance { get; private set; }

    /// <summary>Credits <paramref name="coins"/>; the reasons are logged. Main thread.</summary>
    public void AddCoins(int coins, AdManager.RewardDescType rewardDescType, AdManager.RewardType rewardType)
    {
        var balance = CoinBalance.Add(Engine.Settings, coins);
        Engine.Log.Info($"AddCoins {coins} for {rewardDescType} ({rewardType}): balance {balance}");
    }

    public void AddCoins(int coins) => AddCoins(coins, AdManager.RewardDescType.Other, AdManager.RewardType.Coins);

    protected override void Awake() => instance = this;
}
