namespace Pipebloom.Engine.Platform.Ads;

public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>A call the network received (load, show, hide, destroy) or an event it raised, as its history keeps them.</summary>
public enum AdStep
{
    Load,
    Loaded,
    FailedToLoad,
    Show,
    Opening,
    FailedToShow,
    EarnedReward,
    Closed,
    Hide,
    Destroy,
}

/// <summary>
/// One line of the network's history: when (the network's clock), which ad, and what. Events are
/// written down when they are raised, so an event that a destroy dropped is not there.
/// </summary>
public readonly record struct AdHistoryEntry(double At, AdKind Kind, string AdUnitId, AdStep Step, string? Detail = null)
{
    public override string ToString() => $"{At:0.###} s {Kind} '{AdUnitId}' {Step}{(Detail is null ? "" : ": " + Detail)}";
}

/// <summary>How a load ends when a test decides it instead of the fill rate.</summary>
public enum LoadOutcome
{
    Fill,
    NoFill,
    NetworkError,
}

/// <summary>What the player does with each full-screen ad that comes up, when a test does not act for them.</summary>
public enum ViewerHabit
{
    /// <summary>The ad stays up until the test (or, on the desktop, the player) closes it.</summary>
    LeavesItOpen,

    /// <summary>Closes each ad the moment it can be closed: an interstitial when its close button shows, a video once watched to its end.</summary>
    ClosesWhenAble,

    /// <summary>Leaves each ad as soon as it may: a video is skipped as it opens, so its reward is not earned; an interstitial is closed when its close button shows.</summary>
    LeavesAtOnce,
}

/// <summary>
/// The full-screen ad on screen, as a host draws it: its kind and unit, how long it has been up,
/// the seconds left before it can be closed (a video's countdown), and whether it can be closed now.
/// </summary>
public sealed record FullScreenAdOnScreen(AdKind Kind, string AdUnitId, double SecondsShown, double SecondsLeft, bool CanClose)
{
    /// <summary>A video that is still counting down can be left early, without its reward.</summary>
    public bool CanSkip => Kind == AdKind.Rewarded && !CanClose;
}

/// <summary>The banner on screen: its unit, its size in density-independent pixels and its place.</summary>
public sealed record BannerOnScreen(string AdUnitId, AdSize Size, AdPosition Position);
