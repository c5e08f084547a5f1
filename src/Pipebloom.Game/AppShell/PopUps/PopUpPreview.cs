using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.TimedGifts;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// For developers and screenshots: opens one pop-up by name when the menu first opens, as the game
/// would at its moment, so each can be looked at without playing to it.
/// </summary>
public sealed class PopUpPreview : Component
{
    /// <summary>The pop-ups that can be asked for, by the names a developer gives.</summary>
    public static readonly IReadOnlyList<string> Names = ["rate", "share", "gift", "unlock", "coins", "welcome", "daily", "offline", "menuad"];

    static PopUpPreview() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    /// <summary>The run's preview, made with the boot.</summary>
    public static PopUpPreview? instance { get; private set; }

    /// <summary>The pop-up to open, given with the boot's scenes; null opens none.</summary>
    public string? Requested { get; set; }

    /// <summary>A pop-up is to be opened over the menu to be looked at: the timed rewards leave the menu to it.</summary>
    public static bool Asked => instance is { Requested: not null } preview && Exists(preview);

    protected override void Awake() => instance = this;

    private bool _done;

    protected override void OnEnable() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        if (_done || scene.Name != LevelProgress.MenuScene || Requested is not { } name)
        {
            return;
        }

        _done = true;
        Engine.Log.Info("PopUpPreview opens " + name);
        switch (name)
        {
            case "rate":
                RatePage.instance?.Open();
                break;
            case "share":
                SharePage.instance?.Open();
                break;
            case "gift":
                GiftBoxPopUp.instance?.Open();
                break;
            case "unlock":
                WatchToUnlockPopUp.instance?.Open();
                break;
            case "coins":
                CoinsAddedPopUp.instance?.Open(500, AdManager.RewardDescType.Gift);
                break;
            case "welcome":
                WelcomeGiftPage.instance?.Open();
                break;
            case "daily":
                DailyGiftPage.Instance?.Open();
                break;
            case "offline":
                OfflineEarningsPage.Instance?.Open(3.5);
                break;
            case "menuad":
                MenuAdPage.instance?.showMenuAd();
                break;
        }
    }
}
