namespace Pipebloom.Engine.Core;

/// <summary>
/// The game keeps a few components in static <c>instance</c> fields. Those fields would outlive the
/// engine that filled them, so each owning class registers a reset here and every new engine runs
/// them all before it builds anything: one run never sees another run's objects.
/// </summary>
public static class StaticInstances
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>Call from the owning class's static constructor; the reset must only clear fields.</summary>
    public static void ResetOnEngineStart(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = [.. Resets];
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
