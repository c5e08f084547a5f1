using Pipebloom.Engine.Ui;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The part of the screen whose picture changed since the frame last drawn: one rectangle round
/// everything the passes report, in screen pixels from the top left. Empty when nothing changed,
/// and then the frame need not be drawn at all. Main thread only.
/// </summary>
internal sealed class FrameDamage
{
    private float _left;
    private float _top;
    private float _right;
    private float _bottom;

    public float ScreenWidth { get; private set; }

    public float ScreenHeight { get; private set; }

    public bool IsEmpty => _right <= _left || _bottom <= _top;

    public bool IsWhole => _left <= 0f && _top <= 0f && _right >= ScreenWidth && _bottom >= ScreenHeight;

    /// <summary>Starts a frame's count on a screen of the given size.</summary>
    public void Reset(float width, float height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _left = _top = float.MaxValue;
        _right = _bottom = float.MinValue;
    }

    public void AddWhole() => Add(new Rect(0f, 0f, ScreenWidth, ScreenHeight));

    public void Add(Rect rect)
    {
        // A rectangle no one can measure (NaN, a point behind the eye) may be anywhere.
        if (!float.IsFinite(rect.X + rect.Y + rect.Width + rect.Height))
        {
            rect = new Rect(0f, 0f, ScreenWidth, ScreenHeight);
        }
        else if (!(rect.Width > 0f && rect.Height > 0f))
        {
            return;
        }

        _left = MathF.Max(0f, MathF.Min(_left, rect.X));
        _top = MathF.Max(0f, MathF.Min(_top, rect.Y));
        _right = MathF.Min(ScreenWidth, MathF.Max(_right, rect.X + rect.Width));
        _bottom = MathF.Min(ScreenHeight, MathF.Max(_bottom, rect.Y + rect.Height));
    }

    /// <summary>Adds what another count holds (a frame that was not drawn).</summary>
    public void Add(FrameDamage other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!other.IsEmpty)
        {
            Add(new Rect(other._left, other._top, other._right - other._left, other._bottom - other._top));
        }
    }

    /// <summary>The changed part in whole pixels, grown by <paramref name="margin"/> on every side and kept on the screen.</summary>
    public (int X, int Y, int Width, int Height) Pixels(int margin)
    {
        var left = Math.Max(0, (int)MathF.Floor(_left) - margin);
        var top = Math.Max(0, (int)MathF.Floor(_top) - margin);
        var right = Math.Min((int)MathF.Ceiling(ScreenWidth), (int)MathF.Ceiling(_right) + margin);
        var bottom = Math.Min((int)MathF.Ceiling(ScreenHeight), (int)MathF.Ceiling(_bottom) + margin);
        return (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}

/// <summary>
/// What a pass drew in the last frame drawn, one entry a drawn thing: who, a hash of everything
/// that decides its pixels, and where on screen they fall. Comparing a frame's entries with the
/// last frame's reports what changed: both places of a thing that moved or changed, every place
/// when the things themselves are not the same ones in the same order.
/// </summary>
internal sealed class DrawLedger
{
    private List<(object Owner, int Key, Rect Bounds)> _last = [];
    private List<(object Owner, int Key, Rect Bounds)> _next = [];

    public void Begin() => _next.Clear();

    public void Add(object owner, int key, Rect bounds) => _next.Add((owner, key, bounds));

    /// <summary>
    /// Keeps the last frame's entry in this place, bounds and all, when it is the same thing with
    /// the same look; false, adding nothing, when it is not. For a caller whose bounds cost work
    /// and follow from the key (while the view stays the same, as a change of view redraws everything).
    /// </summary>
    public bool TryKeep(object owner, int key)
    {
        var at = _next.Count;
        if (at < _last.Count && ReferenceEquals(_last[at].Owner, owner) && _last[at].Key == key)
        {
            _next.Add(_last[at]);
            return true;
        }

        return false;
    }

    /// <summary>Reports to <paramref name="damage"/> what differs from the last frame, and keeps this frame's entries for the next.</summary>
    public void End(FrameDamage damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        if (_next.Count != _last.Count)
        {
            foreach (var entry in _last)
            {
                damage.Add(entry.Bounds);
            }

            foreach (var entry in _next)
            {
                damage.Add(entry.Bounds);
            }
        }
        else
        {
            for (var i = 0; i < _next.Count; i++)
            {
                var (owner, key, bounds) = _next[i];
                var last = _last[i];
                if (!ReferenceEquals(owner, last.Owner) || key != last.Key || bounds != last.Bounds)
                {
                    damage.Add(last.Bounds);
                    damage.Add(bounds);
                }
            }
        }

        (_last, _next) = (_next, _last);
    }
}
