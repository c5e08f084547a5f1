using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pipebloom.Game.Tests.Soak.Support;

/// <summary>What one soak run did, counted as it went, for the test output.</summary>
internal sealed class SoakFigures
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public int Inputs { get; set; }

    public long Frames { get; set; }

    public int Taps { get; set; }

    public int PieceTaps { get; set; }

    public int ButtonTaps { get; set; }

    public int Presses { get; set; }

    public int Releases { get; set; }

    public int Moves { get; set; }

    public int Drags { get; set; }

    public int Keys { get; set; }

    public int Waits { get; set; }

    public int Resizes { get; set; }

    public int Sessions { get; set; }

    public int SceneLoads { get; set; }

    /// <summary>Turns begun: every turn the board starts plays the turn sound once.</summary>
    public int Turns { get; set; }

    public int Completions { get; set; }

    /// <summary>Runs of aimed taps that turned the board to a solution.</summary>
    public int Solves { get; set; }

    /// <summary>Aimed taps at a piece that landed on a button drawn over it.</summary>
    public int PiecesUnderButtons { get; set; }

    /// <summary>Largest distance, in degrees, of a settled piece from a whole quarter turn.</summary>
    public float WorstMisalignment { get; set; }

    public int Exceptions { get; set; }

    public int Errors { get; set; }

    /// <summary>Clicks by the name of the button's object.</summary>
    public SortedDictionary<string, int> Clicks { get; } = new(StringComparer.Ordinal);

    public SortedSet<string> Scenes { get; } = new(Comparer<string>.Create(CompareSceneNames));

    public TimeSpan Elapsed => _clock.Elapsed;

    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"inputs {Inputs}, frames {Frames}, {Elapsed.TotalSeconds:0.0} s\n");
        text.Append(CultureInfo.InvariantCulture, $"taps {Taps} (aimed at pieces {PieceTaps}, at buttons {ButtonTaps}), presses {Presses}, releases {Releases}, moves {Moves}, drags {Drags}, keys {Keys}, waits {Waits}, resizes {Resizes}\n");
        text.Append(CultureInfo.InvariantCulture, $"sessions {Sessions}, scene loads {SceneLoads}, scenes visited {Scenes.Count}: {string.Join(' ', Scenes)}\n");
        text.Append(CultureInfo.InvariantCulture, $"clicks {string.Join(", ", Clicks.Select(c => $"{c.Key} {c.Value}"))}\n");
        text.Append(CultureInfo.InvariantCulture, $"taps that turned a piece {Turns}, levels completed {Completions} ({Solves} by aimed solving)\n");
        text.Append(CultureInfo.InvariantCulture, $"aimed piece taps on a button {PiecesUnderButtons}, worst settled misalignment {WorstMisalignment:0.####} deg\n");
        text.Append(CultureInfo.InvariantCulture, $"exceptions {Exceptions}, engine errors {Errors}");
        return text.ToString();
    }

    // "level2" before "level10"; other scenes by name, ahead of the levels.
    private static int CompareSceneNames(string? a, string? b)
    {
        var na = LevelNumber(a);
        var nb = LevelNumber(b);
        if (na != nb)
        {
            return na.CompareTo(nb);
        }

        return string.CompareOrdinal(a, b);
    }

    private static int LevelNumber(string? name) =>
        name is not null && name.StartsWith("level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
