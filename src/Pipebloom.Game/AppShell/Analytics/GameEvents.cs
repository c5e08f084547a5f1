using System.Globalization;
using Pipebloom.Engine.Core;

namespace Pipebloom.Game.AppShell.Analytics;

/// <summary>
/// The analytics events the game logs of its own accord, one parameter each, for its makers: the
/// levels started, won and skipped, and the full-screen ads shown. Every call is let go
/// quietly while the analytics controller is missing or not initialised. Main thread.
/// </summary>
public static class GameEvents
{
    public const string LevelStart = "level_start";
    public const string LevelWin = "level_win";
    public const string LevelSkip = "level_skip";
    public const string AdImpression = "ad_impression";

    public const string LevelParameter = "level";
    public const string AdKindParameter = "ad_kind";

    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";

    /// <summary>A level event, with the level's number.</summary>
    public static void Level(string name, int level) => Log(name, LevelParameter, level.ToString(CultureInfo.InvariantCulture));

    /// <summary>An ad of this kind was put on screen.</summary>
    public static void Impression(string adKind) => Log(AdImpression, AdKindParameter, adKind);

    private static void Log(string name, string parameter, string value)
    {
        if (FirebaseController.Instance is { IsFirebaseInitialized: true } controller && Component.Exists(controller))
        {
            controller.LogFirebaseEvent(name, parameter, value);
        }
    }
}
