/*
 * Runs small JSON boards in the headless host, one frame at a time, and checks how water crosses a
 * tunnel and how the offsettest scroll moves. The water tests draw a single row with Boards.Level,
 * load it with Boards.Load, step a few frames and then read waterinthis, watercolor and
 * watercameinbecause from the tunnel and its neighbours. The scroll tests go through Stream, which
 * loads a one-cell board and sets the starting offset before any frame is stepped by the test. In
 * both groups, flags and positions must be set before Step, because the assertions read what those
 * frames produced.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Puzzle.Visuals;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

public class TunnelTests
{
    /// <summary>
    /// A failed parse gives the default colour instead of an exception, so every check against Blue
    /// relies on the palette knowing this name.
    /// </summary>
    private static readonly Color Blue = Palette.TryParse("blue", out var b) ? b : default;

    [Fact]
    public void Water_entering_one_mouth_leaves_the_other_and_the_piece_after_it_answers_to_the_piece_before_it()
    {
        // Columns run source 0, straight 1, mouth a at 2, a gap at 3, mouth b at 4, straight 5.
        // The two mouths are not adjacent, so water can reach column 5 only through the tunnel.
        var host = Boards.Load(Boards.Level("""["###.##"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "straight", "turns": 1 }, { "at": [5, 0], "kind": "straight", "turns": 1 }]""",
            """[{ "a": { "at": [2, 0], "faces": "W" }, "b": { "at": [4, 0], "faces": "E" } }]"""));
        host.Step(4);
        var tunnel = host.Tunnel();
        var before = host.PieceAt(1, 0);
        var after = host.PieceAt(5, 0);
        Assert.True(tunnel.waterinthis);
        Assert.Equal(Blue, tunnel.watercolor);
        // The tunnel names the piece that fed it, and below the piece past the tunnel names that
        // same piece and not the tunnel. The upstream chain therefore skips the tunnel, which is
        // why cutting column 1 must dry both.
        Assert.Same(before.GameObject, tunnel.watercameinbecause);
        Assert.True(after.waterinthis);
        Assert.Equal(Blue, after.watercolor);
        Assert.Same(before.GameObject, after.watercameinbecause);

        // Cut the piece that fed the tunnel: the piece past the tunnel dries with it.
        host.Board().At(1, 0)!.Transform.EulerAnglesDegrees = new Vector3(0f, 45f, 0f);
        // At 45 degrees the straight lies between two quarter positions, so its ends meet neither
        // the source nor the mouth. Two frames are enough for the loss to reach column 5.
        host.Step(2);
        Assert.False(after.waterinthis);
        Assert.False(tunnel.waterinthis);
    }

    [Fact]
    public void With_a_source_at_each_mouth_the_first_mouth_wins_every_frame()
    {
        // Both sources touch a mouth directly: blue at column 0 faces mouth a at 1, and red at
        // column 4 faces mouth b at 3. No pieces lie between, so both can offer water from the
        // start.
        var host = Boards.Load(Boards.Level("""["##.##"]""",
            """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }, { "id": "r", "at": [4, 0], "color": "red", "outlets": "W" }]""",
            "[]",
            """[{ "a": { "at": [1, 0], "faces": "W" }, "b": { "at": [3, 0], "faces": "E" } }]"""));
        host.Step(5);
        Assert.Equal(Blue, host.Tunnel().watercolor);
        Assert.Same(host.SourceAt(0, 0).GameObject, host.Tunnel().watercameinbecause);
        // The final colour alone would not show a mouth that won only some frames. Five frames
        // must log "1" exactly five times and "2" not once.
        Assert.Equal(5, host.Log.Lines.Count(l => l.Message == "1"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message == "2");
    }

    [Fact]
    public void Two_tunnels_whose_mouths_face_each_other_pass_no_water()
    {
        // The first tunnel spans columns 1 to 3 and the second 4 to 5, so mouth b at 3 faces mouth
        // a at 4 with nothing between them. The straight at 6 would be wet only if the second
        // tunnel carried water.
        var host = Boards.Load(Boards.Level("""["#######"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [6, 0], "kind": "straight", "turns": 1 }]""",
            """[{ "a": { "at": [1, 0], "faces": "W" }, "b": { "at": [3, 0], "faces": "E" } }, { "a": { "at": [4, 0], "faces": "W" }, "b": { "at": [5, 0], "faces": "E" } }]"""));
        host.Step(5);
        // The indexes follow the order in which FindObjectsOfType returns the tunnels, which this
        // test needs to match their order in the JSON.
        Assert.True(host.Tunnel(0).waterinthis);
        Assert.False(host.Tunnel(1).waterinthis);
        Assert.False(host.PieceAt(6, 0).waterinthis);
    }

    [Fact]
    public void A_wet_tunnel_keeps_its_colour_beside_a_wet_piece_of_another()
    {
        // Blue enters mouth a from the source; the red piece at mouth b touches the tunnel but cannot recolour it.
        var host = Boards.Load(Boards.Level("""["##.###"]""",
            """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }, { "id": "r", "at": [5, 0], "color": "red", "outlets": "W" }]""",
            """[{ "at": [4, 0], "kind": "straight", "turns": 1 }]""",
            """[{ "a": { "at": [1, 0], "faces": "W" }, "b": { "at": [3, 0], "faces": "E" } }]"""));
        // The row is blue source 0, mouths 1 and 3, straight 4, red source 5. Both sides of mouth
        // b are checked: red must not enter the tunnel, and blue must not take over the straight.
        host.Step(5);
        Assert.Equal(Blue, host.Tunnel().watercolor);
        Assert.NotEqual(Blue, host.PieceAt(4, 0).watercolor);
    }

    /// <summary>
    /// The first case climbs from -0.5 to 0.5 under waterin, and the second falls from 0.6 to -0.5
    /// under waterout. The longer run covers 1.1 within the 1.2 seconds stepped.
    /// </summary>
    [Theory]
    [InlineData(true, false, -0.5f, 0.5f, false)]
    [InlineData(false, true, 0.6f, -0.5f, false)]
    public void A_scroll_runs_once_to_its_end_then_clears_its_flag(bool waterin, bool waterout, float start, float end, bool flagAfter)
    {
        var (host, scroll) = Stream(waterin, waterout, start);
        host.StepSeconds(1.2f);
        Assert.Equal(flagAfter, scroll.waterin || scroll.waterout);
        // The offset moves a frame at a time, so the 0.02 margin leaves room for where the last
        // step lands.
        Assert.InRange(scroll.offset, end - 0.02f, end + 0.02f);
        Assert.Equal(scroll.offset, scroll.rend!.Material.MainTextureOffset.Y);
    }

    [Fact]
    public void Both_flags_raised_hold_the_offset_and_neither_clears()
    {
        var (host, scroll) = Stream(true, true, 0f);
        host.Step(120);
        Assert.Equal(0f, scroll.offset, 4);
        Assert.True(scroll.waterin && scroll.waterout);
    }

    [Fact]
    public void Raising_waterin_past_the_top_clears_it_at_once_without_moving()
    {
        // 0.7 already lies beyond the 0.5 where a waterin scroll ends, so one frame must drop the
        // flag. The offset is compared exactly, so even a single step of movement or a snap back
        // to 0.5 would fail.
        var (host, scroll) = Stream(true, false, 0.7f);
        host.Step();
        Assert.False(scroll.waterin);
        Assert.Equal(0.7f, scroll.offset);
    }

    [Fact]
    public void The_scroll_stands_still_at_time_scale_zero()
    {
        var (host, scroll) = Stream(true, false, -0.5f);
        host.Step();
        host.Engine.Time.TimeScale = 0f;
        // Taken after one running frame, when the scroll has left -0.5 but is far from 0.5, so it
        // still has a reason to move during the 30 frames at time scale zero.
        var held = scroll.offset;
        host.Step(30);
        Assert.Equal(held, scroll.offset);
        Assert.Equal(BoardMesh.WaterTexture, scroll.rend!.Material.MainTexture);
    }

    private static (Pipebloom.Engine.Hosting.HeadlessHost Host, offsettest Scroll) Stream(bool waterin, bool waterout, float offset)
    {
        // The flags are spelled out by hand because a C# bool formats as "True" or "False", which
        // JSON does not accept.
        var json = $$"""{ "board": ["#"], "streams": [{ "at": [0, 0], "waterin": {{(waterin ? "true" : "false")}}, "waterout": {{(waterout ? "true" : "false")}} }] }""";
        var host = Boards.Load(json);
        var scroll = host.Get<offsettest>();
        scroll.offset = offset;
        return (host, scroll);
    }
}
