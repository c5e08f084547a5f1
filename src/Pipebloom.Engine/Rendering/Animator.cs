using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Tweening;

namespace Pipebloom.Engine.Rendering;

/// <summary>
/// A trigger-driven scale animation: each state names the trigger that enters it and the local
/// scale it eases to over a few seconds of game time. Setting a trigger that no state answers does
/// nothing, as a trigger without a matching transition would.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorState> _states = [];

    /// <summary>The state last entered by a trigger, or null before the first.</summary>
    public string? CurrentState { get; private set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public Animator AddState(string trigger, Vector3 scale, float seconds, EaseType ease = EaseType.easeOutBack)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        _states.Add(new AnimatorState(trigger, scale, seconds, ease));
        return this;
    }

    public void SetTrigger(string trigger)
    {
        foreach (var state in _states)
        {
            if (state.Trigger != trigger)
            {
                continue;
            }

            CurrentState = trigger;
            Engine.Tweens.Stop(GameObject);
            Engine.Tweens.ScaleTo(GameObject, state.Scale, state.Seconds, state.Ease);
            return;
        }
    }
}

public readonly record struct AnimatorState(string Trigger, Vector3 Scale, float Seconds, EaseType Ease);
