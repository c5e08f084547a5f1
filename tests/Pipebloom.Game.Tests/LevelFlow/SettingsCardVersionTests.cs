/*
 * Opens the settings card on a level and checks that the device's version is printed on it, in
 * smaller type than the sound label and clear of the buttons. The version is set before the level
 * loads, and its label must not exist until SettingsButton is pressed.
 */
using Pipebloom.Engine.Ui;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Tests.LevelFlow.Support;

namespace Pipebloom.Game.Tests.LevelFlow;

public class SettingsCardVersionTests
{
    [Fact]
    public void The_settings_card_shows_the_devices_version_in_its_small_print_clear_of_its_buttons()
    {
        var host = RealLevels.AtMenu();
        host.Device.Version = "2.5.1";
        host.Engine.Scenes.LoadScene(LevelProgress.SceneName(3));
        host.Settle();
        Assert.Null(host.Find(LevelHud.VersionLabelName));

        host.Press("SettingsButton");

        var label = host.Get(LevelHud.VersionLabelName).GetComponent<Text>()!;
        Assert.Equal("Pipebloom 2.5.1", label.Content);
        var print = RectTransform.Of(label.GameObject);
        var card = RectTransform.Of(label.GameObject.Transform.Parent!.GameObject);
        // The far corner is pulled in by 0.01 on both axes, so a print that ends flush with the
        // card's edge passes even if that edge does not count as contained.
        Assert.True(card.WorldRect.Contains(print.WorldRect.Min) && card.WorldRect.Contains(print.WorldRect.Max - new System.Numerics.Vector2(0.01f)), $"the version at {print.WorldRect} is not on the card at {card.WorldRect}");
        foreach (var button in (string[])["ResumeButton", "SoundButton", "SoundLabel"])
        {
            Assert.False(print.WorldRect.Overlaps(RectTransform.Of(host.Get(button)).WorldRect), $"the version overlaps {button}");
        }

        Assert.True(label.FontSize < host.Get("SoundLabel").GetComponent<Text>()!.FontSize, "the version is not small print");
    }
}
