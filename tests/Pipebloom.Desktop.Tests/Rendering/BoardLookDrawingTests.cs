/*
 * Compares two pictures of level 1, one with default settings and one with a stored look, at a
 * point on a tree's crown and a point on a tile. Shot makes each picture by running the real
 * program on its own settings. A headless host of the same size supplies the camera and the
 * objects, from which the two pixels to read are worked out.
 */
using System.Numerics;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>An unlocked look the player chose, seen on the board in the real window: the trees bloom in its colours, the tiles and the sky take its theme.</summary>
[Collection(WindowCollection.Name)]
public class BoardLookDrawingTests : IDisposable
{
    private readonly TempFolder _temp = new();

    [Fact]
    public void A_chosen_blossom_kind_and_board_theme_change_the_trees_and_the_tiles_on_the_board()
    {
        Display.Require();
        var plain = Shot("plain");
        // Each chosen look is stored along with its unlock flag: 1 as the blossom kind and 3 as
        // the theme.
        var chosen = Shot("chosen", (BoardLooks.UnlockKeyPrefix + "1", 1), (BoardLooks.BlossomKey, 1), (BoardLooks.UnlockKeyPrefix + "3", 1), (BoardLooks.ThemeKey, 3));

        var host = new HeadlessHost(GameScenes.AddTo, screenSize: new Vector2(plain.Width, plain.Height)).Boot("level1");
        host.Step();
        // Takes a point in the object's own space to a pixel. The picture's size sets both the
        // aspect and the scale, so the result can index either picture.
        Vector2 ScreenPoint(Pipebloom.Engine.Core.GameObject target, Vector3 local)
        {
            var camera = host.Engine.MainCamera!;
            var size = new Vector2(plain.Width, plain.Height);
            return ViewMath.ToScreen(target.Transform.TransformPoint(local), ViewMath.View(camera.Transform), ViewMath.Projection(camera, ViewMath.Aspect(size)), size);
        }

        var crown = ScreenPoint(host.Get("Crown"), Vector3.Zero);
        var (before, after) = (plain[(int)crown.X, (int)crown.Y], chosen[(int)crown.X, (int)crown.Y]);
        // Channels are compared within one pixel, green over red before and red over green after,
        // so no exact shade is fixed.
        Assert.True(before.G > before.R && after.R > after.G, $"the crown is {before} in the meadow and {after} in sakura: the blossom kind does not show");

        var tile = ScreenPoint(host.Get("tile"), new Vector3(0.3f, 0.06f, 0.3f));
        var (cream, frost) = (plain[(int)tile.X, (int)tile.Y], chosen[(int)tile.X, (int)tile.Y]);
        Assert.True(cream.R > cream.B && frost.B > frost.R, $"a tile is {cream} in the garden and {frost} in frost: the theme does not show");
    }

    public void Dispose()
    {
        _temp.Dispose();
        GC.SuppressFinalize(this);
    }

    private PngImage Shot(string name, params (string Key, int Value)[] stored)
    {
        // A folder for each name keeps the chosen look out of the plain run.
        var folder = Directory.CreateDirectory(Path.Combine(_temp.Path, name)).FullName;
        // The store is closed before the program starts and opens the same file; a line it reports
        // fails the test.
        using (var settings = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(folder), line => Assert.Fail(line)))
        {
            foreach (var (key, value) in stored)
            {
                settings.SetInt(key, value);
            }
        }

        var shot = Path.Combine(folder, name + ".png");
        // Both runs get the same scene and frame count, so the stored settings are the difference
        // between them.
        var run = DesktopProgram.Run(["--windowed", "--scene", "level1", "--frames", "20", "--screenshot", shot, "--data-dir", folder], folder);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        return PngImage.Load(shot);
    }
}
