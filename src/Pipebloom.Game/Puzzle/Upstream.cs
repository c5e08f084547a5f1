using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// Decides whether water recorded as coming from an upstream object may stay. The water must
/// trace back, piece by piece through each one's own upstream object, to a source that is wet;
/// looking only one step up would let two pieces that fed each other keep water after their
/// source was cut off. A source object ("main") answers with its <c>waterinthis</c>; an object
/// that carries neither a source nor a piece passes, as does a source object without its component.
/// </summary>
public static class Upstream
{
    /// <summary>
    /// Runs inside a component's frame step. Results are kept on each piece for the rest of the
    /// frame, so a long chain costs one walk per frame rather than one per piece; a piece that
    /// changes later in the same frame is seen afresh on the next.
    /// </summary>
    public static bool Passes(GameObject? upstream, headofrays? asker)
    {
        if (upstream is null)
        {
            return true;
        }

        var walk = upstream.Engine.NewMark();
        var frame = upstream.Engine.Time.FrameCount;
        if (asker is not null)
        {
            asker.TraceMark = walk;
        }

        var result = Walk(upstream, walk, frame);
        Remember(upstream, walk, frame, result);
        return result;
    }

    private static bool Walk(GameObject start, int walk, int frame)
    {
        GameObject? node = start;
        while (true)
        {
            if (node is null)
            {
                // A wet piece with nothing upstream of it has no source behind its water.
                return false;
            }

            if (node.Name == PuzzleNames.Source)
            {
                var source = node.GetComponent<waterstart>();
                return source is null || source.waterinthis;
            }

            var piece = node.GetComponent<headofrays>();
            if (piece is null)
            {
                return true;
            }

            if (piece.TraceFrame == frame)
            {
                return piece.TraceResult;
            }

            if (piece.TraceMark == walk || !piece.waterinthis)
            {
                // Back where this walk has been: the water goes round in a loop with no source.
                return false;
            }

            piece.TraceMark = walk;
            node = piece.watercameinbecause;
        }
    }

    private static void Remember(GameObject start, int walk, int frame, bool result)
    {
        var node = start;
        while (node is not null && node.Name != PuzzleNames.Source && node.GetComponent<headofrays>() is { } piece
            && piece.TraceMark == walk && piece.TraceFrame != frame)
        {
            piece.TraceFrame = frame;
            piece.TraceResult = result;
            node = piece.watercameinbecause;
        }
    }
}
