using System.Numerics;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

public sealed class CanvasTests
{
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f, 1080f, 1920f)] // the reference itself
    [InlineData(540, 960, 0.5f, 0.5f, 1080f, 1920f)] // a smaller portrait screen of the same shape
    [InlineData(1920, 1080, 0.5f, 0.625f, 3072f, 1728f)] // landscape: the ratios would cancel, but 90% of the reference height must fit
    [InlineData(640, 960, 0.5f, 0.544331f, 1175.755f, 1763.633f)] // geometric mean of 0.5926 and 0.5
    [InlineData(720, 1280, 0f, 0.666667f, 1080f, 1920f)] // match width
    [InlineData(1280, 720, 1f, 0.375f, 3413.333f, 1920f)] // match height in landscape
    [InlineData(1280, 720, 0f, 0.416667f, 3072f, 1728f)] // match width in landscape, held back so 90% of the reference height fits
    [InlineData(720, 2400, 1f, 0.740741f, 972f, 3240f)] // match height in a very tall window, held back so 90% of the reference width fits
    public void Scale_factor_blends_width_and_height_ratios_in_log_space(int screenWidth, int screenHeight, float match, float expectedScale, float expectedWidth, float expectedHeight)
    {
        Canvas canvas = null!;
        var host = UiScene.Boot(ui =>
        {
            canvas = ui.Canvas();
            canvas.MatchWidthOrHeight = match;
        }, new Vector2(screenWidth, screenHeight));

        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        Assert.Equal(expectedWidth, canvas.Size.X, 1);
        Assert.Equal(expectedHeight, canvas.Size.Y, 1);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Canvas_follows_the_screen_when_the_window_turns_from_portrait_to_landscape()
    {
        Canvas canvas = null!;
        Image backdrop = null!;
        var host = UiScene.Boot(ui =>
        {
            canvas = ui.Canvas();
            backdrop = ui.Panel("Backdrop", canvas);
        });

        Assert.Equal(new Rect(0f, 0f, 540f, 960f), backdrop.RectTransform.ScreenRect);

        host.ScreenSize = new Vector2(1920f, 1080f);
        host.Step();

        // The layout keeps its height: nine tenths of the reference fit, and the sides grow.
        Assert.Equal(0.625f, canvas.ScaleFactor, 4);
        Assert.Equal(3072f, canvas.Size.X, 1);
        Assert.Equal(1728f, canvas.Size.Y, 1);
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), backdrop.RectTransform.ScreenRect);
    }

    [Theory]
    [InlineData(0f, 1920f, 0f, 0f)]
    [InlineData(540f, 960f, 270f, 480f)]
    [InlineData(1080f, 0f, 540f, 960f)]
    public void Canvas_points_map_to_pixels_with_y_flipped(float canvasX, float canvasY, float screenX, float screenY)
    {
        Canvas canvas = null!;
        UiScene.Boot(ui => canvas = ui.Canvas());

        Assert.Equal(new Vector2(screenX, screenY), canvas.CanvasToScreen(new Vector2(canvasX, canvasY)));
        Assert.Equal(new Vector2(canvasX, canvasY), canvas.ScreenToCanvas(new Vector2(screenX, screenY)));
    }

    [Fact]
    public void Canvases_register_with_the_ui_system_while_enabled()
    {
        Canvas canvas = null!;
        var host = UiScene.Boot(ui => canvas = ui.Canvas());

        Assert.Contains(canvas, host.Engine.Ui.Canvases);

        canvas.GameObject.SetActive(false);
        Assert.DoesNotContain(canvas, host.Engine.Ui.Canvases);

        canvas.GameObject.SetActive(true);
        canvas.Enabled = false;
        Assert.DoesNotContain(canvas, host.Engine.Ui.Canvases);
    }
}
