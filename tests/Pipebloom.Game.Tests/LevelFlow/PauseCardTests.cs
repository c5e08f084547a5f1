using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.Tests.LevelFlow;

/// <summary>The pause card's ways on: back to the board, the level again, the level select and the menu.</summary>
public class PauseCardTests
{
    [Theory]
    [InlineData("ResumeButton", "level1", false)]
    [InlineData("PauseRestartButton", "level1", true)]
    [InlineData("PauseLevelsButton", LevelProgress.LevelSelectScene, true)]
    [InlineData("PauseHomeButton", LevelProgress.MenuScene, true)]
    public void Each_button_of_the_pause_card_leads_where_it_says_with_the_game_running_again(string button, string scene, bool loaded)
    {
        var host = KeysTests.Level1();
        var board = host.Get<checker>();
        host.Back();
        Assert.True(host.Get("Settings").ActiveSelf);

        host.Press(button);
        host.Settle();

        Assert.Equal(scene, host.SceneName());
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Equal(loaded, board.IsDestroyed);
        Assert.False(host.Find("Settings") is { ActiveSelf: true });
        Assert.Empty(host.UnexpectedErrors());
    }

    [Fact]
    public void The_card_lists_its_ways_on_in_order_above_the_sound_switch()
    {
        var host = KeysTests.Level1();
        host.Back();
        host.Step(30);

        var heights = new[] { "ResumeButton", "PauseRestartButton", "PauseLevelsButton", "PauseHomeButton", "SoundButton" }
            .Select(name => Engine.Ui.RectTransform.Of(host.Get(name)).ScreenRect)
            .ToList();
        for (var i = 1; i < heights.Count; i++)
        {
            Assert.True(heights[i].Y >= heights[i - 1].Y + heights[i - 1].Height, $"button {i} overlaps the one above it");
        }
    }
}
