namespace Pipebloom.Engine.Platform.Ads;

// Interstitials and rewarded videos: one object per ad, loaded once, shown once.
public sealed partial class SimulatedAdNetwork
{
    private static readonly AdError NotReady = new(InternalErrorCode, "The ad is not ready: it has not loaded, or it has been shown already");
    private static readonly AdError ScreenTaken = new(InternalErrorCode, "Another full-screen ad is on screen");

    private enum Stage
    {
        New,
        Loading,
        Loaded,
        FailedToLoad,
        Showing,
        Used,
    }

    /// <summary>
    /// What both kinds share. Every field is read and written under the network's lock; events are
    /// raised from deliveries, on the network's thread.
    /// </summary>
    private abstract class TestFullScreenAd(SimulatedAdNetwork network, AdKind kind, string adUnitId) : IFullScreenAd, IDestroyable
    {
        protected SimulatedAdNetwork Network { get; } = network;

        public AdKind Kind { get; } = kind;

        public string AdUnitId { get; } = adUnitId;

        public Stage Stage { get; set; }

        public bool IsDestroyed { get; private set; }

        /// <summary>When it came on screen, and from when it can be closed; network seconds.</summary>
        public double ShownAt { get; private set; }

        public double ClosableAt { get; private set; }

        /// <summary>Left before it could be closed (a video skipped); set as it leaves the screen.</summary>
        public bool LeftEarly { get; set; }

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdError>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            var network = Network;
            lock (network._gate)
            {
                network.Record(Kind, AdUnitId, AdStep.Load);
                if (IsDestroyed)
                {
                    return;
                }

                var misuse = Stage switch
                {
                    Stage.Loading => "Invalid request: a load of this ad is under way already",
                    Stage.Loaded or Stage.Showing or Stage.Used => "Invalid request: an ad is used once, and this one has loaded already; create a new one",
                    _ => null,
                };
                if (misuse is not null)
                {
                    var error = new AdError(InvalidRequestCode, misuse);
                    network.ScheduleNow(this, () => RaiseFailedToLoad(error));
                    return;
                }

                var (fills, failure) = network.DecideLoad(AdUnitId);
                Stage = Stage.Loading;
                network.Schedule(network._clock.Seconds + network._settings.LoadLatency, this, () =>
                {
                    if (fills)
                    {
                        Stage = Stage.Loaded;
                        Raise(AdStep.Loaded, OnAdLoaded);
                    }
                    else
                    {
                        Stage = Stage.FailedToLoad;
                        RaiseFailedToLoad(failure!);
                    }
                });
            }
        }

        public bool IsLoaded()
        {
            lock (Network._gate)
            {
                return Stage == Stage.Loaded && !IsDestroyed;
            }
        }

        public void Show()
        {
            var network = Network;
            lock (network._gate)
            {
                var refusal = IsDestroyed ? null : Stage != Stage.Loaded ? NotReady : network._onScreen is not null ? ScreenTaken : null;
                network.Record(Kind, AdUnitId, AdStep.Show, refusal?.Message);
                if (IsDestroyed)
                {
                    return;
                }

                if (refusal is not null)
                {
                    Refuse(refusal);
                    return;
                }

                Stage = Stage.Showing;
                ShownAt = network._clock.Seconds;
                ClosableAt = ShownAt + CloseDelay(network._settings);
                network._onScreen = this;
                network.ScheduleNow(this, () => Raise(AdStep.Opening, OnAdOpening));
                OnShown(network._settings);
                var skips = network._habit == ViewerHabit.LeavesAtOnce && Kind == AdKind.Rewarded;
                if (skips)
                {
                    network.ScheduleNow(this, () => network.Leave(this, early: true));
                }
                else if (network._habit != ViewerHabit.LeavesItOpen)
                {
                    network.Schedule(ClosableAt, this, () => network.Leave(this, early: false));
                }
            }
        }

        public void Destroy()
        {
            var network = Network;
            lock (network._gate)
            {
                if (IsDestroyed)
                {
                    return;
                }

                network.Record(Kind, AdUnitId, AdStep.Destroy);
                IsDestroyed = true;
                if (network._onScreen == this)
                {
                    // Off the screen now; it raises no closed event, as it raises nothing any more.
                    network._onScreen = null;
                }
            }
        }

        /// <summary>It has left the screen: closed, then whatever the kind adds. A delivery.</summary>
        public virtual void RaiseClosed() => Raise(AdStep.Closed, OnAdClosed);

        /// <summary>Seconds on screen before it can be closed.</summary>
        protected abstract double CloseDelay(SimulatedAdNetworkSettings settings);

        /// <summary>Just come on screen, under the lock.</summary>
        protected virtual void OnShown(SimulatedAdNetworkSettings settings)
        {
        }

        /// <summary>A show that cannot happen, under the lock; an interstitial has no event for it.</summary>
        protected virtual void Refuse(AdError why)
        {
        }

        protected void Raise(AdStep step, EventHandler? handler, string? detail = null)
        {
            Network.Record(Kind, AdUnitId, step, detail);
            if (handler is not null)
            {
                Network.Invoke($"the {step} handler of {Kind} '{AdUnitId}'", () => handler(this, EventArgs.Empty));
            }
        }

        protected void Raise<T>(AdStep step, EventHandler<T>? handler, T args, string? detail = null)
        {
            Network.Record(Kind, AdUnitId, step, detail);
            if (handler is not null)
            {
                Network.Invoke($"the {step} handler of {Kind} '{AdUnitId}'", () => handler(this, args));
            }
        }

        private void RaiseFailedToLoad(AdError error) => Raise(AdStep.FailedToLoad, OnAdFailedToLoad, error, error.ToString());
    }

    private sealed class Interstitial(SimulatedAdNetwork network, string adUnitId) : TestFullScreenAd(network, AdKind.Interstitial, adUnitId), IInterstitialAd
    {
        protected override double CloseDelay(SimulatedAdNetworkSettings settings) => settings.InterstitialCloseDelay;
    }

    /// <summary>
    /// A video that counts down from its length. At the end it has been watched: earned-reward is raised
    /// then, or after closed when the setting in force at the show says so. Left early, it earns nothing.
    /// </summary>
    private sealed class Rewarded(SimulatedAdNetwork network, string adUnitId) : TestFullScreenAd(network, AdKind.Rewarded, adUnitId), IRewardedAd
    {
        private bool _watched;
        private bool _rewardBeforeClose;
        private Reward _reward = new("", 0);

        public event EventHandler<AdError>? OnAdFailedToShow;

        public event EventHandler<Reward>? OnUserEarnedReward;

        public override void RaiseClosed()
        {
            base.RaiseClosed();
            if (!_rewardBeforeClose && _watched)
            {
                RaiseEarned();
            }
        }

        protected override double CloseDelay(SimulatedAdNetworkSettings settings) => settings.RewardedVideoLength;

        protected override void OnShown(SimulatedAdNetworkSettings settings)
        {
            _rewardBeforeClose = settings.RewardBeforeClose;
            _reward = new Reward(settings.RewardType, settings.RewardAmount);

            // The end of the video. A close can only come at or after it, and is delivered after it, so
            // a watched video is known to be watched by the time its closed event is raised.
            Network.Schedule(ClosableAt, this, () =>
            {
                if (LeftEarly)
                {
                    return;
                }

                _watched = true;
                if (_rewardBeforeClose)
                {
                    RaiseEarned();
                }
            });
        }

        protected override void Refuse(AdError why) =>
            Network.ScheduleNow(this, () => Raise(AdStep.FailedToShow, OnAdFailedToShow, why, why.Message));

        private void RaiseEarned() => Raise(AdStep.EarnedReward, OnUserEarnedReward, _reward, $"{_reward.Amount} {_reward.Type}");
    }
}
