/*
 * Runs the toast showcase frame by frame and records each text as it appears, to check the order
 * of the messages and that the toast hides.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Scenes.Showcase;

public class ToastShowcaseTests
{
    [Fact]
    public void The_menu_shows_a_new_toast_every_few_seconds_and_the_toast_goes_between_them()
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot(ShowcaseScenes.Toast);
        var texts = new List<string>();
        var hiddenBetween = false;

        // 720 frames, or twelve seconds at 60 frames a second, leave room for the three expected
        // toasts and perhaps more, hence the Take(3) below.
        for (var frame = 0; frame < 60 * 3 * 4; frame++)
        {
            host.Step();
            var toast = ToastHandler.Instance!;
            if (!toast.GameObject.ActiveSelf)
            {
                hiddenBetween = true;
            }
            else if (texts.Count == 0 || texts[^1] != toast.ToastTxt.Content)
            {
                // A toast stays up for many frames, so its text is added only when it differs from
                // the last one recorded.
                texts.Add(toast.ToastTxt.Content);
            }
        }

        Assert.NotNull(host.Find("PlayButton"));
        Assert.Equal(["Reward Ad not available at this time", "+100 coins added to your bag", " Rewarded "], texts.Take(3));
        Assert.True(hiddenBetween);
        Assert.Empty(host.UnexpectedErrors());
    }
}
