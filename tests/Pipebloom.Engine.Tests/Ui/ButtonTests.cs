/*
 * Checks how buttons react to the pointer, using a headless host and a scene of two overlapping
 * buttons. Each test builds the scene, reports pointer changes to the host in screen pixels, steps
 * frames so that the UI handles them, and then reads click counts, button states or tint colours.
 * Pointer changes are queued and take effect in later frames, so a check made before stepping
 * would see the old state. The nested scene class applies one arrangement while building or just
 * after, and supplies points lying on both buttons, on one of them, or on the label as well.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

public sealed class ButtonTests
{
    /// <summary>What is done to the scene of two overlapping buttons before the overlap is tapped.</summary>
    public enum Arrangement
    {
        AsBuilt,
        FrontNotInteractable,
        FrontHidden,
        FrontButtonComponentDisabled,
        FrontNotARaycastTarget,
        FrontTappedOnItsLabel,
        PanelOverBoth,
        InvisiblePanelOverBoth,
        PanelOnAnEarlierCanvasWithHigherSortOrder,
        BackOnAHigherSortOrderCanvas,
        CanvasDisabled,
    }

    /// <summary>
    /// The two numbers are clicks on the back and front button. A front button that is hidden, not
    /// interactable or not a raycast target lets the tap through to the back one, whereas a panel
    /// takes it even when fully transparent. Canvas sort order outranks sibling order.
    /// </summary>
    [Theory]
    [InlineData(Arrangement.AsBuilt, 0, 1)]
    [InlineData(Arrangement.FrontNotInteractable, 1, 0)]
    [InlineData(Arrangement.FrontHidden, 1, 0)]
    [InlineData(Arrangement.FrontButtonComponentDisabled, 0, 0)] // its image is then a plain blocker
    [InlineData(Arrangement.FrontNotARaycastTarget, 1, 0)]
    [InlineData(Arrangement.FrontTappedOnItsLabel, 0, 1)]
    [InlineData(Arrangement.PanelOverBoth, 0, 0)]
    [InlineData(Arrangement.InvisiblePanelOverBoth, 0, 0)]
    [InlineData(Arrangement.PanelOnAnEarlierCanvasWithHigherSortOrder, 0, 0)]
    [InlineData(Arrangement.BackOnAHigherSortOrderCanvas, 1, 0)]
    [InlineData(Arrangement.CanvasDisabled, 0, 0)]
    public void A_tap_clicks_the_topmost_interactable_button(Arrangement arrangement, int backClicks, int frontClicks)
    {
        var scene = new TwoButtons(arrangement);

        scene.Host.Tap(scene.Overlap);

        Assert.Equal(backClicks, scene.BackClicks.Count);
        Assert.Equal(frontClicks, scene.FrontClicks.Count);
        // Listener failures are reported to the host instead of thrown into the test, so they have
        // to be checked separately.
        Assert.Empty(scene.Host.Errors);
    }

    public enum Gesture
    {
        DownAndUpOnIt,
        ReleasedOverEmptyScreen,
        ReleasedOverTheOtherButton,
        DraggedAwayAndBack,
        MadeNotInteractableWhileHeld,
        HiddenWhileHeld,
        PressedElsewhereReleasedOnIt,
    }

    /// <summary>
    /// A click depends on both ends of the gesture: where the pointer is in between does not
    /// matter, and a button that stops being usable while held loses its click.
    /// </summary>
    [Theory]
    [InlineData(Gesture.DownAndUpOnIt, 1)]
    [InlineData(Gesture.ReleasedOverEmptyScreen, 0)]
    [InlineData(Gesture.ReleasedOverTheOtherButton, 0)]
    [InlineData(Gesture.DraggedAwayAndBack, 1)]
    [InlineData(Gesture.MadeNotInteractableWhileHeld, 0)]
    [InlineData(Gesture.HiddenWhileHeld, 0)]
    [InlineData(Gesture.PressedElsewhereReleasedOnIt, 0)]
    public void A_click_needs_the_release_over_the_button_that_was_pressed(Gesture gesture, int frontClicks)
    {
        var scene = new TwoButtons(Arrangement.AsBuilt);
        var host = scene.Host;
        var front = scene.FrontOnly;
        // Canvas point (60, 60), well to the left of both buttons, which start at canvas x 340.
        var empty = new Vector2(30f, 30f);

        host.PointerDown(gesture == Gesture.PressedElsewhereReleasedOnIt ? empty : front);
        // The press is handled in a frame of its own, so changes made below reach a button that is
        // already held.
        host.Step();
        switch (gesture)
        {
            case Gesture.ReleasedOverEmptyScreen:
                host.PointerUp(empty);
                break;
            case Gesture.ReleasedOverTheOtherButton:
                host.PointerUp(scene.BackOnly);
                break;
            case Gesture.DraggedAwayAndBack:
                host.MovePointer(empty);
                // Several frames away from the button must not cancel the press; only the place of
                // the release decides.
                host.Step(3);
                host.PointerUp(front);
                break;
            case Gesture.MadeNotInteractableWhileHeld:
                scene.Front.Interactable = false;
                host.PointerUp(front);
                break;
            case Gesture.HiddenWhileHeld:
                scene.Front.GameObject.SetActive(false);
                host.PointerUp(front);
                break;
            // Covers the plain tap and the press that began on empty screen. Both release over the
            // front button and differ only in where they started.
            default:
                host.PointerUp(front);
                break;
        }

        host.Step();

        Assert.Equal(frontClicks, scene.FrontClicks.Count);
        Assert.Equal(0, scene.BackClicks.Count);
    }

    [Fact]
    public void A_press_and_release_reported_before_one_frame_click_once_each_in_order()
    {
        var scene = new TwoButtons(Arrangement.AsBuilt);
        var host = scene.Host;

        // Two quick clicks, one on each button, all four changes before a single frame.
        host.QuickTap(scene.FrontOnly);
        host.QuickTap(scene.BackOnly);
        // The queue hands over one change per frame: front down, front up, back down, back up. The
        // clicks therefore appear on frames two and four, and the order of the taps is kept.
        host.Step();
        Assert.Equal((0, 0), (scene.FrontClicks.Count, scene.BackClicks.Count));
        host.Step();
        Assert.Equal((1, 0), (scene.FrontClicks.Count, scene.BackClicks.Count));
        host.Step(2);
        Assert.Equal((1, 1), (scene.FrontClicks.Count, scene.BackClicks.Count));
        // Extra frames show that the emptied queue repeats nothing and that the last release was
        // not lost, which would leave the pointer held.
        host.Step(3);
        Assert.Equal((1, 1), (scene.FrontClicks.Count, scene.BackClicks.Count));
        Assert.False(host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void The_state_tints_the_target_graphic_for_hover_press_and_disabled()
    {
        var scene = new TwoButtons(Arrangement.AsBuilt);
        var host = scene.Host;
        var front = scene.Front;
        var image = front.GetComponent<Image>()!;
        // Long enough for the colour fade to finish; state changes need only one frame.
        var tintSettles = 0.2f;

        host.MovePointer(new Vector2(30f, 30f));
        host.StepSeconds(tintSettles);
        Assert.Equal(ButtonState.Normal, front.State);
        Assert.Equal(front.NormalColor, image.TintColor);

        host.MovePointer(scene.FrontOnly);
        host.StepSeconds(tintSettles);
        Assert.Equal(ButtonState.Highlighted, front.State);
        Assert.True(Color.Approximately(front.HighlightedColor, image.TintColor));

        host.PointerDown(scene.FrontOnly);
        host.StepSeconds(tintSettles);
        Assert.Equal(ButtonState.Pressed, front.State);
        Assert.True(Color.Approximately(front.PressedColor, image.TintColor));

        // Still held, but no longer over the button, so it drops from Pressed to Normal. Only the
        // state is checked, as one frame is too short for the tint to settle.
        host.MovePointer(new Vector2(30f, 30f));
        host.Step();
        Assert.Equal(ButtonState.Normal, front.State);

        // Ends the press before disabling, so the Disabled state is reached from an idle button.
        host.PointerUp(new Vector2(30f, 30f));
        host.Step();
        front.Interactable = false;
        host.StepSeconds(tintSettles);
        Assert.Equal(ButtonState.Disabled, front.State);
        Assert.True(Color.Approximately(front.DisabledColor, image.TintColor));
        // The drawn colour combines the image's own colour with the tint. The own colour is opaque
        // white, so the drawn alpha equals the tint's, and the last check shows that tinting
        // leaves the own colour unchanged.
        Assert.Equal(front.DisabledColor.A, image.DrawColor.A, 4);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void The_tint_moves_on_real_time_so_a_paused_game_still_answers()
    {
        var scene = new TwoButtons(Arrangement.AsBuilt);
        // With scaled time stopped, a fade driven by it would stay at its starting colour.
        scene.Host.Engine.Time.TimeScale = 0f;

        scene.Host.PointerDown(scene.FrontOnly);
        scene.Host.StepSeconds(0.2f);

        Assert.True(Color.Approximately(scene.Front.PressedColor, scene.Front.GetComponent<Image>()!.TintColor));
    }

    [Fact]
    public void Listeners_can_be_removed_and_one_failing_listener_does_not_stop_the_others()
    {
        var scene = new TwoButtons(Arrangement.AsBuilt);
        var calls = new List<string>();
        // A named local function, because removal needs an equal delegate: converting the same
        // function twice gives equal delegates, while two separately written lambdas would not
        // match.
        void First() => calls.Add("first");
        var onClick = scene.Front.OnClick;
        onClick.AddListener(First);
        onClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        onClick.AddListener(() => calls.Add("last"));

        scene.Host.TapElement(scene.Front);
        Assert.Equal(["first", "last"], calls);
        Assert.Contains(scene.Host.Errors, e => e.Contains("listener fault"));

        onClick.RemoveListener(First);
        // The failing listener is still registered and throws again, so this tap adds only "last".
        scene.Host.TapElement(scene.Front);
        Assert.Equal(["first", "last", "last"], calls);

        onClick.RemoveAllListeners();
        scene.Host.TapElement(scene.Front);
        Assert.Equal(3, calls.Count);
        // Removing all listeners also clears any that the scene added, not just those of this
        // test.
        Assert.Equal(0, onClick.ListenerCount);
    }

    [Fact]
    public void Invoke_calls_the_listeners_without_the_pointer()
    {
        var scene = new TwoButtons(Arrangement.AsBuilt);

        // Runs the listeners within the call, so the count is checked without stepping a frame.
        scene.Front.OnClick.Invoke();

        Assert.Equal(1, scene.FrontClicks.Count);
    }

    [Fact]
    public void The_target_graphic_defaults_to_the_image_on_the_button_and_can_be_another()
    {
        var scene = new TwoButtons(Arrangement.AsBuilt);
        var front = scene.Front;
        Assert.Same(front.GetComponent<Image>(), front.TargetGraphic);

        // From here on the label is tinted in place of the image. The image has to stay white,
        // which shows that the tint is not applied to both.
        front.TargetGraphic = scene.FrontLabel;
        front.Interactable = false;
        scene.Host.StepSeconds(0.2f);

        Assert.True(Color.Approximately(front.DisabledColor, scene.FrontLabel.TintColor));
        Assert.Equal(Color.White, front.GetComponent<Image>()!.TintColor);
    }

    [Fact]
    public void The_ui_system_reports_the_button_under_a_point_and_whether_a_point_is_over_ui()
    {
        var scene = new TwoButtons(Arrangement.AsBuilt);
        var ui = scene.Host.Engine.Ui;

        // The overlap lies on both buttons, and the later sibling wins, the same order that
        // decides a tap.
        Assert.Same(scene.Front, ui.ButtonAt(scene.Overlap));
        Assert.Same(scene.Back, ui.ButtonAt(scene.BackOnly));
        Assert.Null(ui.ButtonAt(new Vector2(30f, 30f)));
        Assert.False(ui.IsOverUi(new Vector2(30f, 30f)));
        Assert.True(ui.IsOverUi(scene.BackOnly));
    }

    /// <summary>
    /// A canvas with a button "Back" at the centre and a later sibling "Front" overlapping its right
    /// half, both 400×200 canvas units, on a screen of half the reference size.
    /// </summary>
    private sealed class TwoButtons
    {
        public TwoButtons(Arrangement arrangement)
        {
            Canvas canvas = null!;
            // The callback has to finish before Boot returns, since the canvas and both buttons
            // are used right after it.
            Host = UiScene.Boot(ui =>
            {
                canvas = ui.Canvas();
                var backParent = canvas;
                if (arrangement == Arrangement.BackOnAHigherSortOrderCanvas)
                {
                    // Puts the back button on a canvas above the other, so it covers the front one
                    // although it was built first.
                    backParent = ui.Canvas("Upper", sortOrder: 1);
                }

                Back = ui.Button("Back", backParent, new Vector2(400f, 200f));
                // Built after the back button and shifted 200 units right, so it lies on top and
                // covers canvas x 540 to 740 of it.
                Front = ui.Button("Front", canvas, new Vector2(400f, 200f), new Vector2(200f, 0f));
                var label = ui.Element("Label", Front, new Vector2(100f, 60f), new Vector2(-100f, 0f));
                FrontLabel = label.AddComponent<Text>();
                FrontLabel.Content = "Front";

                switch (arrangement)
                {
                    case Arrangement.PanelOverBoth:
                        ui.Panel("Popup", canvas).Color = new Color(0f, 0f, 0f, 0.6f);
                        break;
                    case Arrangement.InvisiblePanelOverBoth:
                        ui.Panel("Blocker", canvas).Color = Color.Clear;
                        break;
                    case Arrangement.PanelOnAnEarlierCanvasWithHigherSortOrder:
                        var top = ui.Canvas("Top", sortOrder: 5);
                        // Being first among its siblings would put this canvas at the bottom; only
                        // its sort order of 5 keeps the panel on top.
                        top.Transform.SetSiblingIndex(0);
                        ui.Panel("Popup", top);
                        break;
                }
            });

            // The counters need the finished buttons, so they are created after Boot.
            BackClicks = new ClickCounter(Back);
            FrontClicks = new ClickCounter(Front);
            // These arrangements change a scene that is already built, through the same properties
            // a running game would use.
            switch (arrangement)
            {
                case Arrangement.FrontNotInteractable:
                    Front.Interactable = false;
                    break;
                case Arrangement.FrontHidden:
                    Front.GameObject.SetActive(false);
                    break;
                case Arrangement.FrontButtonComponentDisabled:
                    Front.Enabled = false;
                    break;
                case Arrangement.FrontNotARaycastTarget:
                    Front.GetComponent<Image>()!.RaycastTarget = false;
                    break;
                case Arrangement.FrontTappedOnItsLabel:
                    // With the image out of the way, only the label can be hit. The tap must find
                    // its way from the child up to the button that holds it.
                    Front.GetComponent<Image>()!.RaycastTarget = false;
                    FrontLabel.RaycastTarget = true;
                    break;
                case Arrangement.CanvasDisabled:
                    canvas.Enabled = false;
                    break;
            }

            // Runs one frame so that the changes above are in effect before the first pointer
            // event.
            Host.Step();
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// The setter is needed because the value is assigned inside a lambda, where C# does not
        /// allow writing to a get-only property, even in a constructor.
        /// </summary>
        public Button Back { get; private set; } = null!;

        public Button Front { get; private set; } = null!;

        public Text FrontLabel { get; private set; } = null!;

        public ClickCounter BackClicks { get; }

        public ClickCounter FrontClicks { get; }

        /// <summary>
        /// Back spans canvas x 340..740 and Front 540..940; Front's label 590..690. This point is at
        /// canvas x 640, on all three.
        /// </summary>
        public Vector2 Overlap => new(320f, 480f);

        /// <summary>
        /// Canvas x 400: inside the back button's 340 to 740 and left of the front one, which
        /// starts at 540.
        /// </summary>
        public Vector2 BackOnly => new(200f, 480f);

        /// <summary>
        /// Canvas x 800: right of the back button's edge at 740 and of the label's at 690, so only
        /// the front button's own image is there.
        /// </summary>
        public Vector2 FrontOnly => new(400f, 480f);
    }
}
