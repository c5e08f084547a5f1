using System.Numerics;
using Pipebloom.Desktop.Input;
using Pipebloom.Engine.Platform.Ads;
using Raylib_cs;

namespace Pipebloom.Desktop.Ads;

/// <summary>
/// The simulated network's test ads, drawn over everything after the UI canvases, and the player's
/// clicks and keys on them: a full-screen ad takes all input, a banner the clicks on its strip. A
/// button acts when a click that began on it ends on it. Main thread only.
/// </summary>
/// <param name="screen">The drawing surface's size in pixels, as the engine has it.</param>
internal sealed class AdOverlay(SimulatedAdNetwork network, Func<Vector2> screen) : IInputCapture
{
    private OverlayTarget _pressedOn;
    private bool _holdsPress;

    public SimulatedAdNetwork Network { get; } = network ?? throw new ArgumentNullException(nameof(network));

    public bool CoversGame => AdCover.Covers(Network);

    public bool TakePointer(Vector2 point, bool pressed)
    {
        if (pressed)
        {
            _pressedOn = Target(point);
            _holdsPress = _pressedOn != OverlayTarget.None;
            return _holdsPress;
        }

        if (!_holdsPress)
        {
            // The game's press: the game's release, unless an ad came up meanwhile (the game's touch has ended then).
            return CoversGame;
        }

        _holdsPress = false;
        if (Target(point) == _pressedOn)
        {
            Act(_pressedOn);
        }

        return true;
    }

    /// <summary>Under a full-screen ad every key is the ad's; Escape is the back key, which closes an ad that can be closed.</summary>
    public bool TakeKey(KeyboardKey key) => AdCover.TakeKey(Network, InputFeeder.GameKey(key));

    /// <summary>The cursor the overlay wants at a point: a hand over its buttons and banner, the arrow over the rest of an ad, and null where the game decides.</summary>
    public MouseCursor? CursorAt(Vector2 point) => Target(point) switch
    {
        OverlayTarget.None => null,
        OverlayTarget.FullScreenAd => MouseCursor.Default,
        _ => MouseCursor.PointingHand,
    };

    private OverlayTarget Target(Vector2 point) => AdOverlayLayout.HitTest(screen(), Network.FullScreenAd, Network.Banner, point);

    private void Act(OverlayTarget target)
    {
        switch (target)
        {
            case OverlayTarget.Close:
                Network.Close();
                break;
            case OverlayTarget.Skip:
                Network.Skip();
                break;
            case OverlayTarget.Banner:
                Network.TapBanner();
                break;
        }
    }
}
