using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Ui;

/// <summary>
/// Where one element sits: the canvas point of its local origin (its pivot), the canvas units per
/// local unit along each axis (the product of local scales down the hierarchy), its own rectangle in
/// local units relative to the pivot, and how its root canvas maps to pixels.
/// </summary>
internal readonly record struct LayoutFrame(Vector2 Origin, Vector2 Scale, Rect LocalRect, float ScaleFactor, float ScreenHeight)
{
    public Rect CanvasRect => Rect.FromCorners(ToCanvas(LocalRect.Min), ToCanvas(LocalRect.Max));

    public Rect ScreenRect => CanvasToScreen(CanvasRect, ScaleFactor, ScreenHeight);

    /// <summary>Pixels per local unit along each axis; what a renderer scales fonts and strokes by.</summary>
    public Vector2 PixelScale => Vector2.Abs(Scale) * ScaleFactor;

    public static Rect CanvasToScreen(Rect canvasRect, float scaleFactor, float screenHeight) =>
        new(canvasRect.X * scaleFactor, screenHeight - canvasRect.YMax * scaleFactor, canvasRect.Width * scaleFactor, canvasRect.Height * scaleFactor);

    public Vector2 ToCanvas(Vector2 local) => Origin + Scale * local;

    /// <summary>
    /// The frame of a child object. An object without a <see cref="RectTransform"/> lays out as one
    /// that stretches over its parent, so plain grouping objects still pass on their offset and scale.
    /// </summary>
    public LayoutFrame Child(Transform child)
    {
        var rt = child.GameObject.GetComponent<RectTransform>();
        var anchorMin = rt?.AnchorMin ?? Vector2.Zero;
        var anchorMax = rt?.AnchorMax ?? Vector2.One;
        var pivot = rt?.Pivot ?? new Vector2(0.5f);
        var sizeDelta = rt?.SizeDelta ?? Vector2.Zero;

        var parent = LocalRect;
        var spanMin = parent.Min + anchorMin * parent.Size;
        var spanMax = parent.Min + anchorMax * parent.Size;
        var span = spanMax - spanMin;
        var size = Vector2.Max(Vector2.Zero, span + sizeDelta);
        var reference = spanMin + pivot * span;
        var local = child.LocalPosition;
        var scale = child.LocalScale;
        return new LayoutFrame(
            ToCanvas(reference + new Vector2(local.X, local.Y)),
            Scale * new Vector2(scale.X, scale.Y),
            new Rect(-pivot * size, size),
            ScaleFactor,
            ScreenHeight);
    }
}

/// <summary>Computes frames on demand from the live transforms; nothing is cached, so moves and scale tweens show at once.</summary>
internal static class UiLayout
{
    public static LayoutFrame FrameOf(Transform t)
    {
        if (t.GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
        {
            return canvas.RootFrame;
        }

        return t.Parent is null ? ScreenFrame(t.GameObject.Engine) : FrameOf(t.Parent).Child(t);
    }

    /// <summary>Elements on no canvas lay out against the screen, one unit a pixel, and then take their own rect within it.</summary>
    private static LayoutFrame ScreenFrame(GameEngine engine)
    {
        var screen = engine.ScreenSize;
        return new LayoutFrame(Vector2.Zero, Vector2.One, new Rect(Vector2.Zero, screen), 1f, screen.Y);
    }

    /// <summary>The outermost canvas at or above <paramref name="t"/>, the one that places it on the screen.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }
}
