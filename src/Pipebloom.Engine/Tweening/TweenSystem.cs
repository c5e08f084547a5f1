using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Tweening;

/// <summary>
/// Runs motions of objects over game time: move-from, scale-from, scale-to and value tweens.
/// Reached through <see cref="GameEngine.Tweens"/>; main thread only.
/// <list type="bullet">
/// <item>Tweens step once per frame after the updates and before routines and timers, on scaled
/// game time: with the time scale at 0 both their delays and their motion stand still. A tween
/// requested in a frame first advances in the next one.</item>
/// <item>A tween lives on its object. While the object is inactive in the hierarchy the tween keeps
/// its place (delay included) and goes on from there when the object is active again; when the
/// object (or a value tween's receiving component) is destroyed the tween ends.</item>
/// <item>The delay runs first; a scale-to reads the scale it starts from when the delay runs out.
/// With no loop the tween ends exactly on its end value; <see cref="LoopType.loop"/> starts over
/// from the start value, <see cref="LoopType.pingPong"/> runs back and forth, both forever, carrying
/// the time left over at each turn. A duration of 0 lands on the end value once the delay has run
/// out and ends, whatever the loop type.</item>
/// <item>Tweens on one object do not cancel each other; where two drive the same value the one
/// requested later writes last. <see cref="Stop"/> them first, as the motion components do.</item>
/// </list>
/// </summary>
public sealed class TweenSystem
{
    // Rounding in the sum of frame durations must not cost a whole extra frame at the end of a
    // delay or a run.
    private const double TimeEpsilon = 1e-5;

    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = [];
    private bool _stepping;

    internal TweenSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Tweens still running (or waiting out their delay) on objects that exist.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var t in _tweens)
            {
                if (t.IsAlive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public bool IsTweening(GameObject? target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target && t.IsAlive)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// At once sets one coordinate of the object's local (<paramref name="local"/>) or world
    /// position to <paramref name="value"/>, then after the delay brings that coordinate back to
    /// where it was. The other two coordinates are never written.
    /// </summary>
    public void MoveFrom(GameObject target, TweenAxis axis, float value, float time, EaseType ease, bool local, float delay = 0f, LoopType loop = LoopType.none)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        var transform = target.Transform;
        var rest = local ? transform.LocalPosition : transform.Position;
        var start = WithAxis(rest, axis, value);
        if (local)
        {
            transform.LocalPosition = start;
        }
        else
        {
            transform.Position = start;
        }

        Add(
            new Tween
            {
                Target = target,
                Channel = local ? TweenChannel.LocalPosition : TweenChannel.WorldPosition,
                DriveX = axis == TweenAxis.X,
                DriveY = axis == TweenAxis.Y,
                DriveZ = axis == TweenAxis.Z,
                Duration = time,
                Ease = ease,
                Loop = loop,
                RequestFrame = _engine.Time.FrameCount,
                From = start,
                To = rest,
            },
            delay);
    }

    /// <summary>
    /// At once sets the local x and y scale (z is left alone), then after the delay grows or
    /// shrinks back to the scale the object had.
    /// </summary>
    public void ScaleFrom(GameObject target, float x, float y, float time, EaseType ease, float delay = 0f, LoopType loop = LoopType.none)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        var transform = target.Transform;
        var rest = transform.LocalScale;
        var start = new Vector3(x, y, rest.Z);
        transform.LocalScale = start;
        Add(
            new Tween
            {
                Target = target,
                Channel = TweenChannel.LocalScale,
                DriveX = true,
                DriveY = true,
                Duration = time,
                Ease = ease,
                Loop = loop,
                RequestFrame = _engine.Time.FrameCount,
                From = start,
                To = rest,
            },
            delay);
    }

    /// <summary>After the delay, takes the local x and y scale from their values then to these (z is left alone).</summary>
    public void ScaleTo(GameObject target, float x, float y, float time, EaseType ease, float delay = 0f, LoopType loop = LoopType.none) =>
        ScaleTo(target, new Vector3(x, y, 0f), driveZ: false, time, ease, delay, loop);

    /// <summary>After the delay, takes the local scale from its value then to <paramref name="scale"/>.</summary>
    public void ScaleTo(GameObject target, Vector3 scale, float time, EaseType ease, float delay = 0f, LoopType loop = LoopType.none) =>
        ScaleTo(target, scale, driveZ: true, time, ease, delay, loop);

    /// <summary>
    /// Runs a number from <paramref name="from"/> to <paramref name="to"/> and calls the instance
    /// operation <paramref name="operationName"/> (public or not, one float parameter, no result) of
    /// <paramref name="target"/> with every value, the end value included. The tween lives on
    /// <paramref name="owner"/>. An operation that does not exist is reported in the log and no
    /// tween starts.
    /// </summary>
    public void Value(GameObject owner, float from, float to, float time, EaseType ease, Component target, string operationName, float delay = 0f, LoopType loop = LoopType.none)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(operationName);
        var method = OperationLookup.Find(target.GetType(), operationName, typeof(float), typeof(void));
        if (method is null)
        {
            _engine.Log.Error($"Value tween on '{owner.Name}' cannot call {target.GetType().Name}.{operationName}: no operation of that name taking one float");
            return;
        }

        AddValue(owner, from, to, time, ease, method.CreateDelegate<Action<float>>(target), target, delay, loop);
    }

    /// <summary>As the named form, calling <paramref name="onValue"/> with every value.</summary>
    public void Value(GameObject owner, float from, float to, float time, EaseType ease, Action<float> onValue, float delay = 0f, LoopType loop = LoopType.none)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onValue);
        AddValue(owner, from, to, time, ease, onValue, null, delay, loop);
    }

    /// <summary>Every tween of the object stops where it is; nothing jumps to its end.</summary>
    public void Stop(GameObject? target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target)
            {
                t.Done = true;
            }
        }

        if (!_stepping)
        {
            RemoveDone();
        }
    }

    /// <summary>The frame step, run with the engine's per-frame systems.</summary>
    internal void Step()
    {
        if (_tweens.Count == 0)
        {
            return;
        }

        var frame = _engine.Time.FrameCount;
        var dt = (double)_engine.Time.DeltaTime;
        _stepping = true;
        try
        {
            // By index: a value callback may request or stop tweens while this runs.
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.IsAlive)
                {
                    t.Done = true;
                    continue;
                }

                if (t.RequestFrame >= frame || !t.Target.ActiveInHierarchy)
                {
                    continue;
                }

                Advance(t, dt);
            }
        }
        finally
        {
            _stepping = false;
        }

        RemoveDone();
    }

    private static Vector3 WithAxis(Vector3 v, TweenAxis axis, float value) => axis switch
    {
        TweenAxis.X => v with { X = value },
        TweenAxis.Y => v with { Y = value },
        _ => v with { Z = value },
    };

    private static Vector3 Blend(Vector3 current, Tween t, float eased, bool atEnd)
    {
        var from = t.From;
        var to = t.To;
        return new Vector3(
            t.DriveX ? Ease.Lerp(from.X, to.X, eased, atEnd) : current.X,
            t.DriveY ? Ease.Lerp(from.Y, to.Y, eased, atEnd) : current.Y,
            t.DriveZ ? Ease.Lerp(from.Z, to.Z, eased, atEnd) : current.Z);
    }

    private void ScaleTo(GameObject target, Vector3 scale, bool driveZ, float time, EaseType ease, float delay, LoopType loop)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        Add(
            new Tween
            {
                Target = target,
                Channel = TweenChannel.LocalScale,
                DriveX = true,
                DriveY = true,
                DriveZ = driveZ,
                StartsFromCurrent = true,
                Duration = time,
                Ease = ease,
                Loop = loop,
                RequestFrame = _engine.Time.FrameCount,
                To = scale,
            },
            delay);
    }

    private void AddValue(GameObject owner, float from, float to, float time, EaseType ease, Action<float> onValue, Component? receiver, float delay, LoopType loop)
    {
        if (owner.IsDestroyed)
        {
            return;
        }

        Add(
            new Tween
            {
                Target = owner,
                Channel = TweenChannel.Value,
                Duration = time,
                Ease = ease,
                Loop = loop,
                RequestFrame = _engine.Time.FrameCount,
                OnValue = onValue,
                Receiver = receiver,
                From = new Vector3(from, 0f, 0f),
                To = new Vector3(to, 0f, 0f),
            },
            delay);
    }

    private void Add(Tween tween, float delay)
    {
        tween.DelayLeft = delay > 0f ? delay : 0.0;
        if (tween.DelayLeft == 0.0)
        {
            Begin(tween);
        }

        _tweens.Add(tween);
    }

    private static void Begin(Tween t)
    {
        t.Begun = true;
        if (t.StartsFromCurrent)
        {
            t.From = t.Target.Transform.LocalScale;
        }
    }

    private void Advance(Tween t, double dt)
    {
        var step = dt;
        if (!t.Begun)
        {
            t.DelayLeft -= step;
            if (t.DelayLeft > TimeEpsilon)
            {
                return;
            }

            step = Math.Max(0.0, -t.DelayLeft);
            Begin(t);
        }
        else if (step <= 0.0 && t.Written)
        {
            // Frozen game time: the values are already where they belong.
            return;
        }

        if (!(t.Duration > 0f))
        {
            Finish(t);
            return;
        }

        double duration = t.Duration;
        var elapsed = t.Elapsed + step;
        double progress;
        switch (t.Loop)
        {
            case LoopType.loop:
                if (elapsed >= duration)
                {
                    elapsed %= duration;
                }

                progress = elapsed / duration;
                break;
            case LoopType.pingPong:
                if (elapsed >= 2.0 * duration)
                {
                    elapsed %= 2.0 * duration;
                }

                progress = elapsed <= duration ? elapsed / duration : 2.0 - (elapsed / duration);
                break;
            default:
                if (elapsed >= duration - TimeEpsilon)
                {
                    Finish(t);
                    return;
                }

                progress = elapsed / duration;
                break;
        }

        t.Elapsed = elapsed;
        Write(t, (float)progress);
    }

    private void Finish(Tween t)
    {
        Write(t, 1f);
        t.Done = true;
    }

    private void Write(Tween t, float progress)
    {
        var eased = Ease.Evaluate(t.Ease, progress);
        var atEnd = progress >= 1f && t.Ease != EaseType.punch;
        t.Written = true;
        var transform = t.Target.Transform;
        switch (t.Channel)
        {
            case TweenChannel.LocalPosition:
                transform.LocalPosition = Blend(transform.LocalPosition, t, eased, atEnd);
                break;
            case TweenChannel.WorldPosition:
                transform.Position = Blend(transform.Position, t, eased, atEnd);
                break;
            case TweenChannel.LocalScale:
                transform.LocalScale = Blend(transform.LocalScale, t, eased, atEnd);
                break;
            case TweenChannel.Value:
                try
                {
                    t.OnValue!(Ease.Lerp(t.From.X, t.To.X, eased, atEnd));
                }
                catch (Exception ex)
                {
                    // A failing receiver would fail again every frame; one report and the tween ends.
                    _engine.Log.Error($"Value tween on '{t.Target.Name}' failed and was stopped: {ex}");
                    t.Done = true;
                }

                break;
        }
    }

    private void RemoveDone()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!t.Done)
            {
                _tweens[write++] = t;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
