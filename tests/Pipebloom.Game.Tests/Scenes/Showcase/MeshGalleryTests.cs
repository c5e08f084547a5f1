/*
 * Boots the mesh gallery scene on a headless host and checks what a viewer would see: the board
 * shapes, the moving water and a cell that turns when tapped. Each test calls Boot for a host of
 * its own, then drives it by frames or taps and reads the scene's objects back by name. Time
 * matters only to the two water tests, which compare the material's texture offset with the
 * engine's clock.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Game.Tests.Scenes.Showcase;

public class MeshGalleryTests
{
    /// <summary>
    /// The gallery must show each of these kinds at least once; a kind left out of this list goes
    /// unchecked by the camera test.
    /// </summary>
    private static readonly MeshKind[] BoardKinds =
    [
        BoardMesh.Tile, BoardMesh.PipeEnd, BoardMesh.PipeStraight, BoardMesh.PipeElbow, BoardMesh.PipeTee, BoardMesh.PipeCollar, BoardMesh.TunnelMouth,
    ];

    [Fact]
    public void The_gallery_is_in_the_build_list_and_loads_without_errors()
    {
        var host = Boot();

        Assert.Contains(host.Engine.Scenes.BuildList, s => s.Name == ShowcaseScenes.MeshGallery);
        Assert.Same(host.Get(MeshGallery.CameraName).GetComponent<Camera>(), host.Engine.MainCamera);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void It_shows_every_board_shape_and_a_pool_of_water_in_the_camera_s_view()
    {
        var host = Boot();
        var camera = host.Engine.MainCamera!;

        foreach (var kind in BoardKinds)
        {
            var shown = host.Engine.Renderers.Where(r => r.Mesh == kind).ToList();
            Assert.NotEmpty(shown);
            foreach (var renderer in shown)
            {
                var onScreen = camera.WorldToScreenPoint(renderer.Transform.Position, host.ScreenSize);
                // The limits 640 and 960 are the screen size of a host booted without one, as Boot
                // does here. Z above zero means the point lies in front of the camera; a point
                // behind it could still project inside the limits.
                Assert.True(onScreen.Z > 0f && onScreen.X is > 0f and < 640f && onScreen.Y is > 0f and < 960f, $"{renderer.Name} is drawn off screen at {onScreen}");
            }
        }

        var pool = host.Get(MeshGallery.PoolName).GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshKind.Plane, pool.Mesh);
        Assert.Equal(BoardMesh.WaterTexture, pool.Material.MainTexture);
    }

    [Fact]
    public void The_pool_s_water_runs_with_game_time_and_stops_when_it_stops()
    {
        var host = Boot();
        var pool = host.Get(MeshGallery.PoolName);
        var scroll = pool.GetComponent<WaterScroll>()!;
        var material = pool.GetComponent<MeshRenderer>()!.Material;

        host.Step(60);
        var afterOneSecond = material.MainTextureOffset;
        // A time scale of zero freezes game time while frames go on. The 30 further frames must
        // therefore leave the offset alone, and the clock read below still stands where it stood
        // at the first reading.
        host.Engine.Time.TimeScale = 0f;
        host.Step(30);

        Assert.Equal(0f, afterOneSecond.X);
        Assert.Equal(scroll.Speed * host.Engine.Time.Time, afterOneSecond.Y, 1e-3f);
        Assert.True(afterOneSecond.Y > 0f, "the water did not move");
        Assert.Equal(afterOneSecond, material.MainTextureOffset);
    }

    [Fact]
    public void Over_a_long_run_the_offset_wraps_round_within_one_repeat_of_the_texture()
    {
        var host = Boot();
        var pool = host.Get(MeshGallery.PoolName);
        var speed = pool.GetComponent<WaterScroll>()!.Speed;
        var material = pool.GetComponent<MeshRenderer>()!.Material;
        var seen = new List<float>();

        for (var second = 0; second < 20; second++)
        {
            host.Step(60);
            var v = material.MainTextureOffset.Y;
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(speed * host.Engine.Time.Time % 1f, v, 1e-3f);
            seen.Add(v);
        }

        // The offset only grows between wraps, so a reading lower than the one before it proves
        // that it came round at least once in the twenty seconds.
        Assert.Contains(seen.Zip(seen.Skip(1)), pair => pair.Second < pair.First);
    }

    [Fact]
    public void Tapping_a_cell_turns_its_tile_and_its_shape_together()
    {
        var host = Boot();
        var elbow = host.Get("Elbow");
        var tile = host.Get("Elbow Tile");
        // The tap aims 0.35 above the elbow's own position, projected to the screen; the depth is
        // then dropped because a tap has only two coordinates.
        var point = host.Engine.MainCamera!.WorldToScreenPoint(elbow.Transform.Position + new Vector3(0f, 0.35f, 0f), host.ScreenSize);

        host.Tap(new Vector2(point.X, point.Y));
        host.StepSeconds(0.5f);

        // A quarter turn carries north to east: the elbow now opens east and south.
        Assert.Equal(1f, elbow.Transform.TransformDirection(Vector3.UnitZ).X, 1e-3f);
        Assert.Equal(elbow.Transform.Rotation, tile.Transform.Rotation);
    }

    private static HeadlessHost Boot() => new HeadlessHost(GameScenes.AddTo).Boot(ShowcaseScenes.MeshGallery);
}
