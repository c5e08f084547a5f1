/*
 * Times one headless engine frame while a looping scale tween runs on each root object, which
 * requires booting the scene before attaching tweens.
 */
using BenchmarkDotNet.Attributes;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Tweening;

namespace Pipebloom.Benchmarks;

/// <summary>One frame with many looping tweens running: their per-frame cost and no garbage per frame.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(scenes => scenes.Add("pulses", ctx =>
        {
            for (var i = 0; i < Tweens; i++)
            {
                // No parent is passed, so the loop over the roots below finds each object.
                ctx.Create($"element{i}");
            }
        }));
        _host.Boot("pulses");
        var tweens = _host.Engine.Tweens;
        foreach (var root in _host.Engine.Roots)
        {
            // Looping keeps the tween from finishing, so later measured frames still have it to
            // update.
            tweens.ScaleTo(root.GameObject, 1.1f, 1.1f, 0.5f, EaseType.spring, loop: LoopType.pingPong);
        }

        _host.Step(3);
    }

    [Benchmark]
    public void Frame() => _host.Engine.RunFrame(HeadlessHost.FrameSeconds);
}
