using System.Globalization;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Ads;

namespace Pipebloom.Game.AppShell.Coins;

/// <summary>
/// Coins the game has promised and not credited yet (a social link's reward, due a moment after the
/// link opens), kept in the store so that a game closed in between still pays them. A promise is
/// stored with whatever the player did to earn it, and the credit removes it in the same write, so
/// the coins come exactly once: at the moment they are due, or at the next start.
/// </summary>
public static class PendingGrants
{
    /// <summary>The promises, as "id,coins,reason" entries joined by ';'.</summary>
    public const string Key = "PendingGrants";

    /// <summary>Stores a promise of <paramref name="coins"/> for <paramref name="why"/>; returns its id, for <see cref="Settle"/>.</summary>
    public static string Promise(ISettingsStore settings, int coins, AdManager.RewardDescType why)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var id = Guid.NewGuid().ToString("N")[..12];
        var entries = Read(settings);
        entries.Add(new Grant(id, coins, why));
        Write(settings, entries);
        return id;
    }

    /// <summary>
    /// Credits the promise <paramref name="id"/> through <paramref name="credit"/> and forgets it, in
    /// one write; a promise already settled (or never stored) credits nothing, and one that
    /// <paramref name="credit"/> could not pay (it returns false) is kept for the next start. True
    /// when it credited.
    /// </summary>
    public static bool Settle(ISettingsStore settings, string id, Func<int, AdManager.RewardDescType, bool> credit)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(credit);
        var entries = Read(settings);
        var index = entries.FindIndex(g => g.Id == id);
        if (index < 0)
        {
            return false;
        }

        var grant = entries[index];
        entries.RemoveAt(index);
        using (settings.Batch())
        {
            if (!credit(grant.Coins, grant.Why))
            {
                return false;
            }

            Write(settings, entries);
        }

        return true;
    }

    /// <summary>
    /// Settles every stored promise, oldest first: what a run finds at its start was promised by one
    /// that ended too soon. Returns those it credited.
    /// </summary>
    public static IReadOnlyList<Grant> SettleAll(ISettingsStore settings, Func<int, AdManager.RewardDescType, bool> credit) =>
        [.. Read(settings).Where(grant => Settle(settings, grant.Id, credit))];

    /// <summary>The stored promises; an entry that does not read back is dropped rather than guessed at.</summary>
    public static List<Grant> Read(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var grants = new List<Grant>();
        foreach (var entry in settings.GetString(Key, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(',');
            if (parts.Length == 3 && parts[0].Length > 0
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var coins)
                && Enum.TryParse<AdManager.RewardDescType>(parts[2], out var why) && Enum.IsDefined(why))
            {
                grants.Add(new Grant(parts[0], coins, why));
            }
        }

        return grants;
    }

    private static void Write(ISettingsStore settings, List<Grant> entries)
    {
        if (entries.Count == 0)
        {
            settings.DeleteKey(Key);
            return;
        }

        settings.SetString(Key, string.Join(';', entries.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Id},{g.Coins},{g.Why}"))));
    }

    /// <summary>One promise: its id, its coins and why they are given.</summary>
    public readonly record struct Grant(string Id, int Coins, AdManager.RewardDescType Why);
}
