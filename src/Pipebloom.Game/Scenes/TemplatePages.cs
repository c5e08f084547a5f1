/*
 * Builds four UI scenes in code and wires their buttons to sample page components. AddTo registers
 * one builder per scene; each builder makes a titled root through Canvas, adds its page component
 * to that root, then fills the page using Line, Buttons and CountDisplay. The component has to
 * exist before the buttons, since the click delegates are bound to that instance. The class keeps
 * no changing state of its own: what a scene needs lives in the objects and components created for
 * it.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Ads.TestBench;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.Templates;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.Scenes;

/// <summary>
/// The app shell's template pages: a plain flow of menu, level selection, upgrade selection and a
/// level with its complete, fail and pre-fail pages, which reports every page and action to the ad
/// policy with nothing of the game behind it. A bench for the ad set-up, with plain buttons.
/// </summary>
public static class TemplatePages
{
    private static readonly Color Page = new(0.93f, 0.95f, 0.98f);

    /// <summary>
    /// Hands over the build methods without running them, so registering creates no objects. The
    /// names come from TemplateScene, which the menu's ads check button also uses to say where to
    /// go back to.
    /// </summary>
    public static void AddTo(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Add(TemplateScene.Menu, BuildMenu);
        scenes.Add(TemplateScene.LevelSelection, BuildLevelSelection);
        scenes.Add(TemplateScene.Upgrade, BuildUpgrade);
        scenes.Add(TemplateScene.InGame, BuildInGame);
    }

    /// <summary>
    /// Gives every scene the same base and returns the root that the builder hangs everything else
    /// on. The background is made before the ribbon, and both before the page's controls, because
    /// later siblings cover earlier ones.
    /// </summary>
    private static GameObject Canvas(SceneBuildContext scene, string title, Color colour)
    {
        // The object's name is the title without its spaces, so "Template menu" becomes
        // "Templatemenu"; changing a title also renames the root.
        var root = scene.Create(title.Replace(" ", "", StringComparison.Ordinal));
        root.AddComponent<Engine.Ui.Canvas>();
        var background = FlowUi.Decal(scene, root, "Background", Pictures.WhiteSquare, Page);
        RectTransform.Of(background.GameObject).Stretch();
        var ribbon = FlowUi.Ribbon(scene, root, title, colour, 860f);
        RectTransform.Of(ribbon).Place(new Vector2(0.5f, 1f), new Vector2(860f, 140f), new Vector2(0f, -80f));
        return root;
    }

    /// <summary>
    /// Places text by its distance from the parent's top centre, so a negative y goes down. The box
    /// is 1.4 times the font size high: the default 52 gives 72.8 units, leaving room above and
    /// below the letters.
    /// </summary>
    private static Text Line(SceneBuildContext scene, GameObject parent, string name, string content, float y, float size = 52f)
    {
        var text = FlowUi.Label(scene, parent, name, content, size, FlowUi.Ink, bold: false);
        RectTransform.Of(text.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(900f, size * 1.4f), new Vector2(0f, y));
        return text;
    }

    // Buttons in a column from the top, two to a row when there are many.
    private static void Buttons(SceneBuildContext scene, GameObject parent, float top, params (string Name, string Label, Action Click)[] buttons)
    {
        // Six or more buttons switch to two columns. The menu and the level selection, with eight
        // each, get four rows; four or five buttons stay in a single column.
        var twoColumns = buttons.Length > 5;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, click) = buttons[i];
            var column = twoColumns ? (i % 2 == 0 ? -230f : 230f) : 0f;
            // Integer division puts each pair on one row. With eight buttons and top -380, index 5
            // is in the right column on row 2, at y = -380 - 2 * 150 = -680, and the last row lies
            // at -830, clear of the count lines at -1100.
            var row = twoColumns ? i / 2 : i;
            // Columns 460 apart with buttons 430 wide, and rows 150 apart with buttons 120 high,
            // leave a gap of 30 both ways. Changing one size means changing its spacing too.
            var b = FlowUi.PillButton(scene, parent, name, label, null, FlowUi.Water, new Vector2(0.5f, 1f), new Vector2(twoColumns ? 430f : 600f, 120f), new Vector2(column, top - row * 150f));
            b.OnClick.AddListener(click);
        }
    }

    /// <summary>
    /// The text starts empty, and the display component is put on the same object as the text and
    /// then told which count and page it stands for.
    /// </summary>
    private static void CountDisplay(SceneBuildContext scene, GameObject parent, string name, float y, bool session, AdManager.PageType page)
    {
        var text = Line(scene, parent, name, "", y, 40f);
        var display = text.GameObject.AddComponent<Session_N_PageNav_CountDisplay>();
        display.isSessionNavteCount = session;
        display.pageType = page;
    }

    private static void BuildMenu(SceneBuildContext scene)
    {
        var root = Canvas(scene, "Template menu", FlowUi.Grape);
        var menu = root.AddComponent<MenuSample>();
        menu.CoinsTxt = Line(scene, root, "CoinsTxt", "", -250f, 64f);
        Buttons(
            scene,
            root,
            -380f,
            ("PlayButton", "Play", menu.PlayClick),
            ("WatchVideoButton", "Video: 1000", menu.WatchVideo),
            ("RewardedButton", "Rewarded", menu.ShowRewardVideoAd),
            ("ShowAdButton", "Interstitial", menu.ShowAd),
            ("MoreGamesButton", "More games", menu.MoreGamesClick),
            ("ShareButton", "Share", menu.FBShareClick),
            ("AdsCheckButton", "Ads check", () =>
            {
                // Set on the click and before the call, so the way back is already in place when
                // the ads check opens.
                AdsCheckPage.BackScene = TemplateScene.Menu;
                menu.AdsCheckButtonClick();
            }),
            ("LoginButton", "Log in", menu.FBLoginClick));
        // Both displays name the Menu page and differ only in the session flag.
        CountDisplay(scene, root, "SessionCount", -1100f, session: true, AdManager.PageType.Menu);
        CountDisplay(scene, root, "MenuCount", -1160f, session: false, AdManager.PageType.Menu);
    }

    private static void BuildLevelSelection(SceneBuildContext scene)
    {
        var root = Canvas(scene, "Levels", FlowUi.Leaf);
        var page = root.AddComponent<LevelSelectionSample>();
        page.CoinsTxt = Line(scene, root, "CoinsTxt", "", -250f, 64f);
        // n is the lambda's own parameter, so each button keeps its own number: Level3Button calls
        // LevelClick(3). The cast gives the tuple an Action, the type Buttons takes.
        var levels = Enumerable.Range(1, 6).Select(n => ("Level" + n + "Button", "Level " + n, (Action)(() => page.LevelClick(n))));
        Buttons(scene, root, -380f, [.. levels, ("WatchVideoButton", "Video", page.WatchVideo), ("BackButton", "Back", page.BackClick)]);
        CountDisplay(scene, root, "LevelsCount", -1100f, session: false, AdManager.PageType.LvlSelection);
    }

    private static void BuildUpgrade(SceneBuildContext scene)
    {
        var root = Canvas(scene, "Upgrades", FlowUi.Sunset);
        var page = root.AddComponent<UpgradeSample>();
        page.CoinsTxt = Line(scene, root, "CoinsTxt", "", -250f, 64f);
        // Labels count from 1 but CarClick takes an index from 0, so "Upgrade 1" passes 0.
        Buttons(
            scene,
            root,
            -380f,
            ("Upgrade1Button", "Upgrade 1", () => page.CarClick(0)),
            ("Upgrade2Button", "Upgrade 2", () => page.CarClick(1)),
            ("WatchVideoButton", "Video", page.WatchVideo),
            ("BackButton", "Back", page.BackClick));
        CountDisplay(scene, root, "UpgradeCount", -1100f, session: false, AdManager.PageType.Upgrade);
    }

    private static void BuildInGame(SceneBuildContext scene)
    {
        var root = Canvas(scene, "Level", FlowUi.Blossom);
        var level = root.AddComponent<InGameSample>();
        level.LvlNo = Line(scene, root, "LvlNo", "", -250f, 64f);
        // Made one by one rather than through Buttons, which returns nothing, because the
        // component needs these objects and each has its own colour. The positions follow the same
        // 150 step.
        var complete = FlowUi.PillButton(scene, root, "CompleteButton", "Complete", null, FlowUi.Leaf, new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -380f));
        complete.OnClick.AddListener(level.LCClick);
        var fail = FlowUi.PillButton(scene, root, "FailButton", "Fail", null, FlowUi.Berry, new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -530f));
        fail.OnClick.AddListener(level.LFClick);
        (level.LCBtn, level.LFBtn) = (complete.GameObject, fail.GameObject);

        // The pre-fail page has no opener of its own; in the template a crash button opens it. It
        // comes before the pages so that they cover it.
        var crash = FlowUi.PillButton(scene, root, "CrashButton", "Crash", null, FlowUi.Sunset, new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -680f));

        // The component goes on the frame's root and the card becomes its PopUp; the contents are
        // parented to the card, so their offsets count from the card's top.
        var (completeRoot, completeCard) = PopUpLayer.Frame(scene, root, nameof(LevelCompleteSample), new Vector2(860f, 900f), "Complete!", FlowUi.Leaf);
        var done = completeRoot.AddComponent<LevelCompleteSample>();
        done.PopUp = completeCard;
        done.CoinsTxt = Line(scene, completeCard, "CoinsTxt", "", -160f, 64f);
        Buttons(scene, completeCard, -280f, ("DoubleRewardButton", "Double reward", done.WatchVideoDoubleReward), ("NextButton", "Next", done.NextBtnClick), ("RetryButton", "Retry", done.RetryBtnClick), ("CompleteCloseButton", "Menu", done.Close));
        // Looked up by name, so the string must match the one given to Buttons above; a mismatch
        // leaves the field null without an error.
        done.DoubleRewardBtn = completeCard.Transform.Find("DoubleRewardButton")?.GameObject;

        var (failRoot, failCard) = PopUpLayer.Frame(scene, root, nameof(LevelFailSample), new Vector2(860f, 640f), "Failed", FlowUi.Berry);
        var lost = failRoot.AddComponent<LevelFailSample>();
        lost.PopUp = failCard;
        Buttons(scene, failCard, -220f, ("FailRetryButton", "Retry", lost.RetryBtnClick), ("FailCloseButton", "Menu", lost.Close));

        var (preRoot, preCard) = PopUpLayer.Frame(scene, root, nameof(PreLFPage), new Vector2(860f, 760f), "Oh no!", FlowUi.Sunset);
        var pre = preRoot.AddComponent<PreLFPage>();
        pre.PopUp = preCard;
        pre.Desc = Line(scene, preCard, "Desc", "", -150f, 64f);
        var watch = FlowUi.PillButton(scene, preCard, "WatchToContinueButton", "Watch to continue", Pictures.Play, FlowUi.Leaf, new Vector2(0.5f, 1f), new Vector2(620f, 130f), new Vector2(0f, -300f));
        watch.OnClick.AddListener(pre.WatchVideoBtnClick);
        var go = FlowUi.PillButton(scene, preCard, "ContinueButton", "Continue", null, FlowUi.Water, new Vector2(0.5f, 1f), new Vector2(620f, 130f), new Vector2(0f, -450f));
        go.OnClick.AddListener(pre.ContinueBtnClick);
        // Anchored to the card's top right corner and shifted 30 right and up, so it overhangs the
        // corner.
        var (close, _) = FlowUi.RoundButton(scene, preCard, "PreFailCloseButton", Pictures.Close, FlowUi.Berry, Color.White, new Vector2(1f, 1f), 110f, new Vector2(30f, 30f));
        close.OnClick.AddListener(pre.Close);
        (pre.WatchToContinueBtn, pre.ContinueBtn, pre.CloseBtn) = (watch.GameObject, go.GameObject, close.GameObject);
        // Connected last because the crash button is created before the pages, when the component
        // it opens does not exist yet.
        crash.OnClick.AddListener(pre.Open);

    }
}
