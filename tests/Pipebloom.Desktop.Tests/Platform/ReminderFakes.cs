using Pipebloom.Desktop.Platform;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>A hand-off that keeps each schedule it is given, and can be told to fail or to be slow.</summary>
internal sealed class RecordingHandOff : IReminderHandOff
{
    private readonly List<IReadOnlyList<ScheduledReminder>> _given = [];

    public string? Problem { get; set; }

    public TimeSpan Delay { get; set; }

    public IReadOnlyList<IReadOnlyList<ScheduledReminder>> Given
    {
        get
        {
            lock (_given)
            {
                return [.. _given];
            }
        }
    }

    public string? Replace(IReadOnlyList<ScheduledReminder> reminders)
    {
        Thread.Sleep(Delay);
        lock (_given)
        {
            _given.Add(reminders);
        }

        return Problem;
    }
}

/// <summary>A runner that runs nothing and keeps each call, answering with a chosen exit code.</summary>
internal sealed class RecordingRunner : IProgramRunner
{
    public List<(string Program, string[] Arguments)> Calls { get; } = [];

    public int ExitCode { get; set; }

    public (int ExitCode, string Errors)? Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, out string? problem)
    {
        Assert.True(timeout > TimeSpan.Zero && timeout <= TimeSpan.FromSeconds(30), $"an unbounded wait: {timeout}");
        Calls.Add((program, [.. arguments]));
        problem = null;
        return (ExitCode, ExitCode == 0 ? "" : "Failed to connect to bus");
    }
}

/// <summary>A notification service that keeps what it was asked to show.</summary>
internal sealed class RecordingBus : INotificationBus
{
    public List<DesktopNotice> Shown { get; } = [];

    public bool Disposed { get; private set; }

    public string? Notify(DesktopNotice notice)
    {
        Shown.Add(notice);
        return null;
    }

    public void Dispose() => Disposed = true;
}
