using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.AppShell.Ads.TestBench;

/// <summary>
/// The ad test bench, for whoever integrates or checks the ads: each kind's live state with buttons
/// that drive the ad manager, the manager's policy flags, switches that decide how the test network's
/// next load ends, and the last ad events with the thread each was raised on. Reached from the boot,
/// everything drives the real ad manager; started on its own (<c>--scene AdsCheckPage</c>) there is
/// no ad manager, and the page says so, shows the network's own state and history, and offers to boot
/// and come back. Its concerns are split by file: the layout here, what it reads
/// (<c>AdsCheckPage.Readout.cs</c>), what it records of the network's events
/// (<c>AdsCheckPage.Events.cs</c>) and what its buttons do (<c>AdsCheckPage.Actions.cs</c>).
/// </summary>
public sealed partial class AdsCheckPage : Component
{
    public const string SceneName = "AdsCheckPage";

    /// <summary>How many of the last events the page lists.</summary>
    public const int EventLines = 8;

    public const string NoticeName = "AdsCheckNotice";
    public const string BackButtonName = "AdsCheckBack";
    public const string BootButtonName = "AdsCheckBoot";
    public const string RequestInterstitialName = "RequestInterstitial";
    public const string ShowInterstitialName = "ShowInterstitial";
    public const string RequestRewardedName = "RequestRewarded";
    public const string ShowRewardedName = "ShowRewarded";
    public const string RequestBannerName = "RequestBanner";
    public const string ShowBannerName = "ShowBanner";
    public const string HideBannerName = "HideBanner";
    public const string EndDelayName = "EndAdDelay";
    public const string NextFillsName = "NextLoadFills";
    public const string NextFailsName = "NextLoadFails";
    public const string ByRateName = "NextLoadByRate";
    public const string FillRateName = "FillRateSwitch";
    public const string EventSourceName = "EventSource";

    // The page keeps to the share of the reference canvas that stays in view in any window shape.
    private const float ColumnHeight = 1728f;
    private const float CardWidth = 1040f;
    private const float LineSize = 32f;
    private const float LineStep = 40f;
    private const float TextLeft = 32f;
    private const float ButtonsWidth = 270f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Color Quiet = FlowUi.Ink.WithAlpha(0.75f);

    public Text Notice = null!;
    public KindReadout Interstitial = null!;
    public KindReadout Rewarded = null!;
    public KindReadout Banner = null!;
    public Text RewardedResult = null!;
    public Text[] PolicyLines = [];
    public Text[] NetworkLines = [];
    public Text EventsHeader = null!;
    public Text[] Events = [];
    public Button BootButton = null!;
    public Text EventSourceLabel = null!;

    /// <summary>The buttons that call the ad manager; they are off while there is none.</summary>
    public List<Button> ManagerButtons = [];

    /// <summary>The next-load switches; they are off when the network is not the test one.</summary>
    public List<Button> NetworkButtons = [];

    public Text FillRateLabel = null!;

    /// <summary>One ad kind's card: the state word and the lines under it.</summary>
    public sealed record KindReadout(Text State, Text[] Lines);

    public static void Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvasObject = scene.Create("AdsCheck");
        canvasObject.AddComponent<Canvas>();
        RectTransform.Of(FlowUi.Decal(scene, canvasObject, "Sky", FlowPictures.Sky, FlowUi.Sky).GameObject).Stretch();

        var column = scene.Create("Column", canvasObject);
        RectTransform.Of(column).Place(new Vector2(0.5f), new Vector2(1080f, ColumnHeight), Vector2.Zero);
        var page = scene.Create("AdsCheckPage", canvasObject).AddComponent<AdsCheckPage>();

        // The title ribbon, with the way back on its left and, without an ad manager, the boot on its right.
        var titleRow = scene.Create("TitleRow", column);
        RectTransform.Of(titleRow).Place(Top, new Vector2(CardWidth, 0f), new Vector2(0f, -65f));
        FlowUi.Ribbon(scene, titleRow, "AD CHECK", FlowUi.Grape, 600f);
        var back = FlowUi.PillButton(scene, column, BackButtonName, "BACK", null, FlowUi.Water, TopLeft, new Vector2(190f, 90f), new Vector2(20f, -30f));
        back.OnClick.AddListener(page.GoBack);
        page.BootButton = FlowUi.PillButton(scene, column, BootButtonName, "BOOT", null, FlowUi.Sunset, TopRight, new Vector2(190f, 90f), new Vector2(-20f, -30f));
        page.BootButton.OnClick.AddListener(page.BootAndReturn);

        page.Notice = FlowUi.Label(scene, column, NoticeName, "", 36f, Color.White);
        RectTransform.Of(page.Notice.GameObject).Place(Top, new Vector2(CardWidth, 50f), new Vector2(0f, -150f));

        var interstitial = KindCard(scene, column, "Interstitial", 210f, 200f, 3, out page.Interstitial);
        page.ManagerButtons.Add(CardButton(scene, interstitial, RequestInterstitialName, "REQUEST", FlowUi.Water, 0, page.RequestInterstitial, compact: true));
        page.ManagerButtons.Add(CardButton(scene, interstitial, ShowInterstitialName, "SHOW", FlowUi.Leaf, 1, page.ShowInterstitial, compact: true));
        page.ManagerButtons.Add(CardButton(scene, interstitial, EndDelayName, "END DELAY", FlowUi.Grape, 2, page.EndAdDelay, compact: true));

        var rewarded = KindCard(scene, column, "Rewarded", 422f, 240f, 4, out page.Rewarded);
        page.RewardedResult = page.Rewarded.Lines[^1];
        page.ManagerButtons.Add(CardButton(scene, rewarded, RequestRewardedName, "REQUEST", FlowUi.Water, 0, page.RequestRewarded));
        page.ManagerButtons.Add(CardButton(scene, rewarded, ShowRewardedName, "SHOW", FlowUi.Leaf, 1, page.ShowRewarded));

        var banner = KindCard(scene, column, "Banner", 674f, 200f, 3, out page.Banner);
        page.ManagerButtons.Add(CardButton(scene, banner, RequestBannerName, "REQUEST", FlowUi.Water, 0, page.RequestBanner, compact: true));
        page.ManagerButtons.Add(CardButton(scene, banner, ShowBannerName, "SHOW", FlowUi.Leaf, 1, page.ShowBanner, compact: true));
        page.ManagerButtons.Add(CardButton(scene, banner, HideBannerName, "HIDE", FlowUi.Berry, 2, page.HideBanner, compact: true));

        var policy = FlowUi.Card(scene, column, "PolicyCard", Top, new Vector2(CardWidth, 170f), new Vector2(0f, -886f));
        page.PolicyLines = [.. Enumerable.Range(0, 3).Select(i => Line(scene, policy, $"PolicyLine{i}", TextLeft, 24f + i * LineStep, CardWidth - 2f * TextLeft, LineSize, Quiet))];

        var network = FlowUi.Card(scene, column, "NetworkCard", Top, new Vector2(CardWidth, 220f), new Vector2(0f, -1068f));
        page.NetworkLines = [.. Enumerable.Range(0, 2).Select(i => Line(scene, network, $"NetworkLine{i}", TextLeft, 18f + i * LineStep, CardWidth - 2f * TextLeft, LineSize, Quiet))];
        (string Name, string Label, Color Face, Action Act)[] switches =
        [
            (NextFillsName, "NEXT FILLS", FlowUi.Leaf, page.ForceNextFill),
            (NextFailsName, "NEXT FAILS", FlowUi.Berry, page.ForceNextFail),
            (ByRateName, "BY RATE", FlowUi.Water, page.NextByRate),
            (FillRateName, "FILL 0%", FlowUi.Sunset, page.SwitchFillRate),
        ];
        for (var i = 0; i < switches.Length; i++)
        {
            var (name, label, face, act) = switches[i];
            var button = FlowUi.PillButton(scene, network, name, label, null, face, TopLeft, new Vector2(236f, 76f), new Vector2(24f + i * 250f, -118f));
            button.OnClick.AddListener(act);
            page.NetworkButtons.Add(button);
        }

        page.FillRateLabel = page.NetworkButtons[^1].GameObject.GetComponentInChildren<Text>()!;

        var events = FlowUi.Card(scene, column, "EventsCard", Top, new Vector2(CardWidth, 420f), new Vector2(0f, -1300f));
        Line(scene, events, "EventsTitle", TextLeft, 14f, 300f, 40f, FlowUi.Ink, bold: true).Content = "EVENTS";
        page.EventsHeader = Line(scene, events, "EventsHeader", 250f, 20f, 520f, 30f, Quiet);
        var source = FlowUi.TextButton(scene, events, EventSourceName, "", 32f, FlowUi.Water, TopRight, new Vector2(240f, 56f), new Vector2(-20f, -12f));
        source.OnClick.AddListener(page.SwitchEventSource);
        page.EventSourceLabel = source.GameObject.GetComponentInChildren<Text>()!;
        page.Events = [.. Enumerable.Range(0, EventLines).Select(i => Line(scene, events, $"Event{i}", TextLeft, 72f + i * 42f, CardWidth - 2f * TextLeft, 29f, FlowUi.Ink))];
    }

    /// <summary>A card with the kind's name and state word on top and <paramref name="lines"/> lines under them, left of its buttons.</summary>
    private static GameObject KindCard(SceneBuildContext scene, GameObject column, string kind, float top, float height, int lines, out KindReadout readout)
    {
        var card = FlowUi.Card(scene, column, kind + "Card", Top, new Vector2(CardWidth, height), new Vector2(0f, -top));
        Line(scene, card, kind + "Title", TextLeft, 16f, 300f, 40f, FlowUi.Ink, bold: true).Content = kind.ToUpperInvariant();
        var state = Line(scene, card, kind + "State", 330f, 16f, 400f, 40f, FlowUi.Ink, bold: true);
        var detail = Enumerable.Range(0, lines).Select(i => Line(scene, card, $"{kind}Line{i}", TextLeft, 70f + i * LineStep, CardWidth - ButtonsWidth - 60f, LineSize, Quiet)).ToArray();
        readout = new KindReadout(state, detail);
        return card;
    }

    /// <summary>A button of a card's right-hand column, <paramref name="slot"/> from the top.</summary>
    private static Button CardButton(SceneBuildContext scene, GameObject card, string name, string label, Color face, int slot, Action act, bool compact = false)
    {
        var height = compact ? 52f : 74f;
        var step = compact ? 60f : 90f;
        var button = FlowUi.PillButton(scene, card, name, label, null, face, TopRight, new Vector2(ButtonsWidth, height), new Vector2(-24f, -18f - slot * step));
        button.OnClick.AddListener(act);
        return button;
    }

    /// <summary>One line of small text, left-aligned and never wrapped, its top-left corner at (<paramref name="x"/>, -<paramref name="y"/>) of its parent.</summary>
    private static Text Line(SceneBuildContext scene, GameObject parent, string name, float x, float y, float width, float size, Color color, bool bold = false)
    {
        var text = FlowUi.Label(scene, parent, name, "", size, color, bold);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        RectTransform.Of(text.GameObject).Place(TopLeft, new Vector2(width, size * 1.25f), new Vector2(x, -y));
        return text;
    }
}
