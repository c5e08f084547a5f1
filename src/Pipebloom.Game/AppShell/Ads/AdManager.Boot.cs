using System.Collections;
using System.Globalization;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Timing;

namespace Pipebloom.Game.AppShell.Ads;

// The boot: creation, the first frame, the loading screen and the first game scene's load.
public sealed partial class AdManager
{
    public const string SessionCountKey = "SessionCount";
    public const string VersionKey = "Version";

    /// <summary>The build position of the first game scene, which the boot opens.</summary>
    public const int FirstGameScene = 1;

    /// <summary>The boot scene's name; it is first in the build list.</summary>
    public const string BootScene = "Boot";

    /// <summary>A scene to open in place of the first page, by name, for developers; null opens the first page.</summary>
    public string? FirstPage;

    /// <summary>How much the dummy progress creeps each frame.</summary>
    public const float DummyStep = 0.001f;

    public const float DummyTargetMin = 0.3f;
    public const float DummyTargetMax = 0.7f;

    /// <summary>The loading screen's words for a progress of 0 to 1: "Loading 45%" for 0.45.</summary>
    public static string LoadingText(float progress) => "Loading " + ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Shows the loading screen and starts opening the first game scene, unless that has begun
    /// already; then it only hides the loading screen. Called by the boot's first frame, and by the
    /// welcome gift page when it closes.
    /// </summary>
    public void LoadFirstScene()
    {
        Engine.Log.Error("LoadFirstScene 1");
        Loading.SetActive(false);
        if (IsMenuLoaded)
        {
            return;
        }

        Engine.Log.Error("LoadFirstScene 2");
        Loading.SetActive(true);
        if (OpenMenuRoutine is { IsRunning: true } running)
        {
            StopRoutine(running);
        }

        Engine.Log.Error($"LoadFirstScene 3 MenuAdTexture present={MenuAdTexture is not null}");
        OpenMenuRoutine = StartRoutine(OpenMenuScene(0f, false));
    }

    /// <summary>Waits <paramref name="waitTime"/> seconds (0: until the next frame), then starts the first game scene's load once. <paramref name="IsFromXml"/> is not consulted.</summary>
    public IEnumerator OpenMenuScene(float waitTime, bool IsFromXml)
    {
        Engine.Log.Error($"OpenMenuScene waitTime={waitTime.ToString(CultureInfo.InvariantCulture)}");
        yield return new WaitForSeconds(waitTime);
        if (IsMenuLoaded)
        {
            yield break;
        }

        Engine.Log.Error("OpenMenuScene LoadScene");
        StartRoutine(LoadScene());
        IsMenuLoaded = true;
    }

    /// <summary>Loads the first game scene in the background and shows its real progress once that has passed the dummy's target.</summary>
    public IEnumerator LoadScene()
    {
        yield return null;
        var load = FirstPage is { } page ? Engine.Scenes.LoadSceneAsync(page) : Engine.Scenes.LoadSceneAsync(FirstGameScene);
        Engine.Log.Info($"LoadScene progress={load.Progress.ToString(CultureInfo.InvariantCulture)}");
        while (!load.IsDone)
        {
            var progress = load.Progress;
            FinalLoadingPercentage = progress;
            if (progress > DummyLoadingvalue)
            {
                ShowLoadingProgress(progress);
            }

            yield return null;
        }
    }

    /// <summary>
    /// Scene-loaded handler, subscribed while the ad manager's object is active. The first game scene
    /// (any scene from build position 1 on) ends the boot once: the loading screen goes, and the
    /// banner is no longer held back, and the launch ad is scheduled three seconds on.
    /// </summary>
    public void OnSceneLoaded(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.BuildIndex < FirstGameScene || IsLaunchAdChecked)
        {
            return;
        }

        Loading.SetActive(false);
        IsForceHideBannerAd = false;
        ScheduleLaunchAd();
        IsLaunchAdChecked = true;
        PayPendingGrants();
    }

    protected override void Awake()
    {
        Engine.Log.Info("AdManager Awake");
        if (!Engine.Settings.HasKey(VersionKey))
        {
            M_Ad_Configs.CurrentVersion = "0";
        }

        instance = this;
        Engine.Log.Enabled = M_Ad_Configs.IsDebugOn == 1;
        M_Ad_Configs.LastAdShownTime = -M_Ad_Configs.AdDelay;
        if ((uint)Game_Category <= (uint)GameCategory.Other && (int)Game_Category < CategoryPromoUrls.Count)
        {
            M_Ad_Configs.MenuAdUrl = CategoryPromoUrls[(int)Game_Category];
        }

        InitValues();
    }

    protected override void OnEnable() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        Engine.Log.Error("AdManager Start");
        Engine.Platform.Device.SleepTimeout = SleepTimeouts.NeverSleep;
        SetInitialAdIndex();
        DummyLoadingvalue = Engine.Random.Range(DummyTargetMin, DummyTargetMax);
        DummyLoadingPercentage = 0f;
        FinalLoadingPercentage = 0f;
        Loading.SetActive(true);
        LoadFirstScene();

        var settings = Engine.Settings;
        SessionCount = settings.GetInt(SessionCountKey, 0);
        settings.SetInt(SessionCountKey, SessionCount + 1);
        GameObject.Name = nameof(AdManager);
    }

    /// <summary>The dummy progress creeps toward its target while the real progress is below it.</summary>
    protected override void Update()
    {
        if (FinalLoadingPercentage < DummyLoadingvalue && DummyLoadingPercentage < DummyLoadingvalue)
        {
            DummyLoadingPercentage += DummyStep;
            ShowLoadingProgress(DummyLoadingPercentage);
        }
    }

    /// <summary>The ad manager's own reset at creation: nothing loaded or shown yet, interstitials and rewarded videos from AdMob alone.</summary>
    private void InitValues()
    {
        IsMenuLoaded = false;
        IsMenuAdShown = false;
        M_Ad_Configs.RotationAdsList.Clear();
        M_Ad_Configs.RotationAdsList.Add(AdNetworkCode.Admob);
        M_Ad_Configs.RotationVideoAdsList.Clear();
        M_Ad_Configs.RotationVideoAdsList.Add(AdNetworkCode.Admob);
        Upgrades_N_Camera.SetActive(false);
    }

    private void ShowLoadingProgress(float progress)
    {
        LoadingTxt.Content = LoadingText(progress);
        LoadingBar.FillAmount = progress;
    }
}
