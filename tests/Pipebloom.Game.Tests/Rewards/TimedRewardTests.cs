/*
 * Checks the timed rewards from the packed date up to the page that greets the player. Stamps are
 * written and read by PackedDate, DateController turns them into time away, and TimedRewards picks
 * at most one page per run. Tests about returning play several runs by building hosts one after
 * another over the same settings store, moving the clock before Boot so that the time counts as
 * spent away. The static instances belong to the run started last, so they must be read after its
 * boot.
 */
using System.Globalization;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.TimedGifts;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Rewards;

/// <summary>The stamps of the timed rewards, the three pages and which of them greets the player at the menu.</summary>
public class TimedRewardTests
{
    /// <summary>
    /// Looked up at each use, so after a second host has booted this gives the page of that run and
    /// not of the one before.
    /// </summary>
    private static DailyGiftPage Daily => Assert.IsType<DailyGiftPage>(DailyGiftPage.Instance);

    private static OfflineEarningsPage Offline => Assert.IsType<OfflineEarningsPage>(OfflineEarningsPage.Instance);

    private static WelcomeGiftPage Welcome => Assert.IsType<WelcomeGiftPage>(WelcomeGiftPage.instance);

    [Fact]
    public void A_stamp_of_midnight_universal_time_written_two_hours_ahead_reads_as_one_o_clock_one_hour_ahead()
    {
        // 02:00 on a device two hours ahead is midnight in universal time, which is the instant
        // the stamp must hold.
        var writer = new FakeDevice(() => new DateTime(2021, 1, 1, 2, 0, 0, DateTimeKind.Local)) { UtcOffset = TimeSpan.FromHours(2) };
        var packed = PackedDate.PackLocal(writer.Now, writer);
        Assert.Equal("-8585921476854775808", packed.ToString(CultureInfo.InvariantCulture));
        // The low 62 bits hold the universal ticks of 1 January 2021. The top bit marks the value
        // as local time and makes the whole number negative, which is why other tests expect a
        // stamp to start with a minus sign.
        Assert.Equal(637450560000000000L, packed & 0x3FFF_FFFF_FFFF_FFFF);

        var reader = new FakeDevice { UtcOffset = TimeSpan.FromHours(1) };
        Assert.Equal(new DateTime(2021, 1, 1, 1, 0, 0, DateTimeKind.Local), PackedDate.Unpack(packed, reader));

        // Read where the offset at that instant differs from today's, it is the offset at that instant that counts.
        var summer = new FakeDevice { UtcOffset = TimeSpan.FromHours(2), OffsetAt = _ => TimeSpan.FromHours(1) };
        // Midnight plus the one hour valid at that instant gives 01:00; using today's two hours
        // would give 02:00.
        Assert.Equal(new DateTime(2021, 1, 1, 1, 0, 0), PackedDate.Unpack(packed, summer));

        // An instant before year 1 in universal time is kept by wrapping round, and read back a day later.
        var early = PackedDate.PackLocal(new DateTime(1, 1, 1, 1, 0, 0), new FakeDevice { UtcOffset = TimeSpan.FromHours(3) });
        // 01:00 less three hours lies two hours before the first representable instant. It comes
        // back as 22:00 universal time on 1 January, and three hours behind that is 19:00.
        Assert.Equal(new DateTime(1, 1, 1, 19, 0, 0), PackedDate.Unpack(early, new FakeDevice { UtcOffset = TimeSpan.FromHours(-3) }));
        // A number that holds no valid date gives null instead of throwing. The damaged-stamp test
        // below feeds in the same number as text.
        Assert.Null(PackedDate.Unpack(long.MaxValue, reader));
    }

    /// <summary>
    /// Hours are cut towards zero, then capped at five and multiplied by 200: 2.5 gives 2 × 200 =
    /// 400 and 7 gives 5 × 200 = 1000. There is no lower bound, so -1.5 becomes -1 and gives -200.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0)]
    [InlineData(2.5, 400)]
    [InlineData(7, 1000)]
    [InlineData(-1.5, -200)]
    public void Offline_earnings_count_whole_hours_at_the_hourly_rate_up_to_five_hours(double hours, int coins)
    {
        var host = PopUpHost.AtMenu();
        // The expected coins in the rows rest on this rate, so a changed rate fails here first
        // with a clear reason.
        Assert.Equal(200, host.Manager().OfflineBonus_Hour);
        Offline.Open(hours);
        Assert.Equal(coins, Offline.offlineEarningcount);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), Offline.CoinsTxt.Content);
        Assert.Contains(host.Log.Lines, l => l.Message == "Hours=" + hours.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both ways of claiming start with a press on the doubling button. The bonus for watching a
    /// video is added to the credited sum in either case, so the rows differ only in the gift
    /// itself, 2000 against 1000.
    /// </summary>
    [Theory]
    [InlineData(true, 2000)]
    [InlineData(false, 1000)]
    public void The_daily_gift_credits_its_figure_once_and_closes_one_and_a_half_seconds_after_the_claim(bool watched, int coins)
    {
        var host = PopUpHost.AtMenu();
        var bonus = host.Manager().RewardToWatchAnotherVideo;
        host.VideoReady();
        Daily.Open();
        Assert.Equal(1000, Daily.CoinsCount);
        // Long enough for both claim buttons to have grown in; the test of the buttons below finds
        // them pressable at about 1.3 s.
        host.StepSeconds(1.5f);
        host.Press("DailyClaim2XButton");
        if (watched)
        {
            host.WatchVideo();
        }
        else
        {
            // A video left early never reports: the page stays with both claims, and the plain one is taken.
            host.SkipVideo();
            Assert.True(host.Pressable(Daily.ClaimDouble));
            host.Press("DailyClaimButton");
        }

        Assert.Equal($"{coins + bonus} coins added successfully", host.ToastText());
        Assert.Equal(100 + coins + bonus, host.Coins());
        Assert.True(Daily.CoinEffect.ActiveSelf);

        // Its claims no longer answer while it waits to close.
        Assert.False(host.Pressable(Daily.Claim));
        // Calls the handler directly, past the button that no longer answers, to show that the
        // claim itself also refuses a second credit.
        Daily.ClaimBtnClick();
        Assert.Equal(100 + coins + bonus, host.Coins());
        host.StepSeconds(TimedRewardPage.CloseAfterClaim + 0.1f);
        Assert.False(Daily.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_daily_gifts_buttons_grow_in_one_after_the_other_and_opening_it_stamps_the_day_even_unclaimed()
    {
        var host = PopUpHost.AtMenu();
        var settings = host.Engine.Settings;
        // A recognisable old value, so that any rewrite on opening shows up. No claim follows,
        // which proves that opening alone uses up the day.
        settings.SetString(DateController.DailyGiftLastTimeKey, "1");
        Daily.Open();
        Assert.NotEqual("1", settings.GetString(DateController.DailyGiftLastTimeKey));
        Assert.InRange(DateController.Instance!.GetTimeSpanDifference_DailyGift().TotalSeconds, 0, 1);

        (bool Twice, bool Once, bool Close) Seen() => (host.Pressable(Daily.ClaimDouble), host.Pressable(Daily.Claim), host.Pressable(Daily.CloseBtn));
        // Times add up from the opening: nothing answers at 0.55 s, both claims do at 1.3 s, and
        // the close button has joined them by 3.3 s.
        host.StepSeconds(0.55f);
        Assert.Equal((false, false, false), Seen());
        host.StepSeconds(0.75f);
        Assert.Equal((true, true, false), Seen());
        host.StepSeconds(2f);
        Assert.Equal((true, true, true), Seen());
        host.Press("DailyCloseButton");
        Assert.False(Daily.GameObject.ActiveSelf);
        Assert.Equal(100, host.Coins());
    }

    [Fact]
    public void The_stamps_are_written_on_the_first_run_only()
    {
        var settings = FlowHost.Returning();
        var first = ShellHost.Started(settings: settings).UntilMenu();
        var daily = settings.GetString(DateController.DailyGiftLastTimeKey, "");
        var offline = settings.GetString(DateController.OfflineEarningsLastTimeKey, "");
        Assert.StartsWith("-", daily, StringComparison.Ordinal);
        Assert.StartsWith("-", offline, StringComparison.Ordinal);
        Assert.Contains(first.Log.Lines, l => l == (LogLevel.Error, "DateController timings saved for the first time"));

        var second = ShellHost.Create(settings: settings);
        // Moved before Boot, so the run starts ten minutes later than the first did. If the stamps
        // were rewritten, the time away would come out near zero instead of about ten minutes.
        second.Clock.Advance(600);
        second.Boot().UntilMenu();
        Assert.Equal(daily, settings.GetString(DateController.DailyGiftLastTimeKey));
        Assert.Equal(offline, settings.GetString(DateController.OfflineEarningsLastTimeKey));
        Assert.InRange(DateController.Instance!.GetTimeSpanDifference_OfflineEarnings().TotalMinutes, 9.9, 10.5);

        // Only the offline stamp is asked for: without it the daily one is not written either.
        var third = new MemorySettingsStore();
        // Holds the offline stamp alone, which is enough for the run to count as not the first.
        third.SetString(DateController.OfflineEarningsLastTimeKey, offline);
        ShellHost.Started(settings: third).UntilMenu();
        Assert.False(third.HasKey(DateController.DailyGiftLastTimeKey));
    }

    /// <summary>
    /// Rows sit on both sides of each limit: half an hour opens nothing, 23.9 hours still gives
    /// offline earnings and exactly 24 gives the daily gift. At 80 hours both are due and the daily
    /// gift wins.
    /// </summary>
    public static TheoryData<double, string?> Returns => new()
    {
        { 0.5, null },
        { 2.5, nameof(OfflineEarningsPage) },
        { 23.9, nameof(OfflineEarningsPage) },
        { 24, nameof(DailyGiftPage) },
        { 80, nameof(DailyGiftPage) },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_returning_player_meets_the_daily_gift_after_a_day_else_offline_earnings_after_an_hour(double hoursAway, string? page)
    {
        var settings = FlowHost.Returning();
        // This first run only writes the stamps that the second run measures its time away from.
        ShellHost.Started(settings: settings).UntilMenu();

        var host = ShellHost.Create(settings: settings);
        host.Clock.Advance(hoursAway * 3600);
        host.Boot().WithoutMenuAd().UntilMenu();
        var rewards = Assert.IsType<TimedRewards>(TimedRewards.instance);
        Assert.True(rewards.Checked);
        Assert.Equal(page, rewards.Opened);
        Assert.Equal(page == nameof(DailyGiftPage), Daily.GameObject.ActiveSelf);
        Assert.Equal(page == nameof(OfflineEarningsPage), Offline.GameObject.ActiveSelf);
        if (page == nameof(OfflineEarningsPage))
        {
            // For 2.5 hours this is 2 × 200 = 400; for 23.9 hours the cap gives 5 × 200 = 1000.
            Assert.Equal(Math.Min(5, (int)hoursAway) * 200, Offline.offlineEarningcount);
        }

        // Once a run: back on the menu later, nothing opens again.
        Daily.Close();
        Offline.Close();
        host.Engine.Scenes.LoadScene(Pipebloom.Game.Scenes.GameScenes.Menu);
        host.Settle();
        Assert.False(Daily.GameObject.ActiveSelf || Offline.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_first_run_greets_with_the_welcome_gift_once_its_claim_credits_it_and_the_menu_ad_waits_for_it()
    {
        var settings = new MemorySettingsStore();
        var host = ShellHost.Create(settings: settings, firstRun: true).Boot().UntilMenu();
        Assert.True(Welcome.GameObject.ActiveSelf);
        // The key is written by the claim and not by the opening. A game closed in between
        // therefore offers the gift again, as the next test shows.
        Assert.False(settings.HasKey(TimedRewards.WelcomeGiftGivenKey));
        var menuAd = Assert.IsType<MenuAdPage>(MenuAdPage.instance);
        // Three seconds with the gift still open show that the menu ad is held back; after the
        // claim one second is enough for it to come up.
        host.StepSeconds(3f);
        Assert.False(menuAd.GameObject.ActiveSelf);

        host.Press("WelcomeClaimButton");
        Assert.False(Welcome.GameObject.ActiveSelf);
        Assert.False(Welcome.ClaimBtn.GetComponent<Button>()!.Interactable);
        Assert.Equal(100 + host.Manager().WelcomeGiftReward, host.Coins());
        Assert.Equal(1, settings.GetInt(TimedRewards.WelcomeGiftGivenKey));
        Assert.False(host.Manager().Loading.ActiveSelf);
        Assert.Equal(Pipebloom.Game.Scenes.GameScenes.Menu, host.SceneName());
        host.StepSeconds(1f);
        Assert.True(menuAd.GameObject.ActiveSelf);

        // A direct call gets past the disabled button, so the unchanged balance shows that the
        // handler itself credits only once.
        Welcome.claimBtnClick();
        Assert.Equal(100 + host.Manager().WelcomeGiftReward, host.Coins());

        // The next run is a returning player's.
        ShellHost.Create(settings: settings, firstRun: true).Boot().UntilMenu();
        // The host was again told this is a first run, so what keeps the gift closed now comes
        // from the settings.
        Assert.False(Welcome.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_welcome_gift_not_claimed_before_the_game_closed_is_offered_again()
    {
        var settings = new MemorySettingsStore();
        ShellHost.Create(settings: settings, firstRun: true).Boot().UntilMenu();
        Assert.True(Welcome.GameObject.ActiveSelf);

        var host = ShellHost.Create(settings: settings, firstRun: true).Boot().UntilMenu();

        Assert.True(Welcome.GameObject.ActiveSelf);
        Assert.Equal(100, host.Coins());
    }

    /// <summary>
    /// Covers text that is no number as well as a number that is no date; each must end in the same
    /// recovery.
    /// </summary>
    [Theory]
    [InlineData("banana")]
    [InlineData("9223372036854775807")]
    [InlineData("")]
    public void A_stamp_that_cannot_be_read_back_counts_as_now_is_written_again_and_says_so_once(string damaged)
    {
        var settings = FlowHost.Returning();
        ShellHost.Started(settings: settings).UntilMenu();
        settings.SetString(DateController.DailyGiftLastTimeKey, damaged);

        var host = ShellHost.Create(settings: settings);
        // Three days away would make the daily gift due if the stamp could be read, so its absence
        // shows the stamp was taken as now.
        host.Clock.Advance(3 * 86400);
        host.Boot().WithoutMenuAd().UntilMenu();
        // Not compared with null, because the offline stamp is intact and three days old, so the
        // offline page may well open.
        Assert.NotEqual(nameof(DailyGiftPage), TimedRewards.instance!.Opened);
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(DateController.DailyGiftLastTimeKey, StringComparison.Ordinal));
        Assert.StartsWith("-", settings.GetString(DateController.DailyGiftLastTimeKey), StringComparison.Ordinal);
        Assert.InRange(DateController.Instance!.GetTimeSpanDifference_DailyGift().TotalSeconds, 0, 5);
    }

    [Fact]
    public void Stamps_left_in_the_future_by_a_clock_set_years_ahead_count_as_now_so_the_gifts_come_again_a_day_later()
    {
        var settings = FlowHost.Returning();
        var ahead = ShellHost.Create(settings: settings);
        ahead.Clock.Advance(3 * 365 * 86400.0);
        ahead.Boot().WithoutMenuAd().UntilMenu();

        // The clock put right: the stamps lie three years ahead of it.
        var corrected = ShellHost.Create(settings: settings);
        corrected.Boot().WithoutMenuAd().UntilMenu();
        // Neither page opens, since stamps later than now count as no time away.
        Assert.Null(TimedRewards.instance!.Opened);
        Assert.Single(corrected.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(DateController.DailyGiftLastTimeKey + " ", StringComparison.Ordinal) && l.Message.Contains("later than now", StringComparison.Ordinal));
        Assert.InRange(DateController.Instance!.GetTimeSpanDifference_DailyGift().TotalSeconds, 0, 60);

        var nextDay = ShellHost.Create(settings: settings);
        // Counted from the stamps rewritten by the corrected run. 25 hours leaves an hour over the
        // limit of 24; without the rewrite the stamps would still lie years ahead.
        nextDay.Clock.Advance(25 * 3600);
        nextDay.Boot().WithoutMenuAd().UntilMenu();
        Assert.Equal(nameof(DailyGiftPage), TimedRewards.instance!.Opened);
    }
}
