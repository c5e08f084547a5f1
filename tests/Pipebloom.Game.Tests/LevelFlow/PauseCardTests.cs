/*
 * Opens the pause card over level 1 with the back key and checks where its buttons lead, how they
 * are laid out and how the edge smoothing choice changes. The level comes from KeysTests.Level1,
 * which loads it without the boot. The game's time stands still while the card is open, so each
 * way out must also set it running again.
 */
using Pipebloom.Engine.Platform;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.Tests.LevelFlow;

/// <summary>The pause card's ways on: back to the board, the level again, the level select and the menu.</summary>
public class PauseCardTests
{
    /// <summary>
    /// The last value says whether the press replaces the scene. Resume and restart both end in
    /// "level1", so the scene's name alone could not tell them apart.
    /// </summary>
    [Theory]
    [InlineData("ResumeButton", "level1", false)]
    [InlineData("PauseRestartButton", "level1", true)]
    [InlineData("PauseLevelsButton", LevelProgress.LevelSelectScene, true)]
    [InlineData("PauseHomeButton", LevelProgress.MenuScene, true)]
    public void Each_button_of_the_pause_card_leads_where_it_says_with_the_game_running_again(string button, string scene, bool loaded)
    {
        var host = KeysTests.Level1();
        // Held from before the press: if the scene was loaded afresh this old board is destroyed,
        // while after a resume it is still alive.
        var board = host.Get<checker>();
        host.Back();
        Assert.True(host.Get("Settings").ActiveSelf);

        host.Press(button);
        host.Settle();

        Assert.Equal(scene, host.SceneName());
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Equal(loaded, board.IsDestroyed);
        // Passes both when the card is gone and when it is there but inactive.
        Assert.False(host.Find("Settings") is { ActiveSelf: true });
        Assert.Empty(host.UnexpectedErrors());
    }

    [Fact]
    public void The_card_lists_its_ways_on_in_order_above_the_sound_switch()
    {
        var host = KeysTests.Level1();
        host.Back();
        host.Step(30);

        // Listed from top to bottom, with Y growing downwards. A button at 100 that is 40 high
        // needs the next one at 140 or lower on the screen; touching edges are allowed.
        var heights = new[] { "ResumeButton", "PauseRestartButton", "PauseLevelsButton", "PauseHomeButton", "SoundButton" }
            .Select(name => Engine.Ui.RectTransform.Of(host.Get(name)).ScreenRect)
            .ToList();
        for (var i = 1; i < heights.Count; i++)
        {
            Assert.True(heights[i].Y >= heights[i - 1].Y + heights[i - 1].Height, $"button {i} overlaps the one above it");
        }
    }

    [Fact]
    public void The_edges_button_steps_through_the_ways_and_hands_each_to_the_host()
    {
        var host = KeysTests.Level1();
        host.Back();
        host.Step(30);
        var smoothing = host.Engine.Platform.EdgeSmoothing;
        Assert.Equal(EdgeSmoothing.Auto, smoothing.Choice);
        Assert.Equal("Edges: auto", Words());

        var seen = new List<(EdgeSmoothing, string)>();
        // Four presses for three other ways, so the last one must come round to auto again. The
        // host's choice and the button's words are recorded together, which shows that they change
        // in step.
        for (var i = 0; i < 4; i++)
        {
            host.Press(EdgesButton.ObjectName);
            seen.Add((smoothing.Choice, Words()));
        }

        Assert.Equal([(EdgeSmoothing.Off, "Edges: sharp"), (EdgeSmoothing.Filter, "Edges: soft"), (EdgeSmoothing.Multisample, "Edges: smoothest"), (EdgeSmoothing.Auto, "Edges: auto")], seen);

        // Beside the sound switch, inside the card, overlapping neither.
        var edges = Engine.Ui.RectTransform.Of(host.Get(EdgesButton.ObjectName)).ScreenRect;
        var card = Engine.Ui.RectTransform.Of(host.Get("Settings").Transform.Children.First(c => c.GameObject.Name == "Card").GameObject).ScreenRect;
        foreach (var other in (string[])["SoundButton", "SoundLabel"])
        {
            var rect = Engine.Ui.RectTransform.Of(host.Get(other)).ScreenRect;
            // Apart means that one ends before the other begins, on either side. Only the
            // horizontal extent is compared, here and against the card.
            Assert.True(rect.X + rect.Width <= edges.X || edges.X + edges.Width <= rect.X, $"the edges button overlaps {other}");
        }

        Assert.True(edges.X >= card.X && edges.X + edges.Width <= card.X + card.Width, "the edges button leaves the card");

        // Looks the label up at each call, so it gives the words as they stand after the latest
        // press.
        string Words() => host.Get(EdgesButton.ObjectName).GetComponentInChildren<Engine.Ui.Text>()!.Content;
    }
}
