/*
 * Follows the hint for turning a pipe from its first showing on level one to the first real turn,
 * which removes it and stores a 1 under FirstTurnHint.SeenKey. Each test passes its own settings
 * store to the host and keeps hold of it, so it can set that key before the level opens or read it
 * after a tap.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Game.Tests.LevelFlow;

public class FirstTurnHintTests
{
    private static HeadlessHost Level(int number, ISettingsStore settings)
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: settings).Boot(LevelProgress.SceneName(number));
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Shown means that an object of the hint's name can be found.
    /// </summary>
    private static bool Shown(HeadlessHost host) => host.Find(FirstTurnHint.HintName) is not null;

    [Fact]
    public void Level_one_says_how_to_turn_a_pipe_near_the_bottom_until_the_first_turn_and_never_again()
    {
        var settings = KeysTests.Stored(1);
        var host = Level(1, settings);
        Assert.True(Shown(host));
        var words = host.Get(FirstTurnHint.HintName).GetComponentInChildren<Text>()!;
        Assert.Equal(FirstTurnHint.Words, words.Content);
        var rect = RectTransform.Of(host.Get(FirstTurnHint.HintName)).ScreenRect;
        // Screen Y grows downwards, so a top edge beyond half the height lies in the lower half,
        // and YMax is the bottom edge that must end above the skip button.
        Assert.True(rect.Y > host.ScreenSize.Y / 2f, $"the hint at {rect} is not in the bottom half");
        Assert.True(rect.YMax <= RectTransform.Of(host.Get("SkipButton")).ScreenRect.Y, "the hint overlaps the skip button");

        // It stands in nobody's way: a tap through it reaches the board as before, and the first turn takes it away.
        host.TapCell(1, 2);
        Assert.False(Shown(host));
        Assert.Equal(1, settings.GetInt(FirstTurnHint.SeenKey));

        // Undone back to the start, it stays away, and a restart does not bring it back.
        host.PressKey(Key.Z);
        // Gives the undone turn its full number of steps and two more. Taps is then back at 0, so
        // the hint's absence cannot be put down to a turn still being counted.
        host.Step(cuderotation.Steps + 2);
        Assert.Equal(0, host.Get<TurnHistory>().Taps);
        Assert.False(Shown(host));
        host.Press("RestartButton");
        host.Settle();
        Assert.False(Shown(host));
    }

    /// <summary>
    /// Seen already, wrong level, and the one case that shows the hint: level one with the key not
    /// yet set.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, false)]
    [InlineData(1, 0, true)]
    public void The_hint_shows_only_on_level_one_before_a_piece_was_ever_turned_there(int level, int seen, bool shown)
    {
        var settings = KeysTests.Stored(level);
        // For 0 the key is left unwritten, so that row tests a store without a seen mark.
        if (seen == 1)
        {
            settings.SetInt(FirstTurnHint.SeenKey, 1);
        }

        Assert.Equal(shown, Shown(Level(level, settings)));
    }

    [Fact]
    public void A_shake_of_a_fixed_piece_is_no_turn_and_leaves_the_hint()
    {
        var settings = KeysTests.Stored(1);
        var host = Level(1, settings);
        host.Tap(host.ScreenPointOf(2, 0));
        host.Step(10);
        // The single thud proves the tap reached the fixed piece; without it, a tap that missed
        // would pass the checks below too.
        Assert.Single(host.Audio.PlaysOf("thud"));
        Assert.True(Shown(host));
        Assert.NotEqual(1, settings.GetInt(FirstTurnHint.SeenKey));
    }
}
