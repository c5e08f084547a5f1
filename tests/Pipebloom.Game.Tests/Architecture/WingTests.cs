using System.Text.RegularExpressions;

namespace Pipebloom.Game.Tests.Architecture;

/// <summary>
/// The game's wings depend one way, read from the source as a newcomer reads it: what each file's
/// namespace is, and which of the game's namespaces it names (its using lines, and names written out
/// in full or from the game's root). The puzzle knows only the engine; the levels the puzzle; the
/// level flow the levels, the puzzle and the UI kit; the app shell all of those; only the scenes may
/// use everything. Generic content reading, used by all, uses none of them.
/// </summary>
public partial class WingTests
{
    private static readonly Dictionary<string, string[]> MayUse = new(StringComparer.Ordinal)
    {
        ["Content"] = [],
        ["Puzzle"] = [],
        ["Ui"] = ["Content"],
        ["Levels"] = ["Puzzle", "Content"],
        ["LevelFlow"] = ["Levels", "Puzzle", "Ui", "Content"],
        ["AppShell"] = ["LevelFlow", "Levels", "Puzzle", "Ui", "Content"],
        ["Scenes"] = ["AppShell", "LevelFlow", "Levels", "Puzzle", "Ui", "Content"],
    };

    public static TheoryData<string> Files => [.. SourceFiles().Select(f => Path.GetRelativePath(GameSource(), f).Replace('\\', '/'))];

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_file_lives_in_a_wing_of_its_folder_and_names_only_the_wings_below_it(string file)
    {
        var text = File.ReadAllText(Path.Combine(GameSource(), file));
        var declared = Namespace().Match(text);
        Assert.True(declared.Success, $"{file} declares no namespace");
        var folder = Path.GetDirectoryName(file)!.Replace('/', '.').Replace('\\', '.');
        Assert.Equal("Pipebloom.Game" + (folder.Length > 0 ? "." + folder : ""), declared.Groups[1].Value);

        var wing = WingOf(declared.Groups[1].Value);
        Assert.True(wing is not null && MayUse.ContainsKey(wing), $"{file} is in no wing of the game (its folder should be one of {string.Join(", ", MayUse.Keys)})");
        var named = Named(text).Where(w => w != wing).Distinct().Order(StringComparer.Ordinal).ToList();
        var forbidden = named.Where(w => !MayUse[wing!].Contains(w)).ToList();
        Assert.True(forbidden.Count == 0, $"{file} ({wing}) names {string.Join(", ", forbidden)}, which {wing} may not use");
    }

    [Fact]
    public void No_two_wings_name_each_other()
    {
        var uses = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in SourceFiles())
        {
            var text = File.ReadAllText(file);
            if (WingOf(Namespace().Match(text).Groups[1].Value) is not { } wing)
            {
                continue;
            }

            var set = uses.TryGetValue(wing, out var found) ? found : uses[wing] = new HashSet<string>(StringComparer.Ordinal);
            set.UnionWith(Named(text).Where(w => w != wing));
        }

        var pairs = uses.SelectMany(u => u.Value.Where(v => uses.TryGetValue(v, out var back) && back.Contains(u.Key) && string.CompareOrdinal(u.Key, v) < 0).Select(v => $"{u.Key} <-> {v}")).ToList();
        Assert.Empty(pairs);
    }

    [Fact]
    public void The_rule_sees_a_wrong_way_name_in_each_form_it_can_be_written()
    {
        Assert.Equal(["AppShell", "LevelFlow", "Scenes"], Named("""
            using Pipebloom.Game.LevelFlow;
            namespace Pipebloom.Game.Puzzle;
            class C { object a = Pipebloom.Game.AppShell.Ads.AdManager.instance; string b = Scenes.GameScenes.Menu; object c = Engine.Scenes; }
            """).Distinct().Order(StringComparer.Ordinal));
    }

    /// <summary>The wings a source text names: in using lines, written out from the root, or from the game's own namespace.</summary>
    private static IEnumerable<string> Named(string text)
    {
        foreach (Match m in Reference().Matches(text))
        {
            yield return m.Groups["wing"].Value;
        }
    }

    private static string? WingOf(string ns) => ns.Split('.') is [_, _, var wing, ..] ? wing : null;

    private static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pipebloom.sln")))
            {
                return Path.Combine(dir.FullName, "src", "Pipebloom.Game");
            }
        }

        throw new InvalidOperationException("the tests run outside the repository: no Pipebloom.sln above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(GameSource(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(GameSource(), f).Split(Path.DirectorySeparatorChar)[0].Equals("obj", StringComparison.Ordinal)
                && !Path.GetRelativePath(GameSource(), f).Split(Path.DirectorySeparatorChar)[0].Equals("bin", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    // "Pipebloom.Game.Wing." anywhere, or "Wing." where nothing with a dot comes before it (a name from the
    // game's root namespace, which every file of the game sees); the namespace line itself is left out.
    [GeneratedRegex(@"(?<!namespace )(?:\bPipebloom\.Game\.|(?<![\w.])(?=(?:Puzzle|Levels|LevelFlow|AppShell|Ui|Scenes|Content)\.[A-Z]))(?<wing>Puzzle|Levels|LevelFlow|AppShell|Ui|Scenes|Content)\b")]
    private static partial Regex Reference();
}
