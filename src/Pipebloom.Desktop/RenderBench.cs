using System.Diagnostics;
using System.Globalization;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Timing;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Levels;

namespace Pipebloom.Desktop;

/// <summary>
/// <c>bench-render [--size WxH] [--frames N] [levelN ...]</c>: opens the shipped levels (or the
/// named ones) one after another in one window, uncapped, lets each settle for
/// <see cref="WarmUpFrames"/> frames, then draws <c>N</c> frames and prints a row: the scene pass's
/// draw calls and triangles per frame, the mean frame rate and the 99th-percentile frame time; then
/// how edges were smoothed, chosen as a player's first run chooses.
/// </summary>
/// <remarks>
/// The run is offline (no test ads cover the board) and keeps its settings in a folder of its own,
/// which it removes at the end, so it neither reads nor changes the player's. The engine steps a
/// fixed 60th of a second a frame, so the game does the same work in every frame on every machine
/// and only the time each frame takes differs.
/// </remarks>
internal sealed class RenderBench(IReadOnlyList<string> levels, WindowSize size, int frames, TextWriter output, TextWriter progress)
{
    public const string Name = "bench-render";
    public const int DefaultFrames = 300;

    /// <summary>Frames drawn before measuring: the first builds the board's merged meshes, and the level's entrance plays for a second.</summary>
    public const int WarmUpFrames = 60;

    public const string Header = "level  draw calls  triangles  mean fps  p99 ms";

    private readonly List<(string Name, int Scene)> _levels = [];

    /// <summary>The window the bench draws in, as the host lends it.</summary>
    internal interface IWindow
    {
        /// <summary>The player closed the window.</summary>
        bool Closed { get; }

        /// <summary>The scene pass's draw calls in the last frame drawn.</summary>
        int DrawCalls { get; }

        /// <summary>The scene pass's triangles in the last frame drawn.</summary>
        int Triangles { get; }

        /// <summary>How the frames smoothed their edges, and what the measurement found when this run made one.</summary>
        string Edges { get; }

        void Load(int scene);

        /// <summary>Runs one engine frame and draws it; false when drawing failed (and said why).</summary>
        bool Frame();
    }

    public int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"pipebloom-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var options = new DesktopOptions { DataDirectory = folder, Size = size, Uncapped = true, Windowed = true, Offline = true };
            return new DesktopHost(options, progress, output) { Bench = this }.Run();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Finds the levels among the game's scenes ("level12" or "12"; all of them when none are named)
    /// before the window opens; returns the first one's scene, or -1 once it has said which are missing.
    /// </summary>
    internal int FirstScene(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _levels.Clear();
        if (levels.Count == 0)
        {
            for (var i = 0; i < scenes.BuildList.Count; i++)
            {
                if (LevelNumber(scenes.BuildList[i].Name) is not null)
                {
                    _levels.Add((scenes.BuildList[i].Name, i));
                }
            }
        }

        var missing = new List<string>();
        foreach (var level in levels)
        {
            var name = level.All(char.IsAsciiDigit) ? LevelScenes.Prefix + level : level;
            var index = LevelNumber(name) is null ? -1 : scenes.IndexOf(name);
            if (index < 0)
            {
                missing.Add(level);
            }
            else
            {
                _levels.Add((name, index));
            }
        }

        if (missing.Count > 0 || _levels.Count == 0)
        {
            progress.WriteLine(missing.Count > 0 ? $"Pipebloom: no level named {string.Join(", ", missing)}" : "Pipebloom: no levels to draw");
            return -1;
        }

        return _levels[0].Scene;
    }

    /// <summary>Draws the levels found by <see cref="FirstScene"/> and prints the table; returns the exit code.</summary>
    internal int Measure(IWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{size}, {frames} frames a level after {WarmUpFrames} to warm up, uncapped"));
        output.WriteLine(Header);
        var stats = new FrameStats(frames);
        for (var i = 0; i < _levels.Count; i++)
        {
            var (name, scene) = _levels[i];
            progress.WriteLine($"drawing {name} ({i + 1} of {_levels.Count})…");
            window.Load(scene);
            for (var frame = 0; frame < WarmUpFrames + frames; frame++)
            {
                if (window.Closed)
                {
                    progress.WriteLine($"Pipebloom: the window was closed during {name}; the bench stopped");
                    return ExitCodes.Failure;
                }

                if (frame == WarmUpFrames)
                {
                    stats.Start(Stopwatch.GetTimestamp());
                }

                if (!window.Frame())
                {
                    return ExitCodes.Failure;
                }

                if (frame >= WarmUpFrames)
                {
                    stats.FrameEnded(Stopwatch.GetTimestamp(), window.DrawCalls, window.Triangles);
                }
            }

            output.WriteLine(Row(LevelNumber(name)!.Value, stats.Summarize()));
        }

        // As a player's first run does, the bench measured the ways on its first level and drew by the pick.
        output.WriteLine($"edges: {window.Edges}");
        return ExitCodes.Ok;
    }

    internal static string Row(int level, FrameSummary summary) => string.Create(CultureInfo.InvariantCulture,
        $"{level,5}  {summary.MeanDrawCalls,10:0}  {summary.MeanTriangles,9:0}  {summary.MeanFps,8:0.0}  {summary.P99Milliseconds,6:0.00}");

    private static int? LevelNumber(string scene) =>
        scene.StartsWith(LevelScenes.Prefix, StringComparison.Ordinal)
        && int.TryParse(scene.AsSpan(LevelScenes.Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : null;
}
