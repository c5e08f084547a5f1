using Pipebloom.Desktop.Platform;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.TimedGifts;

namespace Pipebloom.Desktop.Tests.Support;

/// <summary>Stored settings of a player who has had the welcome gift, so a run's menu opens without it.</summary>
internal static class ReturningPlayer
{
    public static void Seed(string dataDirectory)
    {
        using var settings = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(dataDirectory), line => Assert.Fail(line));
        settings.SetInt(TimedRewards.WelcomeGiftGivenKey, 1);
    }
}
