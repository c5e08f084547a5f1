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
    private readonly FrameDamage _damage = new();
    private SmoothingTrial? _trial;
    private int _trialTriangles;
    private long _wholeAt;
    private long _drawnAt;

    // What idle frames changed and did not draw, drawn with the next frame that is.
    private readonly FrameDamage _owed = new();

    // A frame's 60th of a second wobbles; a slot a little early still counts.
    private static readonly TimeSpan SlotSlack = TimeSpan.FromMilliseconds(4);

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

    /// <summary>
    /// The longest a resting frame is left on the window without a redraw of the whole: a window
    /// system that lost the window's picture (one uncovered where nothing keeps it) gets it back
    /// within this.
    /// </summary>
    public static readonly TimeSpan WholeAtLeastEvery = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How long the player must have left the game alone before what moves by itself (a swaying
    /// tree, a pulsing button, flowing water) is drawn at <see cref="IdleFramesPerSecond"/>: slow
    /// motion looks the same at half the rate, and the machine stays cool. What the player does is
    /// drawn at once, at the full rate.
    /// </summary>
    public static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(2);

    public const int IdleFramesPerSecond = 30;

    /// <summary>Whether the last frame was drawn; false when nothing in it had changed.</summary>
    public bool LastDrawn { get; private set; }

    /// <summary>The way the last frame smoothed its edges.</summary>
    public EdgeSmoothing LastWay { get; private set; } = EdgeSmoothing.Off;

    /// <summary>This run's measurement, once done: each way's median frame time in milliseconds.</summary>
    public IReadOnlyDictionary<EdgeSmoothing, double>? Measurement { get; private set; }

    /// <summary>The ways this window can smooth edges, asked of the driver once.</summary>
    public IReadOnlyList<EdgeSmoothing> Ways { get; }

    /// <summary>
    /// Draws the frame and shows it; <paramref name="beforeSwap"/>, when given, runs with the finished
    /// frame in the window's back buffer (a screenshot), and its answer is returned. With
    /// <paramref name="mayRest"/>, only the part of the picture that changed is drawn, and a frame
    /// in which nothing changed is not drawn at all (<see cref="LastDrawn"/>): the window keeps
    /// showing the last one, and the caller polls the window's input itself.
    /// </summary>
    /// <param name="idleFor">How long since the player last did anything, for the idle rate; zero draws every change at once.</param>
    public bool Paint(GameEngine engine, Func<bool>? beforeSwap = null, bool mayRest = false, TimeSpan idleFor = default)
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

        _damage.Reset(width, height);
        foreach (var pass in _passes)
        {
            pass.Note(engine, _damage);
        }

        // The first frame goes straight onto the window: a software renderer compiles the copy from
        // the frame's own picture to the window the first time it is asked for (20 ms here), which
        // the game's first sight need not wait for. The picture is made with the next frame, whole.
        var canvas = _drawnAt == 0 && _trial is null && way != EdgeSmoothing.Multisample ? null : CanvasFor(way);
        var remade = canvas?.Prepare(width, height, way == EdgeSmoothing.Multisample ? 4 : 0) ?? false;
        var now = Stopwatch.GetTimestamp();
        if (!mayRest || remade || way != LastWay || _trial is not null || Stopwatch.GetElapsedTime(_wholeAt, now) >= WholeAtLeastEvery)
        {
            _damage.AddWhole();
        }
        else if (beforeSwap is not null && _damage.IsEmpty)
        {
            // A screenshot takes the picture as it stands, parts redrawn and all.
            _damage.Add(new Engine.Ui.Rect(0f, 0f, 1f, 1f));
        }

        // Idle, a frame that only carries on what moves by itself waits for the next idle slot; the parts it changed are drawn then.
        if (mayRest && idleFor >= IdleAfter && _trial is null && beforeSwap is null && !_damage.IsWhole
            && Stopwatch.GetElapsedTime(_drawnAt, now) < TimeSpan.FromSeconds(1.0 / IdleFramesPerSecond) - SlotSlack)
        {
            if (_owed.ScreenWidth != width || _owed.ScreenHeight != height)
            {
                _owed.Reset(width, height);
            }

            _owed.Add(_damage);
            LastDrawn = false;
            return true;
        }

        _damage.Add(_owed);
        _owed.Reset(width, height);
        LastDrawn = !_damage.IsEmpty;
        if (!LastDrawn)
        {
            return true;
        }

        _drawnAt = now;

        // Without a picture of its own that keeps from frame to frame, a frame is drawn whole.
        if (canvas is null || _damage.IsWhole)
        {
            _damage.AddWhole();
            _wholeAt = now;
        }

        Raylib.BeginDrawing();
        var started = Stopwatch.GetTimestamp();
        var startedCpu = _trial is null ? TimeSpan.Zero : Environment.CpuUsage.TotalTime;
        canvas?.Begin();
        var clipped = !_damage.IsWhole;
        if (clipped)
        {
            Clip(_damage, way, height);
        }

        _scene.Filtered = way == EdgeSmoothing.Filter;
        _scene.DrawsInto = canvas?.Framebuffer ?? 0;
        foreach (var pass in _passes)
        {
            pass.Draw(engine);
        }

        if (clipped)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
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

    /// <summary>Keeps the frame's drawing to the changed part, grown by what smoothing reads round a pixel.</summary>
    private static void Clip(FrameDamage damage, EdgeSmoothing way, int height)
    {
        // The filter reads up to 8 pixels along an edge; a glyph or an outline may stand a pixel out.
        var (x, y, w, h) = damage.Pixels(way == EdgeSmoothing.Filter ? 10 : 2);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();

        // OpenGL counts rows from the bottom.
        Rlgl.Scissor(x, height - (y + h), w, h);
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

    public void Note(GameEngine engine, FrameDamage damage)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_renderer is null && engine.MainCamera is not null)
        {
            _renderer = new SceneRenderer();
            StartupTrace.Mark("scene renderer made");
        }

        // Until then the pass only clears to black, the same every frame.
        _renderer?.Note(engine, damage);
    }

    public void Draw(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_renderer is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        _renderer.Draw(engine, Filtered, DrawsInto);
    }

    public void Dispose() => _renderer?.Dispose();
}
