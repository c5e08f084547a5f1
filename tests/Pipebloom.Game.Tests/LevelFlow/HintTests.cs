/*
 * Plays levels through a headless host and checks what one press of the hint button does to the
 * coins, the board and the tap count. The tests fix the coin balance in the settings before the
 * level opens, then solve the board as it stands before and after the hint and compare the two
 * solutions. A hint is paid either from the balance or by a rewarded video. Its turn runs over
 * several frames, so the board has to come to rest before it is solved again.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.LevelFlow.Support;
using Pipebloom.Game.Tests.Rewards.Support;

namespace Pipebloom.Game.Tests.LevelFlow;

public class HintTests
{
    /// <summary>
    /// The level is both the stored one and the one opened, and the coins go into the settings
    /// first, so the level starts with that balance.
    /// </summary>
    private static HeadlessHost InLevel(int level, int coins)
    {
        var settings = RealLevels.Stored(level, (CoinBalance.Key, coins));
        return RealLevels.InLevel(level, settings);
    }

    /// <summary>Presses the hint button and lets the piece it turns come to rest.</summary>
    private static void TakeHint(HeadlessHost host)
    {
        // The count is read before the press because a test may take several hints on one host:
        // after two, the wait is for exactly 3. The extra frames at the end outlast one turn, so
        // callers can solve a board at rest.
        var hint = host.Get<Hint>();
        var given = hint.Given;
        host.Press("HintButton");
        Assert.True(host.StepUntil(() => hint.Given == given + 1, 5f), "no hint was given");
        host.Step(cuderotation.Steps + 2);
    }

    [Fact]
    public void The_level_shows_the_balance_and_counts_it_down_when_a_hint_spends_its_price()
    {
        var host = InLevel(5, 250);
        var counter = host.Get("CoinBalance").GetComponentInChildren<CoinCounter>()!;
        var label = counter.Label;
        Assert.Equal("250", label.Content);

        TakeHint(host);
        // Steps just far enough for the counter to notice the new balance, so the label is caught
        // partway. The range leaves out both ends: 250 would mean the count has not begun, and 250
        // less the price that it had jumped straight to the end.
        host.Step(CoinCounter.LookEvery);
        var midway = int.Parse(label.Content, System.Globalization.CultureInfo.InvariantCulture);
        host.StepSeconds(CoinCounter.CountSeconds + 0.2f);

        Assert.InRange(midway, 250 - Hint.Cost + 1, 250 - 1);
        Assert.Equal((250 - Hint.Cost).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Content);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(5, 1)]
    [InlineData(13, 0)]
    [InlineData(21, 2)]
    [InlineData(30, 1)]
    public void A_hint_turns_a_piece_along_a_proven_fewest_taps_solution_and_costs_its_coins(int level, int wrongTaps)
    {
        var host = InLevel(level, 250);

        // A player who has already gone astray: the first piece of a solution turned past its place.
        var first = host.SolutionNow()!.Moves[0];
        // With wrongTaps 1, a piece that needs 2 taps gets 3. The solution kept in "before" is
        // therefore solved from the strayed board, and the hint is measured against that, not
        // against the level's opening position.
        host.TapCell(first.Column, first.Row, first.Taps + wrongTaps);
        var before = host.SolutionNow()!;
        var taps = host.Get<TapCounter>().Taps;

        TakeHint(host);
        var hint = host.Get<Hint>().Last!.Value;
        var after = host.SolutionNow()!;
        Assert.True(hint.Taps > 0);
        // The hint must make a whole move of a shortest solution: with 9 taps left and a hint of
        // 2, exactly 7 remain, and the turned piece is in no remaining move. A detour would leave
        // more than 7.
        Assert.Equal(before.Taps - hint.Taps, after.Taps);
        Assert.DoesNotContain(after.Moves, m => m.Column == hint.Column && m.Row == hint.Row);
        Assert.Equal(250 - Hint.Cost, host.Coins());
        // The turns a hint makes count as taps, just as the player's own do.
        Assert.Equal(taps + hint.Taps, host.Get<TapCounter>().Taps);
    }

    [Fact]
    public void Hints_taken_one_after_another_complete_the_level_and_a_complete_level_charges_nothing()
    {
        var host = InLevel(3, 1000);
        // Counted before the first hint, since each hint settles one move and shortens the
        // solution. The 1000 coins have to cover this many hints at full price.
        var moves = host.SolutionNow()!.Moves.Count;
        for (var i = 0; i < moves; i++)
        {
            TakeHint(host);
        }

        var checker = host.Get<checker>();
        Assert.True(host.StepUntil(() => checker.Completions == 1, 30f), "the hints did not complete the level");
        Assert.Equal(1000 - (moves * Hint.Cost), host.Coins());

        // Calls the handler directly, so the check does not depend on the button still being
        // within reach once the level is complete.
        host.Get<Hint>().OnHintClick();
        host.Step(30);
        Assert.Equal(moves, host.Get<Hint>().Given);
        Assert.Equal(1000 - (moves * Hint.Cost), host.Coins());
    }

    [Fact]
    public void With_too_few_coins_the_hint_asks_for_a_video_and_the_watched_video_gives_it_free()
    {
        // One coin short of the price is the largest balance that cannot pay, so this pins the
        // boundary. The same balance must still be there after the video.
        var host = InLevel(5, Hint.Cost - 1);
        Assert.Equal("Watch video", host.Get("HintPrice").GetComponent<Text>()!.Content);
        var before = host.SolutionNow()!;
        host.VideoReady();

        host.Press("HintButton");
        host.WatchVideo();
        host.Step(cuderotation.Steps + 2);

        var hint = host.Get<Hint>();
        Assert.Equal(1, hint.Given);
        Assert.Equal(before.Taps - hint.Last!.Value.Taps, host.SolutionNow()!.Taps);
        Assert.Equal(Hint.Cost - 1, host.Coins());
    }

    [Fact]
    public void A_video_left_before_its_end_gives_no_hint()
    {
        var host = InLevel(5, 0);
        var before = host.SolutionNow()!;
        host.VideoReady();

        host.Press("HintButton");
        host.SkipVideo();
        host.Step(cuderotation.Steps + 2);

        Assert.Equal(0, host.Get<Hint>().Given);
        Assert.Equal(before.Taps, host.SolutionNow()!.Taps);
        Assert.Equal(0, host.Coins());
    }

    [Fact]
    public void A_hint_asked_during_a_turn_waits_for_the_piece_to_come_to_rest()
    {
        var host = InLevel(5, 300);
        var first = host.SolutionNow()!.Moves[0];
        // No frame is stepped between this tap and the hint press, so the hint is asked for while
        // the piece is still turning.
        host.Tap(host.ScreenPointOf(first.Column, first.Row));
        host.Press("HintButton");
        host.Step(cuderotation.Steps + 4);
        var hint = host.Get<Hint>();
        Assert.Equal(1, hint.Given);
        // Lets the hint's own turn finish before the board is solved. The tap above was part of a
        // solution, so the sums must meet par: with a par of 10, 1 tap and a hint of 2 leave 7.
        host.Step(cuderotation.Steps + 2);

        // Solved from where the first turn came to rest, the hint lies on a fewest-taps path from there.
        Assert.Equal(host.SolutionNow()!.Taps + hint.Last!.Value.Taps + 1, host.Board().Level.Par);
        Assert.Equal(300 - Hint.Cost, host.Coins());
    }
}
