/*
 * Searches for the cheapest set of taps by depth-first branch and bound. Solve builds a Search,
 * whose constructor flattens the level into arrays indexed by cell, and Run lets the sources'
 * water out and starts Descend. Descend picks a piece with FrontierPiece, tries its turns, and
 * lets Arrive, Wet and Spread move the water, which report false when colours clash. The branches
 * share the same arrays, so changes to openings and water go through Set or the tunnel log, and
 * Rewind takes them back before the next turn is tried.
 */
using Pipebloom.Engine;

namespace Pipebloom.Game.Levels.Solver;

/// <summary>One move of a solution: tap the piece on a cell this many times.</summary>
public readonly record struct LevelMove(int Column, int Row, int Taps);

/// <summary>
/// Taps is the sum over Moves, which stand in the order the search decided them. Nodes counts the
/// calls of Descend; a count above the node limit means that branches were left unsearched.
/// </summary>
public sealed record LevelSolution(int Taps, IReadOnlyList<LevelMove> Moves, long Nodes);

/// <summary>
/// Finds the fewest taps that water every tree with its colour, on a model of the board: each
/// opening either faces another opening (water passes), or it does not. Water spreads from every
/// source through facing openings and through tunnels; a solution keeps each colour to itself
/// (no opening of one colour's water faces another's) and brings every tree its own colour.
/// The search decides the pieces the water reaches, one at a time, cheapest turn first, and
/// drops any branch that already costs as much as the best solution found.
/// </summary>
public static class LevelSolver
{
    /// <summary>
    /// A cell's openings are a 4-bit mask with the sides in clockwise order, which Turn relies on.
    /// Directions 0 to 3 index both Bits and Steps, so the two must keep the same order; rows grow
    /// to the south.
    /// </summary>
    private const int N = 1, E = 2, S = 4, W = 8;
    private static readonly int[] Bits = [N, E, S, W];
    private static readonly (int Dc, int Dr)[] Steps = [(0, -1), (1, 0), (0, 1), (-1, 0)];

    /// <summary>
    /// The level must already keep the rules of LevelValidator, as cells, outlets and source ids
    /// are used here as given. Null means that no solution was found within nodeLimit; once the
    /// limit is passed, a solution returned is the best found until then, not a proven minimum.
    /// </summary>
    public static LevelSolution? Solve(LevelFile level, long nodeLimit = 20_000_000)
    {
        ArgumentNullException.ThrowIfNull(level);
        var search = new Search(level, nodeLimit);
        return search.Run();
    }

    /// <summary>Opening bits after a number of clockwise quarter turns.</summary>
    public static int Turn(int mask, int quarterTurns)
    {
        // The remainder is shifted into 0 to 3, so negative turns work too: -1 gives 3.
        for (var i = 0; i < ((quarterTurns % 4) + 4) % 4; i++)
        {
            // Rotates the four bits left, the top one coming back in at the bottom: N|E is 3 and
            // becomes 6, E|S; W is 8 and becomes 1, N.
            mask = ((mask << 1) | (mask >> 3)) & 0xF;
        }

        return mask;
    }

    /// <summary>
    /// Openings at zero turns; any kind not named here gets three openings, all but S.
    /// </summary>
    public static int BaseMask(PieceKind kind) => kind switch
    {
        PieceKind.End => N,
        PieceKind.Straight => N | S,
        PieceKind.Elbow => N | E,
        _ => W | N | E,
    };

    private static int SideBit(char side) => side switch { 'N' => N, 'E' => E, 'S' => S, _ => W };

    private static int Opposite(int dir) => (dir + 2) % 4;

    private enum CellKind
    {
        Empty,
        Source,
        Piece,
        Mouth,
    }

    private sealed class Search
    {
        private readonly int _cols;
        private readonly int _rows;
        private readonly CellKind[] _kind;
        /// <summary>
        /// An empty cell has 0, so a test for a mask of 0 or less skips both empty and undecided
        /// cells.
        /// </summary>
        private readonly int[] _mask;       // openings; -1 while a piece is undecided
        private readonly int[] _wet;        // colour index, -1 while dry
        private readonly int[] _need;       // the colour a tree needs, -1 for other cells
        private readonly int[] _tunnel;     // tunnel of a mouth, -1 for other cells
        private readonly int[] _partner;    // the other mouth's cell
        private readonly (int Mask, int Cost, int Turns)[][] _options;
        private readonly int[] _tunnelWet;
        private readonly int[] _cost;
        /// <summary>
        /// Earlier values of changed cells, oldest first. A position in this list marks a state
        /// that Rewind can return to.
        /// </summary>
        private readonly List<(int Cell, int Mask, int Wet)> _undo = [];
        private readonly List<int> _tunnelUndo = [];
        private readonly List<int> _decided = [];
        private readonly Queue<int> _queue = new();
        private readonly long _nodeLimit;
        /// <summary>
        /// Starts at the largest int, so any first solution is an improvement.
        /// </summary>
        private int _best = int.MaxValue;
        private int[]? _bestCost;
        private List<int>? _bestOrder;
        private long _nodes;

        public Search(LevelFile level, long nodeLimit)
        {
            _nodeLimit = nodeLimit;
            _cols = level.Columns;
            _rows = level.Rows;
            var cells = _cols * _rows;
            _kind = new CellKind[cells];
            _mask = new int[cells];
            _wet = Enumerable.Repeat(-1, cells).ToArray();
            _need = Enumerable.Repeat(-1, cells).ToArray();
            _tunnel = Enumerable.Repeat(-1, cells).ToArray();
            _partner = new int[cells];
            _options = new (int, int, int)[cells][];
            _cost = new int[cells];
            _tunnelWet = Enumerable.Repeat(-1, level.Tunnels.Length).ToArray();

            var colours = new List<Color>();
            int ColourOf(string text)
            {
                Palette.TryParse(text, out var c);
                // Colours are compared after parsing, and sources of the same colour share one
                // index. Their waters may therefore meet, and a tree takes water from either
                // source.
                var i = colours.IndexOf(c);
                if (i < 0)
                {
                    colours.Add(c);
                    i = colours.Count - 1;
                }

                return i;
            }

            var sourceColour = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var s in level.Sources)
            {
                var cell = Index(s.At[0], s.At[1]);
                _kind[cell] = CellKind.Source;
                _mask[cell] = s.Outlets.Aggregate(0, (m, c) => m | SideBit(c));
                // A source is wet from the start, and its id is recorded here for the end pieces
                // read below.
                _wet[cell] = sourceColour[s.Id] = ColourOf(s.Color);
            }

            foreach (var p in level.Pieces)
            {
                var cell = Index(p.At[0], p.At[1]);
                _kind[cell] = CellKind.Piece;
                var options = new List<(int Mask, int Cost, int Turns)>();
                for (var t = 0; t < 4; t++)
                {
                    // One tap is a quarter turn clockwise, so the turns are tried in rising cost.
                    // A fixed piece keeps just its first position.
                    var cost = t;
                    var mask = Turn(BaseMask(p.Kind), p.Turns + t);
                    if (p.Fixed && t > 0)
                    {
                        break;
                    }

                    // Equal masks are kept once, at their lowest cost: a straight piece at turn 0
                    // has N|S for 0 taps and E|W for 1, and its turns 2 and 3 repeat these.
                    if (!options.Any(o => o.Mask == mask))
                    {
                        options.Add((mask, cost, t));
                    }
                }

                _options[cell] = [.. options];
                // A piece with one option counts as decided from the start, so water runs through
                // it and it never becomes a move.
                _mask[cell] = options.Count == 1 ? options[0].Mask : -1;
                if (p.Kind == PieceKind.End)
                {
                    _need[cell] = sourceColour[p.Needs!];
                }
            }

            for (var t = 0; t < level.Tunnels.Length; t++)
            {
                var a = Index(level.Tunnels[t].A.At[0], level.Tunnels[t].A.At[1]);
                var b = Index(level.Tunnels[t].B.At[0], level.Tunnels[t].B.At[1]);
                foreach (var (cell, faces, other) in new[] { (a, level.Tunnels[t].A.Faces, b), (b, level.Tunnels[t].B.Faces, a) })
                {
                    _kind[cell] = CellKind.Mouth;
                    _mask[cell] = SideBit(faces[0]);
                    _tunnel[cell] = t;
                    _partner[cell] = other;
                }
            }
        }

        public LevelSolution? Run()
        {
            // Water leaves every source and runs through whatever is already decided.
            for (var cell = 0; cell < _kind.Length; cell++)
            {
                // A clash here involves only sources, tunnels and fixed pieces, which no tap can
                // change, so there is no solution. This first water lies below every mark that
                // Descend takes and is never rewound.
                if (_kind[cell] == CellKind.Source && !Spread(cell))
                {
                    return null;
                }
            }

            Descend(0);
            if (_bestCost is null)
            {
                return null;
            }

            // Pieces decided at no cost are left out, as they already stand right. Cell 13 on a
            // board of 5 columns is column 3, row 2.
            var moves = _bestOrder!.Where(c => _bestCost[c] > 0).Select(c => new LevelMove(c % _cols, c / _cols, _bestCost[c])).ToList();
            return new LevelSolution(_best, moves, _nodes);
        }

        private int Index(int column, int row) => (row * _cols) + column;

        private int Neighbour(int cell, int dir)
        {
            var (dc, dr) = Steps[dir];
            var c = (cell % _cols) + dc;
            var r = (cell / _cols) + dr;
            return c < 0 || r < 0 || c >= _cols || r >= _rows ? -1 : Index(c, r);
        }

        private void Descend(int spent)
        {
            // Costs never go down along a branch, so one that has reached the best total cannot
            // beat it.
            if (++_nodes > _nodeLimit || spent >= _best)
            {
                return;
            }

            var next = FrontierPiece();
            // No open end faces an undecided piece, so the water can go no further. Pieces still
            // undecided stay dry and cost nothing.
            if (next < 0)
            {
                if (TreesWatered())
                {
                    _best = spent;
                    // Copied, because the search goes on changing both the costs and the decided
                    // list.
                    _bestCost = (int[])_cost.Clone();
                    _bestOrder = [.. _decided];
                }

                return;
            }

            foreach (var (mask, cost, _) in _options[next])
            {
                if (spent + cost >= _best)
                {
                    continue;
                }

                // The marks are taken before the piece is set, so that Rewind also takes back the
                // decision itself and not just the water that followed.
                var mark = _undo.Count;
                var tunnelMark = _tunnelUndo.Count;
                Set(next, mask, _wet[next]);
                // Must be written before descending, as a solution found deeper down copies the
                // costs.
                _cost[next] = cost;
                _decided.Add(next);
                if (Arrive(next))
                {
                    Descend(spent + cost);
                }

                _decided.RemoveAt(_decided.Count - 1);
                _cost[next] = 0;
                Rewind(mark, tunnelMark);
            }
        }

        /// <summary>The undecided piece that wet water faces, preferring the one with fewest choices.</summary>
        private int FrontierPiece()
        {
            var best = -1;
            for (var cell = 0; cell < _kind.Length; cell++)
            {
                if (_wet[cell] < 0 || _mask[cell] <= 0)
                {
                    continue;
                }

                for (var dir = 0; dir < 4; dir++)
                {
                    if ((_mask[cell] & Bits[dir]) == 0)
                    {
                        continue;
                    }

                    var n = Neighbour(cell, dir);
                    // Fewer choices mean fewer branches: a straight piece with 2 goes before an
                    // elbow with 4. On a tie the first one found stays.
                    if (n >= 0 && _kind[n] == CellKind.Piece && _mask[n] < 0 && (best < 0 || _options[n].Length < _options[best].Length))
                    {
                        best = n;
                    }
                }
            }

            return best;
        }

        /// <summary>A piece just decided: it takes water from any wet opening it now faces.</summary>
        private bool Arrive(int cell)
        {
            for (var dir = 0; dir < 4; dir++)
            {
                var n = Neighbour(cell, dir);
                // Both openings must meet, the piece's towards the neighbour and the neighbour's
                // back towards the piece.
                if (n < 0 || _wet[n] < 0 || (_mask[cell] & Bits[dir]) == 0 || (_mask[n] & Bits[Opposite(dir)]) == 0)
                {
                    continue;
                }

                if (_kind[n] == CellKind.Mouth || _kind[n] == CellKind.Source || _kind[n] == CellKind.Piece)
                {
                    // The first wet neighbour gives the piece its colour; a second one of another
                    // colour makes Wet fail, and with it this turn of the piece.
                    if (!Wet(cell, _wet[n]))
                    {
                        return false;
                    }
                }
            }

            // A piece turned away from all water stays dry, which is a valid choice and needs no
            // spreading.
            return _wet[cell] < 0 || Spread(cell);
        }

        private bool Wet(int cell, int colour)
        {
            if (_wet[cell] == colour)
            {
                return true;
            }

            // Fails when the cell already holds another colour, or when it is a tree's end piece
            // that needs another. Nothing is changed then.
            if (_wet[cell] >= 0 || (_need[cell] >= 0 && _need[cell] != colour))
            {
                return false;
            }

            Set(cell, _mask[cell], colour);
            return true;
        }

        /// <summary>Carries the water of a wet cell through every opening that meets another, until nothing changes.</summary>
        private bool Spread(int start)
        {
            // The queue is shared between calls, and a clash returns early with cells still in it.
            _queue.Clear();
            _queue.Enqueue(start);
            while (_queue.Count > 0)
            {
                var cell = _queue.Dequeue();
                var colour = _wet[cell];
                for (var dir = 0; dir < 4; dir++)
                {
                    if ((_mask[cell] & Bits[dir]) == 0)
                    {
                        continue;
                    }

                    var n = Neighbour(cell, dir);
                    // The test for 0 or less must come first: an undecided mask is -1, which has
                    // all bits set and would seem open on every side.
                    if (n < 0 || _mask[n] <= 0 || (_mask[n] & Bits[Opposite(dir)]) == 0)
                    {
                        continue;
                    }

                    switch (_kind[n])
                    {
                        case CellKind.Source:
                            if (_wet[n] != colour)
                            {
                                return false;
                            }

                            break;
                        case CellKind.Piece:
                            var was = _wet[n];
                            if (!Wet(n, colour))
                            {
                                return false;
                            }

                            // Only a cell that was dry is queued, so a closed loop of pipes ends
                            // instead of going round forever.
                            if (was < 0)
                            {
                                _queue.Enqueue(n);
                            }

                            break;
                        // Water enters a tunnel from a source or a piece. Two mouths that face
                        // each other pass no water and cause no clash.
                        case CellKind.Mouth when _kind[cell] != CellKind.Mouth:
                            var t = _tunnel[n];
                            if (_tunnelWet[t] == colour)
                            {
                                break;
                            }

                            if (_tunnelWet[t] >= 0)
                            {
                                return false;
                            }

                            _tunnelUndo.Add(t);
                            _tunnelWet[t] = colour;
                            Set(n, _mask[n], colour);
                            // Both mouths become wet, so that FrontierPiece also sees a piece
                            // outside the far one. Only the far mouth is queued, as the near one
                            // opens just onto the cell the water came from.
                            Set(_partner[n], _mask[_partner[n]], colour);
                            _queue.Enqueue(_partner[n]);
                            break;
                    }
                }
            }

            return true;
        }

        private bool TreesWatered()
        {
            for (var cell = 0; cell < _need.Length; cell++)
            {
                // A dry tree holds -1 and so fails as well; a board with no trees passes.
                if (_need[cell] >= 0 && _wet[cell] != _need[cell])
                {
                    return false;
                }
            }

            return true;
        }

        private void Set(int cell, int mask, int wet)
        {
            _undo.Add((cell, _mask[cell], _wet[cell]));
            _mask[cell] = mask;
            _wet[cell] = wet;
        }

        private void Rewind(int mark, int tunnelMark)
        {
            // Goes backwards because a cell may be logged twice. A piece is logged as undecided
            // when set and as decided but dry when water comes, and the undecided entry must be
            // restored last.
            for (var i = _undo.Count - 1; i >= mark; i--)
            {
                var (cell, mask, wet) = _undo[i];
                _mask[cell] = mask;
                _wet[cell] = wet;
            }

            _undo.RemoveRange(mark, _undo.Count - mark);
            for (var i = _tunnelUndo.Count - 1; i >= tunnelMark; i--)
            {
                // A tunnel is logged only as it goes from dry to wet, so dry is always the state
                // to return to.
                _tunnelWet[_tunnelUndo[i]] = -1;
            }

            _tunnelUndo.RemoveRange(tunnelMark, _tunnelUndo.Count - tunnelMark);
        }
    }
}
