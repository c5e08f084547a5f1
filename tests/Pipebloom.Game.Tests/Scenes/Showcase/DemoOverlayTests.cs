/*
 * Runs the demo scene headless and checks the user interface drawn over it: the sound button's
 * picture and click, and the kinds of widget on show. Each test first steps past the entrance
 * motions, then either taps through the host or gathers what the canvases draw.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Game.Tests.Scenes.Showcase;

public class DemoOverlayTests
{
    [Fact]
    public void The_sound_button_plays_its_click_and_swaps_its_speaker_each_time()
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot(ShowcaseScenes.Demo);
        host.StepSeconds(1f);
        var button = host.Get("SoundButton");
        var icon = host.Get("Icon").GetComponent<Image>()!;

        // The first tap must give the crossed-out speaker, so the demo has to start with its sound
        // on. The second tap brings the first picture back.
        host.TapElement(button.GetComponent<Button>()!);
        Assert.Same(Pictures.SpeakerOff, icon.Picture);
        // Counting the plays shows that the click sounds on the tap that turns the sound off as
        // well.
        Assert.Single(host.Audio.Plays);

        host.TapElement(button.GetComponent<Button>()!);
        Assert.Same(Pictures.SpeakerOn, icon.Picture);
        Assert.Equal(2, host.Audio.Plays.Count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_overlay_shows_every_widget_kind()
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot(ShowcaseScenes.Demo);
        host.StepSeconds(2f);

        // Reads the items the canvases would draw, not the objects in the scene, so a widget that
        // exists but is not drawn does not count.
        var drawn = host.Engine.Ui.GetCanvasesInDrawOrder().SelectMany(c => c.GetDrawItems()).Select(i => i.Graphic).ToList();

        Assert.Contains(drawn, g => g is Text);
        Assert.Contains(drawn, g => g is RawImage);
        Assert.Contains(drawn, g => g is Image { Type: ImageType.Filled });
        Assert.Contains(drawn, g => g is Image { Type: ImageType.Sliced });
        Assert.Contains(drawn, g => g.GetComponent<Button>() is not null);

        // Everything drawn lies on the screen once the entrance motions are over.
        var screen = new Rect(0, 0, host.ScreenSize.X, host.ScreenSize.Y);
        Assert.All(host.Engine.Ui.GetCanvasesInDrawOrder().SelectMany(c => c.GetDrawItems()), i => Assert.True(screen.Overlaps(i.ScreenRect), $"{i.Graphic} is off screen at {i.ScreenRect}"));
    }
}
