using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Mediation;

/// <summary>
/// Thousands of SDK events from several threads at once, out of order, repeated, late and for ads the
/// game never showed, while the main thread runs frames and makes requests, shows, asks and page
/// changes. No handler may touch state off the main thread, no ask may be answered twice, and after
/// every frame each kind's flags must be one row of its state table.
/// </summary>
public class AdEventStormTests
{
    private const int StormThreads = 4;
    private const int EventsPerThread = 2500;

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(0, 13)]
    public void A_storm_of_sdk_events_from_several_threads_touches_state_on_the_main_thread_only_answers_each_ask_once_and_keeps_every_state_table(int onDemand, int seed)
    {
        var network = new StormNetwork();
        var host = ShellHost.Started(ads: network).UntilMenu();
        var manager = host.Manager();
        var controller = host.Controller();
        manager.M_Ad_Configs.IsRwdAdBreakEnabled = onDemand;
        manager.M_Ad_Configs.AdDelay = 0;
        var queue = host.Engine.MainThread;
        var checksBefore = queue.Checks;

        var faults = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var raised = 0;
        var frames = 0;
        var threads = Enumerable.Range(0, StormThreads).Select(t => new Thread(() =>
        {
            var random = new Random(seed * 100 + t);
            var mine = 0;
            var burst = 0;
            while (mine < EventsPerThread)
            {
                try
                {
                    var count = network.RaiseRandom(random);
                    mine += count;
                    burst += count;
                    Interlocked.Add(ref raised, count);
                }
                catch (Exception ex)
                {
                    faults.Enqueue(ex);
                }

                // A burst of events, then wait for the main thread's next frame, so the storm spans
                // many frames and meets the game's own requests, shows and asks between them.
                if (burst >= 1 + random.Next(12) || mine == 0)
                {
                    burst = 0;
                    var seen = Volatile.Read(ref frames);
                    while (Volatile.Read(ref frames) == seen)
                    {
                        Thread.Sleep(0);
                    }
                }
            }
        })
        { IsBackground = true, Name = "SDK storm " + t }).ToList();

        var main = new Random(seed);
        var consumers = new List<Pipebloom.Game.Tests.Mediation.Support.RewardConsumer>();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        while (threads.Exists(t => t.IsAlive) || frames < 200)
        {
            ActOnMainThread(main, manager, consumers);
            host.Step();
            Interlocked.Increment(ref frames);
            AssertTables(controller, frames);
            Assert.All(consumers, c => Assert.True(c.Answers.Count <= 1, $"an ask was answered {c.Answers.Count} times by frame {frames}"));
            Assert.True(frames < 20000, "the storm never ended");
        }

        host.Step(3);
        AssertTables(controller, frames);

        Assert.Empty(faults);
        Assert.Equal(0, queue.OffThreadCalls);
        Assert.True(queue.Checks - checksBefore > raised / 4, $"only {queue.Checks - checksBefore} handler runs for {raised} events");
        Assert.True(raised >= StormThreads * EventsPerThread);
        Assert.All(consumers, c => Assert.True(c.Answers.Count <= 1));
        Assert.All(consumers.SelectMany(c => c.Answers), Assert.True);
        Assert.Contains(consumers, c => c.Answers.Count == 1);
        Assert.True(network.Shows > 0, "no ad was ever shown");
    }

    /// <summary>What the game itself does between the SDK's events: page changes, requests, shows and asks.</summary>
    private static void ActOnMainThread(Random random, AdManager manager, List<Pipebloom.Game.Tests.Mediation.Support.RewardConsumer> consumers)
    {
        switch (random.Next(8))
        {
            case 0:
                manager.RequestAd();
                break;
            case 1:
                manager.ShowAd();
                break;
            case 2:
                manager.RequestRewardVideo();
                break;
            case 3:
                var consumer = new Pipebloom.Game.Tests.Mediation.Support.RewardConsumer();
                consumers.Add(consumer);
                manager.ShowRewardVideoWithCallback(consumer.Callback);
                break;
            case 4:
                manager.IsShowBannerAd = random.Next(2) == 0;
                manager.CheckNShowBannerAd();
                break;
            case 5:
                manager.hideBannerAd();
                break;
            default:
                break;
        }
    }

    /// <summary>Each kind's flags are one row of its state table.</summary>
    private static void AssertTables(AdController c, int frame)
    {
        // Interstitial: None; Loading, Ready; Failed, Showing.
        var interstitial = c.AdmobInterstitialAd;
        var interstitialRow = interstitial is null ? !c.IsInterstitialAdRequested
            : c.IsInterstitialAdRequested || !interstitial.IsLoaded();
        Assert.True(interstitialRow, $"frame {frame}: interstitial object={interstitial is not null} requested={c.IsInterstitialAdRequested} loaded={interstitial?.IsLoaded()}");

        // Rewarded: None; Loading, Ready, Showing; Failed.
        var rewarded = c.AdmobRewardedAd;
        var rewardedRow = rewarded is null ? !c.IsRewardAdRequested
            : c.IsRewardAdRequested || !rewarded.IsLoaded();
        Assert.True(rewardedRow, $"frame {frame}: rewarded object={rewarded is not null} requested={c.IsRewardAdRequested} loaded={rewarded?.IsLoaded()}");

        // Banner: None; Loading; Failed; Hidden; Visible (Destroyed only ends the run).
        var bannerRow = c.AdmobBannerView is null
            ? !c.IsBannerAdRequested && !c.IsAdmobBannerAdLoaded && !c.IsShowingAdmobBannerAd
            : c.IsAdmobBannerAdLoaded || !c.IsShowingAdmobBannerAd;
        Assert.True(bannerRow, $"frame {frame}: banner view={c.AdmobBannerView is not null} requested={c.IsBannerAdRequested} loaded={c.IsAdmobBannerAdLoaded} showing={c.IsShowingAdmobBannerAd}");
        Assert.False(c.IsIronsourceBannerAdLoaded || c.IsShowingIronsourceBannerAd);
    }

    /// <summary>
    /// A network whose every ad answers its load once, fill or no fill as it first decides, and then
    /// raises whatever the storm picks, as often as it picks it, from the storm's own threads.
    /// </summary>
    private sealed class StormNetwork : IAdNetwork
    {
        private readonly Lock _gate = new();
        private readonly List<StormAd> _ads = [];
        private int _shows;

        public int Shows => Volatile.Read(ref _shows);

        public void SetRequestConfiguration(RequestConfiguration configuration)
        {
        }

        public void Initialize(Action<InitializationStatus> onComplete) => ThreadPool.QueueUserWorkItem(_ => onComplete(new InitializationStatus(new Dictionary<string, bool>())));

        public IInterstitialAd CreateInterstitial(string adUnitId) => Add(new StormAd(this, banner: false));

        public IRewardedAd CreateRewarded(string adUnitId) => Add(new StormAd(this, banner: false));

        public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Add(new StormAd(this, banner: true));

        public void CountShow() => Interlocked.Increment(ref _shows);

        /// <summary>Raises one to three copies of a random event of a random recent ad; the number raised.</summary>
        public int RaiseRandom(Random random)
        {
            StormAd ad;
            lock (_gate)
            {
                if (_ads.Count == 0)
                {
                    return 0;
                }

                // Mostly the newest ads, sometimes one long let go.
                var index = random.Next(4) == 0 ? random.Next(_ads.Count) : Math.Max(0, _ads.Count - 1 - random.Next(6));
                ad = _ads[index];
            }

            var copies = random.Next(10) == 0 ? 1 + random.Next(3) : 1;
            var pick = random.Next(10);
            for (var i = 0; i < copies; i++)
            {
                ad.Raise(pick, random);
            }

            return copies;
        }

        private StormAd Add(StormAd ad)
        {
            lock (_gate)
            {
                _ads.Add(ad);
            }

            return ad;
        }
    }

    private sealed class StormAd(StormNetwork network, bool banner) : IInterstitialAd, IRewardedAd, IBannerView
    {
        private const int Undecided = 0;
        private const int Filled = 1;
        private const int NotFilled = 2;

        private int _outcome;
        private volatile bool _loadAsked;
        private volatile bool _loaded;
        private volatile bool _destroyed;

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdError>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdClosed;

        public event EventHandler<AdError>? OnAdFailedToShow;

        public event EventHandler<Reward>? OnUserEarnedReward;

        public void LoadAd(AdRequest request) => _loadAsked = true;

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            _loaded = false;
            if (!banner)
            {
                network.CountShow();
            }
        }

        public void Hide()
        {
        }

        public void Destroy()
        {
            _destroyed = true;
            _loaded = false;
        }

        /// <summary>Storm thread: the load's answer (half the picks, once decided for good), or one of the others.</summary>
        public void Raise(int pick, Random random)
        {
            if (pick < 5)
            {
                if (!_loadAsked)
                {
                    return;
                }

                // The first answer decides; every later one repeats it.
                var decided = random.Next(3) == 0 ? NotFilled : Filled;
                if (Interlocked.CompareExchange(ref _outcome, decided, Undecided) == Undecided && decided == Filled && !_destroyed)
                {
                    _loaded = true;
                }

                if (Volatile.Read(ref _outcome) == Filled)
                {
                    OnAdLoaded?.Invoke(this, EventArgs.Empty);
                }
                else
                {
                    OnAdFailedToLoad?.Invoke(this, new AdError(3, "No fill"));
                }

                return;
            }

            switch (pick)
            {
                case 5:
                    OnAdOpening?.Invoke(this, EventArgs.Empty);
                    break;
                case 6:
                case 7:
                    OnUserEarnedReward?.Invoke(this, new Reward("coins", 10));
                    break;
                case 8:
                    OnAdClosed?.Invoke(this, EventArgs.Empty);
                    break;
                default:
                    OnAdFailedToShow?.Invoke(this, new AdError(0, "Internal error"));
                    break;
            }
        }
    }
}
