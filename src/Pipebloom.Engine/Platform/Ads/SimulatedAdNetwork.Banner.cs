namespace Pipebloom.Engine.Platform.Ads;

// Banner views: unlike full-screen ads they are kept, loaded again at will, and shown and hidden.
public sealed partial class SimulatedAdNetwork
{
    // Banners alive, in the order they last came to the front; the last visible one is on screen.
    private readonly List<SimulatedBanner> _banners = [];

    /// <summary>
    /// A banner view. Once loaded it is on screen unless hidden, as a banner view shows itself when
    /// its ad arrives; <see cref="Show"/> and <see cref="Hide"/> say whether it is seen. A later load
    /// replaces its ad, and one that fails leaves the ad it had.
    /// </summary>
    private sealed class SimulatedBanner(SimulatedAdNetwork network, string adUnitId, AdSize size, AdPosition position) : IBannerView, IDestroyable
    {
        public string AdUnitId { get; } = adUnitId;

        public AdSize Size { get; } = size;

        public AdPosition Position { get; } = position;

        public bool HasAd { get; private set; }

        public bool Wanted { get; private set; } = true;

        public bool IsDestroyed { get; private set; }

        public bool IsSeen => HasAd && Wanted && !IsDestroyed;

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdError>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            lock (network._gate)
            {
                network.Record(AdKind.Banner, AdUnitId, AdStep.Load);
                if (IsDestroyed)
                {
                    return;
                }

                var (fills, failure) = network.DecideLoad(AdUnitId);
                network.Schedule(network._clock.Seconds + network._settings.LoadLatency, this, () =>
                {
                    if (fills)
                    {
                        HasAd = true;
                        network.ToFront(this);
                        Raise(AdStep.Loaded, () => OnAdLoaded?.Invoke(this, EventArgs.Empty));
                    }
                    else
                    {
                        Raise(AdStep.FailedToLoad, () => OnAdFailedToLoad?.Invoke(this, failure!), failure!.ToString());
                    }
                });
            }
        }

        public void Show()
        {
            lock (network._gate)
            {
                network.Record(AdKind.Banner, AdUnitId, AdStep.Show);
                if (!IsDestroyed)
                {
                    Wanted = true;
                    network.ToFront(this);
                }
            }
        }

        public void Hide()
        {
            lock (network._gate)
            {
                network.Record(AdKind.Banner, AdUnitId, AdStep.Hide);
                Wanted = false;
            }
        }

        public void Destroy()
        {
            lock (network._gate)
            {
                if (IsDestroyed)
                {
                    return;
                }

                network.Record(AdKind.Banner, AdUnitId, AdStep.Destroy);
                IsDestroyed = true;
                network._banners.Remove(this);
            }
        }

        /// <summary>The player tapped it: the ad's page opens over the app, and closes when they come back. A delivery.</summary>
        public void RaiseTap()
        {
            Raise(AdStep.Opening, () => OnAdOpening?.Invoke(this, EventArgs.Empty));
            Raise(AdStep.Closed, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
        }

        private void Raise(AdStep step, Action handler, string? detail = null)
        {
            network.Record(AdKind.Banner, AdUnitId, step, detail);
            network.Invoke($"the {step} handler of banner '{AdUnitId}'", handler);
        }
    }

    /// <summary>Under the lock.</summary>
    private void ToFront(SimulatedBanner banner)
    {
        if (_banners.Remove(banner))
        {
            _banners.Add(banner);
        }
    }
}
