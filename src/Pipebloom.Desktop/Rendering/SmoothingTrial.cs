using Pipebloom.Engine.Platform;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// Times each way of smoothing edges on the scene the player is looking at: frame by frame the
/// ways take turns (so they share whatever else the machine is doing), each drawn whole and waited
/// for to the end of the GPU's work, and costed at the longer of that time and the processor time
/// the process spent on it. The first <see cref="WarmUpRounds"/> turns of each are not
/// counted (a shader's first use, a buffer's first filling); the median of the rest is its time.
/// </summary>
internal sealed class SmoothingTrial
{
    public const int WarmUpRounds = 2;
    public const int TimedRounds = 6;

    private readonly EdgeSmoothing[] _ways;
    private readonly Dictionary<EdgeSmoothing, List<double>> _times = [];
    private int _frame;

    public SmoothingTrial(IReadOnlyList<EdgeSmoothing> ways)
    {
        ArgumentNullException.ThrowIfNull(ways);
        _ways = [.. ways];
        foreach (var way in _ways)
        {
            _times[way] = [];
        }
    }

    /// <summary>The way the next frame is drawn with.</summary>
    public EdgeSmoothing Next => _ways[_frame % _ways.Length];

    public bool Done => _frame >= _ways.Length * (WarmUpRounds + TimedRounds);

    /// <summary>Records how long the frame drawn with <see cref="Next"/> took.</summary>
    public void Took(double milliseconds)
    {
        if (_frame >= _ways.Length * WarmUpRounds)
        {
            _times[Next].Add(milliseconds);
        }

        _frame++;
    }

    /// <summary>Each way's median time, once <see cref="Done"/>.</summary>
    public IReadOnlyDictionary<EdgeSmoothing, double> Medians() =>
        _times.Where(t => t.Value.Count > 0).ToDictionary(t => t.Key, t => Median(t.Value));

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
