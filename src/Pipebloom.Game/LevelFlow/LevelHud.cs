using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui;
using Pipebloom.Game.UiMotion;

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

    /// <summary>Canvas units between the top of the banner's strip and the controls that stand on it.</summary>
    public const float BottomGap = 24f;

    /// <summary>
    /// Builds the level's controls and returns its level-complete panel, which the board hides at
    /// set-up and shows on completion; the panel must therefore be active when the scene loads.
    /// </summary>
    public static GameObject Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameSounds.AddManager(scene);
        var controller = BuildControls(scene);
        var panel = BuildCompletePanel(scene, controller);
        var keys = controller.GameObject.AddComponent<LevelKeys>();
        keys.complete = panel;
        keys.next = panel.Transform.Find("Card")?.Find("NextButton")?.GameObject.GetComponent<Button>();
        keys.restart = controller.Transform.Find("RestartButton")?.GameObject.GetComponent<Button>();
        return panel;
    }

    private static ui BuildControls(SceneBuildContext scene)
    {
        var canvasObject = scene.Create(ControlsName);
        canvasObject.AddComponent<Canvas>();
        var controller = canvasObject.AddComponent<ui>();

        FlowUi.LevelBadge(scene, canvasObject, new Vector2(0.5f, 1f), new Vector2(400f, 120f), new Vector2(0f, -58f));

        var (settings, _) = FlowUi.RoundButton(scene, canvasObject, "SettingsButton", Pictures.Gear, Color.White, FlowUi.Water, new Vector2(0f, 1f), 140f, new Vector2(44f, -48f));
        settings.OnClick.AddListener(() => controller.OnSettings(true));
        var (restart, _) = FlowUi.RoundButton(scene, canvasObject, "RestartButton", FlowPictures.Restart, Color.White, FlowUi.Water, new Vector2(1f, 1f), 140f, new Vector2(-44f, -48f));
        restart.OnClick.AddListener(controller.restart);

        // What sits at the bottom stands on the banner's strip, so a banner that comes covers none of it.
        var skip = FlowUi.PillButton(scene, canvasObject, "SkipButton", "Skip", FlowPictures.Skip, FlowUi.Grape, new Vector2(0.5f, 0f), new Vector2(380f, 130f), new Vector2(0f, BannerStrip.Height + BottomGap));
        skip.OnClick.AddListener(controller.OnSkipLevel);
        FirstTurnHint.Build(scene, canvasObject, BannerStrip.Height + BottomGap + 130f + 30f);

        BuildSettingsPanel(scene, canvasObject, controller);
        return controller;
    }

    private static void BuildSettingsPanel(SceneBuildContext scene, GameObject canvas, ui controller)
    {
        var panel = scene.Create("Settings", canvas);
        RectTransform.Of(panel).Stretch();
        FlowUi.Veil(scene, panel, 0.6f).GameObject.AddComponent<VeilTap>().OnTap = () => controller.OnSettings(false);

        var card = FlowUi.Card(scene, panel, "Card", new Vector2(0.5f), new Vector2(800f, 760f), new Vector2(0f, 0f));
        FlowUi.Ribbon(scene, card, "Settings", FlowUi.Water, 560f);

        var (sound, icon) = FlowUi.RoundButton(scene, card, "SoundButton", Pictures.SpeakerOn, FlowUi.Water, Color.White, new Vector2(0.5f), 230f, new Vector2(0f, 70f));
        icon.GameObject.Name = "SoundIcon";
        sound.OnClick.AddListener(controller.OnSoundClick);
        var soundLabel = FlowUi.Label(scene, card, "SoundLabel", "Sound", 52f, FlowUi.Ink);
        RectTransform.Of(soundLabel.GameObject).Place(new Vector2(0.5f), new Vector2(400f, 70f), new Vector2(0f, -100f));

        var resume = FlowUi.PillButton(scene, card, "ResumeButton", "Resume", Pictures.Play, FlowUi.Leaf, new Vector2(0.5f, 0f), new Vector2(460f, 140f), new Vector2(0f, 56f));
        resume.OnClick.AddListener(() => controller.OnSettings(false));
        var (close, _) = FlowUi.RoundButton(scene, card, "CloseButton", Pictures.Close, FlowUi.Berry, Color.White, new Vector2(1f, 1f), 120f, new Vector2(34f, 34f));
        close.OnClick.AddListener(() => controller.OnSettings(false));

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

        var veil = FlowUi.Veil(scene, panel, 0f);
        var fade = veil.GameObject.AddComponent<FadeEffectHandler>();
        fade.fadeAmount = 0.62f;
        fade.fadeTime = 0.35f;

        var card = FlowUi.Card(scene, panel, "Card", new Vector2(0.5f), new Vector2(860f, 860f), new Vector2(0f, -40f));
        var drop = card.AddComponent<MoveTweenAnim>();
        drop._moveMode = MoveTweenAnim.eMOVE_MODE.Up;
        drop.moveTime = 0.8f;
        drop.defaultValue = 1400f;

        var rays = FlowUi.Decal(scene, card, "Rays", FlowPictures.Rays, new Color(1f, 0.84f, 0.3f, 0.8f));
        FlowUi.PlaceCentred(rays.GameObject, new Vector2(0.5f, 1f), new Vector2(580f), new Vector2(0f, 60f));
        rays.GameObject.AddComponent<Rotateobject>().speed = 18f;

        FlowUi.Ribbon(scene, card, "Level Complete!", FlowUi.Blossom, 700f);
        Star(scene, card, "Star1", new Vector2(-230f, -165f), 190f, 0.45f);
        Star(scene, card, "Star2", new Vector2(0f, -105f), 250f, 0.6f);
        Star(scene, card, "Star3", new Vector2(230f, -165f), 190f, 0.75f);

        var message = FlowUi.Label(scene, card, "Message", "The trees are in bloom!", 54f, FlowUi.Ink);
        RectTransform.Of(message.GameObject).Place(new Vector2(0.5f), new Vector2(760f, 80f), new Vector2(0f, -40f));

        var next = FlowUi.PillButton(scene, card, "NextButton", "Next", FlowPictures.Arrow, FlowUi.Leaf, new Vector2(0.5f, 0f), new Vector2(520f, 170f), new Vector2(0f, 70f));
        next.OnClick.AddListener(controller.OnCompleteNext);
        FlowUi.Pulse(next.GameObject, 0.7f, 1.3f);
        return panel;
    }

    private static void Star(SceneBuildContext scene, GameObject card, string name, Vector2 position, float size, float delay)
    {
        var star = FlowUi.Decal(scene, card, name, Pictures.StarFilled, Color.White);
        FlowUi.PlaceCentred(star.GameObject, new Vector2(0.5f, 1f), new Vector2(size), position);
        var pop = star.GameObject.AddComponent<ScaleTweenAnim>();
        pop.AnimDelay = delay;
        pop.AnimTime = 0.6f;
    }
}
