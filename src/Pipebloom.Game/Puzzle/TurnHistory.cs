using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// The turns made on the board since the level opened, newest last, on the main camera beside the
/// taps (<see cref="rotater"/>). An undo turns the newest piece a quarter turn back, with the same
/// 18 steps played the other way; undos wait for every turn under way to end, and go one at a time,
/// so each starts from a piece at rest. Once the level is won nothing is undone.
/// </summary>
public sealed class TurnHistory : Component
{
    private readonly List<cuderotation> _turns = [];

    // Every piece this board has turned or turned back, to know when all of them are at rest.
    private readonly HashSet<cuderotation> _moved = [];

    private int _undosWaiting;

    /// <summary>Turns made and not undone: the player's taps on this board so far.</summary>
    public int Taps => _turns.Count;

    /// <summary>Undos asked for that have not begun yet.</summary>
    public int UndosWaiting => _undosWaiting;

    /// <summary>Raised after <see cref="Taps"/> changes: a turn recorded, or an undo begun.</summary>
    public event Action? Changed;

    /// <summary>Whether an undo would be taken now: taps are on and a turn is left that no waiting undo has claimed.</summary>
    public bool CanUndo => TapsOn && _turns.Count > _undosWaiting;

    private bool TapsOn => GetComponent<rotater>() is not { } taps || taps.over;

    /// <summary>A quarter turn of <paramref name="piece"/> has just begun.</summary>
    public void Record(cuderotation piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        _turns.Add(piece);
        _moved.Add(piece);
        Changed?.Invoke();
    }

    /// <summary>Asks for the newest turn not yet claimed to be undone; returns false, and does nothing, when none is left or the level is won.</summary>
    public bool Undo()
    {
        if (!CanUndo)
        {
            return false;
        }

        // Begun at once when every piece is at rest, as a tap turns at once.
        _undosWaiting++;
        Advance();
        return true;
    }

    protected override void Update()
    {
        if (!TapsOn)
        {
            _undosWaiting = 0;
            return;
        }

        Advance();
    }

    private void Advance()
    {

        if (_undosWaiting == 0 || _moved.Any(p => Exists(p) && p.Turning))
        {
            return;
        }

        _undosWaiting--;
        var piece = _turns[^1];
        _turns.RemoveAt(_turns.Count - 1);
        if (Exists(piece))
        {
            piece.unrotate();
            Feedback.Play(this, Feedback.TurnSound);
        }

        Changed?.Invoke();
    }
}
