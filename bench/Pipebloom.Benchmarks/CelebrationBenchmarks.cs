using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Benchmarks;

/// <summary>A whole celebration burst, shown and run to its end: what it costs and that it makes no garbage.</summary>
[MemoryDiagnoser]
public class CelebrationBenchmarks
{
    private const int BurstFrames = 100;

    private HeadlessHost _host = null!;
    private GameObject _pop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(scenes => scenes.Add("party", ctx => Celebration.Build(ctx, new Vector3(0f, 0.8f, 0f))));
        _host.Boot("party");
        _pop = _host.Get(Celebration.ObjectName);

        // One burst first, so the engine's lists have grown to their working size.
        _host.Step(BurstFrames);
    }

    [Benchmark]
    public void Burst()
    {
        _pop.SetActive(false);
        _pop.SetActive(true);
        for (var i = 0; i < BurstFrames; i++)
        {
            _host.Engine.RunFrame(HeadlessHost.FrameSeconds);
        }
    }
}
