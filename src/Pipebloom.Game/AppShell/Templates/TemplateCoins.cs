using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Coins;

namespace Pipebloom.Game.AppShell.Templates;

/// <summary>
/// The coin label of a template page: "Coins:" and the balance, set when the page starts and kept up
/// with the stored balance a few times a second, so a claim made in a pop-up over the page shows.
/// </summary>
public abstract class TemplateCoins : Component
{
    private int _frame;

    public abstract Text? CoinLabel { get; }

    /// <summary>
    /// Credits the coins through the granting hook, the one door every coin reward goes through, and
    /// shows the sum; without the hook (a page opened on its own, without the boot) nothing is credited.
    /// </summary>
    public void AddCoins(int coins)
    {
        if (CallbacksController.instance is { } hook && Exists(hook))
        {
            hook.AddCoins(coins, AdManager.RewardDescType.WatchVideo, AdManager.RewardType.Coins);
        }
        else
        {
            Engine.Log.Warning($"AddCoins: there is no granting hook in the loaded scenes; {coins} coins were not credited");
        }

        ShowCoins();
    }

    protected void ShowCoins()
    {
        if (CoinLabel is { } label)
        {
            label.Content = CoinBalance.Label(CoinBalance.Read(Engine.Settings));
        }
    }

    protected static AdManager? Ads() => AdManager.Live;

    protected override void Update()
    {
        if (++_frame >= CoinCounter.LookEvery)
        {
            _frame = 0;
            ShowCoins();
        }
    }
}
