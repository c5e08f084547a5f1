using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Puzzle.Visuals;

/// <summary>The world box a board occupies: its floor rectangle and the height of its tallest object.</summary>
public readonly record struct BoardBounds(float MinX, float MaxX, float MinZ, float MaxZ, float Height)
{
    /// <summary>The box over cells centred on whole (x, z) from (minX, minZ) to (maxX, maxZ), each one unit across.</summary>
    public static BoardBounds FromCells(int minX, int maxX, int minZ, int maxZ, float height) =>
        new(minX - 0.5f, maxX + 0.5f, minZ - 0.5f, maxZ + 0.5f, height);

    public Vector3 Centre => new((MinX + MaxX) * 0.5f, Height * 0.5f, (MinZ + MaxZ) * 0.5f);
}

/// <summary>Shares of the screen height that the UI bars cover at the top and at the bottom (the bottom one above the banner's strip).</summary>
public readonly record struct UiBars(float Top, float Bottom);

/// <summary>
/// Frames the board for the camera on the same object: the camera looks north and down at
/// <see cref="Pitch"/> degrees (<see cref="PortraitPitch"/> on a tall screen) from the south of the
/// board, as close as it can while every corner of the board's box, widened by <see cref="Margin"/>,
/// and every one of its <see cref="Peaks"/> stays within the screen between the UI bars,
/// the bottom bar standing on the banner's strip (<see cref="BottomStrip"/>), which nothing of the
/// board reaches whether or not a banner shows. It fits again whenever the screen size, the camera's field of view or one of its own settings
/// changes; <see cref="Fit"/> applies it at once (a scene builder calls it so the first frame is framed).
/// </summary>
public sealed class BoardFraming : Component
{
    private BoardBounds _board = BoardBounds.FromCells(0, 0, 0, 0, 1f);
    private float _pitch = 58f;
    private float? _portraitPitch;
    private IReadOnlyList<Vector3> _peaks = [];
    private float _margin = 0.3f;
    // The top bar reaches below the level's name and its taps counter; the bottom one over the Skip button.
    private UiBars _portraitBars = new(0.165f, 0.10f);
    private UiBars _landscapeBars = new(0.165f, 0.10f);
    private float _bottomStrip = BannerStrip.Height;
    private float _bottomReserve;
    private Vector3? _glideFrom;
    private Vector3 _fittedPosition;
    private float _glide;
    private bool _stale = true;
    private Vector2 _fittedScreen;
    private float _fittedFieldOfView;

    public BoardBounds Board
    {
        get => _board;
        set => Set(ref _board, value);
    }

    /// <summary>Degrees below the horizon the camera looks, between 5 and 90.</summary>
    public float Pitch
    {
        get => _pitch;
        set => Set(ref _pitch, Math.Clamp(value, 5f, 90f));
    }

    /// <summary>
    /// Degrees below the horizon the camera looks on a screen at least as tall as it is wide; unset,
    /// the same as <see cref="Pitch"/>. A board seen more from above stands taller on a tall screen.
    /// </summary>
    public float? PortraitPitch
    {
        get => _portraitPitch;
        set => Set(ref _portraitPitch, value is { } v ? Math.Clamp(v, 5f, 90f) : null);
    }

    /// <summary>The pitch that applies to a screen of this size.</summary>
    public float PitchFor(Vector2 screenSize) => screenSize.Y >= screenSize.X && PortraitPitch is { } portrait ? portrait : Pitch;

    /// <summary>
    /// Points over the board that must stay in view besides its box, such as the tops of its trees:
    /// a board whose few tall things stand in the middle need not keep the whole box that tall in view.
    /// </summary>
    public IReadOnlyList<Vector3> Peaks
    {
        get => _peaks;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!value.SequenceEqual(_peaks))
            {
                _peaks = [.. value];
                _stale = true;
            }
        }
    }

    /// <summary>World units of floor kept in view beyond the board on every side.</summary>
    public float Margin
    {
        get => _margin;
        set => Set(ref _margin, Math.Max(0f, value));
    }

    /// <summary>The bars on a screen at least as tall as it is wide.</summary>
    public UiBars PortraitBars
    {
        get => _portraitBars;
        set => Set(ref _portraitBars, value);
    }

    public UiBars LandscapeBars
    {
        get => _landscapeBars;
        set => Set(ref _landscapeBars, value);
    }

    /// <summary>
    /// Units of the default canvas kept free at the very bottom, under the bottom bar: the banner's
    /// strip unless told otherwise. Being in canvas units it takes the same share of the screen as
    /// the banner does at every size.
    /// </summary>
    public float BottomStrip
    {
        get => _bottomStrip;
        set => Set(ref _bottomStrip, Math.Max(0f, value));
    }

    /// <summary>
    /// Units of the default canvas at the bottom that a panel over the level takes for a while, such
    /// as the win panel: while it is more than the bottom bar and the strip, the board is framed in
    /// the band above it instead, the camera gliding there over <see cref="GlideSeconds"/>. Zero
    /// gives the space back.
    /// </summary>
    public float BottomReserve
    {
        get => _bottomReserve;
        set
        {
            var reserve = Math.Max(0f, value);
            if (reserve != _bottomReserve)
            {
                _bottomReserve = reserve;
                _glideFrom = Transform.Position;
                _glide = 0f;
                _stale = true;
            }
        }
    }

    public const float GlideSeconds = 0.5f;

    /// <summary>The bars that apply to a screen of this size.</summary>
    public UiBars BarsFor(Vector2 screenSize) => screenSize.Y >= screenSize.X ? PortraitBars : LandscapeBars;

    /// <summary>The screen rows, in pixels from the top, between which the board is framed on a screen of this size.</summary>
    public (float Top, float Bottom) FreeRows(Vector2 screenSize)
    {
        var (top, bottom) = FreeShares(screenSize);
        return (top * screenSize.Y, (1f - bottom) * screenSize.Y);
    }

    /// <summary>Places the camera for the current board and screen now.</summary>
    public void Fit()
    {
        var screen = Engine.ScreenSize;
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            // Said once per change of the inputs, not every frame.
            _fittedScreen = screen;
            _stale = false;
            Engine.Log.Error($"BoardFraming on '{Name}' has no camera to frame the board with");
            return;
        }

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchFor(screen) * MathF.PI / 180f);
        Transform.Rotation = rotation;
        _fittedPosition = Place(rotation, camera.FieldOfView, screen);
        Transform.Position = _fittedPosition;
        _glideFrom = null;
        _fittedScreen = screen;
        _fittedFieldOfView = camera.FieldOfView;
        _stale = false;
    }

    protected override void Update()
    {
        var fieldOfView = GetComponent<Camera>()?.FieldOfView ?? _fittedFieldOfView;
        var from = _glideFrom;
        if (_stale || Engine.ScreenSize != _fittedScreen || fieldOfView != _fittedFieldOfView)
        {
            Fit();

            // A new reserve glides from where the camera stood; a new screen snaps.
            _glideFrom = Engine.ScreenSize == _fittedScreen ? from : null;
        }

        if (_glideFrom is { } start)
        {
            _glide = Math.Min(1f, _glide + (Engine.Time.DeltaTime / GlideSeconds));
            var eased = 1f - ((1f - _glide) * (1f - _glide));
            Transform.Position = Vector3.Lerp(start, _fittedPosition, eased);
            if (_glide >= 1f)
            {
                _glideFrom = null;
            }
        }
    }

    /// <summary>
    /// The nearest camera position, for a fixed orientation, that keeps every point inside the free
    /// part of the screen. In the camera's own axes a corner q seen from c must satisfy
    /// |qx − cx| ≤ tx (qz − cz) and by (qz − cz) ≤ qy − cy ≤ ty (qz − cz), which are linear in c:
    /// each pair bounds cz from above and the tighter one wins. The middle of what is left for cx
    /// centres the points across; along the height the far ones lie deeper than the near ones, so
    /// cy is searched for the height that leaves equal gaps above and below.
    /// </summary>
    private Vector3 Place(Quaternion rotation, float fieldOfView, Vector2 screen)
    {
        var aspect = screen.X > 0f && screen.Y > 0f ? screen.X / screen.Y : 1f;
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var (top, bottom) = FreeShares(screen);
        var tx = tanHalf * aspect;
        var ty = tanHalf * (1f - (2f * top));
        var by = tanHalf * ((2f * bottom) - 1f);

        Span<Vector3> corners = stackalloc Vector3[8 + Peaks.Count];
        var toCamera = Quaternion.Inverse(rotation);
        var loX = float.MaxValue;
        var hiX = float.MinValue;
        var loY = float.MaxValue;
        var hiY = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var corner = i >= 8 ? Peaks[i - 8] : new Vector3(
                (i & 1) == 0 ? Board.MinX - Margin : Board.MaxX + Margin,
                (i & 2) == 0 ? 0f : Math.Max(0f, Board.Height),
                (i & 4) == 0 ? Board.MinZ - Margin : Board.MaxZ + Margin);
            var q = Vector3.Transform(corner, toCamera);
            corners[i] = q;
            loX = MathF.Min(loX, q.X + (tx * q.Z));
            hiX = MathF.Max(hiX, q.X - (tx * q.Z));
            loY = MathF.Min(loY, q.Y - (by * q.Z));
            hiY = MathF.Max(hiY, q.Y - (ty * q.Z));
        }

        // cx lies in [hiX + tx cz, loX − tx cz] and cy in [hiY + ty cz, loY + by cz].
        var cz = MathF.Min((loX - hiX) / (2f * tx), (loY - hiY) / (ty - by));
        var cx = (hiX + loX) * 0.5f;
        var cy = CentreHeight(corners, cz, hiY + (ty * cz), loY + (by * cz), ty, by);
        return Vector3.Transform(new Vector3(cx, cy, cz), rotation);
    }

    /// <summary>Shares of the screen height left out at the top and at the bottom: the bars, and under the bottom one the strip.</summary>
    private (float Top, float Bottom) FreeShares(Vector2 screen)
    {
        var bars = BarsFor(screen);
        var unit = screen.Y > 0f ? Canvas.ScaleFor(screen, Canvas.DefaultReference) / screen.Y : 0f;
        var top = Math.Clamp(bars.Top, 0f, 0.45f);
        var bottom = Math.Clamp(bars.Bottom + (BottomStrip * unit), 0f, 0.45f);

        // A panel's reserve may take more, as long as a fifth of the screen is left for the board.
        return (top, Math.Max(bottom, Math.Min(BottomReserve * unit, 0.8f - top)));
    }

    /// <summary>Bisects for the camera height at which the gap over the box's top equals the gap under its bottom.</summary>
    private static float CentreHeight(ReadOnlySpan<Vector3> corners, float cz, float low, float high, float ty, float by)
    {
        // Raising the camera lowers every corner on screen, so the top gap grows as cy rises.
        for (var step = 0; step < 40 && high - low > 1e-6f; step++)
        {
            var cy = (low + high) * 0.5f;
            var top = float.MinValue;
            var bottom = float.MaxValue;
            foreach (var q in corners)
            {
                var slope = (q.Y - cy) / (q.Z - cz);
                top = MathF.Max(top, slope);
                bottom = MathF.Min(bottom, slope);
            }

            if (ty - top < bottom - by)
            {
                low = cy;
            }
            else
            {
                high = cy;
            }
        }

        return (low + high) * 0.5f;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _stale = true;
        }
    }
}
