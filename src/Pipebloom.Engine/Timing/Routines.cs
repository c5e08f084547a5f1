using System.Collections;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Timing;

/// <summary>A condition a routine can wait on: it resumes on the first frame where this is false.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Waits this many seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IYieldCondition
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldCondition
{
    public bool KeepWaiting => condition();
}

/// <summary>Handle of a running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine : IYieldCondition
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    bool IYieldCondition.KeepWaiting => IsRunning;

    internal Stack<IEnumerator> Stack => _stack;

    /// <summary>Resume no earlier than this frame.</summary>
    internal int ResumeFrame { get; set; }

    /// <summary>Resume once game time has reached this tick.</summary>
    internal long ResumeGameTicks { get; set; } = long.MinValue;

    /// <summary>Resume once unscaled time has reached this tick.</summary>
    internal long ResumeRealTicks { get; set; } = long.MinValue;

    internal IYieldCondition? Condition { get; set; }

    internal void Finish()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _stack.Clear();
        Condition = null;
        Owner.ForgetRoutine(this);
    }
}

/// <summary>Runs the routines of one engine in the frame's routine phase.</summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _running = [];

    internal RoutineScheduler(GameEngine engine)
    {
        _engine = engine;
    }

    public int Count => _running.Count;

    internal void Start(Routine routine)
    {
        _running.Add(routine);
        Advance(routine);
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this phase wait for the next frame.</summary>
    internal void ResumeAll()
    {
        var time = _engine.Time;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.ResumeFrame > time.FrameCount || time.Ticks < r.ResumeGameTicks || time.UnscaledTicks < r.ResumeRealTicks)
            {
                continue;
            }

            if (r.Condition is { KeepWaiting: true })
            {
                continue;
            }

            Advance(r);
        }

        _running.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        var time = _engine.Time;
        r.Condition = null;
        r.ResumeGameTicks = long.MinValue;
        r.ResumeRealTicks = long.MinValue;
        r.ResumeFrame = time.FrameCount + 1;

        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"Routine on '{r.Owner}' failed: {ex}");
                r.Finish();
                return;
            }

            if (!r.IsRunning)
            {
                // The routine stopped itself (or its object went away) while it ran.
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    r.ResumeGameTicks = time.Ticks + FrameTime.TicksOf(wait.Seconds);
                    return;
                case WaitForSecondsRealtime wait:
                    r.ResumeRealTicks = time.UnscaledTicks + FrameTime.TicksOf(wait.Seconds);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case IYieldCondition condition:
                    r.Condition = condition;
                    if (!condition.KeepWaiting)
                    {
                        // Already satisfied: carry on next frame, as a one-frame wait.
                        r.Condition = null;
                    }

                    return;
                default:
                    return;
            }
        }

        r.Finish();
    }
}
