/*
 * Checks a level in one pass and throws a LevelFileException at the first fault, so a normal
 * return means the checks passed. Check runs the board and the list sizes first, because the cell
 * checks after them read the board's rows. Sources come before pieces, because end pieces name
 * sources by id. The helpers report through the Fail callback they are handed and rely on it not
 * returning. The wording constants supply the part of a message that says what a field takes.
 */
using System.Globalization;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.Levels;

/// <summary>The rules a level file must keep beyond its shape, and the limits of <see cref="LevelLimits"/>; each fault names its field.</summary>
internal static class LevelValidator
{
    // What each field takes, in the words of its messages; the reader uses the same words for a value of the wrong kind.
    public const string CellWords = "a cell [column, row] of two whole numbers";
    public const string SizeWords = "a size [columns, rows] of two whole numbers";
    public const string TurnsWords = "a number of quarter turns from 0 to 3";
    public const string OutletWords = "outlets: one to three different sides of N, E, S, W, such as \"E\" or \"NS\"";
    public const string ParWords = "a number of taps, 0 or more";
    public const string FacesWords = "a side: \"N\", \"E\", \"S\" or \"W\"";
    /// <summary>
    /// Built at run time, since a constant cannot hold names joined from the palette; a colour
    /// added there appears in this message by itself.
    /// </summary>
    public static readonly string ColourWords = $"a colour: a name ({string.Join(", ", Palette.Names)}) or \"#rrggbb\"";
    /// <summary>
    /// Goes through Invariant so that a minus sign or a fraction in a limit reads the same under
    /// any machine culture.
    /// </summary>
    public static readonly string PositionWords = Invariant($"a position [x, y, z], each from {-LevelLimits.MaxCameraOffset} to {LevelLimits.MaxCameraOffset}");
    public static readonly string EulerWords = Invariant($"a set of angles [x, y, z] in degrees, each from {-LevelLimits.MaxEulerDegrees} to {LevelLimits.MaxEulerDegrees}");
    public static readonly string FieldOfViewWords = Invariant($"a field of view from {LevelLimits.MinFieldOfView} to {LevelLimits.MaxFieldOfView} degrees");
    public static readonly string PitchWords = Invariant($"a pitch from {LevelLimits.MinPitch} to {LevelLimits.MaxPitch} degrees below the horizon");

    private const string Sides = "NESW";

    /// <param name="playable">Whether the level must be one that can be completed: a level file, not a board for a test or a show.</param>
    public static void Check(LevelFile level, string file, bool playable)
    {
        // Throws and so never returns. The code after each check counts on this, such as reading
        // two entries of a cell straight after testing its length.
        void Fail(string field, string problem) => throw new LevelFileException(file, field, problem);

        CheckBoard(level, Fail);
        CheckCount(level.Sources.Length, "sources", Fail);
        CheckCount(level.Pieces.Length, "pieces", Fail);
        CheckCount(level.Tunnels.Length, "tunnels", Fail);
        CheckCount(level.Streams.Length, "streams", Fail);
        if (level.Par is < 0)
        {
            Fail("par", $"{level.Par} is not {ParWords}");
        }

        // Maps each occupied cell to the field that claimed it, so a clash can name both. Sources,
        // pieces and tunnel mouths share it; streams do not, so they may lie over these and over
        // each other.
        var taken = new Dictionary<(int, int), string>();
        void Place(int[] at, string field)
        {
            var cell = Cell(level, at, field, Fail, mustBeGround: true);
            // On a duplicate TryAdd leaves the first claim in place, which is how the message can
            // still read the earlier field from the map.
            if (!taken.TryAdd(cell, field))
            {
                Fail(field, $"cell [{cell.Item1}, {cell.Item2}] is already taken by {taken[cell]}");
            }
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.Sources.Length; i++)
        {
            var s = level.Sources[i];
            var field = $"sources[{i}]";
            // The blank test comes first, so a blank id is never stored; Add then returns false
            // for an id already in the set. Ids are compared by exact case, so "A" and "a" are two
            // sources.
            if (string.IsNullOrWhiteSpace(s.Id) || !ids.Add(s.Id))
            {
                Fail($"{field}.id", string.IsNullOrWhiteSpace(s.Id) ? "a source needs an id" : $"the id {LevelText.Quoted(s.Id)} is used twice");
            }

            Place(s.At, $"{field}.at");
            if (!Palette.TryParse(s.Color, out _))
            {
                Fail($"{field}.color", $"{LevelText.Quoted(s.Color)} is not {ColourWords}");
            }

            // The number of distinct letters must equal the length: "NN" has 1 of 2 and fails,
            // "NES" passes, and "NESW" already fails by its length of 4.
            if (s.Outlets.Length is < 1 or > 3 || s.Outlets.Any(c => !Sides.Contains(c)) || s.Outlets.Distinct().Count() != s.Outlets.Length)
            {
                Fail($"{field}.outlets", $"{LevelText.Quoted(s.Outlets)} is not {OutletWords}");
            }
        }

        for (var i = 0; i < level.Pieces.Length; i++)
        {
            var p = level.Pieces[i];
            var field = $"pieces[{i}]";
            Place(p.At, $"{field}.at");
            if (p.Turns is < 0 or > 3)
            {
                Fail($"{field}.turns", $"{p.Turns} is not {TurnsWords}");
            }

            // The set holds the ids of all sources by now, so the order of sources in the file
            // does not matter to a piece.
            if (p.Kind == PieceKind.End && (p.Needs is null || !ids.Contains(p.Needs)))
            {
                Fail($"{field}.needs", p.Needs is null ? "an end piece stands before a tree and must name the source it needs" : $"there is no source with the id {LevelText.Quoted(p.Needs)}");
            }

            if (p.Kind != PieceKind.End && p.Needs is not null)
            {
                Fail($"{field}.needs", "only an end piece has a tree that needs a colour");
            }
        }

        for (var i = 0; i < level.Tunnels.Length; i++)
        {
            // Both mouths go through the same checks, and Place also refuses a tunnel whose two
            // mouths share one cell.
            foreach (var (mouth, name) in new[] { (level.Tunnels[i].A, "a"), (level.Tunnels[i].B, "b") })
            {
                var field = $"tunnels[{i}].{name}";
                Place(mouth.At, $"{field}.at");
                // The length is tested first, as an empty text has no first letter to read.
                if (mouth.Faces.Length != 1 || !Sides.Contains(mouth.Faces[0]))
                {
                    Fail($"{field}.faces", $"{LevelText.Quoted(mouth.Faces)} is not {FacesWords}");
                }
            }
        }

        for (var i = 0; i < level.Streams.Length; i++)
        {
            var s = level.Streams[i];
            // A stream may start on open space, but its start must still lie on the board.
            var (col, row) = Cell(level, s.At, $"streams[{i}].at", Fail, mustBeGround: false);
            // Without a size only the start cell is checked. With one, the stream may end flush
            // with the board: from column 5, 3 columns reach 8, which fits a board of 8 columns
            // but not one of 7.
            if (s.Size is { } size)
            {
                if (size.Length != 2 || size[0] < 1 || size[1] < 1)
                {
                    Fail($"streams[{i}].size", "a size is [columns, rows], each at least 1");
                }

                // In longs, so that a size near the largest whole number cannot wrap round into the board.
                if ((long)col + size[0] > level.Columns || (long)row + size[1] > level.Rows)
                {
                    Fail($"streams[{i}].size", $"[{size[0]}, {size[1]}] from [{col}, {row}] runs past the board of {LevelText.Count(level.Columns, "column")} and {LevelText.Count(level.Rows, "row")}");
                }
            }
        }

        if (level.Dry is not null && !Palette.TryParse(level.Dry, out _))
        {
            Fail("dry", $"{LevelText.Quoted(level.Dry)} is not {ColourWords}");
        }

        if (level.Camera is { } camera)
        {
            CheckCamera(camera, Fail);
        }

        if (playable && !level.Pieces.Any(p => p.Kind == PieceKind.End))
        {
            Fail("pieces", "the level has no tree, so it can never be completed; a tree stands behind an end piece that names the source it needs");
        }
    }

    private static void CheckBoard(LevelFile level, Action<string, string> fail)
    {
        if (level.Board.Length == 0)
        {
            fail("board", "the board has no rows");
        }

        if (level.Board.Length > LevelLimits.MaxRows)
        {
            fail("board", $"the board has {level.Board.Length} rows; a board has at most {LevelLimits.MaxRows} rows");
        }

        for (var r = 0; r < level.Board.Length; r++)
        {
            foreach (var cell in LevelText.Runes(level.Board[r]))
            {
                if (cell.Value is not ('#' or '.' or ' '))
                {
                    fail($"board[{r}]", $"{LevelText.Character(cell)} is not a board cell; use '#' for ground and '.' for open space");
                }
            }

            // The characters of the row have been checked by now, and each one allowed is a single
            // char, so Length counts cells.
            if (level.Board[r].Length > LevelLimits.MaxColumns)
            {
                fail($"board[{r}]", $"the row has {level.Board[r].Length} cells; a row has at most {LevelLimits.MaxColumns} cells");
            }
        }
    }

    private static void CheckCount(int count, string field, Action<string, string> fail)
    {
        if (count > LevelLimits.MaxEntries)
        {
            fail(field, $"the list has {count} entries; a board of at most {LevelLimits.MaxRows} by {LevelLimits.MaxColumns} cells holds at most {LevelLimits.MaxEntries}");
        }
    }

    private static void CheckCamera(CameraEntry camera, Action<string, string> fail)
    {
        // IsFinite is there for NaN, which compares false with the limit and would otherwise pass.
        if (camera.Position is { } position && (position.Length != 3 || position.Any(v => !float.IsFinite(v) || Math.Abs(v) > LevelLimits.MaxCameraOffset)))
        {
            fail("camera.position", $"{Numbers(position)} is not {PositionWords}");
        }

        if (camera.Euler is { } euler && (euler.Length != 3 || euler.Any(v => !float.IsFinite(v) || Math.Abs(v) > LevelLimits.MaxEulerDegrees)))
        {
            fail("camera.euler", $"{Numbers(euler)} is not {EulerWords}");
        }

        // True when just one of the two is given, and the message then names the missing one;
        // leaving out both is allowed.
        if ((camera.Position is null) != (camera.Euler is null))
        {
            fail(camera.Position is null ? "camera.position" : "camera.euler", "a hand-placed camera needs both a position and angles");
        }

        // Written as "not within the range" so that NaN, which fails both comparisons, is refused
        // too. A value equal to either limit passes.
        if (camera.FieldOfView is { } fieldOfView && !(fieldOfView >= LevelLimits.MinFieldOfView && fieldOfView <= LevelLimits.MaxFieldOfView))
        {
            fail("camera.fieldOfView", $"{Number(fieldOfView)} is not {FieldOfViewWords}");
        }

        if (camera.Pitch is { } pitch && !(pitch >= LevelLimits.MinPitch && pitch <= LevelLimits.MaxPitch))
        {
            fail("camera.pitch", $"{Number(pitch)} is not {PitchWords}");
        }
    }

    /// <summary>
    /// Returns the checked cell as a tuple, which compares by value and so can be a dictionary key;
    /// two arrays with the same numbers would count as different keys.
    /// </summary>
    private static (int, int) Cell(LevelFile level, int[] at, string field, Action<string, string> fail, bool mustBeGround)
    {
        if (at.Length != 2)
        {
            fail(field, "a cell is [column, row]");
        }

        var (col, row) = (at[0], at[1]);
        // Must come before the row is looked up, as row indexes the board next.
        if (row < 0 || row >= level.Rows || col < 0 || col >= level.Columns)
        {
            fail(field, $"[{col}, {row}] lies outside the board of {LevelText.Count(level.Columns, "column")} and {LevelText.Count(level.Rows, "row")}");
        }

        var line = level.Board[row];
        // A row may be shorter than the board is wide, and the cells past its end count as open
        // space: with the row "##" on a board of 4 columns, column 3 is refused where ground is
        // needed.
        if (mustBeGround && (col >= line.Length || line[col] != '#'))
        {
            fail(field, $"[{col}, {row}] is open space, not ground");
        }

        return (col, row);
    }

    /// <summary>
    /// "R" writes digits that read back as the same float.
    /// </summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Numbers(float[] values) => "[" + string.Join(", ", values.Select(Number)) + "]";

    /// <summary>
    /// A FormattableString keeps the text and its values apart until this call, so the culture can
    /// be chosen here; a string parameter would arrive already formatted in the current culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
