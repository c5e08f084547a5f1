/*
 * Builds the demo's screen-space layer, which DemoScene.Build adds last over its 3D table.
 * DemoOverlay.Build creates one canvas and hands it to three helpers that hang the sound button,
 * the star and the bottom panel under it. All of that runs once, while the scene is built;
 * afterwards the motion components and the two small components below carry the behaviour.
 * DemoSoundToggle reacts to button clicks, and DemoFlowMeter runs every frame. Both hold
 * references that the helpers fill in after AddComponent, and both skip whatever reference is
 * null.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui;
using Pipebloom.Game.Ui.Motion;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// The demo scene's user interface: one of every widget kind and every motion component, so the
/// window shows what the pages and pop-ups will be made of.
/// </summary>
public static class DemoOverlay
{
    /// <summary>
    /// Shared by the sound button's disc and the flow bar's fill, so a change here recolours both.
    /// </summary>
    public static readonly Color Water = new(0.25f, 0.62f, 0.95f);
    public static readonly Color Ink = new(0.10f, 0.16f, 0.24f);
    public static readonly Color Sun = new(1f, 0.80f, 0.25f);

    /// <summary>
    /// The canvas has to come first because every other object is created under it. The result is
    /// the canvas component itself, for a caller that wants to add to it; DemoScene ignores it.
    /// </summary>
    public static Canvas Build(SceneBuildContext ctx)
    {
        var canvasObject = ctx.Create("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();

        var title = FlowUi.Label(ctx, canvasObject, "Title", "Pipebloom", 104f, Color.White, bold: true);
        RectTransform.Of(title.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(900, 130), new Vector2(0, -70));
        var subtitle = FlowUi.Label(ctx, canvasObject, "Subtitle", "Tap a box to turn it", 44f, new Color(0.9f, 0.95f, 1f), bold: false);
        RectTransform.Of(subtitle.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(900, 70), new Vector2(0, -200));

        SoundButton(ctx, canvasObject);
        PulsingStar(ctx, canvasObject);
        BottomPanel(ctx, canvasObject);
        return canvas;
    }


    private static void SoundButton(SceneBuildContext ctx, GameObject canvas)
    {
        var go = ctx.Create("SoundButton", canvas);
        // Place takes the anchor, the size and then the offset from that anchor. Here (1, 1) is
        // the top right corner, so the negative offsets lead inwards: 40 left and 50 down.
        RectTransform.Of(go).Place(new Vector2(1f, 1f), new Vector2(132, 132), new Vector2(-40, -50));
        var backdrop = go.AddComponent<Image>();
        backdrop.Picture = Pictures.WhiteCircle;
        backdrop.Color = Water;
        var button = go.AddComponent<Button>();

        var icon = ctx.Create("Icon", go);
        RectTransform.Of(icon).Stretch(22f);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Picture = Pictures.SpeakerOn;
        // The icon lies over the button, so it opts out of raycasts and leaves the disc behind it
        // as the target.
        iconImage.RaycastTarget = false;

        var toggle = go.AddComponent<DemoSoundToggle>();
        toggle.Icon = iconImage;
        var source = go.AddComponent<AudioSource>();
        source.Clip = GameClips.Tap();
        toggle.Source = source;
        // SoundClick reads Icon and Source at click time, so both are set by the time a click can
        // arrive.
        button.OnClick.AddListener(toggle.SoundClick);

        var pop = go.AddComponent<ScaleTweenAnim>();
        pop.AnimDelay = 0.3f;
    }

    private static void PulsingStar(SceneBuildContext ctx, GameObject canvas)
    {
        var go = ctx.Create("Star", canvas);
        RectTransform.Of(go).Place(new Vector2(0f, 1f), new Vector2(120, 120), new Vector2(40, -56));
        var star = go.AddComponent<Image>();
        star.Picture = Pictures.StarFilled;
        star.Color = Sun;
        star.RaycastTarget = false;
        var pulse = go.AddComponent<LoopScaleTweenAnim>();
        // Equal x and y factors keep the star's proportions while it grows to 1.15 of its size.
        pulse._xx = 1.15f;
        pulse._yy = 1.15f;
        pulse._easetype = EaseType.easeInOutSine;
    }

    private static void BottomPanel(SceneBuildContext ctx, GameObject canvas)
    {
        var panel = ctx.Create("Panel", canvas);
        RectTransform.Of(panel).Place(new Vector2(0.5f, 0f), new Vector2(1000, 400), new Vector2(0, 40));
        var backdrop = panel.AddComponent<Image>();
        backdrop.Picture = Pictures.WhitePanel;
        backdrop.Type = ImageType.Sliced;
        backdrop.Color = new Color(1f, 1f, 1f, 0.98f);
        // Heading, bar, coin, gear and card are children of the panel, so this one slide carries
        // them all in.
        var slide = panel.AddComponent<MoveTweenAnim>();
        slide._moveMode = MoveTweenAnim.eMOVE_MODE.Down;
        slide.moveTime = 0.9f;
        slide.moveDelay = 0.2f;

        var heading = FlowUi.Label(ctx, panel, "Heading", "Water flow", 46f, Ink, bold: true);
        heading.Alignment = TextAnchor.MiddleLeft;
        RectTransform.Of(heading.GameObject).Place(new Vector2(0f, 1f), new Vector2(520, 64), new Vector2(40, -30));

        var barBack = ctx.Create("FlowBarBack", panel);
        RectTransform.Of(barBack).Place(new Vector2(0f, 1f), new Vector2(560, 54), new Vector2(40, -110));
        var back = barBack.AddComponent<Image>();
        back.Color = new Color(0.85f, 0.89f, 0.93f);
        var barFill = ctx.Create("FlowBarFill", barBack);
        RectTransform.Of(barFill).Stretch(6f);
        var fill = barFill.AddComponent<Image>();
        fill.Color = Water;
        // A horizontal fill lets DemoFlowMeter show the level by writing FillAmount alone, without
        // resizing the rectangle.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.6f;

        var percent = FlowUi.Label(ctx, panel, "FlowPercent", "60%", 40f, Ink, bold: false);
        percent.Alignment = TextAnchor.MiddleLeft;
        // Same anchor, height and vertical offset as the bar, to keep the two in line; 620 is the
        // bar's offset of 40, its width of 560 and a gap of 20.
        RectTransform.Of(percent.GameObject).Place(new Vector2(0f, 1f), new Vector2(160, 54), new Vector2(620, -110));
        var meter = panel.AddComponent<DemoFlowMeter>();
        meter.Fill = fill;
        meter.Label = percent;

        var hint = FlowUi.Label(ctx, panel, "Hint", "Trees bloom when water of their colour reaches them.", 32f, new Color(0.3f, 0.36f, 0.44f), bold: false);
        hint.Alignment = TextAnchor.UpperLeft;
        // Starting at 40 and 620 wide, the hint ends at 660, short of the promo card's left edge
        // at 1000 - 40 - 240 = 720.
        RectTransform.Of(hint.GameObject).Place(new Vector2(0f, 1f), new Vector2(620, 90), new Vector2(40, -185));

        var coin = ctx.Create("Coin", panel);
        RectTransform.Of(coin).Place(new Vector2(0f, 0f), new Vector2(90, 90), new Vector2(40, 26));
        var coinImage = coin.AddComponent<Image>();
        coinImage.Picture = ShellPictures.Coin;
        var fade = coin.AddComponent<FadeEffectHandler>();
        fade.fadeAmount = 1f;
        fade.fadeTime = 1.5f;
        fade.fadeDelay = 0.8f;

        var gear = ctx.Create("Gear", panel);
        RectTransform.Of(gear).Place(new Vector2(0f, 0f), new Vector2(90, 90), new Vector2(150, 26));
        var gearImage = gear.AddComponent<Image>();
        gearImage.Picture = Pictures.Gear;
        gearImage.Color = new Color(0.45f, 0.52f, 0.6f);
        gear.AddComponent<Rotateobject>().speed = 60f;

        var card = ctx.Create("PromoCard", panel);
        RectTransform.Of(card).Place(new Vector2(1f, 0.5f), new Vector2(240, 360), new Vector2(-40, 0));
        card.AddComponent<RawImage>().Texture = ShellPictures.PromoCard(0);
    }
}

/// <summary>The demo's sound button: plays its click and swaps its speaker picture.</summary>
public sealed class DemoSoundToggle : Component
{
    public Image? Icon;
    public AudioSource? Source;
    /// <summary>
    /// Starts true to match the SpeakerOn picture that the builder gives the icon.
    /// </summary>
    public bool SoundOn = true;

    public void SoundClick()
    {
        // Flipped before the picture is chosen, so the first click makes it false and shows
        // SpeakerOff.
        SoundOn = !SoundOn;
        Source?.Play();
        if (Icon is not null)
        {
            Icon.Picture = SoundOn ? Pictures.SpeakerOn : Pictures.SpeakerOff;
        }
    }
}

/// <summary>Sways the demo's filled bar between a third and full, with its label.</summary>
public sealed class DemoFlowMeter : Component
{
    public Image? Fill;
    public Text? Label;
    /// <summary>
    /// The percentage last written to the label. -1 lies outside the 33 to 99 that Update produces,
    /// so the first update with a label always writes it.
    /// </summary>
    private int _shownPercent = -1;

    protected override void Update()
    {
        // The sine swings the amount from 0.33 to 0.99 around 0.66, one full sway taking 2π / 0.8,
        // about 7.9 seconds. At time zero it gives 0.66, replacing the builder's 0.6 and "60%".
        var amount = 0.66f + 0.33f * MathF.Sin((float)(Engine.Time.Time * 0.8));
        if (Fill is not null)
        {
            Fill.FillAmount = amount;
        }

        var percent = (int)MathF.Round(amount * 100f);
        // The bar moves each frame, but the text is rebuilt only when the whole percent changes:
        // 0.664 and 0.659 both round to 66 and leave it alone. With no label the stored value
        // stays put, so one assigned later is still filled in.
        if (Label is not null && percent != _shownPercent)
        {
            _shownPercent = percent;
            Label.Content = $"{percent}%";
        }
    }
}
