using Pipebloom.Engine.Settings;

namespace Pipebloom.Game.AppShell.Coins;

/// <summary>The player's coins: one stored whole number, 100 for a player who never earned any.</summary>
public static class CoinBalance
{
    public const string Key = "MyCoins";

    public const int Default = 100;

    public static int Read(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(Key, Default);
    }

    /// <summary>
    /// Adds <paramref name="coins"/> as one addition of the store, so two grants at once never lose
    /// one. A sum past the largest whole number stays at it rather than wrapping round to a debt.
    /// </summary>
    public static int Add(ISettingsStore settings, int coins)
    {
        var balance = Read(settings);
        var sum = (int)Math.Clamp((long)balance + coins, int.MinValue, int.MaxValue);
        return settings.AddInt(Key, sum - balance, Default);
    }

    /// <summary>How a balance is written on a page: "Coins:" and the number, with no space.</summary>
    public static string Label(int balance) => "Coins:" + balance;
}
