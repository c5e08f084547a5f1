using Pipebloom.Engine.Ui;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Tests.LevelFlow.Support;

namespace Pipebloom.Game.Tests.LevelFlow;

public class StarsAndParTests
{
    /// <summary>
    /// Two stars reach up to one and a half times par, rounded up: par 9 gives 13.5, so 14 taps
    /// still earn two and 15 earn one. With par 0 the limit is 0 as well, so the first tap drops
    /// the rating from three stars to one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 1, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 2, 1)]
    [InlineData(9, 6, 2)]
    [InlineData(10, 6, 1)]
    [InlineData(14, 9, 2)]
    [InlineData(15, 9, 1)]
    [InlineData(51, 34, 2)]
    [InlineData(52, 34, 1)]
    [InlineData(0, 0, 3)]
    [InlineData(1, 0, 1)]
    public void Stars_measure_the_taps_against_par_three_at_par_two_up_to_half_again(int taps, int par, int stars) =>
        Assert.Equal(stars, LevelResults.Stars(taps, par));

    /// <summary>
    /// A level played with extra taps (a full round of one piece, so the solution still holds), over
    /// a stored best or none: the stars it earns, whether the panel claims a record, and the best kept.
    /// </summary>
    public static TheoryData<int, int, int?, int, bool, int, int> Wins => new()
    {
        // level, wasted taps, stored best taps, stars, record, best taps after, best stars after
        { 1, 0, null, 3, false, 1, 3 },
        { 1, 4, null, 1, false, 5, 1 },
        { 1, 0, 5, 3, true, 1, 3 },
        { 1, 4, 1, 1, false, 1, 3 },
        { 1, 4, 5, 1, false, 5, 1 },
        { 11, 4, null, 2, false, 13, 2 },
        { 11, 4, 20, 2, true, 13, 2 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_win_panel_shows_the_stars_the_taps_earned_and_a_record_only_when_a_stored_best_is_beaten(int level, int wasted, int? storedBest, int stars, bool record, int bestTaps, int bestStars)
    {
        var settings = RealLevels.Stored(level);
        if (storedBest is { } best)
        {
            settings.SetInt(LevelResults.BestKey(level), best);
            // The stored stars are worked out from the stored taps and the shipped par, so the
            // seeded pair agrees with itself.
            settings.SetInt(LevelResults.StarsKey(level), LevelResults.Stars(best, RealLevels.ShippedPar(level)));
        }

        var host = RealLevels.InLevel(level, settings);
        var par = host.Board().Level.Par!.Value;
        Assert.Equal($"Taps 0 · par {par}", host.Get("TapCountLabel").GetComponent<Text>()!.Content);

        // Wasted taps come in fours, which turn a piece back to where it was. Level 11 has par 9,
        // so 4 wasted make 13 taps, within the limit of 14 for two stars.
        host.Solve(wasted);
        var taps = par + wasted;
        Assert.Equal($"Taps {taps} · par {par}", host.Get("TapCountLabel").GetComponent<Text>()!.Content);
        host.UntilWinPanel();

        var result = host.Get<WinResult>();
        Assert.Equal(stars, result.Earned);
        Assert.Equal(
            Enumerable.Range(0, 3).Select(i => i < stars ? Pictures.StarFilled : Pictures.StarEmpty),
            result.Stars.Select(s => s.Picture));
        Assert.Equal($"Taps {taps} · par {par}", host.Get("Score").GetComponent<Text>()!.Content);
        // A missing object and an inactive one both count as no record. Matching the stored best,
        // as 5 taps against 5 do, is not a record either.
        Assert.Equal(record, host.Engine.Find("NewRecord") is { ActiveInHierarchy: true });
        // The best changes only when it is beaten or none was stored: a win in 5 taps over a best
        // of 1 earns one star but leaves 1 tap and three stars in the store.
        Assert.Equal(new LevelBest(bestTaps, bestStars), LevelResults.Best(host.Engine.Settings, level));
    }

    [Theory]
    [InlineData(29, WinResult.Bloomed)]
    [InlineData(30, WinResult.EveryLevel)]
    public void The_last_level_closes_with_words_of_its_own(int level, string words)
    {
        // Level 29 is the contrast: it must still close with the ordinary words, and only 30 with
        // those for the end.
        var host = RealLevels.InLevel(level, RealLevels.Stored(level));
        host.Solve();
        host.UntilWinPanel();
        Assert.Equal(words, host.Get("Message").GetComponent<Text>()!.Content);
        Assert.Equal(3, host.Get<WinResult>().Earned);
    }

    [Fact]
    public void A_panel_shown_without_a_completed_board_claims_no_record_and_stores_nothing()
    {
        var host = FlowHost.InLevel(4, 4);
        host.Get<StandInBoard>().Complete();
        host.Step();
        // The object must not exist at all here, which is stricter than being inactive.
        Assert.Null(host.Engine.Find("NewRecord"));
        Assert.Null(LevelResults.Best(host.Engine.Settings, 4));
        Assert.Equal("Taps 0", host.Get("TapCountLabel").GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(30)]
    public void The_level_opens_under_its_title_which_fades_after_two_seconds(int level)
    {
        var host = RealLevels.InLevel(level, RealLevels.Stored(level));
        var title = host.Board().Level.Title;
        Assert.False(string.IsNullOrEmpty(title));
        var banner = host.Get<TitleBanner>();
        Assert.Equal(title, banner.Label!.Content);

        host.StepSeconds(1.5f);
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.All(banner.Graphics, g => Assert.True(g.Color.A > 0.5f));
        // Together with the 1.5 seconds already passed, this ends 0.3 seconds after the hold and
        // the fade are over, which leaves a little room for the size of a step.
        host.StepSeconds(TitleBanner.HoldSeconds + TitleBanner.FadeSeconds - 1.2f);
        Assert.False(banner.GameObject.ActiveSelf);
    }
}
