using System.Reflection;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Timing;

/// <summary>
/// One-shot delayed calls of a component's parameterless operation by name, on game time. A timer
/// fires in the routine phase of the first frame whose game time has reached its due time (never in
/// the frame it was set), keeps running while its object is inactive and ends with the object.
/// </summary>
public sealed class TimerService
{
    private readonly GameEngine _engine;
    private readonly List<Timer> _pending = [];
    private readonly List<Timer> _due = [];
    private long _sequence;

    internal TimerService(GameEngine engine)
    {
        _engine = engine;
    }

    public int Count => _pending.Count;

    internal void Schedule(Component owner, string methodName, float delaySeconds)
    {
        var method = OperationLookup.Find(owner.GetType(), methodName, parameter: null, result: null);
        if (method is null)
        {
            _engine.Log.Error($"Cannot invoke {owner.GetType().Name}.{methodName}: it has no parameterless operation of that name");
            return;
        }

        var time = _engine.Time;
        _pending.Add(new Timer(owner, methodName, method, time.Ticks + FrameTime.TicksOf(delaySeconds), time.FrameCount + 1, _sequence++));
    }

    internal void Cancel(Component owner, string? methodName) =>
        _pending.RemoveAll(t => t.Owner == owner && (methodName is null || t.MethodName == methodName));

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var t in _pending)
        {
            if (t.Owner == owner && t.MethodName == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void CancelAll(GameObject gameObject) => _pending.RemoveAll(t => t.Owner.GameObject == gameObject);

    internal void FireDue()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Split due timers off in place: no closure, so an idle frame allocates nothing.
        var time = _engine.Time;
        var keep = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (t.DueTicks <= time.Ticks && t.EarliestFrame <= time.FrameCount)
            {
                _due.Add(t);
            }
            else
            {
                _pending[keep++] = t;
            }
        }

        _pending.RemoveRange(keep, _pending.Count - keep);
        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.DueTicks != b.DueTicks ? a.DueTicks.CompareTo(b.DueTicks) : a.Sequence.CompareTo(b.Sequence));
        foreach (var t in _due)
        {
            if (t.Owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                t.Method.Invoke(t.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                _engine.Log.Error($"Timed call {t.Owner.GetType().Name}.{t.MethodName} failed: {ex.InnerException}");
            }
        }

        _due.Clear();
    }

    private sealed record Timer(Component Owner, string MethodName, MethodInfo Method, long DueTicks, int EarliestFrame, long Sequence);
}
