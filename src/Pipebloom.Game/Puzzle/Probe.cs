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
    /// <summary>The first collider met within <paramref name="length"/> from the scanner, or null.</summary>
    public static BoxCollider? Cast(GameObject? scanner, float length)
    {
        if (scanner is null)
        {
            return null;
        }

        var t = scanner.Transform;
        return scanner.Engine.Physics.Raycast(t.Position, t.Forward, out var hit, length) ? hit.Collider : null;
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
