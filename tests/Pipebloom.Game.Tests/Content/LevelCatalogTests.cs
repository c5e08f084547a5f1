/*
 * Runs LevelCatalog and the boot scene on a temporary copy of the shipped config and levels
 * folders, so a test can spoil a level file without touching the shipped one. xUnit creates a new
 * instance per test, so the constructor and Dispose give each test its own copy. Registering
 * scenes leaves the catalog unchecked; a check then ends either with no fault, and the boot moves
 * on to the menu, or with a fault that keeps it on its loading screen.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Content;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Game.Tests.Content;

/// <summary>The level files are read on a worker while the boot shows, and the boot hands over only once they are good.</summary>
public sealed class LevelCatalogTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pipebloom-levels-").FullName;

    /// <summary>
    /// Copies only the files directly inside the two folders; anything in a subfolder would be left
    /// out.
    /// </summary>
    public LevelCatalogTests()
    {
        foreach (var folder in new[] { "config", "levels" })
        {
            var to = Directory.CreateDirectory(Path.Combine(_root, folder)).FullName;
            foreach (var file in Directory.EnumerateFiles(Path.Combine(HeadlessHost.ShippedContent, folder)))
            {
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Registering_the_levels_reads_none_of_their_files_and_a_level_scene_takes_its_file_when_built()
    {
        // The catalog is built here and handed to AddTo so that its state can be read before and
        // after the boot.
        var levels = new LevelCatalog(LevelScenes.Folder(_root));
        var host = new HeadlessHost(scenes => LevelScenes.AddTo(scenes, levels, GameScenes.BuildLevel), contentRoot: _root);

        Assert.False(levels.IsChecked);
        Assert.Equal(LevelScenes.Files(LevelScenes.Folder(_root)).Count(), host.Engine.Scenes.BuildList.Count);

        // Boots straight into a level, without the boot scene, so building the level has to bring
        // about the check by itself.
        host.Boot("level2").Step();

        Assert.True(levels.IsChecked);
        // Null means that no file was at fault.
        Assert.Null(levels.WaitForCheck());
        Assert.Equal("level2", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotEmpty(host.Engine.Roots);
    }

    [Fact]
    public void The_boot_hands_over_to_the_menu_once_the_files_are_checked()
    {
        // Assigned inside the callback, which is how the test gets hold of the catalog that AddTo
        // creates.
        LevelCatalog? levels = null;
        var host = new HeadlessHost(scenes => levels = GameScenes.AddTo(scenes, null, null), contentRoot: _root).Boot(GameScenes.Boot);

        host.Step(60);

        Assert.True(levels!.IsChecked);
        Assert.Equal(GameScenes.Menu, host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, host.Device.QuitRequests);
    }

    [Fact]
    public void A_bad_file_keeps_the_boot_on_its_loading_screen_asks_to_quit_and_holds_its_one_line()
    {
        // The text is well-formed JSON, so the refusal comes from what the level says and not from
        // its syntax.
        File.WriteAllText(Path.Combine(LevelScenes.Folder(_root), "level3.json"), """{ "board": ["##"], "pieces": [{ "at": [1, 0], "kind": "bend" }] }""");
        LevelCatalog? levels = null;

        // Registering no longer stops on the file: the boot starts and shows its loading screen.
        var host = new HeadlessHost(scenes => levels = GameScenes.AddTo(scenes, null, null), contentRoot: _root).Boot(GameScenes.Boot);
        host.Step(60);

        Assert.Equal(GameScenes.Boot, host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Find(BootScene.LoadingName));
        // Exactly one request, although the boot goes on being stepped.
        Assert.Equal(1, host.Device.QuitRequests);
        var fault = levels!.WaitForCheck();
        Assert.NotNull(fault);
        Assert.StartsWith("level3.json: ", fault.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', fault.Message);
        // The fault is not confined to level3.json: with it standing, Get throws for 1 as well.
        Assert.Throws<LevelFileException>(() => levels.Get(1));
    }

    public static TheoryData<string, string> OddFiles
    {
        get
        {
            var data = new TheoryData<string, string> { { "folder", "a folder" } };
            // Only Linux gets the pipe and device rows.
            if (OperatingSystem.IsLinux())
            {
                data.Add("named pipe", "a named pipe (FIFO)");
                data.Add("link to a device", "a device");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task Something_other_than_a_file_in_a_level_s_place_is_listed_and_refused_not_skipped(string kind, string what)
    {
        var path = Path.Combine(LevelScenes.Folder(_root), "level3.json");
        File.Delete(path);
        Support.OddFiles.Make(kind, path);

        // Created after the swap, so that its listing meets the odd object.
        var levels = new LevelCatalog(LevelScenes.Folder(_root));

        // If the entry were skipped, the check could pass and the level would silently be gone.
        Assert.Contains(levels.Files, f => f.Number == 3);
        // Waited for with a time limit, so that a check that opens the pipe fails the test instead of hanging it.
        var fault = await Task.Run(levels.WaitForCheck).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.NotNull(fault);
        Assert.Equal($"level3.json: the file cannot be read: it is {what}, not a file", fault.Message);
    }
}
