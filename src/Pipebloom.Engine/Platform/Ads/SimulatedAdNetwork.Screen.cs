namespace Pipebloom.Engine.Platform.Ads;

// What the network has on screen, for the host to draw, and the player's acts on it, which the host
// (or a test, for the player) passes on. Any thread; the desktop calls them on its main thread.
public sealed partial class SimulatedAdNetwork
{
    private TestFullScreenAd? _onScreen;

    /// <summary>The full-screen ad on screen now, or null. While there is one, the app behind it is paused.</summary>
    public FullScreenAdOnScreen? FullScreenAd
    {
        get
        {
            lock (_gate)
            {
                if (_onScreen is not { } ad)
                {
                    return null;
                }

                var now = _clock.Seconds;
                var left = Math.Max(0, ad.ClosableAt - now);
                return new FullScreenAdOnScreen(ad.Kind, ad.AdUnitId, now - ad.ShownAt, left, left <= Tolerance);
            }
        }
    }

    /// <summary>The banner on screen now (the one loaded, not hidden, and latest brought to the front), or null.</summary>
    public BannerOnScreen? Banner
    {
        get
        {
            lock (_gate)
            {
                return TopBanner() is { } banner ? new BannerOnScreen(banner.AdUnitId, banner.Size, banner.Position) : null;
            }
        }
    }

    /// <summary>The player closes the full-screen ad with its close button; false when there is none, or it cannot be closed yet.</summary>
    public bool Close()
    {
        lock (_gate)
        {
            if (_onScreen is not { } ad || ad.ClosableAt - _clock.Seconds > Tolerance)
            {
                return false;
            }

            Leave(ad, early: false);
            return true;
        }
    }

    /// <summary>The player leaves a video before its end and gives up its reward; false when no video is counting down.</summary>
    public bool Skip()
    {
        lock (_gate)
        {
            if (_onScreen is not { Kind: AdKind.Rewarded } ad || ad.ClosableAt - _clock.Seconds <= Tolerance)
            {
                return false;
            }

            Leave(ad, early: true);
            return true;
        }
    }

    /// <summary>
    /// The device's back key: a full-screen ad takes it, and closes if it can be closed (a video still
    /// counting down stays). False when there is no full-screen ad, so the key is the app's.
    /// </summary>
    public bool Back()
    {
        lock (_gate)
        {
            if (_onScreen is null)
            {
                return false;
            }

            Close();
            return true;
        }
    }

    /// <summary>The player taps the banner on screen: opening, then closed as they come back. False when no banner is on screen.</summary>
    public bool TapBanner()
    {
        lock (_gate)
        {
            if (TopBanner() is not { } banner)
            {
                return false;
            }

            ScheduleNow(banner, banner.RaiseTap);
            return true;
        }
    }

    /// <summary>Under the lock: the ad leaves the screen, and its closed event follows as a delivery.</summary>
    private void Leave(TestFullScreenAd ad, bool early)
    {
        if (_onScreen != ad || ad.IsDestroyed)
        {
            return;
        }

        _onScreen = null;
        ad.Stage = Stage.Used;
        ad.LeftEarly = early;
        ScheduleNow(ad, ad.RaiseClosed);
    }

    private SimulatedBanner? TopBanner()
    {
        for (var i = _banners.Count - 1; i >= 0; i--)
        {
            if (_banners[i].IsSeen)
            {
                return _banners[i];
            }
        }

        return null;
    }
}
