using System.Diagnostics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Raylib_cs;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// Draws a frame: the passes in order into the <see cref="FrameCanvas"/> (multisampled when edges
/// are smoothed that way), the canvas onto the window, and the window's buffers swapped. It smooths
/// edges as <see cref="SmoothingChoice"/> says from frame to frame, and runs the measurement that
/// Auto asks for on the first frames of a 3D scene. Where the OpenGL functions it needs cannot be
/// found, the passes draw straight onto the window, and only the filter smooths. Main thread only.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    private readonly OpenGl? _gl;
    private readonly IReadOnlyList<IDrawPass> _passes;
    private readonly ScenePass _scene;
    private readonly SmoothingChoice _smoothing;
    private readonly Logger _log;
    private FrameCanvas? _plain;
    private FrameCanvas? _multisampled;
    private SmoothingTrial? _trial;
    private int _trialTriangles;

    public FramePainter(OpenGl? gl, IReadOnlyList<IDrawPass> passes, SmoothingChoice smoothing, Logger log)
    {
        ArgumentNullException.ThrowIfNull(passes);
        ArgumentNullException.ThrowIfNull(smoothing);
        ArgumentNullException.ThrowIfNull(log);
        _gl = gl;
        _passes = passes;
        _scene = passes.OfType<ScenePass>().Single();
        _smoothing = smoothing;
        _log = log;
        Ways = gl is not null && gl.MostSamples >= 4
            ? [EdgeSmoothing.Off, EdgeSmoothing.Filter, EdgeSmoothing.Multisample]
            : [EdgeSmoothing.Off, EdgeSmoothing.Filter];
    }

    /// <summary>The way the last frame smoothed its edges.</summary>
    public EdgeSmoothing LastWay { get; private set; } = EdgeSmoothing.Off;

    /// <summary>This run's measurement, once done: each way's median frame time in milliseconds.</summary>
    public IReadOnlyDictionary<EdgeSmoothing, double>? Measurement { get; private set; }

    /// <summary>The ways this window can smooth edges, asked of the driver once.</summary>
    public IReadOnlyList<EdgeSmoothing> Ways { get; }

    /// <summary>
    /// Draws the frame and shows it; <paramref name="beforeSwap"/>, when given, runs with the finished
    /// frame in the window's back buffer (a screenshot), and its answer is returned.
    /// </summary>
    public bool Paint(GameEngine engine, Func<bool>? beforeSwap = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (_trial is null)
        {
            _smoothing.Pixels = width * height;
            _smoothing.Triangles = _scene.Triangles;
        }

        if (_trial is null && _smoothing.WantsMeasuring && engine.MainCamera is not null)
        {
            _trial = new SmoothingTrial(Ways);
            _trialTriangles = 0;
        }

        var way = _trial?.Next ?? _smoothing.InEffect;
        if (!Ways.Contains(way))
        {
            way = EdgeSmoothing.Off;
        }

        Raylib.BeginDrawing();
        var started = Stopwatch.GetTimestamp();
        var startedCpu = _trial is null ? TimeSpan.Zero : Environment.CpuUsage.TotalTime;
        var canvas = CanvasFor(way);
        canvas?.Prepare(width, height, way == EdgeSmoothing.Multisample ? 4 : 0);
        canvas?.Begin();
        _scene.Filtered = way == EdgeSmoothing.Filter;
        _scene.DrawsInto = canvas?.Framebuffer ?? 0;
        foreach (var pass in _passes)
        {
            pass.Draw(engine);
        }

        canvas?.Present();
        LastWay = way;
        if (_trial is not null)
        {
            _trialTriangles = Math.Max(_trialTriangles, _scene.Triangles);
            _gl!.Finish();

            // A renderer that draws on the processor's cores (llvmpipe, say) spends them all at once:
            // a way's cost is the longer of the time it takes and the processor time it spends.
            var wall = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var cpu = (Environment.CpuUsage.TotalTime - startedCpu).TotalMilliseconds;
            _trial.Took(Math.Max(wall, cpu));
            if (_trial.Done)
            {
                EndTrial();
            }
        }

        var answer = beforeSwap?.Invoke() ?? true;
        Raylib.EndDrawing();
        return answer;
    }

    public void Dispose()
    {
        _plain?.Dispose();
        _multisampled?.Dispose();
    }

    private void EndTrial()
    {
        Measurement = _trial!.Medians();
        _trial = null;
        var way = SmoothingChoice.Pick(Measurement);
        _smoothing.Found(way, _trialTriangles);
        _log.Info($"Edge smoothing measured on this renderer ({SmoothingChoice.Describe(Measurement)} a frame): {SmoothingChoice.Word(way)} from now on");
        StartupTrace.Mark($"edge smoothing measured: {SmoothingChoice.Word(way)}");
    }

    /// <summary>The canvas a way draws into; the other is let go once nothing needs it.</summary>
    private FrameCanvas? CanvasFor(EdgeSmoothing way)
    {
        if (_gl is null)
        {
            return null;
        }

        var multisampled = way == EdgeSmoothing.Multisample;
        if (_trial is null)
        {
            if (multisampled)
            {
                _plain?.Dispose();
                _plain = null;
            }
            else
            {
                _multisampled?.Dispose();
                _multisampled = null;
            }
        }

        return multisampled ? _multisampled ??= new FrameCanvas(_gl) : _plain ??= new FrameCanvas(_gl);
    }
}

/// <summary>
/// The 3D pass, made when a scene first has a camera: its shaders, meshes and water texture take
/// a while, and the boot and the menu are flat, so the first frame does not wait for them. Until
/// then it clears the screen as the scene pass does without a camera.
/// </summary>
internal sealed class ScenePass : IDrawPass, IDisposable
{
    private SceneRenderer? _renderer;

    /// <summary>The last frame's 3D draw calls; 0 before the pass is made.</summary>
    public int DrawCalls => _renderer?.DrawCalls ?? 0;

    /// <summary>The last frame's 3D triangles; 0 before the pass is made.</summary>
    public int Triangles => _renderer?.Triangles ?? 0;

    /// <summary>Whether this frame's scene goes through the edge filter.</summary>
    public bool Filtered { get; set; }

    /// <summary>The framebuffer the frame is drawn into, which the filter draws onto.</summary>
    public uint DrawsInto { get; set; }

    public void Draw(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_renderer is null && engine.MainCamera is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        if (_renderer is null)
        {
            _renderer = new SceneRenderer();
            StartupTrace.Mark("scene renderer made");
        }

        _renderer.Draw(engine, Filtered, DrawsInto);
    }

    public void Dispose() => _renderer?.Dispose();
}
