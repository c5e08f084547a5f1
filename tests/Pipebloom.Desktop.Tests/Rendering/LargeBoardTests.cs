using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// A board's cost grows far slower than its pieces: the pieces go in a few instanced draws, and
/// pieces a few pixels across in their least forms.
/// </summary>
[Collection(WindowCollection.Name)]
public class LargeBoardTests
{
    [Theory]
    [InlineData(9)]
    [InlineData(64)]
    public void The_largest_board_takes_a_few_dozen_draws_and_a_small_part_of_the_triangles_of_its_pieces(int size)
    {
        Display.Require();
        using var program = new ProgramCopy();
        File.WriteAllText(program.LevelPath(30), Board(size));

        var run = DesktopProgram.Run(["--windowed", "--size", "1280x720", "--frames", "3", "--stats", "--scene", "level30", "--edges", "off", "--data-dir", Path.Combine(program.WorkingDirectory, "data")], program.WorkingDirectory, assemblyPath: program.AssemblyPath);

        Assert.True(run.ExitCode == 0, run.ToString());
        var stats = Regex.Match(run.Output, @"draw calls mean [0-9.]+ max (\d+), triangles mean [0-9]+ max (\d+)");
        Assert.True(stats.Success, run.ToString());
        var draws = int.Parse(stats.Groups[1].Value, CultureInfo.InvariantCulture);
        var triangles = int.Parse(stats.Groups[2].Value, CultureInfo.InvariantCulture);
        var pieces = size * size - 1;

        // Before, every piece cost four or five draws and about 680 triangles at any size.
        Assert.InRange(draws, 10, 120);
        Assert.InRange(triangles / pieces, 1, size > 32 ? 120 : 1200);
    }

    /// <summary>A board of <paramref name="size"/> by <paramref name="size"/> cells, full of pieces, with a tree at the end of each row: drawn, not solved.</summary>
    private static string Board(int size)
    {
        var random = new Random(size);
        string[] kinds = ["straight", "elbow", "tee", "elbow"];
        var pieces = new StringBuilder();
        for (var row = 0; row < size; row++)
        {
            for (var column = 0; column < size; column++)
            {
                if (row == 0 && column == 0)
                {
                    continue;
                }

                var kind = column == size - 1 ? "end" : kinds[random.Next(kinds.Length)];
                var needs = kind == "end" ? """, "needs": "red" """ : "";
                pieces.Append(CultureInfo.InvariantCulture, $$"""{ "at": [{{column}}, {{row}}], "kind": "{{kind}}", "turns": {{random.Next(4)}}{{needs}} },""");
            }
        }

        var rows = string.Join(", ", Enumerable.Repeat($"\"{new string('#', size)}\"", size));
        return $$"""
            { "title": "A large board", "par": {{size * size}}, "board": [{{rows}}],
              "sources": [{ "id": "red", "at": [0, 0], "color": "red", "outlets": "E" }],
              "pieces": [{{pieces.ToString().TrimEnd(',')}}] }
            """;
    }
}
