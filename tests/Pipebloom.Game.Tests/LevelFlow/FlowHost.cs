using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell;
using Pipebloom.Game.AppShell.Ads.TestBench;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Game.Tests.LevelFlow;

/// <summary>
/// The game's build list with stand-in levels: the real boot (with the shipped configuration) and
/// menu, then "level1" to "level30", each an empty board under the real level controls, whose
/// completion a test triggers, and the template pages with the ad test bench.
/// </summary>
internal static class FlowHost
{
    public static readonly IReadOnlyList<string> ReplayLevels = [.. Enumerable.Range(1, 29).Select(LevelProgress.SceneName)];

    /// <summary>The boot's markers, which it logs at error level on every run.</summary>
    public static readonly string[] BootMarkers = ["AdManager Start", "LoadFirstScene ", "OpenMenuScene "];

    /// <summary>What the ad policy and the ad flows it calls log at error level on every report.</summary>
    public static readonly string[] AdPolicyMarkers =
    [
        "---- RunActions ", "---- CheckAndDisplayRateNSharePopUp ", "-------- Request Ad", "------- Wait for addelay or Ads Not Activated",
        "----------- Ads Not Activated", " BBBBBB Check NShowBannerAd ",
    ];

    /// <summary>What the more-games panel, the gift boxes, the rating policy and the time stamps log at error level each time they come up.</summary>
    public static readonly string[] PromoMarkers =
    [
        "---- OtherGameController pictures=", "---- GiftBoxPopUp Open", "---- Open RatePage LvlNo=", "---- WelcomeGiftPage Open",
        "DateController timings saved for the first time", "DateController timings are already saved",
    ];

    /// <summary>What the template pages log at error level as they come up.</summary>
    public static readonly string[] TemplateMarkers = ["---- MenuSample Start", "---- MenuSample CallRunActions"];

    // Lines the rules log at error level on every start and advance, the boot's markers, the ad
    // policy's and the promotions'; anything else is a fault.
    private static readonly string[] ExpectedErrors = ["OnStart = ", "---- Next Unlocked : ", .. BootMarkers, .. AdPolicyMarkers, .. PromoMarkers, .. TemplateMarkers];

    public static void AddScenes(SceneManager scenes) => AddScenes(scenes, showPopUp: null);

    /// <param name="showPopUp">A pop-up for the boot to open over the menu, as a developer asks for one to look at.</param>
    public static void AddScenes(SceneManager scenes, string? showPopUp)
    {
        var shell = BootScene.AddTo(scenes, showPopUp: showPopUp);
        scenes.Add(GameScenes.Menu, scene => MenuScene.Build(scene, shell.Settings));
        for (var n = 1; n <= LevelProgress.LastLevelScene; n++)
        {
            scenes.Add(LevelProgress.SceneName(n), StandInBoard.Build);
        }

        TemplatePages.AddTo(scenes);
        scenes.Add(AdsCheckPage.SceneName, AdsCheckPage.Build);
    }

    public static HeadlessHost Create(int seed = 1234, ISettingsStore? settings = null) => new(AddScenes, seed, settings: Returning(settings));

    /// <summary>
    /// The store of a player who has had the welcome gift, so the menu opens without it: tests meet the
    /// menu as a returning player unless they start from a store of their own without the marker.
    /// </summary>
    public static ISettingsStore Returning(ISettingsStore? settings = null)
    {
        settings ??= new MemorySettingsStore();
        if (!settings.HasKey(Pipebloom.Game.AppShell.TimedGifts.TimedRewards.WelcomeGiftGivenKey))
        {
            settings.SetInt(Pipebloom.Game.AppShell.TimedGifts.TimedRewards.WelcomeGiftGivenKey, 1);
        }

        return settings;
    }

    /// <summary>Boots and runs frames until the boot has handed over to the menu.</summary>
    public static HeadlessHost BootToMenu(this HeadlessHost host)
    {
        host.Boot();
        Assert.True(host.StepUntil(() => host.SceneName() == GameScenes.Menu, 5f), "the boot never opened the menu");
        return host;
    }

    /// <summary>A host in a level scene with the stored level and sound switch set, its first frame run.</summary>
    public static HeadlessHost InLevel(int level, int storedLevel, int sound = 1, int seed = 1234)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.LevelKey, storedLevel);
        settings.SetInt(LevelProgress.SoundKey, sound);
        var host = Create(seed, settings).Boot(LevelProgress.SceneName(level));
        host.Step();
        return host;
    }

    public static int StoredLevel(this HeadlessHost host) => host.Engine.Settings.GetInt(LevelProgress.LevelKey);

    public static string SceneName(this HeadlessHost host) => host.Engine.Scenes.ActiveScene.Name;

    /// <summary>The label of a replayed board: its own number, marked as a replay.</summary>
    public static string ReplayLabel(HeadlessHost host) => $"level {LevelProgress.SceneLevel(host.SceneName())} · replay";

    public static string LevelLabel(this HeadlessHost host) => host.Get("levelnumber").GetComponent<Text>()!.Content;

    public static ui Controls(this HeadlessHost host) => host.Get<ui>();

    public static IEnumerable<string> UnexpectedErrors(this HeadlessHost host) =>
        host.Errors.Where(e => !ExpectedErrors.Any(prefix => e.StartsWith(prefix, StringComparison.Ordinal)));
}

/// <summary>A level without pieces: it hides the level-complete panel at set-up, as the board's checker does.</summary>
internal sealed class StandInBoard : Component
{
    public GameObject? Panel;

    public static void Build(SceneBuildContext scene)
    {
        var (controls, panel) = LevelHud.BuildWithControls(scene);
        controls.GameObject.AddComponent<LevelShell>();
        scene.Create("checker").AddComponent<StandInBoard>().Panel = panel;
    }

    /// <summary>Every tree in bloom: the panel shows.</summary>
    public void Complete() => Panel?.SetActive(true);

    protected override void Start() => Panel?.SetActive(false);
}
