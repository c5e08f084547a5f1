using System.Numerics;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Platform.Ads;

/// <summary>
/// Where a banner goes and how big it is drawn, the one rule that the host drawing it and the game
/// laying out around it share. Banner sizes are in density-independent pixels (dp); a dp is
/// <see cref="UnitsPerDp"/> units of a canvas on the default reference, whose 1080 units across are a
/// phone of 360 dp, so a banner scales with the UI at every screen size. The strip is the full width
/// of the screen at its bottom, as tall as the standard banner: the game keeps its buttons and its
/// board out of it whether or not a banner shows, so one that comes never covers them.
/// </summary>
public static class BannerStrip
{
    public const float UnitsPerDp = 3f;

    /// <summary>The strip's height in units of a canvas on the default reference: the standard banner's.</summary>
    public static float Height => AdSize.Banner.Height * UnitsPerDp;

    /// <summary>Screen pixels per dp: the default canvas's scale at this screen size times its units per dp.</summary>
    public static float PixelsPerDp(Vector2 screen) => Canvas.ScaleFor(screen, Canvas.DefaultReference) * UnitsPerDp;

    /// <summary>The strip at the bottom, in screen pixels with y down.</summary>
    public static Rect ScreenRect(Vector2 screen)
    {
        var height = MathF.Min(screen.Y, Height * Canvas.ScaleFor(screen, Canvas.DefaultReference));
        return new Rect(0f, screen.Y - height, screen.X, height);
    }

    /// <summary>
    /// A banner of <paramref name="size"/> at its edge, in screen pixels with y down: its size at the
    /// UI's scale, narrowed to the screen if wider, centred across.
    /// </summary>
    public static Rect BannerRect(Vector2 screen, AdSize size, AdPosition position)
    {
        var pixels = new Vector2(size.Width, size.Height) * PixelsPerDp(screen);
        if (pixels.X > screen.X)
        {
            pixels *= screen.X / pixels.X;
        }

        var y = position == AdPosition.Top ? 0f : screen.Y - pixels.Y;
        return new Rect((screen.X - pixels.X) / 2f, y, pixels.X, pixels.Y);
    }
}
