/*
 * Checks timed alpha fades on an image in a headless scene. OneImage boots a canvas with a single
 * image, the test starts a fade with CrossFadeAlpha, and stepping the host moves it on. The fade
 * is a second factor beside the image's own colour: FadeAlpha is multiplied into DrawColor while
 * Color stays as set. A half-way value therefore shows only if the host is stepped between
 * starting the fade and reading it.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

public sealed class CrossFadeTests
{
    [Theory]
    [InlineData(false, 1f, 0.5f, 0.5f)] // half way on game time
    [InlineData(false, 1f, 1.2f, 0f)] // arrived
    [InlineData(false, 0.5f, 1f, 0.5f)] // half speed
    [InlineData(false, 0f, 2f, 1f)] // frozen while the game is paused
    [InlineData(true, 0f, 0.5f, 0.5f)] // real time goes on while paused
    [InlineData(true, 0f, 1.2f, 0f)]
    public void Alpha_fades_on_game_or_real_time(bool ignoreTimeScale, float timeScale, float seconds, float expectedAlpha)
    {
        var (host, image) = OneImage();
        host.Engine.Time.TimeScale = timeScale;
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);

        // The fade runs from 1 to 0 in one second, so the expected alpha is 1 minus the time that
        // counts: at half speed one stepped second is 0.5 s of game time and leaves 0.5.
        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale);
        host.StepSeconds(seconds);

        Assert.Equal(expectedAlpha, image.FadeAlpha, 2);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), image.Color);
        Assert.Equal(0.8f * image.FadeAlpha, image.DrawColor.A, 4);
        // A fade frozen by a zero time scale still sits at 1, which by alpha alone would look
        // finished, so that case is added to the values strictly between the ends.
        Assert.Equal(expectedAlpha is > 0f and < 1f || (timeScale == 0f && !ignoreTimeScale), image.IsFading);
    }

    [Fact]
    public void A_new_fade_starts_from_where_the_running_one_has_got_to()
    {
        var (host, image) = OneImage();

        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        host.StepSeconds(0.5f);
        // The first fade has reached about 0.5, so half of the new one adds 0.25 and gives 0.75.
        image.CrossFadeAlpha(1f, 0.5f, ignoreTimeScale: false);
        host.StepSeconds(0.25f);

        Assert.Equal(0.75f, image.FadeAlpha, 2);
        // 0.25 + 0.3 s passes the 0.5 s duration, so the target must be hit exactly, without
        // overshoot.
        host.StepSeconds(0.3f);
        Assert.Equal(1f, image.FadeAlpha);
    }

    [Fact]
    public void Setting_the_colour_during_a_fade_keeps_both()
    {
        var (host, image) = OneImage();

        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        host.StepSeconds(0.5f);
        image.Color = Color.Red;
        host.StepSeconds(0.25f);

        Assert.Equal(Color.Red, image.Color);
        // Red is opaque, so the drawn alpha is the fade alone: 1 - 0.75 = 0.25.
        Assert.Equal(0.25f, image.DrawColor.A, 2);
    }

    [Theory]
    [InlineData(0f, true)] // no duration
    [InlineData(1f, false)] // hidden graphic
    public void A_fade_that_cannot_be_seen_lands_at_once(float duration, bool visible)
    {
        var (host, image) = OneImage();
        // An inactive graphic jumps to the target even with a full second asked for.
        image.GameObject.SetActive(visible);

        image.CrossFadeAlpha(0.3f, duration, ignoreTimeScale: false);

        Assert.Equal(0.3f, image.FadeAlpha);
        Assert.False(image.IsFading);
        host.Step();
        Assert.Equal(0.3f, image.FadeAlpha);
    }

    [Fact]
    public void Hiding_a_graphic_mid_fade_finishes_the_fade()
    {
        var (host, image) = OneImage();

        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        host.StepSeconds(0.25f);
        image.GameObject.SetActive(false);
        host.Step();
        image.GameObject.SetActive(true);

        // The fade had only got to about 0.75 when hidden; showing the image again must not resume
        // it.
        Assert.Equal(0f, image.FadeAlpha);
        Assert.False(image.IsFading);
    }

    [Fact]
    public void Setting_the_fade_alpha_stops_the_fade()
    {
        var (host, image) = OneImage();

        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        host.StepSeconds(0.25f);
        image.FadeAlpha = 0.9f;
        // Had the old fade survived, this half second would pull the alpha below 0.9.
        host.StepSeconds(0.5f);

        Assert.Equal(0.9f, image.FadeAlpha);
    }

    [Fact]
    public void A_fully_faded_graphic_is_not_drawn_but_still_takes_the_pointer()
    {
        var (host, image) = OneImage();
        var canvas = image.Canvas!;

        image.CrossFadeAlpha(0f, 0.1f, ignoreTimeScale: false);
        host.StepSeconds(0.2f);

        Assert.DoesNotContain(canvas.GetDrawItems(), item => item.Graphic == image);
        // Raycasting ignores the fade, so an invisible image still blocks what lies under it.
        Assert.Same(image, host.Engine.Ui.RaycastTopmost(image.RectTransform.ScreenCenter));
    }

    private static (HeadlessHost Host, Image Image) OneImage()
    {
        // Filled inside the Boot callback, which has run by the time Boot returns.
        Image image = null!;
        var host = UiScene.Boot(ui => image = ui.Image("Fader", ui.Canvas(), new Vector2(300f)));
        return (host, image);
    }
}
