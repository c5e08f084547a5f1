using BenchmarkDotNet.Attributes;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Benchmarks;

/// <summary>
/// One simulation frame of a board in steady state: every source, piece and tunnel probing its
/// openings and checking where its water came from. The serpentine is one wet chain of 10,000
/// pieces, the longest walk back to a source a board can ask for; the scatter is 10,000 pieces at
/// random turns under ten sources.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("level30", "serpentine", "scatter")]
    public string Board { get; set; } = "level30";

    [GlobalSetup]
    public void Setup()
    {
        LevelFile? generated = Board switch
        {
            "serpentine" => Serpentine(100, 100),
            "scatter" => Scatter(100, 100, seed: 7),
            _ => null,
        };

        _host = generated is null
            ? new HeadlessHost(GameScenes.AddTo)
            : new HeadlessHost(scenes => scenes.Add(Board, scene => PlayableLevel.Build(scene, generated, Board)));
        _host.Boot(Board);
        _host.Engine.Log.Enabled = false;

        // Long enough for water to reach the far end of the serpentine and every fade to settle.
        _host.Step(Board == "serpentine" ? 10_100 : 600);
    }

    [Benchmark]
    public void Frame() => _host.Engine.RunFrame(HeadlessHost.FrameSeconds);

    /// <summary>Rows of straights joined by elbows at alternate ends, fed from a source at the top left.</summary>
    public static LevelFile Serpentine(int columns, int rows)
    {
        var pieces = new List<PieceEntry>();
        for (var r = 0; r < rows; r++)
        {
            var east = r % 2 == 0;
            for (var i = 0; i < columns; i++)
            {
                var c = 1 + (east ? i : columns - 1 - i);
                var first = i == 0;
                var last = i == columns - 1;
                pieces.Add((first, last) switch
                {
                    (_, true) when r == rows - 1 => new PieceEntry([c, r], PieceKind.Straight, 1),
                    (_, true) => new PieceEntry([c, r], PieceKind.Elbow, east ? 2 : 1),
                    (true, _) when r > 0 => new PieceEntry([c, r], PieceKind.Elbow, east ? 0 : 3),
                    _ => new PieceEntry([c, r], PieceKind.Straight, 1),
                });
            }
        }

        return new LevelFile
        {
            Board = [.. Enumerable.Repeat(new string('#', columns + 1), rows)],
            Sources = [new SourceEntry("s", [0, 0], "blue", "E")],
            Pieces = [.. pieces],
        };
    }

    public static LevelFile Scatter(int columns, int rows, int seed)
    {
        var random = new Random(seed);
        var kinds = new[] { PieceKind.Straight, PieceKind.Elbow, PieceKind.Tee };
        var sources = Enumerable.Range(0, 10).Select(i => new SourceEntry($"s{i}", [i * 10, 0], i % 2 == 0 ? "blue" : "red", "S")).ToArray();
        var pieces = new List<PieceEntry>();
        for (var r = 1; r <= rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                pieces.Add(r == rows && c % 10 == 0
                    ? new PieceEntry([c, r], PieceKind.End, random.Next(4), Needs: sources[c / 10].Id)
                    : new PieceEntry([c, r], kinds[random.Next(kinds.Length)], random.Next(4)));
            }
        }

        return new LevelFile
        {
            Board = [.. Enumerable.Repeat(new string('#', columns), rows + 1)],
            Sources = sources,
            Pieces = [.. pieces],
        };
    }
}
