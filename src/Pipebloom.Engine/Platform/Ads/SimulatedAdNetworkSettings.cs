namespace Pipebloom.Engine.Platform.Ads;

/// <summary>
/// How the simulated network behaves. The desktop reads them from the content's
/// <c>config/ad_network.json</c> (<see cref="Load"/>); the defaults here are the headless host's,
/// quick and always filling, so tests run in few frames whatever the shipped file says.
/// </summary>
public sealed partial record SimulatedAdNetworkSettings
{
    public const double MaxLatency = 60;
    public const double MaxVideoLength = 120;
    public const double MaxCloseDelay = 30;
    public const double MaxRewardAmount = 1_000_000;
    public const int MaxRewardTypeLength = 64;

    /// <summary>Seconds from <c>Initialize</c> to its completion callback.</summary>
    public double InitLatency { get; init; } = 0.2;

    /// <summary>Seconds from a load to its loaded or failed-to-load event.</summary>
    public double LoadLatency { get; init; } = 0.5;

    /// <summary>The share of loads that are filled, 0 to 1; the network's seeded random decides each.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Seconds an interstitial is on screen before its close button shows; 0 shows it at once.</summary>
    public double InterstitialCloseDelay { get; init; }

    /// <summary>Seconds of a rewarded video: its countdown, at the end of which the reward is earned and the close button shows.</summary>
    public double RewardedVideoLength { get; init; } = 5;

    /// <summary>
    /// True: earned-reward is raised when the video ends and closed when the player closes it. False:
    /// both wait for the close, closed first, as some networks deliver them.
    /// </summary>
    public bool RewardBeforeClose { get; init; } = true;

    /// <summary>What a rewarded video's <see cref="Reward"/> says it gives; the game's network file names its own.</summary>
    public string RewardType { get; init; } = "reward";

    public double RewardAmount { get; init; } = 1;

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> naming the first setting out of its range.</summary>
    public void Validate()
    {
        foreach (var rule in Rules)
        {
            if (rule.Problem(this) is { } problem)
            {
                throw new ArgumentOutOfRangeException(rule.Property, problem);
            }
        }
    }
}
