using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// The board's shapes and the water as the real window draws them, looked at as a player would:
/// round pipes shade from light to dark, the pool ripples, the tunnel's opening is a dark hole.
/// </summary>
[Collection(WindowCollection.Name)]
public class MeshGalleryDrawingTests : IDisposable
{
    private readonly TempFolder _temp = new();

    [Fact]
    public void The_gallery_draws_lit_round_pipes_rippling_water_and_a_dark_tunnel_opening()
    {
        Display.Require();
        var shot = Path.Combine(_temp.Path, "gallery.png");

        var run = DesktopProgram.Run(["--windowed", "--scene", ShowcaseScenes.MeshGallery, "--frames", "20", "--screenshot", shot, "--data-dir", _temp.Path], _temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var image = PngImage.Load(shot);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: new Vector2(image.Width, image.Height)).Boot(ShowcaseScenes.MeshGallery);
        Vector2 ScreenPoint(string name, Vector3 local)
        {
            var camera = host.Engine.MainCamera!;
            var size = new Vector2(image.Width, image.Height);
            var world = host.Get(name).Transform.TransformPoint(local);
            return ViewMath.ToScreen(world, ViewMath.View(camera.Transform), ViewMath.Projection(camera, ViewMath.Aspect(size)), size);
        }

        // Across a tube, from its lit side to its shadowed side, the blue changes a good deal.
        var across = Brightnesses(image, ScreenPoint("Tee", new Vector3(0.4f, 0f, 0f)), new Vector2(0f, 1f), 14);
        Assert.True(across.Max() - across.Min() >= 0.15f, $"across the tee's run the brightness only spans {across.Min()}..{across.Max()}");

        // The pool is one flat plane: only its texture makes it vary this much.
        var pool = Patch(image, ScreenPoint(MeshGallery.PoolName, new Vector3(0f, 0f, 0.2f)), 12);
        Assert.True(pool.Max() - pool.Min() >= 0.12f, $"the pool spans only {pool.Min()}..{pool.Max()}: no ripples drawn");

        var hole = Patch(image, ScreenPoint("Tunnel Mouth", new Vector3(0f, 0.3f, 0.2f)), 3).Average();
        var front = Patch(image, ScreenPoint("Tunnel Mouth", new Vector3(0.36f, 0.3f, 0.25f)), 3).Average();
        Assert.True(hole < 0.2f && front > hole + 0.25f, $"the opening shows {hole} beside a front of {front}");
    }

    public void Dispose()
    {
        _temp.Dispose();
        GC.SuppressFinalize(this);
    }

    private static float Brightness(PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1)];
        return Math.Max(r, Math.Max(g, b)) / 255f;
    }

    private static List<float> Patch(PngImage image, Vector2 centre, int halfSize)
    {
        var values = new List<float>();
        for (var dy = -halfSize; dy <= halfSize; dy++)
        {
            for (var dx = -halfSize; dx <= halfSize; dx++)
            {
                values.Add(Brightness(image, (int)centre.X + dx, (int)centre.Y + dy));
            }
        }

        return values;
    }

    private static List<float> Brightnesses(PngImage image, Vector2 centre, Vector2 step, int halfCount) =>
        [.. Enumerable.Range(-halfCount, 2 * halfCount + 1).Select(i => Brightness(image, (int)(centre.X + step.X * i), (int)(centre.Y + step.Y * i)))];
}
