using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform.Ads;
using static Pipebloom.Game.AppShell.Ads.AdController;

namespace Pipebloom.Game.AppShell.Ads;

/// <summary>What one format's request cycle writes to the log, in that format's own words.</summary>
/// <param name="Request">The first line of every request attempt.</param>
/// <param name="Refused">An attempt refused: a request is under way, or an ad is ready.</param>
/// <param name="NextStep">The next-network step's lines start with this.</param>
/// <param name="LatestName">The name under which the step's first line shows the latest attempt's network; none, no network.</param>
internal sealed record AdSlotLines(string Request, string Refused, string NextStep, string? LatestName);

/// <summary>
/// One ad format's request cycle, the same for interstitials, rewarded videos and banners. A cycle
/// starts from no attempts (<see cref="StartCycle"/>); an attempt creates a new AdMob ad object in
/// place of the one held and loads it, and is refused while a request is under way or an ad is
/// ready. A load that fails ends the request, and the next-network step moves to the network after
/// the latest attempt's in the format's preference order, while the cycle's attempts stay below the
/// format's count of possible requests. Landing on IronSource, which has no client, ends the cycle.
/// </summary>
/// <remarks>
/// The ad controller holds one slot a format, and its members of each format's own names read and
/// write the slot's state. What differs between formats is handed in: how to make the ad object and
/// subscribe its handlers, what counts as ready beyond a request under way, whether the debugging
/// loop-test switch is consulted, and what happens when a cycle ends with nothing loaded.
/// Main thread only, like the handlers that call it.
/// </remarks>
internal sealed class AdSlot<TAd>(
    AdSlotLines lines,
    Func<Logger> log,
    Func<TAd> create,
    Action<TAd> subscribe,
    Func<TAd?, bool> isReady,
    bool consultsLoopTest,
    int possibleAttempts,
    Action? cycleEnded = null)
    where TAd : class, IAdObject
{
    /// <summary>The ad object of the latest attempt: loading, loaded, on screen, or failed and kept until the next attempt.</summary>
    public TAd? Ad;

    /// <summary>A request is under way (and, for the formats that say so, its ad is ready and not yet shown).</summary>
    public bool Requested;

    /// <summary>Request attempts made in the current cycle.</summary>
    public int Attempts;

    /// <summary>Most attempts in one cycle; rebuilt from the rotation lists at set-up.</summary>
    public int PossibleAttempts = possibleAttempts;

    /// <summary>The network of the latest attempt.</summary>
    public AdType Latest = AdType.Admob;

    /// <summary>The networks in the order the next-network step walks them.</summary>
    public List<AdType> Order = [AdType.Admob, AdType.IronSource];

    /// <summary>The debugging switch: while it is on, an attempt counts and goes straight to the next-network step.</summary>
    public bool LoopTest = true;

    /// <summary>A new cycle: its attempts start again from none.</summary>
    public void StartCycle() => Attempts = 0;

    /// <summary>One AdMob request attempt.</summary>
    public void Request()
    {
        log().Info(lines.Request);
        if (Requested || isReady(Ad))
        {
            log().Info(lines.Refused);
            return;
        }

        if (consultsLoopTest && LoopTest)
        {
            Latest = AdType.Admob;
            Attempts++;
            NextNetwork();
            return;
        }

        // One that failed to load, or was never shown, or is on screen now (its loaded flag cleared).
        Ad?.Destroy();
        Ad = null;

        // Made before the request is marked under way, so an SDK that refuses it leaves nothing stuck.
        var ad = create();
        Requested = true;
        Latest = AdType.Admob;
        Attempts++;
        Ad = ad;
        subscribe(ad);
        ad.LoadAd(new AdRequest());
    }

    /// <summary>The latest attempt's load failed: the request is over and the cycle moves on.</summary>
    public void LoadFailed()
    {
        Requested = false;
        NextNetwork();
    }

    /// <summary>The next-network step: another attempt on AdMob, or the cycle's end.</summary>
    public void NextNetwork()
    {
        var step = lines.NextStep;
        log().Info(lines.LatestName is { } name ? $"{step} {name}={Latest}" : step);
        if (Attempts >= PossibleAttempts)
        {
            log().Info($"{step} Loop Check Finished");
            cycleEnded?.Invoke();
            return;
        }

        if (Order.Count == 0)
        {
            return;
        }

        // The entry after the first one of the latest attempt's network, round the order. As the
        // latest attempt is always an AdMob one, this is the entry after the first AdMob entry.
        var next = Order[(Order.IndexOf(Latest) + 1) % Order.Count];
        if (next == AdType.Admob)
        {
            log().Info($"{step} next network Admob");
            Request();
            return;
        }

        log().Info($"{step} next network IronSource has no client: the request cycle ends");
    }

    /// <summary>
    /// Rebuilds the preference order from a rotation list of network codes: every known network
    /// takes its place, and each one that <paramref name="counts"/> adds a possible attempt.
    /// </summary>
    public void BuildOrder(IEnumerable<int> rotation, Func<AdType, bool> counts)
    {
        Order.Clear();
        foreach (var code in rotation)
        {
            if (AdNetworkCode.ToAdType(code) is { } network)
            {
                Order.Add(network);
                if (counts(network))
                {
                    PossibleAttempts++;
                }
            }
        }
    }
}
