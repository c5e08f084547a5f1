using System.Globalization;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Game.Levels;

/// <summary>
/// Registers one scene per shipped level file, named "level" and its number, in number order, each made
/// by the builder the caller gives (the game's builds a playable level around the board).
/// </summary>
public static class LevelScenes
{
    public const string Prefix = LevelCatalog.Prefix;

    /// <summary>The folder of the level files in a content root.</summary>
    public static string Folder(string contentRoot) => Path.Combine(contentRoot, "levels");

    /// <summary>
    /// Registers the levels of the engine's content root and starts checking their files on a worker
    /// thread; see <see cref="AddTo(SceneManager, LevelCatalog)"/>.
    /// </summary>
    public static LevelCatalog AddTo(SceneManager scenes, Build build)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var root = scenes.Engine.ContentRoot ?? throw new InvalidOperationException("the host gave the engine no content root, so there are no levels to load");
        return AddTo(scenes, Folder(root), build);
    }

    public static LevelCatalog AddTo(SceneManager scenes, string folder, Build build)
    {
        var levels = new LevelCatalog(folder);
        AddTo(scenes, levels, build);
        levels.StartChecking();
        return levels;
    }

    /// <summary>
    /// One scene per file of the catalog, by its listing alone: no file is read here. A level's scene
    /// takes its checked file when it is built, waiting there for the catalog's check if it is still
    /// running; the boot holds the menu back until the check is over.
    /// </summary>
    public static void AddTo(SceneManager scenes, LevelCatalog levels, Build build)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(build);
        foreach (var (number, _) in levels.Files)
        {
            var name = Prefix + number.ToString(CultureInfo.InvariantCulture);
            scenes.Add(name, scene => build(scene, levels.Get(number), name));
        }
    }

    /// <summary>Makes the scene of one level from its checked file.</summary>
    public delegate void Build(SceneBuildContext scene, LevelFile level, string name);

    /// <summary>Files named level&lt;number&gt;.json, by number.</summary>
    public static IEnumerable<(int Number, string Path)> Files(string folder) => LevelCatalog.List(folder);
}
