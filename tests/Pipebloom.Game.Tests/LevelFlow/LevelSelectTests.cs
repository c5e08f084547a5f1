/*
 * Opens the level select from the menu's button and checks its tiles, where they lead and the ways
 * back. Each test writes the stored level, and any best results, into the settings before the menu
 * starts, because the tiles' state follows from them. The stored level decides which tiles are
 * open, and it must stay the same whether a tile is pressed or an earlier level is replayed.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow.Support;

namespace Pipebloom.Game.Tests.LevelFlow;

public class LevelSelectTests
{
    /// <summary>
    /// The extra pairs are further settings, such as best results, stored before the menu opens.
    /// The scene check makes a failed way in show up here and not as a missing tile later.
    /// </summary>
    private static HeadlessHost AtLevelSelect(int storedLevel, params (string Key, int Value)[] more)
    {
        var host = RealLevels.AtMenu(RealLevels.Stored(storedLevel, more));
        host.Press("LevelsButton");
        host.Settle();
        Assert.Equal(LevelSelectScene.SceneName, host.SceneName());
        return host;
    }

    private static LevelTile Tile(HeadlessHost host, int level) => host.Get(LevelSelectScene.TileName(level)).GetComponent<LevelTile>()!;

    /// <summary>
    /// A stored level of 45 lies past the last level scene, so every tile must be open and none may
    /// be missing or locked.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(30)]
    [InlineData(45)]
    public void Levels_up_to_the_stored_level_are_open_and_the_rest_locked(int stored)
    {
        var host = AtLevelSelect(stored);
        for (var level = 1; level <= LevelProgress.LastLevelScene; level++)
        {
            var tile = Tile(host, level);
            var open = level <= stored;
            Assert.Equal(open, tile.Open);
            Assert.Equal(open, tile.GetComponent<Button>()!.Interactable);
            Assert.Equal(!open, tile.Lock!.ActiveSelf);
            Assert.Equal(open, tile.NumberLabel!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Every_tile_carries_its_level_s_number_and_title()
    {
        var host = AtLevelSelect(5);
        var files = LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)).ToList();
        // Without this count, a missing level file would only shorten the loop, and its tile would
        // go unchecked.
        Assert.Equal(LevelProgress.LastLevelScene, files.Count);
        foreach (var (number, path) in files)
        {
            var tile = Tile(host, number);
            Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.NumberLabel!.Content);
            Assert.Equal(LevelFile.Load(path).Title, tile.TitleLabel!.Content);
        }
    }

    /// <summary>
    /// With 5 stored, 6 is the first locked level and 30 the last, so both ends of the locked range
    /// are pressed.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(17)]
    [InlineData(30)]
    public void Pressing_a_locked_level_does_nothing(int level)
    {
        var host = AtLevelSelect(5);
        host.Press(LevelSelectScene.TileName(level));
        host.Settle();
        // Runs on a little after settling, so a scene change that came late would still be caught.
        host.Step(10);
        Assert.Equal(LevelSelectScene.SceneName, host.SceneName());
        Assert.Equal(5, host.StoredLevel());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Pressing_an_open_level_opens_it_and_leaves_the_stored_level(int level)
    {
        var host = AtLevelSelect(5);
        host.Press(LevelSelectScene.TileName(level));
        host.Settle();
        Assert.Equal(LevelProgress.SceneName(level), host.SceneName());
        Assert.Equal($"level {level}", host.LevelLabel());
        // Opening level 1 with 5 stored must not pull the player's progress back to 1.
        Assert.Equal(5, host.StoredLevel());
    }

    [Fact]
    public void The_tiles_show_each_level_s_best_stars()
    {
        // Best and star values differ within each level, so a tile that showed the wrong one would
        // fail. Levels 3, 5 and 6 have no record and must show no stars, whether open, as 3 and 5
        // are, or locked, as 6 is.
        var host = AtLevelSelect(5, (LevelResults.BestKey(1), 1), (LevelResults.StarsKey(1), 3), (LevelResults.BestKey(2), 3), (LevelResults.StarsKey(2), 2), (LevelResults.BestKey(4), 9), (LevelResults.StarsKey(4), 1));
        int[] expected = [3, 2, 0, 1, 0, 0];
        for (var level = 1; level <= expected.Length; level++)
        {
            // Compares the three pictures in order, so stars fill from the first: 2 expected gives
            // filled, filled, empty.
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < expected[level - 1] ? Pictures.StarFilled : Pictures.StarEmpty), Tile(host, level).Stars.Select(s => s.Picture));
        }
    }

    [Fact]
    public void A_level_replayed_from_the_select_leads_on_to_the_next_without_raising_the_stored_level()
    {
        var host = AtLevelSelect(5);
        host.Press(LevelSelectScene.TileName(2));
        host.Settle();
        host.Solve();
        host.UntilWinPanel();
        // Moves on through the controls' own method, not a press on the panel, and lands on level
        // 3, still below the stored 5.
        host.Controls().nextlevel();
        host.Settle();
        Assert.Equal("level3", host.SceneName());
        Assert.Equal(5, host.StoredLevel());
        // Solving in the fewest taps records the level's par as its best, with all three stars.
        Assert.Equal(new LevelBest(RealLevels.ShippedPar(2), 3), LevelResults.Best(host.Engine.Settings, 2));
    }

    [Fact]
    public void Back_returns_to_the_menu_from_the_button_and_the_back_key()
    {
        var host = AtLevelSelect(5);
        host.Press("BackButton");
        host.Settle();
        Assert.Equal(GameScenes.Menu, host.SceneName());

        // The button has already left the page, so the select is opened again to try the back key
        // from the same place.
        host.Press("LevelsButton");
        host.Settle();
        Assert.Equal(LevelSelectScene.SceneName, host.SceneName());
        host.Back();
        host.Settle();
        Assert.Equal(GameScenes.Menu, host.SceneName());
    }
}
