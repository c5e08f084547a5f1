/*
 * Plays levels on the real game and compares the analytics events that reach the service with the
 * expected list. Win solves the current board and taps the solution in, while the tests press the
 * buttons and close the ads around it. One test follows a win and a skip across three levels; the
 * other makes the service unavailable and expects the same win to go through with no event
 * recorded.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Analytics;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Services;

/// <summary>The events the levels and the ads log for the game's makers, on the real game played through.</summary>
public class GameEventsTests
{
    [Fact]
    public void A_player_who_wins_level_one_and_skips_level_two_leaves_the_makers_their_events_in_order()
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning()).BootToMenu();
        host.Configs().AdStartFromlvl = 0; // with 0 in the record, level 1's win shows its interstitial too
        host.Press("PlayButton");
        host.Settle();
        Win(host);

        // The interstitial over the level-complete panel, closed, then the next button.
        host.Step();
        Assert.True(host.Ads.Close());
        host.StepSeconds(1);
        host.Press("NextButton");
        host.Settle();
        Assert.Equal("level2", host.SceneName());

        // The video is cut to two seconds, so the 2.5 seconds stepped after the skip button
        // outlast it before the ad is closed.
        host.Ads.Settings = host.Ads.Settings with { RewardedVideoLength = 2 };
        // The skip needs a video already loaded, which may take some frames, so the test waits up
        // to five seconds of game time.
        Assert.True(host.StepUntil(() => AdController.Instance!.AdmobRewardedAd?.IsLoaded() == true, 5f), "no video was loaded ahead");
        host.Press("SkipButton");
        host.StepSeconds(2.5f);
        Assert.True(host.Ads.Close());
        host.Settle();
        Assert.Equal("level3", host.SceneName());

        // The order is part of the check: the win comes before its interstitial, and the skip is
        // logged only after the rewarded ad's impression.
        Assert.Equal(
        [
            "level_start level=1",
            "level_win level=1",
            "ad_impression ad_kind=interstitial",
            "level_start level=2",
            "ad_impression ad_kind=rewarded",
            "level_skip level=2",
            "level_start level=3",
        ],
            host.Analytics.Events.Select(e => $"{e.Name} {string.Join(' ', e.Parameters.Select(p => $"{p.Name}={p.Value}"))}"));
        Assert.Empty(host.Analytics.Refused);
    }

    [Fact]
    public void Without_the_service_the_same_win_logs_nothing_and_plays_the_same()
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning());
        // Set before the boot, because the dependency check runs on the way to the menu.
        host.Analytics.Status = DependencyStatus.UnavailableUpdating;
        host.BootToMenu();
        host.Press("PlayButton");
        host.Settle();

        Win(host);

        Assert.False(FirebaseController.Instance!.IsFirebaseInitialized);
        Assert.Empty(host.Analytics.Events);
        Assert.Empty(host.Analytics.Uncollected);
        Assert.Empty(host.Analytics.Refused);
    }

    /// <summary>
    /// Wins the level now on the board, which must have settled first. The solver gives the moves,
    /// each a cell and its number of taps; a level without a solution would fail here on the null.
    /// </summary>
    private static void Win(HeadlessHost host)
    {
        var solution = LevelSolver.Solve(host.Board().Level)!;
        foreach (var move in solution.Moves)
        {
            host.TapCell(move.Column, move.Row, move.Taps);
        }

        var checker = host.Get<checker>();
        Assert.True(host.StepUntil(() => checker.Completions == 1, 30f));
        // The level-complete panel opens some time after the completion is counted, so it is
        // looked for only 2.1 seconds later.
        host.StepSeconds(2.1f);
        Assert.True(checker.gamecomplete!.ActiveSelf);
    }
}
