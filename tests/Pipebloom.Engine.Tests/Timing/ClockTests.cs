/*
 * Pins down the two clocks: the manual one moves only through Advance and raises its event on each
 * call, while the real one follows elapsed time. Both answer SleepBefore with the wait left until
 * a given moment.
 */
using Pipebloom.Engine.Timing;

namespace Pipebloom.Engine.Tests.Timing;

public class ClockTests
{
    [Fact]
    public void A_manual_clock_stands_still_until_advanced_and_then_tells_its_waiters()
    {
        var clock = new ManualClock();
        var told = 0;
        clock.Advanced += () => told++;

        Thread.Sleep(20);
        Assert.Equal(0, clock.Seconds);
        // No amount of sleeping brings a manual clock to second 1, hence an infinite wait.
        Assert.Equal(Timeout.InfiniteTimeSpan, clock.SleepBefore(1));

        clock.Advance(0.75);
        clock.Advance(TimeSpan.FromSeconds(0.25));

        Assert.Equal(1, clock.Seconds, 12);
        Assert.Equal(2, told);
        Assert.Equal(TimeSpan.Zero, clock.SleepBefore(1));
    }

    [Theory]
    [InlineData(-0.001)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_manual_clock_never_goes_back_or_jumps_without_end(double seconds)
    {
        var clock = new ManualClock();

        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(seconds));
        Assert.Equal(0, clock.Seconds);
    }

    [Fact]
    public void A_real_clock_runs_by_itself_and_says_how_long_to_sleep_for_a_moment()
    {
        var clock = new RealClock();
        var before = clock.Seconds;
        Thread.Sleep(30);
        var after = clock.Seconds;

        // The bounds are loose because Thread.Sleep is inexact and a busy machine may resume late.
        Assert.InRange(after - before, 0.02, 5);
        Assert.Equal(TimeSpan.Zero, clock.SleepBefore(after));
        // Time passes between the two readings, so slightly less than ten seconds may remain.
        Assert.InRange(clock.SleepBefore(after + 10), TimeSpan.FromSeconds(9), TimeSpan.FromSeconds(10.001));
    }
}
