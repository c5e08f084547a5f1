/*
 * Checks the ad overlay's geometry, hit testing, input and cursor with no window open. The layout
 * tests hand a window size to AdOverlayLayout and compare plain numbers. The input tests go
 * through Rig, which puts an AdOverlay over a simulated network on a manual clock, so time moves
 * only when a test calls Settle. A full-screen ad has to be loaded, settled and shown, in that
 * order, before pointer or key calls mean anything. Click points come from Point, which asks the
 * layout for them instead of fixing pixels here.
 */
using System.Numerics;
using Pipebloom.Desktop.Ads;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Timing;
using Raylib_cs;

namespace Pipebloom.Desktop.Tests.Ads;

/// <summary>The overlay's layout and its input, on the default window, without opening it.</summary>
public class AdOverlayTests
{
    private static readonly Vector2 Window = new(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
    /// <summary>
    /// Has to stay below Window: static fields are initialised in the order they are written, and
    /// above it this would be half of a zero vector.
    /// </summary>
    private static readonly Vector2 Middle = Window / 2f;

    [Fact]
    public void A_dp_is_scaled_as_the_ui_canvases_scale_their_reference()
    {
        // Three pixels per dp on 1080 pixels makes the reference 360 dp wide; half the size in
        // both directions gives half the scale.
        Assert.Equal(3f, AdOverlayLayout.PixelsPerDp(new Vector2(1080, 1920)), 4);
        Assert.Equal(1.5f, AdOverlayLayout.PixelsPerDp(new Vector2(540, 960)), 4);
        // A wide window blends width and height as a canvas does, and as a canvas keeps nine tenths of
        // the reference's height in view: 1080 / 1920 / 0.9 of the reference's scale.
        Assert.Equal(1080f / 1920f / 0.9f * 3f, AdOverlayLayout.PixelsPerDp(new Vector2(1920, 1080)), 4);
    }

    [Fact]
    public void The_banner_is_320_by_50_dp_centred_at_the_bottom_and_whole_in_a_narrow_window()
    {
        var banner = new BannerOnScreen("b", AdSize.Banner, AdPosition.Bottom);
        var dp = AdOverlayLayout.PixelsPerDp(Window);

        var strip = AdOverlayLayout.Banner(Window, banner);
        Assert.Equal(320f * dp, strip.Width, 3);
        Assert.Equal(50f * dp, strip.Height, 3);
        // Y grows downwards, so the strip's lower edge must equal the window's height, while a
        // banner at the top starts at 0.
        Assert.Equal(Window.Y, strip.Y + strip.Height, 3);
        Assert.Equal((Window.X - strip.Width) / 2f, strip.X, 3);

        // A canvas keeps nine tenths of its reference's width in view, so even a narrow window holds the whole banner at the UI's scale.
        var narrow = new Vector2(300, 1400);
        var small = AdOverlayLayout.Banner(narrow, banner);
        // For 320 dp to fit in 300 pixels the scale may be at most 300 / 320 = 0.9375 pixels per
        // dp; the bounds check below fails above that.
        var narrowDp = AdOverlayLayout.PixelsPerDp(narrow);
        Assert.Equal((320f * narrowDp, 50f * narrowDp), (small.Width, small.Height));
        Assert.True(small.X >= 0f && small.XMax <= narrow.X, $"the banner {small} leaves the 300 pixels of the window");
        Assert.Equal(0f, AdOverlayLayout.Banner(Window, banner with { Position = AdPosition.Top }).Y);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the full-screen ad's kind or null, whether a
    /// banner is up, a place name for Point, and the expected target's name, which the test parses
    /// back to the enum.
    /// </summary>
    public static TheoryData<string, AdKind?, bool, string, string> Points => new()
    {
        { "nothing up", null, false, "middle", nameof(OverlayTarget.None) },
        { "banner, on it", null, true, "banner", nameof(OverlayTarget.Banner) },
        { "banner, above it", null, true, "middle", nameof(OverlayTarget.None) },
        { "interstitial, its close button", AdKind.Interstitial, false, "close", nameof(OverlayTarget.Close) },
        { "interstitial, elsewhere", AdKind.Interstitial, true, "middle", nameof(OverlayTarget.FullScreenAd) },
        { "interstitial over a banner, on the banner", AdKind.Interstitial, true, "banner", nameof(OverlayTarget.FullScreenAd) },
        { "video counting down, where the close button comes", AdKind.Rewarded, false, "close", nameof(OverlayTarget.FullScreenAd) },
        { "video counting down, its skip button", AdKind.Rewarded, false, "skip", nameof(OverlayTarget.Skip) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_full_screen_ad_takes_every_point_and_a_banner_its_strip(string what, AdKind? kind, bool banner, string where, string expected)
    {
        // A rewarded ad is built with 4 and false, the state the rows call counting down, so its
        // close button is not yet a target. An interstitial gets 0 and true and can be closed at
        // once.
        var ad = kind is { } k ? new FullScreenAdOnScreen(k, "ad", 1, k == AdKind.Rewarded ? 4 : 0, k != AdKind.Rewarded) : null;
        var strip = banner ? new BannerOnScreen("b", AdSize.Banner, AdPosition.Bottom) : null;

        // Rows without an ad ask only for the middle or the banner, which do not depend on the
        // kind, so the interstitial fallback merely fills the argument.
        Assert.True(Enum.Parse<OverlayTarget>(expected) == AdOverlayLayout.HitTest(Window, ad, strip, Point(where, kind ?? AdKind.Interstitial)), what);
    }

    [Fact]
    public void A_click_that_begins_and_ends_on_the_close_button_closes_the_ad_and_one_that_slides_off_does_not()
    {
        using var rig = new Rig();
        rig.Show(rig.Network.CreateInterstitial("ad"));
        var close = Point("close", AdKind.Interstitial);

        // Press on the button, release in the middle: the overlay takes both events, yet the ad
        // stays. Only the second pair, with both ends on the button, closes it.
        Assert.True(rig.Overlay.TakePointer(close, pressed: true));
        Assert.True(rig.Overlay.TakePointer(Middle, pressed: false));
        Assert.NotNull(rig.Network.FullScreenAd);

        Assert.True(rig.Overlay.TakePointer(close, pressed: true));
        Assert.True(rig.Overlay.TakePointer(close, pressed: false));
        // Read without settling first: the network drops the ad during the release itself, not
        // when its events are delivered.
        Assert.Null(rig.Network.FullScreenAd);
        Assert.False(rig.Overlay.CoversGame);
    }

    [Fact]
    public void The_skip_button_leaves_a_video_early()
    {
        using var rig = new Rig();
        rig.Show(rig.Network.CreateRewarded("video"));
        var skip = Point("skip", AdKind.Rewarded);

        rig.Overlay.TakePointer(skip, pressed: true);
        rig.Overlay.TakePointer(skip, pressed: false);
        // Lets the deliveries finish before the history is read. The ten seconds also give a
        // countdown that was still running time to pay out, so the missing reward below means
        // something.
        rig.Settle(10);

        Assert.Null(rig.Network.FullScreenAd);
        Assert.Contains(rig.Network.History, e => e.Step == AdStep.Closed);
        Assert.DoesNotContain(rig.Network.History, e => e.Step == AdStep.EarnedReward);
    }

    [Fact]
    public void A_click_on_the_banner_taps_it_and_a_press_the_game_began_ends_in_the_game()
    {
        using var rig = new Rig();
        var banner = rig.Network.CreateBanner("banner", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        // A banner needs no Show call; once its load latency has passed it is up and takes the
        // press below.
        rig.Settle(rig.Network.Settings.LoadLatency);
        var onBanner = Point("banner", AdKind.Interstitial);

        // The release belongs to whoever took the press. The game got this press, so it must get
        // the release too, even over the banner, or it would be left holding a button down.
        Assert.False(rig.Overlay.TakePointer(Middle, pressed: true));
        Assert.False(rig.Overlay.TakePointer(onBanner, pressed: false));
        Assert.True(rig.Overlay.TakePointer(onBanner, pressed: true));
        Assert.True(rig.Overlay.TakePointer(onBanner, pressed: false));
        rig.Settle(0);

        // Exactly one opening and one closing: the release that ended the game's press on the
        // banner did not count as a tap.
        Assert.Equal([AdStep.Opening, AdStep.Closed], rig.Network.History.Where(e => e.Step is AdStep.Opening or AdStep.Closed).Select(e => e.Step));
        Assert.False(rig.Overlay.CoversGame);
    }

    [Fact]
    public void Under_a_full_screen_ad_every_key_is_the_ads_and_escape_closes_it_once_it_can_be_closed()
    {
        // Two seconds, so that the Settle(2) below lands just on the end of the video.
        using var rig = new Rig(new SimulatedAdNetworkSettings { RewardedVideoLength = 2 });
        Assert.False(rig.Overlay.TakeKey(KeyboardKey.Escape));
        rig.Show(rig.Network.CreateRewarded("video"));

        Assert.True(rig.Overlay.TakeKey(KeyboardKey.Space));
        // During the countdown Escape is kept from the game but leaves the ad up; the same key
        // closes it after the two seconds.
        Assert.True(rig.Overlay.TakeKey(KeyboardKey.Escape));
        Assert.NotNull(rig.Network.FullScreenAd);

        rig.Settle(2);
        Assert.True(rig.Overlay.TakeKey(KeyboardKey.Escape));
        Assert.Null(rig.Network.FullScreenAd);
    }

    [Fact]
    public void The_cursor_is_a_hand_over_the_overlays_buttons_the_arrow_over_the_ad_and_the_games_elsewhere()
    {
        using var rig = new Rig();
        // Null means the overlay has no say and the cursor stays the game's.
        Assert.Null(rig.Overlay.CursorAt(Middle));

        rig.Show(rig.Network.CreateInterstitial("ad"));

        Assert.Equal(MouseCursor.PointingHand, rig.Overlay.CursorAt(Point("close", AdKind.Interstitial)));
        Assert.Equal(MouseCursor.Default, rig.Overlay.CursorAt(Middle));
    }

    /// <summary>
    /// Turns a place name into a window point. The kind matters only for "close" and "skip", whose
    /// rectangles come from that kind's layout; names other than the three listed give the middle.
    /// </summary>
    private static Vector2 Point(string where, AdKind kind)
    {
        var layout = AdOverlayLayout.For(Window, kind);
        return where switch
        {
            "close" => Centre(layout.Close),
            "skip" => Centre(layout.Skip),
            "banner" => Centre(AdOverlayLayout.Banner(Window, new BannerOnScreen("b", AdSize.Banner, AdPosition.Bottom))),
            _ => Middle,
        };

        static Vector2 Centre(Engine.Ui.Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>A network on a manual clock and the overlay over it.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly ManualClock _clock = new();

        public Rig(SimulatedAdNetworkSettings? settings = null)
        {
            // Deliveries are held so that they arrive in Settle, at a moment the test picks, and
            // the fixed seed keeps runs alike.
            Network = new SimulatedAdNetwork(settings ?? new SimulatedAdNetworkSettings(), _clock, seed: 3, holdDeliveries: true);
            Overlay = new AdOverlay(Network, () => Window);
        }

        public SimulatedAdNetwork Network { get; }

        public AdOverlay Overlay { get; }

        /// <summary>
        /// Moves the clock first, so that whatever falls due in that time is among the deliveries
        /// then waited for. Zero seconds delivers what is already due.
        /// </summary>
        public void Settle(double seconds)
        {
            _clock.Advance(seconds);
            Network.WaitForDeliveries();
        }

        /// <summary>
        /// Takes an ad from new to on screen. The check at the end makes a failed load or show fail
        /// here, rather than let a later "no ad is up" pass for the wrong reason.
        /// </summary>
        public void Show(IFullScreenAd ad)
        {
            ad.LoadAd(new AdRequest());
            Settle(Network.Settings.LoadLatency);
            ad.Show();
            Assert.True(Overlay.CoversGame);
        }

        public void Dispose() => Network.Dispose();
    }
}
