using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Content;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Ui;
using Pipebloom.Game.Ui.Motion;
using Pipebloom.Game.Ui.Sounds;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The in-level controls that every level scene carries on top of its board: the level label, the
/// settings, restart and skip buttons, the settings panel and the level-complete panel, with a sound
/// manager for a run that starts in a level.
/// </summary>
public static class LevelHud
{
    public const string ControlsName = "ui";
    public const string CompletePanelName = "Level Complete";

    /// <summary>The pause card's holder among the level's controls, with its veil.</summary>
    public const string SettingsPanelName = "Settings";

    /// <summary>The settings card's small print with the game's name and version.</summary>
    public const string VersionLabelName = "VersionLabel";

    /// <summary>Canvas units between the top of the banner's strip and the controls that stand on it.</summary>
    public const float BottomGap = 24f;

    private const float CardHeight = 620f;

    private const float TitleWidth = 540f;

    /// <summary>
    /// Builds the level's controls and returns its level-complete panel, which the board hides at
    /// set-up and shows on completion; the panel must therefore be active when the scene loads.
    /// </summary>
    /// <param name="level">The level the board was built from, for its par and title; null for a board without a file.</param>
    public static GameObject Build(SceneBuildContext scene, LevelFile? level = null) => BuildWithControls(scene, level).Panel;

    /// <summary>As <see cref="Build"/>, and the level's controller too.</summary>
    public static (ui Controls, GameObject Panel) BuildWithControls(SceneBuildContext scene, LevelFile? level = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameSounds.AddManager(scene);
        var controller = BuildControls(scene, level);
        var panel = BuildCompletePanel(scene, controller);
        var keys = controller.GameObject.AddComponent<LevelKeys>();
        keys.complete = panel;
        keys.next = panel.Transform.Find("Card")?.Find("NextButton")?.GameObject.GetComponent<Button>();
        keys.restart = controller.Transform.Find("RestartButton")?.GameObject.GetComponent<Button>();
        return (controller, panel);
    }

    private static ui BuildControls(SceneBuildContext scene, LevelFile? level)
    {
        var canvasObject = scene.Create(ControlsName);
        canvasObject.AddComponent<Canvas>();
        var controller = canvasObject.AddComponent<ui>();

        FlowUi.LevelBadge(scene, canvasObject, new Vector2(0.5f, 1f), new Vector2(400f, 120f), new Vector2(0f, -58f)).GameObject.AddComponent<levelnumber>();
        BuildTapCount(scene, canvasObject, level?.Par);
        if (level?.Title is { Length: > 0 } title)
        {
            BuildTitleBanner(scene, canvasObject, title);
        }

        BuildHint(scene, canvasObject);

        var (settings, _) = FlowUi.RoundButton(scene, canvasObject, "SettingsButton", Pictures.Gear, Color.White, FlowUi.Water, new Vector2(0f, 1f), 140f, new Vector2(44f, -48f));
        settings.OnClick.AddListener(() => controller.OnSettings(true));
        var (restart, _) = FlowUi.RoundButton(scene, canvasObject, "RestartButton", FlowPictures.Restart, Color.White, FlowUi.Water, new Vector2(1f, 1f), 140f, new Vector2(-44f, -48f));
        restart.OnClick.AddListener(controller.restart);

        // What sits at the bottom stands on the banner's strip, so a banner that comes covers none of it.
        var skip = FlowUi.PillButton(scene, canvasObject, "SkipButton", "Skip", FlowPictures.Skip, FlowUi.Grape, new Vector2(0.5f, 0f), new Vector2(380f, 130f), new Vector2(0f, BannerStrip.Height + BottomGap));
        skip.OnClick.AddListener(controller.OnSkipLevel);
        var offline = FlowUi.Label(scene, skip.GameObject, "SkipNeedsInternet", "", 30f, Color.White.WithAlpha(0.85f));
        RectTransform.Of(offline.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(380f, 44f), new Vector2(0f, 36f));
        skip.GameObject.AddComponent<VideoNotice>().Label = offline;
        FirstTurnHint.Build(scene, canvasObject, BannerStrip.Height + BottomGap + 130f + 30f);

        BuildSettingsPanel(scene, canvasObject, controller);
        return controller;
    }

    /// <summary>The taps so far beside the level's par, on a small pill under the level's label.</summary>
    private static void BuildTapCount(SceneBuildContext scene, GameObject canvas, int? par)
    {
        var pill = scene.Create("TapCount", canvas);
        RectTransform.Of(pill).Place(new Vector2(0.5f, 1f), new Vector2(360f, 76f), new Vector2(0f, -190f));
        var face = FlowUi.Decal(scene, pill, "Face", FlowPictures.Pill, FlowUi.Ink.WithAlpha(0.45f));
        face.Type = ImageType.Sliced;
        RectTransform.Of(face.GameObject).Stretch();
        var label = FlowUi.Label(scene, pill, "TapCountLabel", TapCounter.Describe(0, par), 40f, Color.White);
        RectTransform.Of(label.GameObject).Stretch();
        var counter = canvas.AddComponent<TapCounter>();
        counter.Par = par;
        counter.Label = label;
    }

    /// <summary>The level's title across the upper board as it opens; it fades on its own.</summary>
    private static void BuildTitleBanner(SceneBuildContext scene, GameObject canvas, string title)
    {
        var banner = scene.Create("TitleBanner", canvas);
        // Over the level's label and taps counter, which show again as it fades: the board below is never covered.
        // Narrow enough to leave the balance under the settings button in sight on a phone-shaped screen.
        RectTransform.Of(banner).Place(new Vector2(0.5f, 1f), new Vector2(TitleWidth, 190f), new Vector2(0f, -112f));
        var face = FlowUi.Decal(scene, banner, "Face", FlowPictures.Pill, FlowUi.Blossom.WithAlpha(0.92f));
        face.Type = ImageType.Sliced;
        RectTransform.Of(face.GameObject).Stretch();
        var size = MathF.Min(66f, MathF.Round((TitleWidth - 40f) / (title.Length * 0.6f)));
        var caption = FlowUi.Caption(scene, banner, title, size, FlowUi.Shade(FlowUi.Blossom));
        caption.Stretch();
        var fade = banner.AddComponent<TitleBanner>();
        fade.Graphics = [face, .. caption.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()!)];
        fade.Label = caption.GameObject.Transform.GetChild(1).GameObject.GetComponent<Text>();
    }

    /// <summary>The hint button on the right under restart, its price beneath it.</summary>
    private static void BuildHint(SceneBuildContext scene, GameObject canvas)
    {
        var hint = canvas.AddComponent<Hint>();
        var (button, _) = FlowUi.RoundButton(scene, canvas, "HintButton", FlowPictures.Bulb, FlowUi.Sunset, Color.White, new Vector2(1f, 1f), 140f, new Vector2(-44f, -218f));
        button.OnClick.AddListener(hint.OnHintClick);
        var price = FlowUi.Label(scene, canvas, "HintPrice", Hint.Price(Hint.Cost), 34f, Color.White);
        RectTransform.Of(price.GameObject).Place(new Vector2(1f, 1f), new Vector2(240f, 50f), new Vector2(6f, -368f));
        hint.PriceLabel = price;
    }

    private static void BuildSettingsPanel(SceneBuildContext scene, GameObject canvas, ui controller)
    {
        var panel = scene.Create(SettingsPanelName, canvas);
        RectTransform.Of(panel).Stretch();
        FlowUi.Veil(scene, panel, 0.6f).GameObject.AddComponent<VeilTap>().OnTap = () => controller.OnSettings(false);

        var card = FlowUi.Card(scene, panel, "Card", new Vector2(0.5f), new Vector2(800f, 1040f), new Vector2(0f, 0f));
        FlowUi.Ribbon(scene, card, "Paused", FlowUi.Water, 560f);

        // The ways on, most used first: back to the board, the level again, the level select, the menu.
        var pills = new (string Name, string Label, Picture? Icon, Color Face, Action Click)[]
        {
            ("ResumeButton", "Resume", Pictures.Play, FlowUi.Leaf, () => controller.OnSettings(false)),
            ("PauseRestartButton", "Restart", FlowPictures.Restart, FlowUi.Water, controller.RestartFromPause),
            ("PauseLevelsButton", "Levels", null, FlowUi.Grape, () => controller.LeaveFor(LevelProgress.LevelSelectScene)),
            ("PauseHomeButton", "Home", null, FlowUi.Sunset, () => controller.LeaveFor(LevelProgress.MenuScene)),
        };
        for (var i = 0; i < pills.Length; i++)
        {
            var (name, label, picture, face, click) = pills[i];
            var pill = FlowUi.PillButton(scene, card, name, label, picture, face, new Vector2(0.5f), new Vector2(500f, 124f), new Vector2(0f, 270f - i * 150f));
            pill.OnClick.AddListener(click);
        }

        var (sound, icon) = FlowUi.RoundButton(scene, card, "SoundButton", Pictures.SpeakerOn, FlowUi.Water, Color.White, new Vector2(0.5f), 140f, new Vector2(-250f, -340f));
        icon.GameObject.Name = "SoundIcon";
        sound.OnClick.AddListener(controller.OnSoundClick);
        var soundLabel = FlowUi.Label(scene, card, "SoundLabel", "Sound", 52f, FlowUi.Ink);
        soundLabel.Alignment = TextAnchor.MiddleLeft;
        RectTransform.Of(soundLabel.GameObject).Place(new Vector2(0.5f), new Vector2(200f, 70f), new Vector2(-62f, -340f));

        var edges = FlowUi.PillButton(scene, card, EdgesButton.ObjectName, EdgesButton.Words(EdgeSmoothing.Auto), null, FlowUi.Grape, new Vector2(0.5f), new Vector2(330f, 100f), new Vector2(210f, -340f));
        var edgesChoice = edges.GameObject.AddComponent<EdgesButton>();
        foreach (var part in edges.Transform.Children)
        {
            foreach (var caption in part.Children)
            {
                if (caption.GameObject.GetComponent<Text>() is { } words)
                {
                    words.ShrinkToFit = true;
                    edgesChoice.Labels.Add(words);
                }
            }
        }

        edges.OnClick.AddListener(edgesChoice.OnClick);

        var (close, _) = FlowUi.RoundButton(scene, card, "CloseButton", Pictures.Close, FlowUi.Berry, Color.White, new Vector2(1f, 1f), 120f, new Vector2(34f, 34f));
        close.OnClick.AddListener(() => controller.OnSettings(false));

        // The small print at the card's foot: which build this is, for a player's report.
        var version = FlowUi.Label(scene, card, VersionLabelName, AppIdentity.NameAndVersion(scene.Engine.Platform.Device.Version), 26f, FlowUi.Ink.WithAlpha(0.45f), bold: false);
        RectTransform.Of(version.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(600f, 36f), new Vector2(0f, 12f));

        controller._gSettings = panel;
        controller.im_Sound = icon;
        controller.spr_SoundOff = Pictures.SpeakerOn;
        controller.spr_SoundOn = Pictures.SpeakerOff;

        // A level opens unpaused; the panel's buttons come alive when it is first shown.
        panel.SetActive(false);
    }

    private static GameObject BuildCompletePanel(SceneBuildContext scene, ui controller)
    {
        var panel = scene.Create(CompletePanelName);
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = 10;

        // A light veil and a compact card low on the screen, the board moving up into the band over
        // it, so the trees just bloomed stay in sight.
        var veil = FlowUi.Veil(scene, panel, 0f);
        var fade = veil.GameObject.AddComponent<FadeEffectHandler>();
        fade.fadeAmount = 0.45f;
        fade.fadeTime = 0.35f;

        var card = FlowUi.Card(scene, panel, "Card", new Vector2(0.5f, 0f), new Vector2(780f, CardHeight), new Vector2(0f, BannerStrip.Height + BottomGap));

        // The ribbon stands 130 over the card's top.
        panel.AddComponent<WinPanelFraming>().Reserve = BannerStrip.Height + BottomGap + CardHeight + 130f + 20f;
        var drop = card.AddComponent<MoveTweenAnim>();
        drop._moveMode = MoveTweenAnim.eMOVE_MODE.Up;
        drop.moveTime = 0.8f;
        drop.defaultValue = 1400f;

        var rays = FlowUi.Decal(scene, card, "Rays", FlowPictures.Rays, new Color(1f, 0.84f, 0.3f, 0.8f));
        FlowUi.PlaceCentred(rays.GameObject, new Vector2(0.5f, 1f), new Vector2(440f), new Vector2(0f, 50f));
        rays.GameObject.AddComponent<Rotateobject>().speed = 18f;

        FlowUi.Ribbon(scene, card, "Level Complete!", FlowUi.Blossom, 640f);
        var result = panel.AddComponent<WinResult>();
        controller.winResult = result;
        result.Stars =
        [
            Star(scene, card, "Star1", new Vector2(-180f, -90f), 130f, 0.45f),
            Star(scene, card, "Star2", new Vector2(0f, -60f), 170f, 0.6f),
            Star(scene, card, "Star3", new Vector2(180f, -90f), 130f, 0.75f),
        ];

        var message = FlowUi.Label(scene, card, "Message", WinResult.Bloomed, 50f, FlowUi.Ink);
        RectTransform.Of(message.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(740f, 64f), new Vector2(0f, -240f));
        result.Message = message;

        var score = FlowUi.Label(scene, card, "Score", "", 40f, FlowUi.Ink.WithAlpha(0.75f), bold: false);
        RectTransform.Of(score.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(740f, 56f), new Vector2(0f, -308f));
        result.Score = score;

        // Built hidden, so a panel shown without a win to tell of never claims a record.
        var record = FlowUi.Label(scene, card, "NewRecord", WinResult.NewRecord, 46f, FlowUi.Sunset);
        FlowUi.PlaceCentred(record.GameObject, new Vector2(0.5f, 1f), new Vector2(420f, 56f), new Vector2(0f, -366f));
        FlowUi.Pulse(record.GameObject, 0.5f, 0.9f);
        record.GameObject.SetActive(false);
        result.Record = record.GameObject;

        var next = FlowUi.PillButton(scene, card, "NextButton", "Next", FlowPictures.Arrow, FlowUi.Leaf, new Vector2(0.5f, 0f), new Vector2(460f, 140f), new Vector2(0f, 36f));
        next.OnClick.AddListener(controller.nextlevel);
        FlowUi.Pulse(next.GameObject, 0.7f, 1.3f);
        return panel;
    }

    private static Image Star(SceneBuildContext scene, GameObject card, string name, Vector2 position, float size, float delay)
    {
        var star = FlowUi.Decal(scene, card, name, Pictures.StarFilled, Color.White);
        FlowUi.PlaceCentred(star.GameObject, new Vector2(0.5f, 1f), new Vector2(size), position);
        var pop = star.GameObject.AddComponent<ScaleTweenAnim>();
        pop.AnimDelay = delay;
        pop.AnimTime = 0.6f;
        return star;
    }
}
