using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;

namespace Pipebloom.Benchmarks;

/// <summary>One frame of a scene full of updating objects: the per-object cost and no garbage per frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(scenes => scenes.Add("crowd", ctx =>
        {
            for (var i = 0; i < Objects; i++)
            {
                var go = ctx.Create($"spinner{i}");
                go.Transform.LocalPosition = new Vector3(i % 100, 0, i / 100);
                go.AddComponent<Spinner>();
            }
        }));
        _host.Boot("crowd");

        // Past the first frame's starts, into steady state.
        _host.Step(3);
    }

    [Benchmark]
    public void Frame() => _host.Engine.RunFrame(HeadlessHost.FrameSeconds);

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Engine.Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        }
    }
}
