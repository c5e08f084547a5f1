/*
 * Builds the object trees of the reward pop-ups in code and connects each to its component. Build
 * makes the canvas and calls one private builder per pop-up; each builder gets a root and a card
 * from Frame, puts the component on the root, gives BackLayer the action for the back key, and
 * then fills the component's fields with the objects it made and subscribes its handlers to the
 * buttons. The class keeps no state: once Build returns, the pop-ups are reached through their own
 * static instances. Objects are created from back to front, because a later sibling is drawn over
 * an earlier one, so moving a creation line can change what covers what.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.AppShell.TimedGifts;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// The reward pop-ups that the ad policy opens over any page: rating, sharing, the gift box,
/// watch-to-unlock and coins-added, on one canvas of the boot that lives for the whole run, above the
/// pages and below the loading screen. Each pop-up hides itself when created, so each is built active.
/// </summary>
public static class PopUpLayer
{
    public const string LayerName = "PopUps";

    /// <summary>Above every page's canvas, below the loading screen and the toast.</summary>
    public const int SortOrder = 50;

    /// <summary>Builds the layer; the welcome gift's amount comes from the ad manager, so its values must be set first.</summary>
    /// <param name="showPopUp">A pop-up to open over the menu when it first opens, for a developer to look at; null for none.</param>
    public static void Build(SceneBuildContext scene, AdManager manager, IReadOnlyList<int> unlockables, string? showPopUp = null)
    {
        // Both checks run before anything is created, so a null scene or manager throws without
        // leaving half a layer behind.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(manager);
        var layer = scene.Create(LayerName);
        layer.AddComponent<Canvas>().SortOrder = SortOrder;
        // The pop-ups' static instances point into this object, and PopUpPreview waits on it for
        // the menu scene to load, so it has to outlive the scene it was built in.
        layer.AddComponent<DontDestroyOnLoad>();

        Rate(scene, layer);
        Share(scene, layer);
        GiftBox(scene, layer);
        WatchToUnlock(scene, layer, manager, unlockables);
        // The welcome amount is read once, here, and written into the card as text; a later change
        // of the manager's value does not reach the label.
        Welcome(scene, layer, manager.WelcomeGiftReward);
        Daily(scene, layer);
        Offline(scene, layer);
        CoinsAdded(scene, layer);
        // This component and the preview sit on the layer itself, not under a pop-up's root, so
        // they stay active while the pop-ups are hidden.
        layer.AddComponent<TimedRewards>();
        // PopUpPreview reads Requested only when a scene is loaded, so setting it just after the
        // component is added is early enough. With null its Asked stays false and it opens
        // nothing.
        layer.AddComponent<PopUpPreview>().Requested = showPopUp;
    }

    /// <summary>A full-screen holder with a veil that takes the pointer, and the card that slides in over it, under its title when given.</summary>
    public static (GameObject Root, GameObject Card) Frame(SceneBuildContext scene, GameObject parent, string name, Vector2 size, string? title, Color colour)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.Create(name, parent);
        RectTransform.Of(root).Stretch();
        // The veil is made before the card so that it lies behind it. Both are children of the
        // root, so hiding the root hides both, while a tween on the card leaves the veil in place.
        FlowUi.Veil(scene, root, 0.62f);
        var card = FlowUi.Card(scene, root, "PopUp", new Vector2(0.5f), size, Vector2.Zero);
        RectTransform.Of(card).Pivot = new Vector2(0.5f);
        // The watch-to-unlock pop-up passes null because its two panels have a ribbon each; the
        // colour goes unused then.
        if (title is not null)
        {
            // The ribbon leaves 80 units of the card's width free but stops growing at 720: a card
            // 860 wide gives min(780, 720) = 720, while one 760 wide would give 680.
            FlowUi.Ribbon(scene, card, title, colour, MathF.Min(size.X - 80f, 720f));
        }

        return (root, card);
    }

    private static Text Line(SceneBuildContext scene, GameObject card, string name, string content, float size, float y, float width = 760f)
    {
        var text = FlowUi.Label(scene, card, name, content, size, FlowUi.Ink, bold: false);
        // The box is one and a half times the font size high, so a line of size 50 gets 75 units.
        RectTransform.Of(text.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(width, size * 1.5f), new Vector2(0f, y));
        return text;
    }

    /// <summary>The balance on a dark pill of its own, for a screen's corner: the menu's, a level's.</summary>
    public static CoinCounter BalancePill(SceneBuildContext scene, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var pill = scene.Create("CoinBalance", parent);
        RectTransform.Of(pill).Place(anchor, size, position);
        // Made before the coin and the number so that they are drawn over it.
        var face = FlowUi.Decal(scene, pill, "Face", FlowPictures.Pill, FlowUi.Ink.WithAlpha(0.55f));
        // Slicing keeps the rounded ends in shape when the pill is stretched to a width of the
        // caller's choosing.
        face.Type = ImageType.Sliced;
        RectTransform.Of(face.GameObject).Stretch();
        // The contents scale with the pill's height: at 100 they are 78 high and start 13 from the
        // left. Balance is 3.6 times as wide as it is high, so such a pill must be at least about
        // 294 wide to hold them.
        return Balance(scene, pill, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.13f, 0f), Color.White, size.Y * 0.78f);
    }

    /// <summary>The coin with the balance beside it, counting when it changes.</summary>
    public static CoinCounter Balance(SceneBuildContext scene, GameObject parent, Vector2 anchor, Vector2 position, Color textColour, float height = 90f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var holder = scene.Create("Coins", parent);
        // The width is the sum of the parts below: the label starts at 1.1 heights and is 2.5
        // wide, which makes 3.6. At the default height of 90 the holder is 324 wide, with 9 units
        // between coin and number. Change the three factors together.
        RectTransform.Of(holder).Place(anchor, new Vector2(height * 3.6f, height), position);
        var coin = FlowUi.Decal(scene, holder, "Coin", ShellPictures.Coin, Color.White);
        RectTransform.Of(coin.GameObject).Place(new Vector2(0f, 0.5f), new Vector2(height), Vector2.Zero);
        // Starts empty; the counter added below receives this label as the one to write the
        // balance to.
        var label = FlowUi.Label(scene, holder, "Balance", "", height * 0.62f, textColour);
        label.Alignment = TextAnchor.MiddleLeft;
        RectTransform.Of(label.GameObject).Place(new Vector2(0f, 0.5f), new Vector2(height * 2.5f, height), new Vector2(height * 1.1f, 0f));
        var counter = holder.AddComponent<CoinCounter>();
        counter.Label = label;
        return counter;
    }

    private static void Rate(SceneBuildContext scene, GameObject layer)
    {
        var (root, card) = Frame(scene, layer, nameof(RatePage), new Vector2(900f, 640f), "Enjoying Pipebloom?", FlowUi.Sunset);
        var page = root.AddComponent<RatePage>();
        // The back key and the corner button both run Close, so the page has one way of being
        // dismissed.
        BackLayer.AddTo(root, page.Close);
        page.PopUp = card;
        page.Desc = Line(scene, card, "Desc", "How many stars would you give it?", 50f, -130f);

        var stars = new GameObject[5];
        for (var i = 0; i < stars.Length; i++)
        {
            // A copy for the click handler to capture. The loop variable is shared by all the
            // turns, so a handler using i + 1 would pass 6 for every star once the loop has ended.
            var number = i + 1;
            var star = scene.Create("Star" + number, card);
            // Star 3 stands in the middle and the others at steps of 160: x runs -320, -160, 0,
            // 160, 320. With stars 150 wide that leaves gaps of 10, and the row takes 790 of the
            // card's 900.
            FlowUi.PlaceCentred(star, new Vector2(0.5f), new Vector2(150f), new Vector2((i - 2) * 160f, 20f));
            var empty = FlowUi.Decal(scene, star, "Empty", Pictures.StarEmpty, Color.White);
            // The empty star is the button's graphic and has to receive the pointer, whether or
            // not the filled picture over it is showing.
            empty.RaycastTarget = true;
            RectTransform.Of(empty.GameObject).Stretch();
            var button = star.AddComponent<Button>();
            button.TargetGraphic = empty;
            button.OnClick.AddListener(() => page.StarClick(number));
            var filled = FlowUi.Decal(scene, star, "Filled", Pictures.StarFilled, Color.White);
            RectTransform.Of(filled.GameObject).Stretch();
            stars[i] = filled.GameObject;
        }

        // Indexes are one below the star numbers that StarClick receives: the picture of star 1 is
        // at index 0.
        page.FillStars = stars;

        // Where the rate button comes once a star is chosen; the button, drawn over it, hides it then.
        var prompt = FlowUi.Label(scene, card, "RatePrompt", "Tap a star to choose", 44f, FlowUi.Ink.WithAlpha(0.55f), bold: false);
        RectTransform.Of(prompt.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 70f));
        var rate = FlowUi.PillButton(scene, card, "RateButton", "Rate us", Pictures.StarFilled, FlowUi.Sunset, new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 70f));
        rate.OnClick.AddListener(page.RateClick);
        page.RateBtn = rate.GameObject;
        // Has the same place and size as the rate button and is drawn over it, so the two must not
        // be shown together; the page is given both objects.
        var thanks = FlowUi.PillButton(scene, card, "ThankYouButton", "Thank you", null, FlowUi.Water, new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 70f));
        thanks.OnClick.AddListener(page.ThankYouClick);
        page.ThankYouBtn = thanks.GameObject;
        CloseCorner(scene, card, "RateCloseButton", page.Close);
    }

    private static void Share(SceneBuildContext scene, GameObject layer)
    {
        var (root, card) = Frame(scene, layer, nameof(SharePage), new Vector2(860f, 720f), "Share the bloom", FlowUi.Grape);
        var page = root.AddComponent<SharePage>();
        BackLayer.AddTo(root, page.Close);
        page.PopUp = card;
        var heart = FlowUi.Decal(scene, card, "Heart", ShellPictures.Heart, Color.White);
        // The heart spans 10 to 210 above the card's middle. The card is 720 high, so the line at
        // -400 from the top begins 40 below the middle and clears it.
        FlowUi.PlaceCentred(heart.GameObject, new Vector2(0.5f), new Vector2(200f), new Vector2(0f, 110f));
        FlowUi.Pulse(heart.GameObject, 0.6f, 0.4f);
        page.Desc = Line(scene, card, "Desc", "Tell your friends about Pipebloom!", 50f, -400f);
        var share = FlowUi.PillButton(scene, card, "ShareButton", "Share", null, FlowUi.Grape, new Vector2(0.5f, 0f), new Vector2(480f, 150f), new Vector2(0f, 70f));
        share.OnClick.AddListener(page.ShareClick);
        page.CloseBtn = CloseCorner(scene, card, "ShareCloseButton", page.Close);
    }

    private static void GiftBox(SceneBuildContext scene, GameObject layer)
    {
        var (root, card) = Frame(scene, layer, nameof(GiftBoxPopUp), new Vector2(860f, 860f), "A gift for you!", FlowUi.Berry);
        var popUp = root.AddComponent<GiftBoxPopUp>();
        // Going back counts as declining: NoThanksBtnClick only closes the box, and no video is
        // asked for.
        BackLayer.AddTo(root, popUp.NoThanksBtnClick);
        popUp.PopUp = card;
        var gift = FlowUi.Decal(scene, card, "Gift", ShellPictures.Gift, Color.White);
        FlowUi.PlaceCentred(gift.GameObject, new Vector2(0.5f), new Vector2(300f), new Vector2(0f, 120f));
        FlowUi.Pulse(gift.GameObject, 0.5f, 0.4f);
        Line(scene, card, "Desc", "Watch a short video to open it", 50f, -500f);
        var open = FlowUi.PillButton(scene, card, "ContinueButton", "Open", Pictures.Play, FlowUi.Leaf, new Vector2(0.5f, 0f), new Vector2(480f, 150f), new Vector2(0f, 130f));
        // The box stays open while the video is requested and shown. The callback draws an amount
        // only if the box is still active, so closing it in between means no coins-added pop-up.
        open.OnClick.AddListener(popUp.ContinueBtnClick);
        popUp.ContinueBtn = open.GameObject;
        var no = FlowUi.TextButton(scene, card, "NoThanksButton", "No thanks", 46f, FlowUi.Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(360f, 90f), new Vector2(0f, 30f));
        no.OnClick.AddListener(popUp.NoThanksBtnClick);
        // The component needs the object because Open makes the button pop in with a delay of 1.5
        // s, after the card has slid in.
        popUp.NoThanksBtn = no.GameObject;
    }

    private static void WatchToUnlock(SceneBuildContext scene, GameObject layer, AdManager manager, IReadOnlyList<int> unlockables)
    {
        // Its two panels carry their own titles.
        var (root, card) = Frame(scene, layer, nameof(WatchToUnlockPopUp), new Vector2(880f, 1120f), null, FlowUi.Grape);
        var popUp = root.AddComponent<WatchToUnlockPopUp>();
        BackLayer.AddTo(root, popUp.Close);
        popUp.PopUp = card;

        // The item view: a glowing stage that shows the item on offer or just unlocked.
        var view = scene.Create(nameof(AdManager.Upgrades_N_Camera), card);
        // The view is a child of the card, not of a panel, so the same item can be seen with the
        // offer and with the congratulations. It is made before both panels and so lies behind
        // them.
        RectTransform.Of(view).Place(new Vector2(0.5f), new Vector2(520f), new Vector2(0f, 90f));
        var rays = FlowUi.Decal(scene, view, "Rays", FlowPictures.Rays, new Color(1f, 0.84f, 0.3f, 0.7f));
        RectTransform.Of(rays.GameObject).Stretch();
        rays.GameObject.AddComponent<Pipebloom.Game.Ui.Motion.Rotateobject>().speed = 14f;
        var stage = FlowUi.Decal(scene, view, "Stage", Pictures.WhiteCircle, FlowUi.Sky.WithAlpha(0.35f));
        RectTransform.Of(stage.GameObject).Stretch(90f);
        // The query runs here, while the list is filled, so the items are created after the rays
        // and the stage and appear in front of them.
        popUp.AllUpgrades = [.. unlockables.Select(number => Item(scene, view, Unlockables.ByNumber(number)))];
        // Runs parallel to AllUpgrades: position i in both belongs to the same unlockable, so
        // their order must stay the same. Being a copy, it does not follow later changes to the
        // caller's list.
        popUp.UnlockUpgradeIndexs = [.. unlockables];
        // The manager holds this view too, which is why the builder takes the manager as a
        // parameter.
        manager.Upgrades_N_Camera = view;

        var offer = scene.Create("WatchToUnlock", card);
        RectTransform.Of(offer).Stretch();
        FlowUi.Ribbon(scene, offer, "Something new!", FlowUi.Grape, 700f);
        Line(scene, offer, "Desc", "Watch a video to unlock it", 50f, -600f);
        var watch = FlowUi.PillButton(scene, offer, "WatchButton", "Unlock", Pictures.Play, FlowUi.Leaf, new Vector2(0.5f, 0f), new Vector2(480f, 150f), new Vector2(0f, 140f));
        watch.OnClick.AddListener(popUp.WatchToUnlockBtnClick);
        var no = FlowUi.TextButton(scene, offer, "NoThanksButton", "No thanks", 46f, FlowUi.Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(360f, 90f), new Vector2(0f, 36f));
        // Declining here and accepting the congratulations below share ContinueBtnClick, while the
        // back key runs Close.
        no.OnClick.AddListener(popUp.ContinueBtnClick);
        popUp.NoThanksBtn = no.GameObject;
        popUp.WatchTounlockPop = offer;

        // Fills the same card as the offer panel, so only one of the two should be active at a
        // time; the component gets both to switch between.
        var done = scene.Create("Congratulations", card);
        RectTransform.Of(done).Stretch();
        FlowUi.Ribbon(scene, done, "Unlocked!", FlowUi.Leaf, 700f);
        Line(scene, done, "Desc", "Congratulations! It is yours.", 50f, -600f);
        var great = FlowUi.PillButton(scene, done, "GreatButton", "Great!", null, FlowUi.Water, new Vector2(0.5f, 0f), new Vector2(480f, 150f), new Vector2(0f, 90f));
        great.OnClick.AddListener(popUp.ContinueBtnClick);
        popUp.CongratulationsPop = done;
        // Hidden at the end of the build, so no item shows until the view is activated.
        view.SetActive(false);
    }

    /// <summary>
    /// Each holder fills the whole view, so the items lie exactly on top of one another and are
    /// told apart by being active or not.
    /// </summary>
    private static GameObject Item(SceneBuildContext scene, GameObject view, Unlockable item)
    {
        var holder = scene.Create("Item" + item.Number, view);
        RectTransform.Of(holder).Stretch();
        var picture = FlowUi.Decal(scene, holder, "Picture", ShellPictures.Get(item.Picture), Color.White);
        FlowUi.PlaceCentred(picture.GameObject, new Vector2(0.5f), new Vector2(300f), new Vector2(0f, 20f));
        FlowUi.Pulse(picture.GameObject, 0.9f, 0.5f);
        var title = FlowUi.Label(scene, holder, "Title", item.Title, 56f, FlowUi.Ink);
        // Anchored to the view's bottom edge and moved 50 below it, so the title hangs partly
        // outside the view, under the picture.
        RectTransform.Of(title.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(600f, 80f), new Vector2(0f, -50f));
        return holder;
    }

    private static void Welcome(SceneBuildContext scene, GameObject layer, int coins)
    {
        var (root, card) = Frame(scene, layer, nameof(WelcomeGiftPage), new Vector2(860f, 860f), "Welcome!", FlowUi.Leaf);
        var page = root.AddComponent<WelcomeGiftPage>();
        // Its one button is the claim: the back key takes the gift rather than losing it.
        BackLayer.AddTo(root, page.claimBtnClick);
        page.PopUp = card;
        var gift = FlowUi.Decal(scene, card, "Gift", ShellPictures.Gift, Color.White);
        FlowUi.PlaceCentred(gift.GameObject, new Vector2(0.5f), new Vector2(260f), new Vector2(0f, 110f));
        FlowUi.Pulse(gift.GameObject, 0.6f, 0.4f);
        var amount = AmountLine(scene, card, new Vector2(0f, -90f));
        // The invariant culture keeps the digits and sign the same on every device. The page is
        // not given this label, so the text stays as written here.
        amount.Content = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        page.Desc = Line(scene, card, "Desc", "A gift to start your garden", 50f, -140f);
        var claim = FlowUi.PillButton(scene, card, "WelcomeClaimButton", "Claim", null, FlowUi.Leaf, new Vector2(0.5f, 0f), new Vector2(480f, 150f), new Vector2(0f, 70f));
        claim.OnClick.AddListener(page.claimBtnClick);
        page.ClaimBtn = claim.GameObject;
    }

    private static void Daily(SceneBuildContext scene, GameObject layer)
    {
        var (root, card) = Frame(scene, layer, nameof(DailyGiftPage), new Vector2(860f, 900f), "Daily gift", FlowUi.Berry);
        var page = root.AddComponent<DailyGiftPage>();
        // The back key runs ClaimOrClose, unlike the corner button below, which runs Close.
        BackLayer.AddTo(root, page.ClaimOrClose);
        page.PopUp = card;
        Line(scene, card, "Desc", "Come back every day for more", 50f, -130f);
        // Created empty; the page holds the label and has to fill in the amount.
        page.RewardValueTxt = AmountLine(scene, card, new Vector2(0f, 100f));
        page.CoinEffect = CoinBurst(scene, card);
        (page.ClaimDouble, page.Claim) = ClaimButtons(scene, card, "DailyClaim2XButton", page.ClaimVideoBtnClick, "DailyClaimButton", page.ClaimBtnClick);
        page.CloseBtn = CloseCorner(scene, card, "DailyCloseButton", page.Close);
    }

    private static void Offline(SceneBuildContext scene, GameObject layer)
    {
        // This card gets no corner button, so it is left through one of the two claims or through
        // the back key's ClaimOrClose.
        var (root, card) = Frame(scene, layer, nameof(OfflineEarningsPage), new Vector2(860f, 900f), "Welcome back!", FlowUi.Water);
        var page = root.AddComponent<OfflineEarningsPage>();
        BackLayer.AddTo(root, page.ClaimOrClose);
        page.PopUp = card;
        Line(scene, card, "Desc", "Your garden grew while you were away", 48f, -130f);
        page.CoinsTxt = AmountLine(scene, card, new Vector2(0f, 100f));
        page.CoinsBlastEffect = CoinBurst(scene, card);
        (page.ClaimDouble, page.Claim) = ClaimButtons(scene, card, "OfflineClaim2XButton", page.Claim_DoubleClick, "OfflineClaimButton", page.ClaimBtnClick);
    }

    // A coin and the amount beside it.
    private static Text AmountLine(SceneBuildContext scene, GameObject card, Vector2 at)
    {
        var coin = FlowUi.Decal(scene, card, "Coin", ShellPictures.Coin, Color.White);
        // The point given lies between coin and number, not at the centre of either. With x = 0
        // the coin spans -225 to -75 and the label -60 to 320, a gap of 15.
        FlowUi.PlaceCentred(coin.GameObject, new Vector2(0.5f), new Vector2(150f), at + new Vector2(-150f, 0f));
        var amount = FlowUi.Label(scene, card, "Amount", "", 100f, FlowUi.Ink);
        amount.Alignment = TextAnchor.MiddleLeft;
        RectTransform.Of(amount.GameObject).Place(new Vector2(0.5f), new Vector2(380f, 140f), at + new Vector2(130f, 0f));
        return amount;
    }

    // Coins bursting out behind the amount, shown by a claim.
    private static GameObject CoinBurst(SceneBuildContext scene, GameObject card)
    {
        var burst = scene.Create("CoinEffect", card);
        // Centred 100 above the card's middle, the height at which the daily and offline pages put
        // their amount line; move the two together.
        RectTransform.Of(burst).Place(new Vector2(0.5f), new Vector2(700f), new Vector2(0f, 100f));
        var rays = FlowUi.Decal(scene, burst, "Rays", FlowPictures.Rays, new Color(1f, 0.84f, 0.3f, 0.8f));
        RectTransform.Of(rays.GameObject).Stretch();
        rays.GameObject.AddComponent<Pipebloom.Game.Ui.Motion.Rotateobject>().speed = 40f;
        for (var i = 0; i < 8; i++)
        {
            var coin = FlowUi.Decal(scene, burst, "Coin" + i, ShellPictures.Coin, Color.White);
            // Eight steps of 45 degrees go once round the circle. At a radius of 260 a coin 90
            // wide reaches 305 from the centre, inside the holder's 350.
            var at = Painter.Direction(i * 45f) * 260f;
            FlowUi.PlaceCentred(coin.GameObject, new Vector2(0.5f), new Vector2(90f), at);
            // Each coin starts 0.05 s after the one before, from 0 for the first to 0.35 s for the
            // last.
            coin.GameObject.AddComponent<Pipebloom.Game.Ui.Motion.ScaleTweenAnim>().AnimDelay = i * 0.05f;
        }

        // Inactive from the start, so the burst is unseen until its page activates it.
        burst.SetActive(false);
        return burst;
    }

    /// <summary>
    /// The double claim comes first in the result as in the parameters. Both items are plain game
    /// objects, so a caller that swaps them still compiles but hands its page the wrong buttons.
    /// </summary>
    private static (GameObject Twice, GameObject Once) ClaimButtons(SceneBuildContext scene, GameObject card, string twiceName, Action twice, string onceName, Action once)
    {
        var doubled = FlowUi.PillButton(scene, card, twiceName, "Claim 2x", Pictures.Play, FlowUi.Leaf, new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 200f));
        doubled.OnClick.AddListener(twice);
        // Reaches from 50 to 170 above the card's bottom edge; the larger button starts at 200,
        // which leaves 30 between them.
        var plain = FlowUi.PillButton(scene, card, onceName, "Claim", null, FlowUi.Water, new Vector2(0.5f, 0f), new Vector2(360f, 120f), new Vector2(0f, 50f));
        plain.OnClick.AddListener(once);
        return (doubled.GameObject, plain.GameObject);
    }

    private static void CoinsAdded(SceneBuildContext scene, GameObject layer)
    {
        var (root, card) = Frame(scene, layer, nameof(CoinsAddedPopUp), new Vector2(860f, 900f), "Coins!", FlowUi.Sunset);
        // ClaimBtnClick returns at once when the claim has been taken. Pressing back in the half
        // second between a watched double claim and the closing therefore neither credits again
        // nor closes early.
        var popUp = root.AddComponent<CoinsAddedPopUp>();
        // No close of its own: the back key is the plain claim, so the coins are never lost to it.
        BackLayer.AddTo(root, popUp.ClaimBtnClick);
        popUp.PopUp = card;
        // Left empty for Open, which writes the line for the reward's reason.
        popUp.Desc = Line(scene, card, "Desc", "", 52f, -120f);
        var coin = FlowUi.Decal(scene, card, "Coin", ShellPictures.Coin, Color.White);
        FlowUi.PlaceCentred(coin.GameObject, new Vector2(0.5f), new Vector2(170f), new Vector2(-150f, 110f));
        var amount = FlowUi.Label(scene, card, "RewardDesc", "", 110f, FlowUi.Ink);
        amount.Alignment = TextAnchor.MiddleLeft;
        RectTransform.Of(amount.GameObject).Place(new Vector2(0.5f), new Vector2(360f, 150f), new Vector2(120f, 110f));
        // Open writes the single amount here and a double claim does not change it: with 500 on
        // offer the label still reads 500 while 1000 are credited.
        popUp.RewardDesc = amount;
        // The returned counter is not kept, since it already has its label and sits on its own
        // holder under the card.
        Balance(scene, card, new Vector2(0.5f), new Vector2(-150f, -40f), FlowUi.Ink.WithAlpha(0.75f), 70f);

        (popUp.Claim2XBtn, popUp.ClaimBtn) = ClaimButtons(scene, card, "Claim2XButton", popUp.Claim2XBtnClick, "ClaimButton", popUp.ClaimBtnClick);
    }

    private static GameObject CloseCorner(SceneBuildContext scene, GameObject card, string name, Action close)
    {
        // Anchored to the card's top right corner and moved 30 outwards both ways, so the button
        // overlaps the edge. Only the button is needed here; the second part of the result is
        // dropped.
        var (button, _) = FlowUi.RoundButton(scene, card, name, Pictures.Close, FlowUi.Berry, Color.White, new Vector2(1f, 1f), 110f, new Vector2(30f, 30f));
        button.OnClick.AddListener(close);
        return button.GameObject;
    }
}
