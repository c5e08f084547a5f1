using System.Globalization;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.Scenes.Levels;

/// <summary>Registers one scene per shipped level file, named "level" and its number, in number order.</summary>
public static class LevelScenes
{
    public const string Prefix = "level";

    /// <summary>The shipped level files, beside the program.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Reads every level file at once, so a bad file stops the game at start with its name and field.</summary>
    public static void AddTo(SceneManager scenes) => AddTo(scenes, ContentFolder);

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
