using System.Globalization;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.Scenes.Levels;

/// <summary>Registers one scene per shipped level file, named "level" and its number, in number order.</summary>
public static class LevelScenes
{
    public const string Prefix = "level";

    /// <summary>The folder of the level files in a content root.</summary>
    public static string Folder(string contentRoot) => Path.Combine(contentRoot, "levels");

    /// <summary>
    /// Reads every level file of the engine's content root at once, so a bad file stops the game at
    /// start with its name and field.
    /// </summary>
    public static void AddTo(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var root = scenes.Engine.ContentRoot ?? throw new InvalidOperationException("the host gave the engine no content root, so there are no levels to load");
        AddTo(scenes, Folder(root));
    }

    public static void AddTo(SceneManager scenes, string folder)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var (number, path) in Files(folder))
        {
            var level = LevelFile.Load(path);
            var name = Prefix + number.ToString(CultureInfo.InvariantCulture);
            scenes.Add(name, scene => LevelBuilder.Build(scene, level, name));
        }
    }

    /// <summary>Files named level&lt;number&gt;.json, by number.</summary>
    public static IEnumerable<(int Number, string Path)> Files(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder, Prefix + "*.json")
            .Select(path => (Number: int.TryParse(Path.GetFileNameWithoutExtension(path).AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1, Path: path))
            .Where(f => f.Number > 0)
            .OrderBy(f => f.Number)
            .ToList();
    }
}
