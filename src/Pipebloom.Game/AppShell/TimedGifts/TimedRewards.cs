using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.AppShell.TimedGifts;

/// <summary>
/// Decides, once a run when the menu first opens, which timed reward greets the player: the welcome
/// gift until it is claimed (its claim stores the marker with its coins), otherwise the daily gift once a day
/// has passed since the last one, otherwise the offline earnings once an hour or more has passed and
/// they come to something. Never two at once; the menu ad waits while one is up.
/// </summary>
public sealed class TimedRewards : Component
{
    public const string WelcomeGiftGivenKey = "WelcomeGiftGiven";

    /// <summary>Hours from one daily gift to the next.</summary>
    public const double DailyGiftHours = 24;

    /// <summary>Hours away before offline earnings are offered.</summary>
    public const double OfflineHours = 1;

    static TimedRewards() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static TimedRewards? instance { get; private set; }

    /// <summary>This run's check has been made.</summary>
    internal bool Checked { get; private set; }

    /// <summary>Which page this run's check opened, if any.</summary>
    internal string? Opened { get; private set; }

    /// <summary>Opens the page that is due, if any.</summary>
    public void Check()
    {
        Checked = true;
        var settings = Engine.Settings;
        if (AdManager.instance is not { } ads || !Exists(ads) || DateController.Instance is not { } dates || !Exists(dates))
        {
            return;
        }

        if (settings.GetInt(WelcomeGiftGivenKey, 0) == 0 && WelcomeGiftPage.instance is { } welcome && Exists(welcome))
        {
            // The gift is marked given by its claim, with its coins: one not claimed comes again.
            Open("WelcomeGiftPage", welcome.Open);
            return;
        }

        if (dates.GetTimeSpanDifference_DailyGift().TotalHours >= DailyGiftHours && DailyGiftPage.Instance is { } daily && Exists(daily))
        {
            Open("DailyGiftPage", daily.Open);
            return;
        }

        var away = dates.GetTimeSpanDifference_OfflineEarnings().TotalHours;
        if (away >= OfflineHours && OfflineEarningsPage.Earnings(away, ads.OfflineBonus_Hour) > 0 && OfflineEarningsPage.Instance is { } offline && Exists(offline))
        {
            Open("OfflineEarningsPage", () => offline.Open(away));
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        if (!Checked && scene.Name == LevelProgress.MenuScene)
        {
            // A pop-up opened to be looked at has the menu to itself.
            if (PopUpPreview.Asked)
            {
                Checked = true;
                return;
            }

            Check();
        }
    }

    private void Open(string page, Action open)
    {
        Opened = page;
        Engine.Log.Info("TimedRewards opens " + page);
        open();
    }
}
