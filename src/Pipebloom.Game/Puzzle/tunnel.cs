/*
 * Carries water between two mouths by holding a wet flag, a colour and the upstream object. Each
 * frame it probes both mouths, then takes water from a source outlet or, while dry, from a wet
 * piece. A last check through Upstream dries it when its supply no longer holds. Pieces read these
 * fields for themselves; nothing is pushed to them.
 */
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// Joins two far-apart openings: children 0 and 1 are its mouths, each mouth's child 0 its
/// scanner. It shows nothing; pieces facing a mouth read its colour and its upstream object.
/// </summary>
public sealed class tunnel : Component
{
    public GameObject? watercameinbecause;
    public GameObject? scanner1;
    public GameObject? scanner2;
    public BoxCollider? ray1;
    public BoxCollider? ray2;
    public float distance;
    /// <summary>
    /// Left as it was when the water goes, so it counts only while waterinthis is true.
    /// </summary>
    public Color watercolor = Color.White;
    public bool waterinthis;

    private ProbeMemo _probe1;
    private ProbeMemo _probe2;

    protected override void Start()
    {
        distance = PuzzleNames.ProbeLength;
        scanner1 = MouthScanner(0);
        scanner2 = MouthScanner(1);
    }

    protected override void Update()
    {
        ray1 = Probe.Cast(scanner1, distance, ref _probe1);
        ray2 = Probe.Cast(scanner2, distance, ref _probe2);
        if (ray1 is null && ray2 is null)
        {
            waterinthis = false;
            watercameinbecause = null;
        }
        else
        {
            TakeFromSource();
            TakeFromPiece(Probe.Classify(ray1, ref _probe1));
            TakeFromPiece(Probe.Classify(ray2, ref _probe2));
        }

        if (watercameinbecause is not null && !Upstream.Passes(watercameinbecause, null))
        {
            watercameinbecause = null;
            waterinthis = false;
        }
    }

    private void TakeFromSource()
    {
        // The first mouth has priority: with an outlet at both, only its colour is taken. Water
        // already held is not checked for, so an outlet replaces a piece's colour.
        var first = Probe.Classify(ray1, ref _probe1);
        var logLine = "1";
        if (first.Kind != ProbeHitKind.Outlet)
        {
            first = Probe.Classify(ray2, ref _probe2);
            logLine = "2";
        }

        if (first.Kind == ProbeHitKind.Outlet)
        {
            watercolor = first.Source!.startcolor;
            waterinthis = true;
            watercameinbecause = first.Owner;
            Engine.Log.Info(logLine);
        }
    }

    private void TakeFromPiece(ProbeHit hit)
    {
        // Needs a dry tunnel, so an outlet taken just before wins, and of two wet pieces the one
        // at the first mouth gives the colour.
        if (hit.Kind == ProbeHitKind.Piece && hit.Piece!.waterinthis && !waterinthis)
        {
            watercolor = hit.Piece.watercolor;
            waterinthis = true;
            watercameinbecause = hit.Owner;
        }
    }

    private GameObject? MouthScanner(int mouth)
    {
        var t = Transform;
        return t.ChildCount > mouth && t.GetChild(mouth).ChildCount > 0 ? t.GetChild(mouth).GetChild(0).GameObject : null;
    }
}
