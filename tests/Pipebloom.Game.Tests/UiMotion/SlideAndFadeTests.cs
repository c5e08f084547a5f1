/*
 * Checks the slide-in and the alpha fade of UI elements on a headless engine. Slide and Fade each
 * boot a one-page scene with a single animated object and return it with the host; the tests read
 * its state right after activation, then advance time and read it again. The slide tests centre on
 * which coordinates the start is computed in and which resting position a later activation returns
 * to. The fade tests follow alpha through delay, progress and a paused time scale.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui.Motion;

namespace Pipebloom.Game.Tests.UiMotion;

public class SlideAndFadeTests
{
    /// <summary>A canvas holding a panel at (10, 20) under a group lifted by 5, and a plain 3D object beside it.</summary>
    private static (HeadlessHost Host, GameObject Panel) Slide(MoveTweenAnim.eMOVE_MODE mode, bool uiElement = true, Vector3? rest = null)
    {
        GameObject panel = null!;
        var host = new HeadlessHost(s => s.Add("page", ctx =>
        {
            // Only the UI variant gets a Canvas and a RectTransform; the slide computes its start
            // differently for the two, which the tests below compare.
            var root = uiElement ? ctx.Create("Canvas") : ctx.Create("World");
            if (uiElement)
            {
                root.AddComponent<Canvas>();
            }

            var group = ctx.Create("group", root);
            group.Transform.LocalPosition = new Vector3(0, 5, 0);
            panel = ctx.Create("panel", group);
            if (uiElement)
            {
                RectTransform.Of(panel).SizeDelta = new Vector2(400, 300);
            }

            panel.Transform.LocalPosition = rest ?? new Vector3(10, 20, 0);
            // Switched off before the component is added, so the slide begins only at the
            // SetActive(true) after Boot, with the mode already set. Tests can then read the exact
            // start position, before any time is stepped.
            panel.SetActive(false);
            panel.AddComponent<MoveTweenAnim>()._moveMode = mode;
        })).Boot("page");
        panel.SetActive(true);
        return (host, panel);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The panel rests at local (10, 20), world (10, 25). Up starts at 25 + 1000 = 1025 and Down at
    /// 25 - 1000 = -975. Left and Right give 10 - 1000 and 10 + 1000, and leave y at its local 20.
    /// </summary>
    [Theory]
    [InlineData(MoveTweenAnim.eMOVE_MODE.Up, 10, 1025)]
    [InlineData(MoveTweenAnim.eMOVE_MODE.Down, 10, -975)]
    [InlineData(MoveTweenAnim.eMOVE_MODE.Left, -990, 20)]
    [InlineData(MoveTweenAnim.eMOVE_MODE.Right, 1010, 20)]
    public void A_ui_element_starts_its_slide_from_its_world_coordinate_offset_in_local_coordinates(MoveTweenAnim.eMOVE_MODE mode, float x, float y)
    {
        var (host, panel) = Slide(mode);

        // The start value is world x or y (local + the group's lift of 5) ± 1000, applied locally.
        Near(new Vector3(x, y, 0), panel.Transform.LocalPosition);

        host.StepSeconds(0.5f);
        Near(new Vector3(10, 20, 0), panel.Transform.LocalPosition);
        Assert.False(panel.Engine.Tweens.IsTweening(panel));
    }

    [Fact]
    public void A_plain_object_slides_in_world_coordinates()
    {
        var (host, panel) = Slide(MoveTweenAnim.eMOVE_MODE.Up, uiElement: false);

        // Here the offset start of 25 + 1000 is applied as a world position, so the local y is 5
        // less, 1020, where a UI element would have 1025.
        Assert.Equal(1025f, panel.Transform.Position.Y, 3);
        Assert.Equal(1020f, panel.Transform.LocalPosition.Y, 3);

        host.StepSeconds(0.5f);
        Near(new Vector3(10, 20, 0), panel.Transform.LocalPosition);
    }

    [Fact]
    public void The_resting_position_is_kept_from_the_first_activation()
    {
        var (host, panel) = Slide(MoveTweenAnim.eMOVE_MODE.Up);
        host.StepSeconds(0.6f);
        // Moves the panel while it is at rest; the next slide must still end at (10, 20), so the
        // position is not read again on reactivation.
        panel.Transform.LocalPosition = new Vector3(300, 300, 0);

        panel.SetActive(false);
        panel.SetActive(true);
        host.StepSeconds(0.6f);

        Near(new Vector3(10, 20, 0), panel.Transform.LocalPosition);
    }

    [Fact]
    public void A_resting_position_of_zero_is_taken_again_on_every_activation()
    {
        // Zero doubles as "nothing recorded yet", so the second activation records wherever the
        // panel then stands, here (300, 300).
        var (host, panel) = Slide(MoveTweenAnim.eMOVE_MODE.Up, rest: Vector3.Zero);
        host.StepSeconds(0.6f);
        panel.Transform.LocalPosition = new Vector3(300, 300, 0);

        panel.SetActive(false);
        panel.SetActive(true);
        host.StepSeconds(0.6f);

        Near(new Vector3(300, 300, 0), panel.Transform.LocalPosition);
        Assert.Equal(new Vector3(300, 300, 0), panel.GetComponent<MoveTweenAnim>()!._InitialPosition);
    }

    [Fact]
    public void Reactivation_mid_slide_jumps_back_and_slides_in_again_from_the_start()
    {
        var (host, panel) = Slide(MoveTweenAnim.eMOVE_MODE.Up);
        host.StepSeconds(0.2f);
        Assert.True(panel.Transform.LocalPosition.Y < 1000f);

        panel.SetActive(false);
        panel.SetActive(true);

        // The start is again the recorded rest plus the offset; measured from the mid-slide
        // position it would lie higher than 1025.
        Near(new Vector3(10, 1025, 0), panel.Transform.LocalPosition);
        host.StepSeconds(0.2f);
        Assert.True(panel.Engine.Tweens.IsTweening(panel));
        host.StepSeconds(0.3f);
        Near(new Vector3(10, 20, 0), panel.Transform.LocalPosition);
    }

    [Fact]
    public void An_unknown_mode_starts_no_slide()
    {
        // C# allows casting any integer to an enum, so the value 7 reaches the component and must
        // leave the panel where it rests.
        var (_, panel) = Slide((MoveTweenAnim.eMOVE_MODE)7);

        Assert.False(panel.Engine.Tweens.IsTweening(panel));
        Near(new Vector3(10, 20, 0), panel.Transform.LocalPosition);
    }

    private static (HeadlessHost Host, Image Image) Fade(FadeEffectHandler.eFADE_MODE mode, float amount, float time, float delay)
    {
        Image image = null!;
        var host = new HeadlessHost(s => s.Add("page", ctx =>
        {
            var canvas = ctx.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var go = ctx.Create("glow", canvas);
            image = go.AddComponent<Image>();
            // The alpha of 0.9 matches neither fade's start, so a first reading of 0 or 1 must
            // come from the component. The three distinct colour channels show whether the fade
            // leaves them alone.
            image.Color = new Color(0.2f, 0.4f, 0.6f, 0.9f);
            var fade = go.AddComponent<FadeEffectHandler>();
            fade._fademode = mode;
            fade.fadeAmount = amount;
            fade.fadeTime = time;
            fade.fadeDelay = delay;
        })).Boot("page");
        return (host, image);
    }

    [Fact]
    public void A_fade_in_is_transparent_at_activation_and_reaches_its_alpha_after_delay_and_time()
    {
        var (host, image) = Fade(FadeEffectHandler.eFADE_MODE.FadeIn, 1f, 0.5f, 0.25f);

        Assert.Equal(0f, image.Color.A);
        host.StepSeconds(0.25f);
        Assert.Equal(0f, image.Color.A, 2);
        // 0.25 s into a 0.5 s fade, hence half alpha, compared to one decimal to allow for frame
        // timing.
        host.StepSeconds(0.25f);
        Assert.Equal(0.5f, image.Color.A, 1);
        host.StepSeconds(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
    }

    [Fact]
    public void A_fade_out_starts_opaque_and_stops_at_its_amount_freezing_while_paused()
    {
        var (host, image) = Fade(FadeEffectHandler.eFADE_MODE.fadeOut, 0.25f, 1f, 0f);
        Assert.Equal(1f, image.Color.A);

        host.StepSeconds(0.5f);
        // Half of the way from 1 to 0.25 is 1 - 0.75 / 2 = 0.625.
        var midway = image.Color.A;
        Assert.Equal(0.625f, midway, 1);
        host.Engine.Time.TimeScale = 0f;
        // Longer than the half second still to run, so a fade that counted paused time would have
        // finished here.
        host.StepSeconds(1f);
        Assert.Equal(midway, image.Color.A);

        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(0.5f);
        Assert.Equal(0.25f, image.Color.A);
        Assert.Equal(0.2f, image.Color.R);
    }

    [Fact]
    public void The_fade_runs_as_a_linear_value_tween_calling_the_named_operation()
    {
        var (host, image) = Fade(FadeEffectHandler.eFADE_MODE.FadeIn, 1f, 1f, 0f);
        var seen = new List<float>();
        host.Step();
        for (var i = 0; i < 4; i++)
        {
            host.StepSeconds(0.25f);
            seen.Add(image.Color.A);
        }

        // Rounding to the nearest quarter absorbs small frame offsets, as 0.27 becomes 0.25, yet
        // still tells a line from a curve: a quadratic ease would give 0.0625 at the first sample,
        // which rounds to 0.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen.Select(a => MathF.Round(a * 4f) / 4f));
    }
}
