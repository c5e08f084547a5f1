/*
 * Adds the app shell's parts to the menu scene in one pass at build time. The coin balance, social
 * panel and more-games card go onto the menu object and three buttons into the row passed in,
 * while the menu ad and the exit pop-up get canvases of their own, at sort orders 40 and 60. The
 * helpers build objects, put a controller component on them, hand it the references it works with
 * and connect the taps to its methods. The controllers and the live AdManager do the rest at run
 * time.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.Promo;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.Scenes;

/// <summary>
/// What the app shell puts on the menu: the coin balance, the social button and the more-games card
/// beside the tree, the rate, more-games and privacy buttons in the bottom row, the menu ad over the
/// page and the exit pop-up over everything. Every object a component hides at creation is built
/// active.
/// </summary>
public static class MenuPromo
{
    /// <summary>The menu ad's canvas, over the menu page.</summary>
    public const int MenuAdSortOrder = 40;

    /// <summary>The exit pop-up's canvas, over the menu ad and the reward pop-ups.</summary>
    public const int ExitSortOrder = 60;

    /// <summary>
    /// The menu object and the row must already exist, as the parts are made their children. Only
    /// the social panel and the menu ad read the settings.
    /// </summary>
    public static void Build(SceneBuildContext scene, GameObject menu, GameObject shellRow, ShellSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);
        PopUpLayer.BalancePill(scene, menu, new Vector2(0f, 1f), new Vector2(380f, 110f), new Vector2(30f, -30f));

        Social(scene, menu, settings);
        MoreGames(scene, menu);
        ShellRow(scene, shellRow);
        MenuAd(scene, settings);
        Exit(scene);
    }

    /// <summary>
    /// Everything here goes by one index order: Facebook, YouTube, Twitter, Instagram. The used
    /// keys, the marks, the reward coins and the click handlers must all keep it, or a tap would
    /// open one network and pay for another.
    /// </summary>
    private static void Social(SceneBuildContext scene, GameObject menu, ShellSettings settings)
    {
        var panel = scene.Create(nameof(SocialBtnsController), menu);
        RectTransform.Of(panel).Place(new Vector2(0f, 0.5f), new Vector2(190f, 250f), new Vector2(20f, 40f));
        var label = FlowUi.Label(scene, panel, "Follow", "Follow us", 38f, Color.White);
        RectTransform.Of(label.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(190f, 50f), Vector2.Zero);

        var buttons = new GameObject[4];
        var rewards = new Text[4];
        for (var n = 0; n < 4; n++)
        {
            // The object's name is made from the key by putting Button in place of Used, so
            // renaming a key renames its button too.
            var button = scene.Create(SocialBtnsController.UsedKeys[n].Replace("Used", "Button", StringComparison.Ordinal), panel);
            // All four buttons are placed on the same spot and left active here; the panel has
            // room for one, and the controller holds all of them.
            FlowUi.PlaceCentred(button, new Vector2(0.5f, 0f), new Vector2(150f, 190f), new Vector2(0f, 0f));
            var mark = FlowUi.Decal(scene, button, "Mark", ShellPictures.Get(ShellPictures.SocialMarks[n]), Color.White);
            // The mark is the graphic the button reacts through, so it has to take taps itself.
            mark.RaycastTarget = true;
            RectTransform.Of(mark.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(140f), Vector2.Zero);
            var b = button.AddComponent<Button>();
            b.TargetGraphic = mark;
            // Left empty, and handed to the controller together with the coin amounts below.
            var reward = FlowUi.Label(scene, button, "Reward", "", 40f, Color.White);
            RectTransform.Of(reward.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(150f, 50f), Vector2.Zero);
            buttons[n] = button;
            rewards[n] = reward;
        }

        var social = panel.AddComponent<SocialBtnsController>();
        (social.FacebookBtn, social.YoutubeBtn, social.TwitterBtn, social.InstagramBtn) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        (social.FBCoinsTxt, social.YoutubeCoinsTxt, social.TwitterCoinsTxt, social.InstagramCoinsTxt) = (rewards[0], rewards[1], rewards[2], rewards[3]);
        // Must hold at least four amounts in the index order above; a shorter list throws while
        // the menu is being built.
        var coins = settings.SocialRewardCoins;
        (social.FBRewardCoins, social.YoutubeRewardCoins, social.TwitterRewardCoins, social.InstagramRewardCoins) = (coins[0], coins[1], coins[2], coins[3]);
        buttons[0].GetComponent<Button>()!.OnClick.AddListener(social.FacebookBtnClick);
        buttons[1].GetComponent<Button>()!.OnClick.AddListener(social.YoutubeBtnClick);
        buttons[2].GetComponent<Button>()!.OnClick.AddListener(social.TwitterBtnClick);
        buttons[3].GetComponent<Button>()!.OnClick.AddListener(social.InstagramBtnClick);
    }

    /// <summary>
    /// The whole card is one button, with a stretched picture as its tap surface. The picture
    /// starts without an image and is given to the controller, which also takes the tap and the
    /// close cross. The cross is created after the picture, so it lies on top and gets its own
    /// taps.
    /// </summary>
    private static void MoreGames(SceneBuildContext scene, GameObject menu)
    {
        var panel = scene.Create(nameof(OtherGameController), menu);
        FlowUi.PlaceCentred(panel, new Vector2(1f, 0.5f), new Vector2(190f, 300f), new Vector2(-20f, 40f));
        var picture = FlowUi.Decal(scene, panel, "Picture", null, Color.White);
        picture.RaycastTarget = true;
        RectTransform.Of(picture.GameObject).Stretch();
        var button = panel.AddComponent<Button>();
        button.TargetGraphic = picture;
        var tag = FlowUi.Label(scene, panel, "Tag", "More games", 34f, Color.White);
        RectTransform.Of(tag.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(220f, 50f), new Vector2(-10f, 54f));
        var controller = panel.AddComponent<OtherGameController>();
        controller.OtherGameImage = picture;
        button.OnClick.AddListener(controller.MGBtnClick);
        var (close, _) = FlowUi.RoundButton(scene, panel, "MoreGamesCloseButton", Pictures.Close, FlowUi.Ink.WithAlpha(0.8f), Color.White, new Vector2(1f, 1f), 64f, new Vector2(8f, -8f));
        close.OnClick.AddListener(controller.Close);
    }

    private static void ShellRow(SceneBuildContext scene, GameObject row)
    {
        var size = new Vector2(310f, 120f);
        var rate = FlowUi.PillButton(scene, row, "RateButton", "Rate", Pictures.StarFilled, FlowUi.Sunset, new Vector2(0f, 0.5f), size, new Vector2(10f, 0f));
        // No listener is added here, unlike the two buttons after it; the handler component on the
        // same object has charge of this one.
        rate.GameObject.AddComponent<RateBtnHandler>();
        var more = FlowUi.PillButton(scene, row, "MoreGamesButton", "Games", null, FlowUi.Grape, new Vector2(0.5f), size, Vector2.Zero);
        // The manager is looked up at the tap and not at build time, so the button follows
        // whichever instance is live then, and a tap without one does nothing.
        more.OnClick.AddListener(() => Shell()?.ShowMoreGames());
        var privacy = FlowUi.PillButton(scene, row, "PrivacyButton", "Privacy", null, FlowUi.Water, new Vector2(1f, 0.5f), size, new Vector2(-10f, 0f));
        privacy.OnClick.AddListener(() => Shell()?.PrivayPolicyClick());
    }

    private static AdManager? Shell() => AdManager.Live;

    /// <summary>
    /// Builds the ad page on a separate canvas, with a veil first so that it lies behind the
    /// picture and dims the menu. The picture is the button for the ad, and the cross is its child,
    /// so both are hidden or shown together with the page.
    /// </summary>
    private static void MenuAd(SceneBuildContext scene, ShellSettings settings)
    {
        var page = scene.Create(nameof(MenuAdPage));
        page.AddComponent<Canvas>().SortOrder = MenuAdSortOrder;
        FlowUi.Veil(scene, page, 0.72f);
        var picture = scene.Create("MenuAdImg", page).AddComponent<RawImage>();
        FlowUi.PlaceCentred(picture.GameObject, new Vector2(0.5f), new Vector2(720f, 1080f), new Vector2(0f, 40f));
        var button = picture.GameObject.AddComponent<Button>();
        button.TargetGraphic = picture;
        var tag = FlowUi.Label(scene, picture.GameObject, "Tag", "AD", 40f, Color.White);
        RectTransform.Of(tag.GameObject).Place(new Vector2(0f, 1f), new Vector2(90f, 56f), new Vector2(24f, -24f));
        var menuAd = page.AddComponent<MenuAdPage>();
        // Given the same Close method as the cross, so that going back and tapping the cross end
        // the ad in one way.
        BackLayer.AddTo(page, menuAd.Close);
        menuAd.MenuAdImg = picture;
        button.OnClick.AddListener(menuAd.MenuAdClick);
        var (close, _) = FlowUi.RoundButton(scene, picture.GameObject, "MenuAdCloseButton", Pictures.Close, FlowUi.Ink.WithAlpha(0.85f), Color.White, new Vector2(1f, 1f), 110f, new Vector2(40f, 40f));
        close.OnClick.AddListener(menuAd.Close);
        menuAd.CloseBtn = close.GameObject;

        // Without a configured texture the picture keeps none from here, and the page is still
        // built and wired.
        if (settings.MenuAdTexture is { } texture)
        {
            picture.Texture = ShellPictures.Get(texture);
        }
    }

    /// <summary>
    /// Builds three versions of the same question, for a wide ad, a tall ad and no ad, and stores
    /// their roots in the component that chooses between them. The version without an ad has no
    /// picture worth keeping, so that part of the result is dropped.
    /// </summary>
    private static void Exit(SceneBuildContext scene)
    {
        var layer = scene.Create(nameof(ExitPopUp));
        layer.AddComponent<Canvas>().SortOrder = ExitSortOrder;
        var exit = layer.AddComponent<ExitPopUp>();
        (exit.PopUp_Ad_Landscape, exit.ExitAdImg_L) = ExitVariant(scene, layer, exit, "PopUp_Ad_Landscape", new Vector2(560f, 320f));
        (exit.PopUp_Ad_Portrait, exit.ExitAdImg_P) = ExitVariant(scene, layer, exit, "PopUp_Ad_Portrait", new Vector2(300f, 450f));
        (exit.PopUp_NoAd, _) = ExitVariant(scene, layer, exit, "PopUp_NoAd", null);
    }

    /// <summary>
    /// Builds one version of the pop-up and returns its root and ad picture for the caller to
    /// store. All versions share the same handlers, so staying, leaving and tapping the ad work
    /// alike in each.
    /// </summary>
    private static (GameObject Variant, RawImage Picture) ExitVariant(SceneBuildContext scene, GameObject layer, ExitPopUp exit, string name, Vector2? adSize)
    {
        // The sum is worked out before the fallback: a height of 320 gives 360 and a card 960
        // high, 450 gives 490 and 1090, and no ad gives 0 and 600.
        var extra = adSize?.Y + 40f ?? 0f;
        var (root, card) = PopUpLayer.Frame(scene, layer, name, new Vector2(860f, 600f + extra), "Leave Pipebloom?", FlowUi.Berry);
        var line = FlowUi.Label(scene, card, "Desc", "Your progress is saved for next time.", 48f, FlowUi.Ink, bold: false);
        RectTransform.Of(line.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(760f, 72f), new Vector2(0f, -140f));
        var picture = scene.Create("ExitAdImg", card).AddComponent<RawImage>();
        FlowUi.PlaceCentred(picture.GameObject, new Vector2(0.5f, 0f), adSize ?? Vector2.Zero, new Vector2(0f, 220f));
        var tap = picture.GameObject.AddComponent<Button>();
        tap.TargetGraphic = picture;
        tap.OnClick.AddListener(exit.ExitAdClick);
        // The picture exists in the version without an ad too, at zero size and switched off, so
        // the tuple never carries a null picture.
        picture.GameObject.SetActive(adSize is not null);

        // The two buttons are 340 wide with centres at -190 and 190, which leaves 40 between them.
        var stay = FlowUi.PillButton(scene, card, "NoButton", "Stay", null, FlowUi.Leaf, new Vector2(0.5f, 0f), new Vector2(340f, 140f), new Vector2(-190f, 60f));
        stay.OnClick.AddListener(exit.NoClick);
        var leave = FlowUi.PillButton(scene, card, "YesButton", "Leave", null, FlowUi.Berry, new Vector2(0.5f, 0f), new Vector2(340f, 140f), new Vector2(190f, 60f));
        leave.OnClick.AddListener(exit.YesClick);
        return (root, picture);
    }
}
