using System.Numerics;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Desktop.Ads;

/// <summary>What a point of the overlay falls on.</summary>
internal enum OverlayTarget
{
    /// <summary>Nothing of the overlay: the point is the game's.</summary>
    None,

    /// <summary>The full-screen ad, away from its buttons: taken, and nothing happens.</summary>
    FullScreenAd,

    Close,
    Skip,
    Banner,
}

/// <summary>
/// Where the test ads are drawn, in screen pixels with y down, and what a point falls on: the one
/// layout that the drawing and the hit test share. Sizes are in density-independent pixels (dp),
/// scaled as the UI canvases scale their 1080 × 1920 reference, which is a phone of 360 × 640 dp;
/// the banner's place is <see cref="BannerStrip"/>'s, which the game's layout leaves free.
/// </summary>
internal sealed record AdOverlayLayout
{
    private const float ButtonDp = 40f;
    private const float MarginDp = 12f;

    private AdOverlayLayout(Vector2 screen) => Screen = screen;

    public Vector2 Screen { get; }

    /// <summary>Screen pixels per dp: the canvases' scale times the reference's pixels per dp.</summary>
    public float Dp { get; private init; }

    /// <summary>The interstitial's card, or the rewarded video's picture.</summary>
    public Rect Card { get; private init; }

    /// <summary>The close button; drawn and hit only once the ad can be closed.</summary>
    public Rect Close { get; private init; }

    /// <summary>Where a video's countdown stands while the close button is not there yet.</summary>
    public Rect Countdown { get; private init; }

    /// <summary>The skip button of a video that is counting down.</summary>
    public Rect Skip { get; private init; }

    public static AdOverlayLayout For(Vector2 screen, AdKind kind)
    {
        var dp = PixelsPerDp(screen);
        var margin = MarginDp * dp;
        var close = ButtonDp * dp;
        Rect card;
        if (kind == AdKind.Rewarded)
        {
            // A wide video across the screen, a little above the middle.
            var height = MathF.Min(screen.X * 9f / 16f, screen.Y * 0.6f);
            card = new Rect(0f, (screen.Y - height) * 0.42f, screen.X, height);
        }
        else
        {
            var width = MathF.Min(screen.X - 32f * dp, 320f * dp);
            var height = MathF.Min(screen.Y - 2f * (close + 2f * margin), 480f * dp);
            card = new Rect((screen.X - width) / 2f, (screen.Y - height) / 2f, width, height);
        }

        return new AdOverlayLayout(screen)
        {
            Dp = dp,
            Card = card,
            Close = new Rect(screen.X - margin - close, margin, close, close),
            Countdown = new Rect(screen.X - margin - 132f * dp, margin + 4f * dp, 132f * dp, 32f * dp),
            Skip = new Rect(margin, margin + 4f * dp, 76f * dp, 32f * dp),
        };
    }

    public static float PixelsPerDp(Vector2 screen) => BannerStrip.PixelsPerDp(screen);

    /// <summary>The banner's rectangle, as <see cref="BannerStrip"/> places it for the game to leave free.</summary>
    public static Rect Banner(Vector2 screen, BannerOnScreen banner) => BannerStrip.BannerRect(screen, banner.Size, banner.Position);

    /// <summary>What <paramref name="point"/> falls on. A full-screen ad covers everything; a banner only its strip.</summary>
    public static OverlayTarget HitTest(Vector2 screen, FullScreenAdOnScreen? ad, BannerOnScreen? banner, Vector2 point)
    {
        if (ad is not null)
        {
            var layout = For(screen, ad.Kind);
            var slack = 4f * layout.Dp;
            if (ad.CanClose && Grow(layout.Close, slack).Contains(point))
            {
                return OverlayTarget.Close;
            }

            return ad.CanSkip && Grow(layout.Skip, slack).Contains(point) ? OverlayTarget.Skip : OverlayTarget.FullScreenAd;
        }

        return banner is not null && Banner(screen, banner).Contains(point) ? OverlayTarget.Banner : OverlayTarget.None;
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}
