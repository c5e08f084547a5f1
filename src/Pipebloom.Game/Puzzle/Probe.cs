using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// What one probe met and what that means for water. A probe casts a short ray from a scanner
/// along its forward axis; the classification reads the met object, its parent P and its
/// grandparent G by the board's naming rules.
/// </summary>
public static class Probe
{
    /// <summary>
    /// The first collider met within <paramref name="length"/> from the scanner along its forward
    /// axis, or null. An opening is probed every frame: while neither the scanner nor anything near
    /// its ray has changed, the answer comes from <paramref name="memo"/>.
    /// </summary>
    public static BoxCollider? Cast(GameObject? scanner, float length, ref ProbeMemo memo)
    {
        if (scanner is null)
        {
            return null;
        }

        // An object's engine and transform are its own for life, so the memo keeps them and a
        // remembered probe reads the scanner's transform without first reading the scanner.
        if (memo.Scanner != scanner)
        {
            memo = new ProbeMemo { Scanner = scanner, Engine = scanner.Engine, From = scanner.Transform };
        }

        return memo.Engine!.Physics.RaycastForward(memo.From!, length, ref memo.Ray, out var hit) ? hit.Collider : null;
    }

    /// <summary>
    /// As <see cref="Classify(BoxCollider?)"/>, remembering the answer for <paramref name="met"/> in
    /// <paramref name="memo"/> until the engine's objects change in name, tag, parent or components.
    /// </summary>
    public static ProbeHit Classify(BoxCollider? met, ref ProbeMemo memo)
    {
        if (met is null)
        {
            return default;
        }

        // The scanner's engine is the met collider's: a probe only meets colliders of its own world.
        var version = (memo.Engine ?? met.Engine).StructureVersion;
        if (memo.Classified != met || memo.ClassifiedVersion != version)
        {
            memo.Hit = Classify(met);
            memo.Classified = met;
            memo.ClassifiedVersion = version;
        }

        return memo.Hit;
    }

    public static ProbeHit Classify(BoxCollider? met)
    {
        if (met is null || !met.GameObject.CompareTag(PuzzleNames.ScannerTag))
        {
            return default;
        }

        var parent = met.Transform.Parent;
        var grandparent = parent?.Parent;
        if (parent is null || grandparent is null)
        {
            return default;
        }

        if (grandparent.GameObject.Name == PuzzleNames.Source)
        {
            var source = parent.GameObject.GetComponent<waterstart>();
            return source is null ? default : new ProbeHit(ProbeHitKind.Outlet, parent.GameObject, source, null, null);
        }

        if (grandparent.GameObject.CompareTag(PuzzleNames.TunnelTag))
        {
            var tunnel = grandparent.GameObject.GetComponent<tunnel>();
            return tunnel is null ? default : new ProbeHit(ProbeHitKind.Tunnel, parent.GameObject, null, tunnel, null);
        }

        var piece = parent.GameObject.GetComponent<headofrays>();
        return piece is null ? default : new ProbeHit(ProbeHitKind.Piece, parent.GameObject, null, null, piece);
    }
}

public enum ProbeHitKind
{
    /// <summary>Nothing met, or something that is neither an outlet nor a neighbour's opening.</summary>
    Neither,
    Outlet,
    Tunnel,
    Piece,
}

/// <summary>A classified probe hit; <see cref="Owner"/> is the met scanner's parent (source object, piece object or tunnel mouth).</summary>
public readonly record struct ProbeHit(ProbeHitKind Kind, GameObject? Owner, waterstart? Source, tunnel? Tunnel, headofrays? Piece);

/// <summary>
/// What one opening's probe last met and what that meant, kept by the component that probes it.
/// A default memo holds nothing.
/// </summary>
public struct ProbeMemo
{
    internal GameObject? Scanner;
    internal GameEngine? Engine;
    internal Transform? From;
    internal RaycastMemo Ray;
    internal BoxCollider? Classified;
    internal int ClassifiedVersion;
    internal ProbeHit Hit;
}
