/*
 * Tests how BoardFraming places a camera so that a whole board shows in the part of the screen the
 * bars leave free. Scene boots a headless host whose scene creates just the camera, with the
 * framing configured and fitted while the scene is built. A test then may change an input, steps
 * the host so that the component can react, and projects the board's corners back to pixels
 * through Gaps or Lowest. Measuring on the screen keeps most checks independent of how the camera
 * position is worked out.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Tests.Puzzle.Visuals;

public class BoardFramingTests
{
    /// <summary>
    /// Slack in screen pixels for comparing projected positions, so float rounding in the
    /// projection does not fail a fit that is right to the eye.
    /// </summary>
    private const float Pixel = 1f;

    /// <summary>
    /// Portrait and Landscape have to stay above Screens: static initialisers run in textual order,
    /// and Screens would otherwise copy zero vectors.
    /// </summary>
    public static readonly Vector2 Portrait = new(720, 1280);
    public static readonly Vector2 Landscape = new(1280, 720);

    /// <summary>
    /// Tests pick boards from here by index, so inserting or reordering entries changes what they
    /// frame. The ranges include negative cells and long narrow shapes, which a fit that assumed a
    /// board starting at zero or nearly square would get wrong.
    /// </summary>
    private static readonly BoardBounds[] Boards =
    [
        BoardBounds.FromCells(0, 2, 0, 2, 1.32f),
        BoardBounds.FromCells(-2, 2, -3, 3, 1.32f),
        BoardBounds.FromCells(0, 7, 0, 4, 1.32f),
        BoardBounds.FromCells(3, 12, -6, 7, 1.32f),
        BoardBounds.FromCells(0, 1, 0, 11, 0.6f),
        BoardBounds.FromCells(0, 11, 0, 1, 2.5f),
    ];

    private static readonly Vector2[] Screens = [Portrait, Landscape, new(640, 960), new(1080, 2400), new(2560, 1080)];

    /// <summary>
    /// Crosses the 6 boards with the 5 screens at a field of view of 50, then adds one narrower and
    /// one wider view, which makes 32 cases.
    /// </summary>
    public static TheoryData<BoardBounds, Vector2, float> Cases()
    {
        var cases = new TheoryData<BoardBounds, Vector2, float>();
        foreach (var board in Boards)
        {
            foreach (var screen in Screens)
            {
                cases.Add(board, screen, 50f);
            }
        }

        cases.Add(Boards[1], Portrait, 30f);
        cases.Add(Boards[3], Landscape, 75f);
        return cases;
    }

    /// <summary>
    /// The camera object is assigned inside the scene's builder, which Boot runs, so it is set by
    /// the time the tuple is returned. The configure callback runs after the board is set and
    /// before Fit, so the first fit already uses the test's settings.
    /// </summary>
    private static (HeadlessHost Host, GameObject Camera) Scene(BoardBounds board, Vector2 screen, float fieldOfView = 50f, Action<BoardFraming>? configure = null)
    {
        GameObject cameraObject = null!;
        var host = new HeadlessHost(
            s => s.Add("board", ctx =>
            {
                cameraObject = ctx.Create("Main Camera");
                cameraObject.Tag = Camera.MainCameraTag;
                cameraObject.AddComponent<Camera>().FieldOfView = fieldOfView;
                var framing = cameraObject.AddComponent<BoardFraming>();
                framing.Board = board;
                configure?.Invoke(framing);
                framing.Fit();
            }),
            screenSize: screen).Boot("board");
        return (host, cameraObject);
    }

    /// <summary>
    /// Yields the eight corners of the board's box, from the floor at 0 up to its height. The grow
    /// distance widens the box in X and Z only, as the framing's margin is checked on the ground
    /// plan and not upwards.
    /// </summary>
    private static IEnumerable<Vector3> Corners(BoardBounds b, float grow = 0f)
    {
        foreach (var x in new[] { b.MinX - grow, b.MaxX + grow })
        {
            foreach (var y in new[] { 0f, b.Height })
            {
                foreach (var z in new[] { b.MinZ - grow, b.MaxZ + grow })
                {
                    yield return new Vector3(x, y, z);
                }
            }
        }
    }

    /// <summary>Gaps in pixels between the corners' screen box and the free area: left, right, top, bottom.</summary>
    private static (float Left, float Right, float Top, float Bottom) Gaps(GameObject cameraObject, IEnumerable<Vector3> corners, Vector2 screen)
    {
        var camera = cameraObject.GetComponent<Camera>()!;
        var (top, bottom) = cameraObject.GetComponent<BoardFraming>()!.FreeRows(screen);
        var points = corners.Select(c => camera.WorldToScreenPoint(c, screen)).ToList();
        // A point behind the camera can still project to plausible screen coordinates, so the
        // depth is checked before the gaps are trusted.
        Assert.All(points, p => Assert.True(p.Z > camera.NearClipPlane, $"a corner is behind the camera (depth {p.Z})"));
        // Screen Y grows downwards, so the smallest Y is the top edge. Each gap is signed to be
        // positive inside the free area: on a 720 wide screen a rightmost corner at 700 gives
        // Right = 20, and one at 730 gives -10.
        return (
            points.Min(p => p.X),
            screen.X - points.Max(p => p.X),
            points.Min(p => p.Y) - top,
            bottom - points.Max(p => p.Y));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_corner_of_the_board_shows_between_the_bars_and_the_fit_is_tight_and_centred(BoardBounds board, Vector2 screen, float fieldOfView)
    {
        var (host, camera) = Scene(board, screen, fieldOfView);
        host.Step();
        var framing = camera.GetComponent<BoardFraming>()!;

        var inner = Gaps(camera, Corners(board), screen);
        Assert.True(inner.Left > 0f && inner.Right > 0f && inner.Top > 0f && inner.Bottom > 0f, $"a corner is outside the free area: {inner}");

        // With the margin added the box touches the free area on one pair of sides and sits in the middle on the other.
        var outer = Gaps(camera, Corners(board, framing.Margin), screen);
        Assert.True(outer.Left > -Pixel && outer.Right > -Pixel && outer.Top > -Pixel && outer.Bottom > -Pixel, $"the margin is cut off: {outer}");
        // Left and Top can stand for their pairs because the two equalities below tie them to
        // Right and Bottom. The smaller of them must be near zero, or the camera could move closer
        // without cutting the margin.
        Assert.True(MathF.Min(outer.Left, outer.Top) < Pixel, $"the camera is farther than it needs to be: {outer}");
        Assert.Equal(outer.Left, outer.Right, Pixel);
        Assert.Equal(outer.Top, outer.Bottom, Pixel);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(58f)]
    [InlineData(45f)]
    [InlineData(70f)]
    public void The_camera_looks_north_and_down_at_its_pitch_from_south_of_the_board(float pitch)
    {
        var board = Boards[3];
        var (host, camera) = Scene(board, Portrait, configure: f => f.Pitch = pitch);
        host.Step();

        var forward = camera.Transform.Forward;
        Assert.Equal(0f, forward.X, 1e-5f);
        // Forward is a unit vector, so its Y is minus the sine of the pitch: about -0.848 at 58
        // degrees. With X at zero and Right along +X, the camera has neither yaw nor roll.
        Assert.Equal(-MathF.Sin(pitch * MathF.PI / 180f), forward.Y, 1e-5f);
        Assert.True(forward.Z > 0f);
        Assert.Equal(1f, camera.Transform.Right.X, 1e-5f);
        Assert.True(camera.Transform.Position.Z < board.MinZ, "the camera should stand south of the board");
        Assert.True(camera.Transform.Position.Y > board.Height);
    }

    [Fact]
    public void The_default_pitch_is_58_degrees_and_the_bars_follow_the_orientation()
    {
        // No frame is stepped here, since the test reads settings and not the camera's place. With
        // PortraitPitch null, PitchFor has to fall back to Pitch even on a tall screen.
        var (_, camera) = Scene(Boards[0], Portrait);
        var framing = camera.GetComponent<BoardFraming>()!;

        Assert.Equal(58f, framing.Pitch);
        Assert.Null(framing.PortraitPitch);
        Assert.Equal(58f, framing.PitchFor(Portrait));
        Assert.Equal(new UiBars(0.165f, 0.10f), framing.BarsFor(Portrait));
        Assert.Equal(new UiBars(0.165f, 0.10f), framing.BarsFor(Landscape));
        Assert.Equal(BannerStrip.Height, framing.BottomStrip);
    }

    public static TheoryData<Vector2> StripScreens => [.. Screens];

    [Theory]
    [MemberData(nameof(StripScreens))]
    public void The_bottom_bar_stands_on_the_banners_strip_and_the_board_stays_above_both(Vector2 screen)
    {
        var board = Boards[3];
        var (host, camera) = Scene(board, screen);
        host.Step();
        var framing = camera.GetComponent<BoardFraming>()!;

        var strip = BannerStrip.ScreenRect(screen);
        var (_, bottom) = framing.FreeRows(screen);
        // The bottom bar is a share of the full screen height and is stacked on top of the strip,
        // so both are taken off the free rows.
        Assert.Equal(strip.Y - (framing.BarsFor(screen).Bottom * screen.Y), bottom, 0.01f);
        var gaps = Gaps(camera, Corners(board), screen);
        Assert.True(gaps.Bottom > 0f, $"the board reaches under the bottom bar or the strip: {gaps}");
        // Taken before the strip is removed, because the same camera moves in the next step and
        // the old value is needed for comparison.
        var lowest = Lowest(camera, board, screen);

        // Without the strip the same board comes down to the bar alone.
        framing.BottomStrip = 0f;
        host.Step();
        Assert.Equal(screen.Y * (1f - framing.BarsFor(screen).Bottom), framing.FreeRows(screen).Bottom, 0.01f);
        Assert.True(Lowest(camera, board, screen) > lowest + Pixel, "without the strip the board should come lower");
    }

    /// <summary>
    /// Returns the largest projected Y, which is the lowest point on the screen, so a greater
    /// result means that the board comes further down.
    /// </summary>
    private static float Lowest(GameObject cameraObject, BoardBounds board, Vector2 screen)
    {
        var camera = cameraObject.GetComponent<Camera>()!;
        return Corners(board).Max(c => camera.WorldToScreenPoint(c, screen).Y);
    }

    [Fact]
    public void Turning_the_screen_frames_the_board_again_on_the_next_frame()
    {
        var board = Boards[2];
        var (host, camera) = Scene(board, Portrait);
        host.Step();
        var portraitPosition = camera.Transform.Position;

        // Only the host's size changes and Fit is not called, so the component itself has to
        // notice the new size during the single step.
        host.ScreenSize = Landscape;
        host.Step();

        Assert.NotEqual(portraitPosition, camera.Transform.Position);
        var gaps = Gaps(camera, Corners(board), Landscape);
        Assert.True(gaps.Left > 0f && gaps.Right > 0f && gaps.Top > 0f && gaps.Bottom > 0f, $"a corner is outside the free area: {gaps}");
    }

    [Fact]
    public void Changing_the_board_or_the_field_of_view_after_start_frames_again()
    {
        var (host, camera) = Scene(Boards[0], Portrait);
        host.Step();
        var framing = camera.GetComponent<BoardFraming>()!;

        framing.Board = Boards[3];
        host.Step();
        var gaps = Gaps(camera, Corners(Boards[3]), Portrait);
        Assert.True(gaps.Left > 0f && gaps.Right > 0f && gaps.Top > 0f && gaps.Bottom > 0f, $"the new board is not framed: {gaps}");

        // Stored after the new board has been framed, so the distance measured below comes from
        // the field of view alone. Going from 50 to 35 degrees needs roughly tan 25° / tan 17.5° ≈
        // 1.5 times the distance, well beyond the 0.5 asked for.
        var before = camera.Transform.Position;
        camera.GetComponent<Camera>()!.FieldOfView = 35f;
        host.Step();
        Assert.True(Vector3.Distance(before, camera.Transform.Position) > 0.5f, "a narrower view should move the camera back");
        gaps = Gaps(camera, Corners(Boards[3]), Portrait);
        Assert.True(gaps.Left > 0f && gaps.Right > 0f && gaps.Top > 0f && gaps.Bottom > 0f, $"the narrower view cuts the board: {gaps}");
    }

    [Fact]
    public void Bigger_bars_push_the_board_into_the_space_left_between_them()
    {
        var board = Boards[1];
        // Together these bars take 55% of the height, 704 of 1280 rows, so at most 576 are left
        // for the board.
        var bars = new UiBars(0.3f, 0.25f);
        var (host, camera) = Scene(board, Portrait, configure: f => f.PortraitBars = bars);
        host.Step();

        var gaps = Gaps(camera, Corners(board), Portrait);
        Assert.True(gaps.Top > 0f && gaps.Bottom > 0f, $"the board reaches under a bar: {gaps}");
    }

    [Theory]
    [InlineData(640, 960)]
    [InlineData(1280, 720)]
    public void A_peak_stays_in_view_and_a_board_low_but_for_it_is_framed_closer_than_a_box_as_tall(int width, int height)
    {
        var screen = new Vector2(width, height);
        var low = Boards[2] with { Height = 0.5f };
        // The peak rises to 1.4 near the far edge of a board only 0.5 high. The second scene
        // frames a full box of height 1.4, which is what the framing would amount to if it treated
        // one peak as the height of the whole board.
        var peak = new Vector3(low.MinX + 1f, 1.4f, low.MaxZ - 0.5f);
        var (host, camera) = Scene(low, screen, configure: f => f.Peaks = [peak]);
        var (boxHost, boxCamera) = Scene(low with { Height = 1.4f }, screen);
        host.Step();
        boxHost.Step();

        var seen = camera.GetComponent<Camera>()!.WorldToScreenPoint(peak, screen);
        var (top, _) = camera.GetComponent<BoardFraming>()!.FreeRows(screen);
        Assert.True(seen.Y >= top - Pixel && seen.X >= 0f && seen.X <= width, $"the peak is out of view at {seen}");
        var gaps = Gaps(camera, Corners(low), screen);
        Assert.True(gaps.Left > 0f && gaps.Right > 0f && gaps.Top > 0f && gaps.Bottom > 0f, $"a corner is outside the free area: {gaps}");
        // Both distances are taken to the low board's centre, so they compare camera places and
        // not the centres of two different boxes.
        var reach = Vector3.Distance(camera.Transform.Position, low.Centre);
        var boxReach = Vector3.Distance(boxCamera.Transform.Position, low.Centre);
        Assert.True(reach < boxReach - 0.1f, $"the camera stands {reach:0.00} from the board, no closer than {boxReach:0.00} for the tall box");
    }

    [Fact]
    public void The_portrait_pitch_applies_on_a_tall_screen_only()
    {
        var (host, camera) = Scene(Boards[3], Portrait, configure: f => f.PortraitPitch = 66f);
        host.Step();
        // The sines of 66 and 58 degrees are about 0.914 and 0.848, so using the wrong pitch
        // cannot pass the 1e-5 tolerance.
        Assert.Equal(-MathF.Sin(66f * MathF.PI / 180f), camera.Transform.Forward.Y, 1e-5f);

        host.ScreenSize = Landscape;
        host.Step();
        Assert.Equal(-MathF.Sin(58f * MathF.PI / 180f), camera.Transform.Forward.Y, 1e-5f);
    }

    [Theory]
    [InlineData(640, 960)]
    [InlineData(1280, 720)]
    public void A_bottom_reserve_glides_the_board_into_the_band_above_it_and_back(int width, int height)
    {
        var screen = new Vector2(width, height);
        var board = Boards[3];
        var (host, camera) = Scene(board, screen);
        host.Step();
        var framing = camera.GetComponent<BoardFraming>()!;
        var open = camera.Transform.Position;
        // The reserve is given in canvas units, so it is scaled to pixels for this screen before
        // being taken off the bottom.
        var reserveRow = screen.Y - (900f * Canvas.ScaleFor(screen, Canvas.DefaultReference));

        framing.BottomReserve = 900f;
        host.Step();
        // One frame into the glide the camera must have left its old place but not reached the new
        // one; a jump would make this equal to the final position. The extra 0.1 s below lets the
        // glide finish whatever the frame rounding.
        var underway = camera.Transform.Position;
        host.StepSeconds(BoardFraming.GlideSeconds + 0.1f);

        Assert.NotEqual(open, underway);
        Assert.True(Vector3.Distance(underway, camera.Transform.Position) > 1e-3f, "the camera jumped to its place instead of gliding");
        Assert.True(Lowest(camera, board, screen) <= reserveRow + Pixel, $"the board comes down to {Lowest(camera, board, screen)}, under the reserve at {reserveRow}");
        var gaps = Gaps(camera, Corners(board), screen);
        // Bottom is left out because the reserve row, checked just above, is the limit that counts
        // there.
        Assert.True(gaps.Left > 0f && gaps.Right > 0f && gaps.Top > 0f, $"a corner is outside the screen: {gaps}");

        framing.BottomReserve = 0f;
        host.StepSeconds(BoardFraming.GlideSeconds + 0.1f);
        Assert.True(Vector3.Distance(open, camera.Transform.Position) < 1e-3f, $"the camera is at {camera.Transform.Position}, not back at {open}");
    }

    [Fact]
    public void A_framing_without_a_camera_says_so_once()
    {
        var host = new HeadlessHost(s => s.Add("bare", ctx => ctx.Create("Main Camera").AddComponent<BoardFraming>())).Boot("bare");
        host.Step(5);

        // Five frames run without a camera, so a message repeated every frame would give several
        // matches and fail Single.
        Assert.Single(host.Errors, e => e.Contains("no camera", StringComparison.Ordinal));
    }
}
