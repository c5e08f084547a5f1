using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Analytics;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.AppShell.Notifications;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.TimedGifts;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.Scenes;

/// <summary>
/// Position 0 of the build list, where the app starts. It holds the objects that live for the whole
/// run: the ad manager's (with its configuration, the ad controller, the full-screen switch, the
/// granting hook and the loading screen), the reward pop-ups' and the toast's. The ad manager opens the first page in the background while the
/// loading screen counts up, and hides the loading screen once the page is there.
/// </summary>
public static class BootScene
{
    public const string LoadingName = "Loading";
    public const string LoadingTextName = "LoadingText";
    public const string LoadingBarName = "LoadingBar";
    public const string ToastName = "Toast";

    /// <summary>Above every page's canvas; the toast's is above this.</summary>
    public const int LoadingSortOrder = 100;

    public const int ToastSortOrder = 200;

    /// <summary>
    /// Reads the shell's configuration from the engine's content root (unless the host has read it
    /// with <see cref="Prepare"/>) and adds the boot scene; a mistake in a configuration file stops
    /// here with its file and field.
    /// </summary>
    /// <param name="content">The configuration as <see cref="Prepare"/> read it; null reads it now.</param>
    /// <returns>The configuration read, for the scenes that take settings from it.</returns>
    /// <param name="showPopUp">A pop-up to open over the menu when it first opens, for a developer to look at; null for none.</param>
    public static ShellContent AddTo(SceneManager scenes, string? firstPage = null, ShellContent? content = null, string? showPopUp = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var root = scenes.Engine.ContentRoot ?? throw new InvalidOperationException("the host gave the engine no content root, so there is no configuration to load");
        content ??= ShellContent.Load(root);
        foreach (var note in content.Notes)
        {
            scenes.Engine.Log.Warning(note);
        }

        PaintAhead();
        scenes.Add(GameScenes.Boot, scene => Build(scene, content, showPopUp).FirstPage = firstPage);
        return content;
    }

    /// <summary>
    /// What registering the boot does before any engine is needed: reads the shell's configuration of
    /// <paramref name="contentRoot"/> (a mistake in it is thrown with its file and field) and starts
    /// painting the boot's and the menu's pictures. It touches no game state, so a host may run it on
    /// a worker from its first moment and hand the result to <see cref="AddTo"/>. Any thread.
    /// </summary>
    public static ShellContent Prepare(string contentRoot)
    {
        var content = ShellContent.Load(contentRoot);
        PaintAhead();
        return content;
    }

    /// <summary>
    /// Starts painting, on worker threads, the pictures the boot and the menu take when they are
    /// built: the loading screen's, the pop-ups' and the shell's. Registering comes before a host opens
    /// its window, so they are painted while it opens and the first frame does not wait for them.
    /// </summary>
    private static void PaintAhead()
    {
        FlowPictures.PaintAhead();
        ShellPictures.PaintAhead();
        Pictures.PaintAhead();
    }

    /// <returns>The ad manager built.</returns>
    public static AdManager Build(SceneBuildContext scene, ShellContent content, string? showPopUp = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var settings = content.Settings;

        var shell = scene.Create(nameof(AdManager));
        var configs = shell.AddComponent<Ad_Configs>();
        content.FillIn(configs);
        var manager = shell.AddComponent<AdManager>();
        shell.AddComponent<DontDestroyOnLoad>();
        var controller = shell.AddComponent<AdController>();
        shell.AddComponent<FullScreenController>();
        shell.AddComponent<CallbacksController>();
        shell.AddComponent<SaveNotice>();
        shell.AddComponent<DateController>();
        shell.AddComponent<FirebaseController>();
        shell.AddComponent<NotificationHandler>().Allnotificaiontexts = [.. settings.Allnotificaiontexts];

        manager.M_Ad_Configs = configs;
        manager.AllCommonUrl = settings.AllCommonUrl;
        manager.Game_Category = settings.Game_Category;
        manager.b_IslandScape = settings.b_IslandScape;
        manager.menuAdDelay = settings.menuAdDelay;
        manager.WelcomeGiftReward = settings.WelcomeGiftReward;
        manager.RewardToWatchAnotherVideo = settings.RewardToWatchAnotherVideo;
        manager.OfflineBonus_Hour = settings.OfflineBonus_Hour;
        manager.DailyBonus = settings.DailyBonus;
        manager.MenuAdTexture = settings.MenuAdTexture is { } menuAd ? ShellPictures.Get(menuAd) : null;
        manager.ExitAdTexture = settings.ExitAdTexture is { } exitAd ? ShellPictures.Get(exitAd) : null;
        manager.MgImgList = [.. settings.MgImgList.Select(ShellPictures.Get)];
        manager.CategoryPromoUrls = settings.CrossPromotionFiles;
        manager.MoreGamesUrl = settings.MoreGamesUrl;
        manager.PrivacyPolicyUrl = settings.PrivacyPolicyUrl;
        manager.FacebookPageUrl = settings.SocialPageUrls[0];
        manager.YoutubeChannelUrl = settings.SocialPageUrls[1];
        manager.TwitterProfileUrl = settings.SocialPageUrls[2];
        manager.InstagramProfileUrl = settings.SocialPageUrls[3];

        controller.AdmobInterstialID = settings.AdmobInterstialID;
        controller.AdmobRewardedID = settings.AdmobRewardedID;
        controller.AdmobBannerID = settings.AdmobBannerID;

        var (loading, label, bar) = LoadingScreen(scene, shell);
        manager.Loading = loading;
        manager.LoadingTxt = label;
        manager.LoadingBar = bar;

        // The coin particles' camera, which nothing switches; the view of upgrade items comes with the watch-to-unlock pop-up.
        manager.ParticlesCamera = scene.Create(nameof(AdManager.ParticlesCamera), shell);
        PopUpLayer.Build(scene, manager, settings.UnlockUpgradeIndexs, showPopUp);

        ToastLayer(scene);
        return manager;
    }

    /// <summary>The menu's picture with a bar that fills like a pipe, and the percentage above it.</summary>
    private static (GameObject Loading, Text Label, Image Bar) LoadingScreen(SceneBuildContext scene, GameObject parent)
    {
        var loading = scene.Create(LoadingName, parent);
        loading.AddComponent<Canvas>().SortOrder = LoadingSortOrder;
        MenuScene.Backdrop(scene, loading);

        var track = scene.Create("Track", loading);
        RectTransform.Of(track).Place(new Vector2(0.5f, 0f), new Vector2(780f, 84f), new Vector2(0f, 330f));
        var groove = FlowUi.Decal(scene, track, "Groove", FlowPictures.Pill, FlowUi.Ink.WithAlpha(0.55f));
        groove.Type = ImageType.Sliced;
        RectTransform.Of(groove.GameObject).Stretch();

        var bar = FlowUi.Decal(scene, track, LoadingBarName, FlowPictures.Bar, FlowUi.Water);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        RectTransform.Of(bar.GameObject).Stretch(12f);

        var label = FlowUi.Label(scene, loading, LoadingTextName, AdManager.LoadingText(0f), 64f, Color.White);
        RectTransform.Of(label.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(780f, 96f), new Vector2(0f, 430f));
        return (loading, label, bar);
    }

    /// <summary>The toast's own canvas, above every page and the loading screen, for the whole run; it never takes the pointer.</summary>
    public static ToastHandler ToastLayer(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var layer = scene.Create(ToastName + "Layer");
        layer.AddComponent<Canvas>().SortOrder = ToastSortOrder;
        layer.AddComponent<DontDestroyOnLoad>();

        // A band at the top, between the corner buttons and over every card's ribbon, clear of the
        // board's centre; one line, as wide as the message needs.
        var toast = scene.Create(ToastName, layer);
        RectTransform.Of(toast).Place(new Vector2(0.5f, 1f), new Vector2(ToastHandler.MaxWidth, ToastHandler.Height), new Vector2(0f, -ToastHandler.TopGap));
        var face = FlowUi.Decal(scene, toast, "Face", FlowPictures.Pill, FlowUi.Ink.WithAlpha(0.92f));
        face.Type = ImageType.Sliced;
        RectTransform.Of(face.GameObject).Stretch();
        var text = FlowUi.Label(scene, toast, "ToastText", "", ToastHandler.FontSize, Color.White);
        text.Wrap = false;
        text.ShrinkToFit = true;
        RectTransform.Of(text.GameObject).Stretch(ToastHandler.Padding);

        var handler = toast.AddComponent<ToastHandler>();
        handler.ToastTxt = text;
        var motion = toast.AddComponent<ToastMotion>();
        motion.Faded = [face, text];
        motion.Rise = -40f;
        return handler;
    }
}
