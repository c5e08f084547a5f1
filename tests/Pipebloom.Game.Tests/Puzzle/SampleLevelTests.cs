/*
 * Plays listed solutions through the headless host, from booting the level to the completion
 * panel. Each row's taps are sent cell by cell, then frames run until the checker counts as many
 * connected trees as the level has. The celebration must show at once and the panel only two
 * seconds later.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Levels;

namespace Pipebloom.Game.Tests.Puzzle;

public class SampleLevelTests
{
    /// <summary>Each shipped sample with the taps that solve it: column, row, taps.</summary>
    public static TheoryData<string, int[][]> Solutions => new()
    {
        { "level1", [[1, 1, 1], [3, 1, 1]] },
        { "level2", [[2, 1, 2], [1, 1, 2], [3, 1, 2]] },
        { "level3", [[1, 0, 1], [2, 0, 3], [3, 0, 1], [2, 1, 2], [3, 1, 1], [4, 1, 1]] },
        { "level4", [[1, 1, 1], [5, 1, 1]] },
        { "level5", [[2, 2, 2], [1, 2, 1], [1, 1, 1], [3, 2, 2], [3, 1, 1]] },
        { "level6", [[1, 0, 1], [2, 0, 2], [2, 4, 2], [3, 4, 1], [4, 4, 1], [5, 0, 1], [4, 0, 2]] },
    };

    [Theory]
    [MemberData(nameof(Solutions))]
    public void Tapping_the_solution_blooms_every_tree_and_shows_the_panel_two_seconds_later(string level, int[][] taps)
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot(level);
        host.Step();
        var checker = host.Get<checker>();
        // With no trees, zero of zero would end the wait at once and prove nothing.
        Assert.True(checker.nooftrees > 0);

        foreach (var tap in taps)
        {
            host.TapCell(tap[0], tap[1], tap[2]);
        }

        var frames = 0;
        // The limit of 3600 frames keeps an unsolved level from hanging the run; the equality
        // below then fails.
        while (checker.connectingtrees < checker.nooftrees && frames++ < 60 * 60)
        {
            host.Step();
        }

        Assert.Equal(checker.nooftrees, checker.connectingtrees);
        Assert.True(checker.pop!.ActiveSelf, "the celebration shows in the frame of the last bloom");
        Assert.False(checker.gamecomplete!.ActiveSelf);
        // The panel is still hidden at 1.9 seconds and shown by 2.1, which brackets the two-second
        // delay.
        host.StepSeconds(1.9f);
        Assert.False(checker.gamecomplete.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.True(checker.gamecomplete.ActiveSelf);
        Assert.DoesNotContain(host.Errors, e => e != "---- Over LC");
    }
}
