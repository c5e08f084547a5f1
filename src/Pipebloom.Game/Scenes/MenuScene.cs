using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Ui;
using Pipebloom.Game.Ui.Motion;
using Pipebloom.Game.Ui.Sounds;

namespace Pipebloom.Game.Scenes;

/// <summary>
/// The first page: the title over a blooming tree on a hill, the play button and the current level,
/// with the app shell's buttons, the coin balance and its promotions around them.
/// </summary>
public static class MenuScene
{
    public const string ShellButtonsName = "ShellButtons";

    /// <summary>The menu without the shell's configuration: the shell's objects get the settings' defaults.</summary>
    public static void Build(SceneBuildContext scene) => Build(scene, new ShellSettings());

    public static void Build(SceneBuildContext scene, ShellSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameSounds.AddManager(scene);

        var canvasObject = scene.Create("Menu");
        canvasObject.AddComponent<Canvas>();
        var loader = canvasObject.AddComponent<levelloder>();
        canvasObject.AddComponent<MenuShell>();

        Backdrop(scene, canvasObject);

        var play = FlowUi.PillButton(scene, canvasObject, "PlayButton", "PLAY", Pictures.Play, FlowUi.Sunset, new Vector2(0.5f, 0f), new Vector2(600f, 200f), new Vector2(0f, 320f));
        play.OnClick.AddListener(loader.OnStartClick);
        canvasObject.AddComponent<MenuKeys>().play = play;
        var pop = play.GameObject.AddComponent<ScaleTweenAnim>();
        pop.AnimDelay = 0.15f;
        FlowUi.Pulse(play.GameObject, 0.8f, 1f);

        // A compact button beside play, inside the narrowest page's edge.
        var levels = FlowUi.PillButton(scene, canvasObject, "LevelsButton", "Levels", null, FlowUi.Water, new Vector2(0.5f, 0f), new Vector2(230f, 120f), new Vector2(425f, 360f));
        levels.OnClick.AddListener(loader.OnLevelsClick);

        FlowUi.LevelBadge(scene, canvasObject, new Vector2(0.5f, 0f), new Vector2(320f, 96f), new Vector2(0f, 190f)).GameObject.AddComponent<levelnumber>();

        var shell = scene.Create(ShellButtonsName, canvasObject);
        RectTransform.Of(shell).Place(new Vector2(0.5f, 0f), new Vector2(1000f, 150f), new Vector2(0f, 24f));
        MenuPromo.Build(scene, canvasObject, shell, settings);
    }

    /// <summary>
    /// The page's picture without its buttons: the sky, a blooming tree on a hill and the title. The
    /// loading screen stands on it too, so the menu comes up over what the player already sees.
    /// </summary>
    public static void Backdrop(SceneBuildContext scene, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RectTransform.Of(FlowUi.Decal(scene, parent, "Sky", FlowPictures.Sky, FlowUi.Sky).GameObject).Stretch();
        var bubbles = scene.Create("Bubbles", parent).AddComponent<RawImage>();
        bubbles.Texture = FlowPictures.Bubbles;
        bubbles.Color = Color.White.WithAlpha(0.35f);
        bubbles.RaycastTarget = false;
        bubbles.UvRect = new Rect(0f, 0f, 3f, 16f / 3f);
        RectTransform.Of(bubbles.GameObject).Stretch();

        var hills = FlowUi.Decal(scene, parent, "Hills", FlowPictures.Hills, Color.White);
        var hillsRect = RectTransform.Of(hills.GameObject);
        hillsRect.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        hillsRect.Pivot = new Vector2(0.5f, 0f);
        hillsRect.SizeDelta = new Vector2(0f, 760f);

        var tree = FlowUi.Decal(scene, parent, "Tree", FlowPictures.Tree, Color.White);
        FlowUi.PlaceCentred(tree.GameObject, new Vector2(0.5f, 0f), new Vector2(660f), new Vector2(0f, 572f));
        var sway = tree.GameObject.AddComponent<LoopScaleTweenAnim>();
        sway._xx = 1.04f;
        sway._yy = 1.04f;
        sway._time = 1.4f;
        sway._easetype = EaseType.easeInOutSine;

        var shadow = FlowUi.Label(scene, parent, "TitleShadow", "Pipebloom", 180f, FlowUi.Ink.WithAlpha(0.3f));
        RectTransform.Of(shadow.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(960f, 220f), new Vector2(6f, -228f));
        var title = FlowUi.Label(scene, parent, "Title", "Pipebloom", 180f, Color.White);
        RectTransform.Of(title.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(960f, 220f), new Vector2(0f, -220f));
        var subtitle = FlowUi.Label(scene, parent, "Subtitle", "Guide the water, make the trees bloom", 50f, Color.White.WithAlpha(0.92f), bold: false);
        RectTransform.Of(subtitle.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(960f, 80f), new Vector2(0f, -450f));
    }
}
