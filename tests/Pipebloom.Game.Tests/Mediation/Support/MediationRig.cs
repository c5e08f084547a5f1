using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Mediation.Support;

/// <summary>
/// The real boot over the shipped configuration, run to the menu, with a scripted network whose
/// answers come from a thread of its own; the ad manager and controller under test, and what the
/// log and the toast said.
/// </summary>
internal sealed class MediationRig
{
    public const string NotAvailable = "Reward Ad not available at this time";

    private MediationRig(string? contentRoot)
    {
        Network = new ScriptedAdNetwork();
        Host = ShellHost.Started(contentRoot, ads: Network).WithoutMenuAd().UntilMenu();
    }

    public HeadlessHost Host { get; }

    public ScriptedAdNetwork Network { get; }

    public AdManager Manager => Host.Manager();

    public AdController Controller => Host.Controller();

    public Ad_Configs Configs => Host.Configs();

    /// <summary>Toasts that told the player no video was available.</summary>
    public int NotAvailableToasts => Count("ShowToast " + NotAvailable);

    public static MediationRig AtMenu(string? contentRoot = null) => new(contentRoot);

    /// <summary>One frame: what the network answered since the last one reaches the game.</summary>
    public MediationRig Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public int Count(string message) => Host.Log.Lines.Count(l => l.Message == message);

    public int Count(LogLevel level, string message) => Host.Log.Lines.Count(l => l.Level == level && l.Message == message);

    public bool Logged(LogLevel level, string message) => Count(level, message) > 0;

    /// <summary>A log mark: lines logged from here on.</summary>
    public int Mark() => Host.Log.Lines.Count;

    public int CountSince(int mark, string message) => Host.Log.Lines.Skip(mark).Count(l => l.Message == message);
}

/// <summary>A consumer of a rewarded video: it keeps every answer it was given.</summary>
internal sealed class RewardConsumer
{
    public List<bool> Answers { get; } = [];

    public AdManager.RewardVideoCallback Callback => Answers.Add;
}
