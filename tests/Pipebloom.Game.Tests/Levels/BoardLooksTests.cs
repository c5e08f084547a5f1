/*
 * Checks how unlocked looks are offered, stored and built into boards. An unlock is a setting of 1
 * under UnlockKeyPrefix plus the item's number, while the choice has a key of its own, so the two
 * can disagree. The chooser runs on a bare settings store; the theme tests boot the game, load
 * scenes and read the theme from the board.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Levels;

/// <summary>The looks a player unlocks: chosen among those unlocked, stored, and built into the next board.</summary>
public class BoardLooksTests
{
    /// <summary>
    /// With 1 and 2 unlocked and 1 stored, the steps give 2, wrap to the plain 0, then reach 1. A
    /// stored 2 that is not unlocked steps to 1, as if from 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, new[] { 0, 0 })]
    [InlineData(new[] { 2 }, 0, new[] { 2, 0, 2 })]
    [InlineData(new[] { 1, 2 }, 1, new[] { 2, 0, 1 })]
    [InlineData(new[] { 1 }, 2, new[] { 1, 0 })]
    public void The_chooser_steps_through_the_unlocked_blossoms_only_and_stores_each_choice(int[] unlocked, int stored, int[] steps)
    {
        var settings = new MemorySettingsStore();
        foreach (var item in unlocked)
        {
            settings.SetInt(BoardLooks.UnlockKeyPrefix + item, 1);
        }

        settings.SetInt(BoardLooks.BlossomKey, stored);
        // ToArray runs the query once; each ChooseNext also stores its choice, so a second
        // enumeration would step further.
        var seen = steps.Select(_ => BoardLooks.ChooseNext(settings, BoardLooks.Blossoms, BoardLooks.BlossomKey).Item).ToArray();

        Assert.Equal(steps, seen);
        Assert.Equal(steps[^1], settings.GetInt(BoardLooks.BlossomKey));
    }

    [Fact]
    public void A_choice_that_is_not_unlocked_builds_the_plain_board_and_the_level_select_offers_nothing()
    {
        var settings = FlowHost.Returning();
        // Theme 3 is chosen here with no unlock key set.
        settings.SetInt(BoardLooks.ThemeKey, 3);
        var host = new HeadlessHost(GameScenes.AddTo, settings: settings).WithoutMenuAdAtBoot();

        host.Engine.Scenes.LoadScene("level1");
        host.Settle();
        Assert.Equal(0, host.Board().Theme.Item);

        host.Engine.Scenes.LoadScene(LevelProgress.LevelSelectScene);
        host.Settle();
        // The pattern accepts a chooser that is missing as well as one that is inactive.
        Assert.False(host.Find("ThemeChooser") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void An_unlocked_theme_chosen_in_the_level_select_is_the_next_boards()
    {
        var settings = FlowHost.Returning();
        settings.SetInt(BoardLooks.UnlockKeyPrefix + 4, 1);
        var host = new HeadlessHost(GameScenes.AddTo, settings: settings).WithoutMenuAdAtBoot();
        host.Engine.Scenes.LoadScene(LevelProgress.LevelSelectScene);
        host.Settle();

        host.Press("ThemeChooser");
        host.Press(LevelSelectScene.TileName(1));
        host.Settle();

        Assert.Equal("Lantern garden", host.Board().Theme.Name);
        Assert.Equal(4, host.Engine.Settings.GetInt(BoardLooks.ThemeKey));
    }
}
