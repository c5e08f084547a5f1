/*
 * Checks a loaded level field by field and throws a LevelFileException at the first fault, so one
 * run reports one problem and a normal return means the level passed. Check goes through the board
 * first, then sources, pieces, tunnels, streams, the dry colour and the camera. The order matters:
 * cells are looked up in the board, and a piece's need is looked up among the ids gathered from
 * the sources. Cell does the position checks for everything that stands on the board, and Place
 * adds the rule that a cell is taken once.
 */
namespace Pipebloom.Game.Content;

/// <summary>The rules a level file must keep beyond its shape; each fault names its field.</summary>
internal static class LevelValidator
{
    private const string Sides = "NESW";

    public static void Check(LevelFile level, string file)
    {
        // Doesn't return: the code after a call relies on the throw, as when Cell indexes an array
        // whose length it has just refused.
        void Fail(string field, string problem) => throw new LevelFileException(file, field, problem);

        if (level.Board.Length == 0)
        {
            Fail("board", "the board has no rows");
        }

        for (var r = 0; r < level.Board.Length; r++)
        {
            // FirstOrDefault gives '\0' when no character is refused, hence the comparison with
            // default. A space passes like '.', and Cell counts neither as ground.
            var bad = level.Board[r].FirstOrDefault(c => c is not ('#' or '.' or ' '));
            if (bad != default)
            {
                Fail($"board[{r}]", $"'{bad}' is not a board cell; use '#' for ground and '.' for open space");
            }
        }

        // Shared by sources, pieces and tunnel mouths, and keeps the field that took each cell
        // first. With sources[0] and pieces[2] both at [3, 1], the fault falls on pieces[2].at and
        // names sources[0].at.
        var taken = new Dictionary<(int, int), string>();
        void Place(int[] at, string field)
        {
            var cell = Cell(level, at, field, Fail, mustBeGround: true);
            if (!taken.TryAdd(cell, field))
            {
                Fail(field, $"cell [{cell.Item1}, {cell.Item2}] is already taken by {taken[cell]}");
            }
        }

        // Must be full before the pieces are checked. Ids compare ordinally, so "a" and "A" are
        // two sources.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.Sources.Length; i++)
        {
            var s = level.Sources[i];
            var field = $"sources[{i}]";
            if (string.IsNullOrWhiteSpace(s.Id) || !ids.Add(s.Id))
            {
                Fail($"{field}.id", string.IsNullOrWhiteSpace(s.Id) ? "a source needs an id" : $"the id '{s.Id}' is used twice");
            }

            Place(s.At, $"{field}.at");
            if (!Palette.TryParse(s.Color, out _))
            {
                Fail($"{field}.color", $"'{s.Color}' is neither a colour name ({string.Join(", ", Palette.Names)}) nor #rrggbb");
            }

            // Distinct catches a repeated side: "NE" passes, while "NN" has length 2 but one
            // distinct side and fails.
            if (s.Outlets.Length is < 1 or > 3 || s.Outlets.Any(c => !Sides.Contains(c)) || s.Outlets.Distinct().Count() != s.Outlets.Length)
            {
                Fail($"{field}.outlets", $"'{s.Outlets}' must be one to three different sides of N, E, S, W");
            }
        }

        for (var i = 0; i < level.Pieces.Length; i++)
        {
            var p = level.Pieces[i];
            var field = $"pieces[{i}]";
            Place(p.At, $"{field}.at");
            if (p.Turns is < 0 or > 3)
            {
                Fail($"{field}.turns", $"{p.Turns} is not a number of quarter turns from 0 to 3");
            }

            if (p.Kind == PieceKind.End && (p.Needs is null || !ids.Contains(p.Needs)))
            {
                Fail($"{field}.needs", p.Needs is null ? "an end piece stands before a tree and must name the source it needs" : $"there is no source with the id '{p.Needs}'");
            }

            if (p.Kind != PieceKind.End && p.Needs is not null)
            {
                Fail($"{field}.needs", "only an end piece has a tree that needs a colour");
            }
        }

        for (var i = 0; i < level.Tunnels.Length; i++)
        {
            // Both mouths go through Place, so a tunnel can't have its two ends on one cell.
            foreach (var (mouth, name) in new[] { (level.Tunnels[i].A, "a"), (level.Tunnels[i].B, "b") })
            {
                var field = $"tunnels[{i}].{name}";
                Place(mouth.At, $"{field}.at");
                if (mouth.Faces.Length != 1 || !Sides.Contains(mouth.Faces[0]))
                {
                    Fail($"{field}.faces", $"'{mouth.Faces}' is not one of N, E, S, W");
                }
            }
        }

        for (var i = 0; i < level.Streams.Length; i++)
        {
            var s = level.Streams[i];
            // Calls Cell, not Place: a stream may lie on open space and share its cell with
            // anything else.
            Cell(level, s.At, $"streams[{i}].at", Fail, mustBeGround: false);
            if (s.Size is not null && (s.Size.Length != 2 || s.Size[0] < 1 || s.Size[1] < 1))
            {
                Fail($"streams[{i}].size", "a size is [columns, rows], each at least 1");
            }
        }

        if (level.Dry is not null && !Palette.TryParse(level.Dry, out _))
        {
            Fail("dry", $"'{level.Dry}' is neither a colour name nor #rrggbb");
        }

        if (level.Camera is { } camera)
        {
            // A null position or angles doesn't match this pattern; the last check refuses one
            // without the other and names the missing one.
            if (camera.Position is { Length: not 3 })
            {
                Fail("camera.position", "a position is [x, y, z]");
            }

            if (camera.Euler is { Length: not 3 })
            {
                Fail("camera.euler", "angles are [x, y, z] in degrees");
            }

            if ((camera.Position is null) != (camera.Euler is null))
            {
                Fail(camera.Position is null ? "camera.position" : "camera.euler", "a hand-placed camera needs both a position and angles");
            }
        }
    }

    /// <summary>
    /// Gives the cell as a tuple, which compares by value and so can be a dictionary key. The fail
    /// callback must throw.
    /// </summary>
    private static (int, int) Cell(LevelFile level, int[] at, string field, Action<string, string> fail, bool mustBeGround)
    {
        if (at.Length != 2)
        {
            fail(field, "a cell is [column, row]");
        }

        var (col, row) = (at[0], at[1]);
        if (row < 0 || row >= level.Rows || col < 0 || col >= level.Columns)
        {
            fail(field, $"[{col}, {row}] lies outside the board of {level.Columns} columns and {level.Rows} rows");
        }

        var line = level.Board[row];
        // Rows may differ in length: a column past the end of a short row counts as open space, so
        // column 3 of the row "##" is not ground.
        if (mustBeGround && (col >= line.Length || line[col] != '#'))
        {
            fail(field, $"[{col}, {row}] is open space, not ground");
        }

        return (col, row);
    }
}
