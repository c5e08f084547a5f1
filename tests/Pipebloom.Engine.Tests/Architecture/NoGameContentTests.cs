using System.Text.RegularExpressions;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Engine.Tests.Architecture;

/// <summary>
/// The engine holds no game: no text of the game's own (its name, its currency, its folder) is
/// written in the engine's source, and its mesh and texture kinds are the generic ones a game adds to.
/// </summary>
public partial class NoGameContentTests
{
    // What would give the game away: its name in any case, and the coins of its shop.
    private static readonly string[] GameWords = ["pipebloom", "coin"];

    [Fact]
    public void No_string_of_the_engine_names_the_game_or_its_coins()
    {
        var found = new List<string>();
        foreach (var file in EngineSourceFiles())
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match literal in StringLiteral().Matches(lines[i]))
                {
                    if (GameWords.Any(word => literal.Value.Contains(word, StringComparison.OrdinalIgnoreCase)))
                    {
                        found.Add($"{Path.GetFileName(file)}:{i + 1} {literal.Value}");
                    }
                }
            }
        }

        Assert.Empty(found);
    }

    [Fact]
    public void The_engine_draws_plain_solids_and_leaves_every_other_kind_to_the_game()
    {
        Assert.Equal(["Cube", "Sphere", "Cylinder", "Plane", "FirstGameKind"], Enum.GetNames<MeshKind>());
        Assert.Equal(["None", "FirstGameTexture"], Enum.GetNames<MaterialTexture>());
    }

    [Fact]
    public void The_scan_sees_a_game_word_in_a_literal()
    {
        Assert.Equal(["\"Pipebloom 1.0\"", "\"coins\""], StringLiteral().Matches("""var a = "Pipebloom 1.0"; var b = "coins"; // pipebloom""").Select(m => m.Value).Where(v => GameWords.Any(w => v.Contains(w, StringComparison.OrdinalIgnoreCase))));
    }

    private static IEnumerable<string> EngineSourceFiles()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pipebloom.sln")))
            {
                var engine = Path.Combine(dir.FullName, "src", "Pipebloom.Engine");
                return Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
                    .Where(f => Path.GetRelativePath(engine, f).Split(Path.DirectorySeparatorChar)[0] is not ("obj" or "bin"))
                    .Order(StringComparer.Ordinal);
            }
        }

        throw new InvalidOperationException("the tests run outside the repository: no Pipebloom.sln above " + AppContext.BaseDirectory);
    }

    // A string literal, plain, verbatim or interpolated, on one line.
    [GeneratedRegex(@"[$@]*""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringLiteral();
}
