using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// One pipe piece. Its object's children are its scanners (one for an end piece in front of a
/// tree, two or three for a through piece); its root's child 1 is the water path and, for an end
/// piece, child 3 the tree. Each frame it fades its water path, probes its openings, takes water
/// from a source outlet or a wet neighbour, lets its tree bloom or wilt, and drops its water when
/// the water no longer traces back to a running source. The path fills at one pace whenever the
/// water comes, and shows dry the moment the water is gone.
/// </summary>
public sealed class headofrays : Component
{
    /// <summary>
    /// How fast a path takes its water's colour, per second of game time: most of the way in a third
    /// of a second, and close enough for its tree to bloom within about a second.
    /// </summary>
    public const float FillRate = 11.5f;

    public GameObject? scanner1;
    public GameObject? scanner2;
    public GameObject? scanner3;
    public BoxCollider? ray1;
    public BoxCollider? ray2;
    public BoxCollider? ray3;
    public float distance;
    public GameObject? waterpath;
    public Color watercolor = Color.White;
    public Color nowatercolor = Color.Gray;
    public bool waterinthis;
    public GameObject? watercameinbecause;
    public GameObject? tree;
    public bool sender;
    public Color watercolorthisneeds;
    public GameObject? sourceofwaterforcolor;
    public bool _canChangetoWater;
    public float starttime;

    // Marks of the upstream walk; see Upstream.
    internal int TraceMark;
    internal int TraceFrame = -1;
    internal bool TraceResult;

    // Each opening's last probe: on a still board, a frame's probes are answered from these.
    private ProbeMemo _probe1;
    private ProbeMemo _probe2;
    private ProbeMemo _probe3;

    private MeshRenderer? _waterRenderer;
    private Animator? _treeAnimation;

    /// <summary>The water path's colour as drawn now.</summary>
    public Color PathColor
    {
        get => _waterRenderer?.Material.Color ?? nowatercolor;
        private set
        {
            if (_waterRenderer is not null)
            {
                _waterRenderer.Material.Color = value;
            }
        }
    }

    protected override void Start()
    {
        starttime = (float)Engine.Time.Time;
        waterinthis = false;
        sender = true;
        distance = PuzzleNames.ProbeLength;

        var own = Transform;
        var root = own.Parent;
        switch (own.ChildCount)
        {
            case 1:
                scanner1 = own.GetChild(0).GameObject;
                if (root is { ChildCount: > 3 })
                {
                    tree = root.GetChild(3).GameObject;
                    _treeAnimation = tree.Transform.ChildCount > 0 ? tree.Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
                }

                if (FindChecker() is { } checker)
                {
                    checker.nooftrees++;
                }

                if (sourceofwaterforcolor?.GetComponent<waterstart>() is { } source)
                {
                    watercolorthisneeds = source.startcolor;
                }

                break;
            case 2:
                scanner1 = own.GetChild(0).GameObject;
                scanner2 = own.GetChild(1).GameObject;
                break;
            case 3:
                scanner1 = own.GetChild(0).GameObject;
                scanner2 = own.GetChild(1).GameObject;
                scanner3 = own.GetChild(2).GameObject;
                break;
        }

        if (root is { ChildCount: > 1 })
        {
            waterpath = root.GetChild(1).GameObject;
            _waterRenderer = waterpath.GetComponent<MeshRenderer>();
        }

        PathColor = nowatercolor;
    }

    protected override void Update()
    {
        var scanners = Transform.ChildCount;

        // Fill: the same share of what is left each second, however long the level has been open. It
        // runs on game time, so it stands still with the rest of the game while paused.
        if (!_canChangetoWater)
        {
            PathColor = nowatercolor;
        }
        else if (Engine.Time.DeltaTime > 0f)
        {
            var next = Color.Lerp(PathColor, watercolor, 1f - MathF.Exp(-FillRate * Engine.Time.DeltaTime));
            PathColor = Color.Approximately(next, watercolor) ? watercolor : next;
        }

        ProbeOpenings(scanners);
        switch (scanners)
        {
            case 1:
                UpdateEndPiece();
                break;
            case 2:
                UpdateThroughPiece(2);
                break;
            case 3:
                UpdateThroughPiece(3);
                break;
        }

        if (scanners == 1 && !waterinthis && !sender)
        {
            Wilt();
        }

        if (watercameinbecause is not null && !Upstream.Passes(watercameinbecause, this))
        {
            DropWater();
        }
    }

    /// <summary>The water is gone: the path shows dry at once and stays dry until water comes again.</summary>
    private void DropWater()
    {
        waterinthis = false;
        watercameinbecause = null;
        _canChangetoWater = false;
        PathColor = nowatercolor;
    }

    private void ProbeOpenings(int scanners)
    {
        if (scanners is < 1 or > 3)
        {
            return;
        }

        ray1 = Probe.Cast(scanner1, distance, ref _probe1);
        if (scanners >= 2)
        {
            ray2 = Probe.Cast(scanner2, distance, ref _probe2);
        }

        if (scanners == 3)
        {
            ray3 = Probe.Cast(scanner3, distance, ref _probe3);
        }
    }

    private void UpdateEndPiece()
    {
        if (ray1 is null)
        {
            DropWater();
            return;
        }

        var hit = Probe.Classify(ray1, ref _probe1);
        TakeFromSource(hit);
        TakeFromNeighbour(hit);

        if (waterinthis && sender && Color.Approximately(PathColor, watercolorthisneeds))
        {
            Bloom();
        }
    }

    private void UpdateThroughPiece(int scanners)
    {
        if (ray1 is null && ray2 is null && (scanners == 2 || ray3 is null))
        {
            DropWater();
            return;
        }

        var first = Probe.Classify(ray1, ref _probe1);
        var second = Probe.Classify(ray2, ref _probe2);
        var third = scanners == 3 ? Probe.Classify(ray3, ref _probe3) : default;

        // One source take at most: the first outlet among the openings, in order.
        if (first.Kind == ProbeHitKind.Outlet)
        {
            TakeFromSource(first);
        }
        else if (second.Kind == ProbeHitKind.Outlet)
        {
            TakeFromSource(second);
        }
        else
        {
            TakeFromSource(third);
        }

        TakeFromNeighbour(first);
        TakeFromNeighbour(second);
        TakeFromNeighbour(third);
    }

    /// <summary>Happens on every frame an outlet faces this piece, wet or not, so a source overrides any colour.</summary>
    private void TakeFromSource(ProbeHit hit)
    {
        if (hit.Kind != ProbeHitKind.Outlet)
        {
            return;
        }

        watercolor = hit.Source!.startcolor;
        waterinthis = true;
        _canChangetoWater = true;
        watercameinbecause = hit.Owner;
    }

    /// <summary>Only a dry piece takes from a wet neighbour, so a wet piece keeps its colour and its upstream object.</summary>
    private void TakeFromNeighbour(ProbeHit hit)
    {
        if (waterinthis)
        {
            return;
        }

        switch (hit.Kind)
        {
            case ProbeHitKind.Tunnel when hit.Tunnel!.waterinthis:
                watercolor = hit.Tunnel.watercolor;
                waterinthis = true;
                _canChangetoWater = true;

                // The tunnel is skipped in the chain: the piece answers to whatever fed the tunnel.
                watercameinbecause = hit.Tunnel.watercameinbecause;
                break;
            case ProbeHitKind.Piece when hit.Piece!.waterinthis:
                watercolor = hit.Piece.watercolor;
                waterinthis = true;
                _canChangetoWater = true;
                watercameinbecause = hit.Owner;
                break;
        }
    }

    private void Bloom()
    {
        sender = false;
        if (FindChecker() is { } checker)
        {
            checker.connectingtrees++;
            checker.match();
        }

        _treeAnimation?.SetTrigger("scaleup");
        Feedback.Pulse(this);
        Feedback.Play(this, Feedback.BloomSound);

        Engine.Log.Info(Name + "up");
    }

    private void Wilt()
    {
        sender = true;
        if (FindChecker() is { } checker)
        {
            checker.connectingtrees--;
        }

        _treeAnimation?.SetTrigger("scaledown");
        Engine.Log.Info(Name + "down");
    }

    private checker? FindChecker() => Engine.Find(PuzzleNames.Checker)?.GetComponent<checker>();
}
