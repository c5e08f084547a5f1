using System.Numerics;

namespace Pipebloom.Engine.Ui;

/// <summary>
/// A root of UI drawn over the whole screen. The canvas is laid out in its own units: it scales the
/// reference resolution to the screen by blending, in log space, the width ratio and the height ratio
/// (<see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height), so the same layout works in
/// portrait and landscape windows, yet never so far that less than <see cref="MinimumReferenceShare"/>
/// of the reference fits along either side; its area is the screen size divided by <see cref="ScaleFactor"/>.
/// Canvases draw by <see cref="SortOrder"/>, then in scene order; later ones are on top.
/// </summary>
/// <remarks>
/// A canvas inside another canvas is laid out and drawn as an ordinary element of the outer one; only
/// root canvases have their own sort order and scale.
/// </remarks>
public sealed class Canvas : Core.Component
{
    /// <summary>The least share of the reference resolution the canvas keeps on either side, whatever the window's shape.</summary>
    public const float MinimumReferenceShare = 0.9f;

    private float _match = 0.5f;

    /// <summary>The reference every canvas of the game lays out on unless told otherwise: a phone in portrait.</summary>
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public int SortOrder { get; set; }

    public Vector2 ScreenSize => Engine.ScreenSize;

    /// <summary>Pixels per canvas unit at the current screen size.</summary>
    public float ScaleFactor => ScaleFor(Engine.ScreenSize, ReferenceResolution, _match);

    /// <summary>
    /// Pixels per canvas unit of a canvas with this reference and match on a screen of this size; what
    /// <see cref="ScaleFactor"/> is, for code that lays things out to match a canvas without one at hand.
    /// </summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float matchWidthOrHeight = 0.5f)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        var blended = MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f));

        // A window much wider or taller than the reference would otherwise squeeze the layout
        // along its short side until elements laid out for the full reference meet.
        var fit = MathF.Min(screen.X / reference.X, screen.Y / reference.Y) / MinimumReferenceShare;
        return MathF.Min(blended, fit);
    }

    /// <summary>The canvas area in canvas units.</summary>
    public Vector2 Size => Engine.ScreenSize / ScaleFactor;

    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    internal LayoutFrame RootFrame
    {
        get
        {
            var scale = ScaleFactor;
            var size = Engine.ScreenSize / scale;
            var pivot = GameObject.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f);
            return new LayoutFrame(pivot * size, Vector2.One, new Rect(-pivot * size, size), scale, Engine.ScreenSize.Y);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var scale = ScaleFactor;
        return new Vector2(screenPoint.X / scale, (Engine.ScreenSize.Y - screenPoint.Y) / scale);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var scale = ScaleFactor;
        return new Vector2(canvasPoint.X * scale, Engine.ScreenSize.Y - canvasPoint.Y * scale);
    }

    public Rect CanvasToScreen(Rect canvasRect) => LayoutFrame.CanvasToScreen(canvasRect, ScaleFactor, Engine.ScreenSize.Y);

    /// <summary>
    /// Appends the graphics this canvas draws, back to front: depth first in hierarchy order, an
    /// object's graphics before its children's. Hidden objects, disabled graphics and fully transparent
    /// ones are left out. Draws nothing unless this is an enabled root canvas on an active object.
    /// </summary>
    public void GetDrawItems(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (IsActiveAndEnabled && IsRootCanvas)
        {
            Collect(Transform, RootFrame, into, raycastTargets: false);
        }
    }

    /// <summary>A fresh list of <see cref="GetDrawItems"/>.</summary>
    public List<UiDrawItem> GetDrawItems()
    {
        var items = new List<UiDrawItem>();
        GetDrawItems(items);
        return items;
    }

    /// <summary>Raycast targets in draw order, including transparent ones: an invisible panel still stops clicks.</summary>
    internal void GetRaycastTargets(List<UiDrawItem> into)
    {
        if (IsActiveAndEnabled && IsRootCanvas)
        {
            Collect(Transform, RootFrame, into, raycastTargets: true);
        }
    }

    protected override void OnEnable() => Engine.Ui.Register(this);

    protected override void OnDisable() => Engine.Ui.Unregister(this);

    private void Collect(Core.Transform t, LayoutFrame frame, List<UiDrawItem> into, bool raycastTargets)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var color = g.DrawColor;
            if (raycastTargets ? g.RaycastTarget : color.A > 0f)
            {
                into.Add(new UiDrawItem(g, this, frame.ScreenRect, frame.PixelScale, color));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Collect(child, frame.Child(child), into, raycastTargets);
        }
    }
}

/// <summary>
/// One graphic to draw: its screen rectangle (pixels, top left origin), the pixels per canvas unit
/// along each axis (for font sizes), and its final colour (colour × tint, alpha × cross-fade alpha).
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Rect ScreenRect, Vector2 PixelScale, Color Color);
