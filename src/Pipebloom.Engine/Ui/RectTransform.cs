using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Ui;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. The anchors pick a point or a span of
/// the parent (0..1 along each axis); the element's size is <see cref="SizeDelta"/>, or for stretched
/// anchors the anchored span plus <see cref="SizeDelta"/>. The element's pivot sits at the object's
/// <see cref="Transform.LocalPosition"/> (x, y in canvas units, y up), measured from the anchor point,
/// or for stretched anchors from the pivot point of the anchored span. Local scale scales the element
/// and its children about the pivot; rotation is not laid out.
/// </summary>
/// <remarks>
/// Every rectangle is computed from the transforms when asked, so whatever moves the transform (a
/// tween, a drag) is seen in the same frame. A root canvas's own rectangle is the whole canvas,
/// whatever its anchors say.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f);

    public Vector2 SizeDelta { get; set; } = new(100f);

    /// <summary>The x and y of <see cref="Transform.LocalPosition"/>; setting it keeps z.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>The element's own rectangle in its local units, relative to its pivot (before its scale).</summary>
    public Rect Rect => Frame.LocalRect;

    /// <summary>The rectangle on its canvas, in canvas units, origin at the canvas's bottom left, y up.</summary>
    public Rect WorldRect => Frame.CanvasRect;

    /// <summary>The rectangle on the screen in pixels, origin at the top left, y down.</summary>
    public Rect ScreenRect => Frame.ScreenRect;

    /// <summary>The screen point at the middle of the element; where a player would tap it.</summary>
    public Vector2 ScreenCenter => Frame.ScreenRect.Center;

    /// <summary>The canvas that places this element on the screen (the outermost one above it), if any.</summary>
    public Canvas? Canvas => UiLayout.RootCanvasOf(Transform);

    internal LayoutFrame Frame => UiLayout.FrameOf(Transform);

    /// <summary>The object's rect transform, added if it has none yet (every UI element needs one).</summary>
    public static RectTransform Of(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeDelta = new Vector2(-2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivots at the same point of the parent, at a size and an offset from that point.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        SetAnchors(anchor, anchor);
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }
}
