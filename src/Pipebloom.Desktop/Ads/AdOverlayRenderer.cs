using System.Globalization;
using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Desktop.Ui;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform.Ads;
using Raylib_cs;
using UiRect = Pipebloom.Engine.Ui.Rect;

namespace Pipebloom.Desktop.Ads;

/// <summary>
/// Draws the test ads that the simulated network has on screen, after the UI canvases: the banner
/// strip, then over everything the full-screen ad, an interstitial card or a rewarded video with its
/// countdown. Every ad wears a "Test ad" label. Main thread, between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class AdOverlayRenderer(SimulatedAdNetwork network, FontLibrary fonts) : IDrawPass
{
    public const string TestAdLabel = "Test ad";

    private static readonly Color Backdrop = new(22, 26, 34, 255);
    private static readonly Color Paper = new(248, 249, 252, 255);
    private static readonly Color Ink = new(32, 36, 46, 255);
    private static readonly Color Muted = new(104, 112, 128, 255);
    private static readonly Color Badge = new(250, 204, 21, 255);
    private static readonly Color Pill = new(255, 255, 255, 48);
    private static readonly Color Earned = new(74, 222, 128, 255);

    private bool _showedFullScreen;
    private (BannerOnScreen Banner, UiRect Strip)? _lastBanner;

    /// <summary>
    /// A full-screen test ad moves (a countdown, a video's bar), so the screen is redrawn while one
    /// shows and once after; a banner, which stands still, only where it came, went or changed.
    /// </summary>
    public void Note(GameEngine engine, FrameDamage damage)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(damage);
        var fullScreen = network.FullScreenAd is not null;
        if (fullScreen || _showedFullScreen)
        {
            damage.AddWhole();
        }

        _showedFullScreen = fullScreen;
        (BannerOnScreen, UiRect)? banner = network.Banner is { } shown ? (shown, AdOverlayLayout.Banner(engine.ScreenSize, shown)) : null;
        if (banner != _lastBanner)
        {
            if (_lastBanner is { } last)
            {
                damage.Add(last.Strip);
            }

            if (banner is { } next)
            {
                damage.Add(next.Item2);
            }
        }

        _lastBanner = banner;
    }

    public void Draw(GameEngine engine)
    {
        var screen = engine.ScreenSize;
        if (network.Banner is { } banner)
        {
            DrawBanner(AdOverlayLayout.Banner(screen, banner), banner, AdOverlayLayout.PixelsPerDp(screen));
        }

        if (network.FullScreenAd is { } ad)
        {
            var layout = AdOverlayLayout.For(screen, ad.Kind);
            Raylib.DrawRectangleRec(new Rectangle(0, 0, screen.X, screen.Y), ad.Kind == AdKind.Rewarded ? Color.Black : Backdrop);
            if (ad.Kind == AdKind.Rewarded)
            {
                DrawVideo(layout, ad);
            }
            else
            {
                DrawCard(layout, ad);
            }

            DrawCloseOrCountdown(layout, ad);
        }
    }

    private void DrawCard(AdOverlayLayout layout, FullScreenAdOnScreen ad)
    {
        var dp = layout.Dp;
        var card = layout.Card;
        Raylib.DrawRectangleRounded(R(card), 0.06f, 12, Paper);

        // A picture drawn in code: a sky over a meadow, with the sun.
        var inset = 12f * dp;
        var picture = new UiRect(card.X + inset, card.Y + inset, card.Width - 2f * inset, card.Height * 0.48f);
        Raylib.DrawRectangleGradientV((int)picture.X, (int)picture.Y, (int)picture.Width, (int)picture.Height, new Color(96, 165, 250, 255), new Color(186, 230, 253, 255));
        var meadow = picture.Height * 0.3f;
        Raylib.DrawRectangleRec(new Rectangle(picture.X, picture.Y + picture.Height - meadow, picture.Width, meadow), new Color(74, 160, 96, 255));
        Raylib.DrawCircleV(new Vector2(picture.X + picture.Width * 0.72f, picture.Y + picture.Height * 0.35f), picture.Height * 0.16f, new Color(253, 224, 71, 255));
        DrawBadge(new Vector2(picture.X + 8f * dp, picture.Y + 8f * dp), dp);

        var y = picture.Y + picture.Height + 24f * dp;
        var middle = card.X + card.Width / 2f;
        y = TextCentred("Interstitial", middle, y, 26f * dp, bold: true, Ink) + 10f * dp;
        y = TextCentred("A test ad from the simulated network", middle, y, 15f * dp, bold: false, Muted) + 6f * dp;
        TextCentred(ad.AdUnitId, middle, y, 13f * dp, bold: false, Muted);
        var hint = ad.CanClose ? "Close it with × or Esc" : "It can be closed in a moment";
        TextCentred(hint, middle, card.Y + card.Height - 34f * dp, 14f * dp, bold: false, Muted);
    }

    private void DrawVideo(AdOverlayLayout layout, FullScreenAdOnScreen ad)
    {
        var dp = layout.Dp;
        var video = layout.Card;
        var shown = (float)ad.SecondsShown;
        var length = (float)(ad.SecondsShown + ad.SecondsLeft);

        // The "video": colours that drift and a drop that travels across, so it is seen to play.
        var drift = 0.5f + 0.5f * MathF.Sin(shown * 0.9f);
        var top = new Color((byte)(30 + 40 * drift), (byte)(64 + 60 * drift), (byte)(140 + 60 * (1 - drift)), (byte)255);
        var bottom = new Color((byte)(12 + 30 * (1 - drift)), (byte)(100 + 50 * drift), (byte)(120 + 40 * drift), (byte)255);
        Raylib.DrawRectangleGradientV((int)video.X, (int)video.Y, (int)video.Width, (int)video.Height, top, bottom);
        var travel = shown / 2.5f % 1f;
        var drop = new Vector2(video.X + video.Width * travel, video.Y + video.Height * (0.5f + 0.18f * MathF.Sin(shown * 3f)));
        Raylib.DrawCircleV(drop, 22f * dp, new Color(255, 255, 255, 200));
        // Above the picture, where it stands out whatever the video shows.
        DrawBadge(new Vector2(video.X + 12f * dp, video.Y - 36f * dp), dp, onDark: true);

        // How far the video has played.
        var track = new Rectangle(video.X, video.Y + video.Height - 5f * dp, video.Width, 5f * dp);
        Raylib.DrawRectangleRec(track, new Color(255, 255, 255, 70));
        var played = length > 0f ? Math.Clamp(shown / length, 0f, 1f) : 1f;
        Raylib.DrawRectangleRec(track with { Width = track.Width * played }, Badge);

        var middle = video.X + video.Width / 2f;
        var y = video.Y + video.Height + 28f * dp;
        y = TextCentred("Rewarded video", middle, y, 26f * dp, bold: true, Color.White) + 10f * dp;
        if (ad.CanClose)
        {
            TextCentred("Reward earned", middle, y, 18f * dp, bold: true, Earned);
        }
        else
        {
            TextCentred("Watch to the end for the reward", middle, y, 16f * dp, bold: false, new Color(200, 204, 214, 255));
        }
    }

    private void DrawCloseOrCountdown(AdOverlayLayout layout, FullScreenAdOnScreen ad)
    {
        var dp = layout.Dp;
        var seconds = ((int)Math.Ceiling(ad.SecondsLeft - 1e-6)).ToString(CultureInfo.InvariantCulture);
        if (ad.CanClose)
        {
            var close = layout.Close;
            var centre = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
            Raylib.DrawCircleV(centre, close.Width / 2f, ad.Kind == AdKind.Rewarded ? new Color(255, 255, 255, 60) : new Color(0, 0, 0, 140));
            var arm = close.Width * 0.2f;
            Raylib.DrawLineEx(centre - new Vector2(arm), centre + new Vector2(arm), 3f * dp, Color.White);
            Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), 3f * dp, Color.White);
        }
        else if (ad.Kind == AdKind.Rewarded)
        {
            var countdown = layout.Countdown;
            Raylib.DrawRectangleRounded(R(countdown), 1f, 12, Pill);
            TextCentred($"Reward in {seconds} s", countdown.X + countdown.Width / 2f, countdown.Y + (countdown.Height - 15f * dp) / 2f, 15f * dp, bold: true, Color.White);
        }
        else
        {
            // An interstitial whose close button has not come yet: the seconds it will take.
            var close = layout.Close;
            var centre = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
            Raylib.DrawCircleV(centre, close.Width / 2f, new Color(0, 0, 0, 140));
            TextCentred(seconds, centre.X, centre.Y - 9f * dp, 18f * dp, bold: true, Color.White);
        }

        if (ad.CanSkip)
        {
            var skip = layout.Skip;
            Raylib.DrawRectangleRounded(R(skip), 1f, 12, Pill);
            TextCentred("Skip", skip.X + skip.Width / 2f, skip.Y + (skip.Height - 15f * dp) / 2f, 15f * dp, bold: true, Color.White);
        }
    }

    private void DrawBanner(UiRect strip, BannerOnScreen banner, float dp)
    {
        // The strip's own scale: a banner narrowed to a small window shrinks with what it holds.
        var unit = strip.Width / banner.Size.Width;
        Raylib.DrawRectangleRec(R(strip), Paper);
        Raylib.DrawRectangleLinesEx(R(strip), MathF.Max(1f, dp * 0.5f), new Color(196, 200, 210, 255));
        var badge = DrawBadge(new Vector2(strip.X + 8f * unit, strip.Y + (strip.Height - 24f * unit) / 2f), unit);
        var size = 14f * unit;
        Text($"Test banner {banner.Size.Width} × {banner.Size.Height}", new Vector2(badge.X + badge.Width + 10f * unit, strip.Y + (strip.Height - size) / 2f), size, bold: false, Ink);
    }

    /// <summary>
    /// The yellow "Test ad" label with its top left at <paramref name="at"/>: dark words on yellow on a
    /// light ground, yellow words on a dark pill on a dark one, so it reads clearly on either. Returns
    /// where it went.
    /// </summary>
    private UiRect DrawBadge(Vector2 at, float dp, bool onDark = false)
    {
        var size = 16f * dp;
        var width = Measure(TestAdLabel, size, bold: true) + 16f * dp;
        var badge = new UiRect(at.X, at.Y, width, 24f * dp);
        if (onDark)
        {
            Raylib.DrawRectangleRounded(R(badge), 0.35f, 8, Pill);
        }
        else
        {
            Raylib.DrawRectangleRounded(R(badge), 0.35f, 8, Badge);
        }

        Text(TestAdLabel, new Vector2(at.X + 8f * dp, at.Y + (badge.Height - size) / 2f), size, bold: true, onDark ? Badge : Ink);
        return badge;
    }

    /// <summary>One line centred on <paramref name="middle"/> with its top at <paramref name="top"/>; returns its bottom.</summary>
    private float TextCentred(string text, float middle, float top, float size, bool bold, Color color)
    {
        Text(text, new Vector2(middle - Measure(text, size, bold) / 2f, top), size, bold, color);
        return top + size;
    }

    private void Text(string text, Vector2 topLeft, float size, bool bold, Color color) =>
        Raylib.DrawTextEx(fonts.Get(bold, size), text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, size / 40f, color);

    private float Measure(string text, float size, bool bold) => Raylib.MeasureTextEx(fonts.Get(bold, size), text, size, size / 40f).X;

    private static Rectangle R(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}
