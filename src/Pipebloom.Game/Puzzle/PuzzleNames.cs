namespace Pipebloom.Game.Puzzle;

/// <summary>The tags and object names that carry meaning on a board; level scenes are built to them.</summary>
public static class PuzzleNames
{
    /// <summary>Every opening's probe target; a probe that meets this tag has met an opening.</summary>
    public const string ScannerTag = "scanner";

    /// <summary>The object a tap turns.</summary>
    public const string TurnTag = "turn";

    /// <summary>The root of a piece that never turns; a tap on it shakes it (<see cref="FixedPiece"/>).</summary>
    public const string FixedTag = "fixed";

    /// <summary>The object that carries a <see cref="tunnel"/>.</summary>
    public const string TunnelTag = "tunnel";

    /// <summary>A water source object and, once set up, its assembly.</summary>
    public const string Source = "main";

    public const string Checker = "checker";

    public const string MainCamera = "Main Camera";

    public const string Celebration = "pop";

    /// <summary>Probe length of every opening, in scene units.</summary>
    public const float ProbeLength = 0.2f;
}
