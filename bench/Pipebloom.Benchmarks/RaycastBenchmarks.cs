using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Physics;

namespace Pipebloom.Benchmarks;

/// <summary>
/// The puzzle's probe rays (0.2 units) and tap rays on boards of growing size: a square board of
/// one-unit pieces with a small scanner box over every eighth piece. The cost of a ray should depend
/// on what lies near it, not on how many colliders the scene holds.
/// </summary>
/// <remarks>
/// <see cref="Probe"/> and <see cref="Tap"/> scatter their rays over the whole board, so on the
/// largest boards most rays begin with the data they need out of cache. <see cref="ProbeNearby"/>
/// casts the same kind of probes within one 30 by 30 patch (the whole of the smallest board), which
/// keeps the memory they touch the same at every size and leaves the work of the query itself.
/// </remarks>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const float ProbeLength = 0.2f;
    private const int Patch = 30;
    private const int RayCount = 4096;

    private readonly Ray[] _probes = new Ray[RayCount];
    private readonly Ray[] _nearby = new Ray[RayCount];
    private readonly Ray[] _taps = new Ray[RayCount];
    private PhysicsWorld _physics = null!;
    private BoxCollider _shuttle = null!;
    private int _next;

    [Params(1_000, 10_000, 100_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void BuildBoard()
    {
        var pieces = Colliders * 8 / 9;
        var side = (int)Math.Ceiling(Math.Sqrt(pieces));
        var host = new HeadlessHost(scenes => scenes.Add("board", scene =>
        {
            var board = scene.Create("board");
            var made = 0;
            for (var i = 0; i < pieces; i++)
            {
                var (x, z) = (i % side, i / side);
                var piece = scene.Create($"piece {x},{z}", board);
                piece.Transform.LocalPosition = new Vector3(x, 0, z);
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.2f, 0.9f);
                made++;
                if (i % 8 == 0 && made < Colliders)
                {
                    var scanner = scene.Create("scanner", piece);
                    scanner.Transform.LocalPosition = new Vector3(0.3f, 0.3f, 0);
                    scanner.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
                    made++;
                }
            }
        })).Boot("board");
        host.Step();
        _physics = host.Engine.Physics;
        _shuttle = host.Engine.FindObjectOfType<BoxCollider>()!;

        var random = new Random(7);
        for (var i = 0; i < RayCount; i++)
        {
            var over = new Vector3((float)random.NextDouble(), 0, (float)random.NextDouble());
            var lift = new Vector3(0, 0.15f + (0.3f * (float)random.NextDouble()), 0);
            var direction = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, ((float)random.NextDouble() - 0.7f) * 0.5f, (float)random.NextDouble() - 0.5f));
            _probes[i] = new Ray((over * side) + lift, direction);
            _nearby[i] = new Ray((over * Patch) + lift, direction);
            _taps[i] = new Ray((over * side) + new Vector3(0, 20f, -8f), Vector3.Normalize(new Vector3(0, -20f, 8f)));
        }

        // The first query indexes the whole board; measure the settled index.
        var hits = _probes.Count(r => _physics.Raycast(r, out _, ProbeLength));
        Console.WriteLine($"// {_physics.ColliderCount} colliders on a {side}x{side} board, {hits * 100 / RayCount}% of probes hit");
    }

    [Benchmark]
    public bool Probe() => _physics.Raycast(_probes[_next++ & (RayCount - 1)], out _, ProbeLength);

    [Benchmark]
    public bool ProbeNearby() => _physics.Raycast(_nearby[_next++ & (RayCount - 1)], out _, ProbeLength);

    /// <summary>An unbounded ray from above the board, as a tap through the camera casts.</summary>
    [Benchmark]
    public bool Tap() => _physics.Raycast(_taps[_next++ & (RayCount - 1)], out _);

    /// <summary>A probe after a piece (and the scanner on it) moved: those two are re-indexed, nothing else.</summary>
    [Benchmark]
    public bool ProbeAfterMove()
    {
        var i = _next++ & (RayCount - 1);
        _shuttle.Transform.LocalPosition = new Vector3(i & 1, 0, 0);
        return _physics.Raycast(_probes[i], out _, ProbeLength);
    }
}
