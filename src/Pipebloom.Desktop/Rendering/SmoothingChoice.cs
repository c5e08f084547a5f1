using System.Globalization;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// How this run smooths the 3D scene's edges, and the player's choice of it. In order, the first
/// that says wins: the developer's <c>--edges</c>; the player's choice in the settings card; the
/// content's rendering settings when they name a way; and otherwise (Auto) what was measured on
/// this machine's renderer: the first run that draws a 3D scene times each way a few frames
/// (<see cref="SmoothingTrial"/>) and keeps the finest whose extra cost fits
/// <see cref="BudgetMilliseconds"/>, stored with the renderer, the frame's size and the scene's
/// triangles it was measured at, so a new renderer, or a window or a scene half as large again as
/// the one measured (a large level after a small one), is measured again.
/// Until then edges are drawn as they are. Main thread only.
/// </summary>
internal sealed class SmoothingChoice : IEdgeSmoothing
{
    /// <summary>The player's choice; absent for Auto.</summary>
    public const string ChoiceKey = "EdgeSmoothing";

    /// <summary>What the measurement found, and the renderer it was measured on.</summary>
    public const string MeasuredKey = "EdgeSmoothingMeasured";
    public const string MeasuredOnKey = "EdgeSmoothingMeasuredOn";
    public const string MeasuredPixelsKey = "EdgeSmoothingMeasuredPixels";
    public const string MeasuredTrianglesKey = "EdgeSmoothingMeasuredTriangles";

    /// <summary>How much larger than the measured frame (in pixels or in triangles) a frame may be before the measurement no longer holds.</summary>
    public const double GrowthMeasuredAgain = 1.5;

    /// <summary>
    /// The most a way of smoothing may add to a frame, over drawing without it: a tenth of a frame
    /// at 60 frames a second, so that smooth edges never cost a smooth frame or a cool machine.
    /// </summary>
    public const double BudgetMilliseconds = 1000.0 / 60.0 / 10.0;

    private readonly ISettingsStore _settings;
    private readonly AntiAliasing _content;
    private readonly EdgeSmoothing? _forced;
    public SmoothingChoice(ISettingsStore settings, AntiAliasing content, EdgeSmoothing? forced)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _content = content;
        _forced = forced is EdgeSmoothing.Auto ? null : forced;
    }

    /// <summary>The open window's renderer, as OpenGL names it; null until the window is open, and nothing measured counts before.</summary>
    public string? Renderer { get; set; }

    /// <summary>The pixels of the frame being drawn; 0 until the first.</summary>
    public int Pixels { get; set; }

    /// <summary>The triangles of the 3D scene being drawn; 0 until the first.</summary>
    public int Triangles { get; set; }

    public EdgeSmoothing Choice
    {
        get => Enum.TryParse<EdgeSmoothing>(_settings.GetString(ChoiceKey), out var choice) && Enum.IsDefined(choice) ? choice : EdgeSmoothing.Auto;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "not a way of smoothing edges");
            }

            if (value == Choice)
            {
                return;
            }

            if (value == EdgeSmoothing.Auto)
            {
                _settings.DeleteKey(ChoiceKey);
            }
            else
            {
                _settings.SetString(ChoiceKey, value.ToString());
            }
        }
    }

    public EdgeSmoothing InEffect => _forced ?? Configured ?? Measured ?? EdgeSmoothing.Off;

    /// <summary>True while nothing but a measurement on this renderer could say: the run measures when it first draws a 3D scene.</summary>
    public bool WantsMeasuring => Renderer is not null && _forced is null && Configured is null && Measured is null;

    /// <summary>What was measured on this renderer; null when it has not been.</summary>
    public EdgeSmoothing? Measured =>
        Renderer is not null && _settings.GetString(MeasuredOnKey) == Renderer
        && Pixels <= _settings.GetInt(MeasuredPixelsKey) * GrowthMeasuredAgain
        && Triangles <= _settings.GetInt(MeasuredTrianglesKey) * GrowthMeasuredAgain
        && Enum.TryParse<EdgeSmoothing>(_settings.GetString(MeasuredKey), out var found) && found is not EdgeSmoothing.Auto && Enum.IsDefined(found)
            ? found
            : null;

    /// <summary>What the player or the content chose; null for Auto.</summary>
    private EdgeSmoothing? Configured => Choice switch
    {
        EdgeSmoothing.Auto => _content switch
        {
            AntiAliasing.Off => EdgeSmoothing.Off,
            AntiAliasing.Fxaa => EdgeSmoothing.Filter,
            AntiAliasing.Msaa4 => EdgeSmoothing.Multisample,
            _ => null,
        },
        var chosen => chosen,
    };

    /// <summary>Keeps what a measurement on this renderer found, over a scene of <paramref name="triangles"/> at most, for this run and the next.</summary>
    public void Found(EdgeSmoothing way, int triangles)
    {
        if (Renderer is null)
        {
            return;
        }

        using var batch = _settings.Batch();
        _settings.SetString(MeasuredKey, way.ToString());
        _settings.SetString(MeasuredOnKey, Renderer);
        _settings.SetInt(MeasuredPixelsKey, Pixels);
        _settings.SetInt(MeasuredTrianglesKey, Math.Max(triangles, Triangles));
    }

    /// <summary>
    /// The finest way whose frame takes at most <see cref="BudgetMilliseconds"/> longer than the
    /// frame without smoothing, from the measured times (milliseconds a frame, by way). Off when
    /// none fits, or when Off itself was not measured.
    /// </summary>
    public static EdgeSmoothing Pick(IReadOnlyDictionary<EdgeSmoothing, double> milliseconds)
    {
        ArgumentNullException.ThrowIfNull(milliseconds);
        if (!milliseconds.TryGetValue(EdgeSmoothing.Off, out var plain))
        {
            return EdgeSmoothing.Off;
        }

        foreach (var way in (ReadOnlySpan<EdgeSmoothing>)[EdgeSmoothing.Multisample, EdgeSmoothing.Filter])
        {
            if (milliseconds.TryGetValue(way, out var time) && time - plain <= BudgetMilliseconds)
            {
                return way;
            }
        }

        return EdgeSmoothing.Off;
    }

    /// <summary>
    /// The content's way of smoothing edges, from its rendering settings; a broken file is told once
    /// and leaves the choice to the measurement, as the shipped settings do.
    /// </summary>
    public static AntiAliasing FromContent(string contentRoot, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            return RenderingSettings.Load(contentRoot).AntiAliasing;
        }
        catch (Engine.Content.ContentFileException ex)
        {
            errors.WriteLine($"Pipebloom: {ex.Message}; edges are smoothed as measured");
            return AntiAliasing.Auto;
        }
    }

    /// <summary>The way <c>--edges</c> names: off, filter, msaa4 or auto.</summary>
    public static EdgeSmoothing? Parse(string word) => word.ToLowerInvariant() switch
    {
        "auto" => EdgeSmoothing.Auto,
        "off" => EdgeSmoothing.Off,
        "filter" => EdgeSmoothing.Filter,
        "msaa4" => EdgeSmoothing.Multisample,
        _ => null,
    };

    /// <summary>The word <c>--stats</c> and <c>bench-render</c> print for a way.</summary>
    public static string Word(EdgeSmoothing way) => way switch
    {
        EdgeSmoothing.Filter => "filter",
        EdgeSmoothing.Multisample => "msaa4",
        EdgeSmoothing.Auto => "auto",
        _ => "off",
    };

    /// <summary>A measurement's times, one way a word, for the start-up trace and <c>bench-render</c>.</summary>
    public static string Describe(IReadOnlyDictionary<EdgeSmoothing, double> milliseconds) =>
        string.Join(", ", milliseconds.Select(m => string.Create(CultureInfo.InvariantCulture, $"{Word(m.Key)} {m.Value:0.0} ms")));
}
