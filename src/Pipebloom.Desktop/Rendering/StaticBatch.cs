using System.Numerics;
using Pipebloom.Engine.Rendering;
using EngineColor = Pipebloom.Engine.Color;
using RaylibColor = Raylib_cs.Color;

namespace Pipebloom.Desktop.Rendering;

/// <summary>A shape as the batch reads it: its arrays and the transform from its own space to its object's.</summary>
internal readonly record struct ShapeData(MeshData Data, Matrix4x4 MeshToObject);

/// <summary>
/// Merged geometry ready for the GPU, already in world space, drawn with no model transform. Each
/// vertex colour carries its renderer's material colour in rgb and the shape's own shade in alpha.
/// </summary>
internal sealed record BatchChunk(Vector3[] Positions, Vector3[] Normals, RaylibColor[] Colors, ushort[] Indices)
{
    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// Keeps the static, opaque, untextured renderers merged into as few chunks as 16-bit indices allow,
/// so a big board costs a handful of draw calls instead of one per renderer. It is refreshed once per
/// frame from the engine's renderers and rebuilds when that set changes. It trusts no promise: each
/// frame every merged renderer's mesh, world matrix and colour are compared with what was baked, and
/// one that changed leaves the batch for good and is drawn on its own, so nothing stale is shown.
/// The shape of a renderer may depend on more than its mesh kind (the form its size on screen
/// calls for); when a member's shape changes, the chunks are rebuilt and it stays merged.
/// </summary>
internal sealed class StaticBatch
{
    /// <summary>Every index of a chunk must fit in 16 bits.</summary>
    public const int MaxChunkVertices = ushort.MaxValue + 1;

    private readonly Func<MeshRenderer, ShapeData> _shapes;
    private readonly List<Member> _members = [];
    private readonly HashSet<MeshRenderer> _merged = [];
    private readonly HashSet<MeshRenderer> _broken = [];
    private readonly List<MeshRenderer> _candidates = [];
    private BatchChunk[] _chunks = [];

    public StaticBatch(Func<MeshKind, ShapeData> shapes)
        : this(ShapeOfKind(shapes))
    {
    }

    public StaticBatch(Func<MeshRenderer, ShapeData> shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        _shapes = shapes;
    }

    public IReadOnlyList<BatchChunk> Chunks => _chunks;

    /// <summary>True when the renderer's look is in the chunks, so drawing it again would draw it twice.</summary>
    public bool Contains(MeshRenderer renderer) => _merged.Contains(renderer);

    public static bool CanMerge(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var material = renderer.Material;
        return renderer.IsStatic && material.MainTexture == MaterialTexture.None && material.Color.A >= 1f;
    }

    /// <summary>Brings the chunks up to date with <paramref name="renderers"/>; true when they were rebuilt.</summary>
    public bool Update(IReadOnlyList<MeshRenderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        _candidates.Clear();
        foreach (var renderer in renderers)
        {
            if (CanMerge(renderer) && !_broken.Contains(renderer))
            {
                _candidates.Add(renderer);
            }
        }

        if (SameRenderers())
        {
            var changed = false;
            foreach (var member in _members)
            {
                if (!member.StillMatches())
                {
                    _broken.Add(member.Renderer);
                    changed = true;
                }
                else if (!ReferenceEquals(_shapes(member.Renderer).Data, member.Data))
                {
                    changed = true;
                }
            }

            if (!changed)
            {
                return false;
            }

            _candidates.RemoveAll(_broken.Contains);
        }
        else if (_broken.Count > 0)
        {
            // Renderers of an unloaded scene are gone for good; a broken one that comes back is still not trusted.
            var live = renderers.ToHashSet();
            _broken.RemoveWhere(r => !live.Contains(r));
        }

        Rebuild();
        return true;
    }

    private bool SameRenderers()
    {
        if (_candidates.Count != _members.Count)
        {
            return false;
        }

        for (var i = 0; i < _candidates.Count; i++)
        {
            if (!ReferenceEquals(_candidates[i], _members[i].Renderer))
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild()
    {
        _members.Clear();
        _merged.Clear();
        var chunks = new List<BatchChunk>();
        var pending = new List<(ShapeData Shape, Member Member)>();
        var pendingVertices = 0;
        foreach (var renderer in _candidates)
        {
            var shape = _shapes(renderer);
            var member = Member.Of(renderer, shape.Data);
            var vertices = shape.Data.VertexCount;
            if (vertices > MaxChunkVertices)
            {
                throw new InvalidOperationException($"a {member.Mesh} mesh of {vertices} vertices cannot be merged");
            }

            if (pendingVertices + vertices > MaxChunkVertices)
            {
                chunks.Add(Bake(pending, pendingVertices));
                pending.Clear();
                pendingVertices = 0;
            }

            pending.Add((shape, member));
            pendingVertices += vertices;
            _members.Add(member);
            _merged.Add(renderer);
        }

        if (pending.Count > 0)
        {
            chunks.Add(Bake(pending, pendingVertices));
        }

        _chunks = [.. chunks];
    }

    private static BatchChunk Bake(List<(ShapeData Shape, Member Member)> parts, int vertexCount)
    {
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new RaylibColor[vertexCount];
        var indices = new ushort[parts.Sum(p => p.Shape.Data.Indices.Length)];
        var vertexAt = 0;
        var indexAt = 0;
        foreach (var (shape, member) in parts)
        {
            var data = shape.Data;
            var toWorld = shape.MeshToObject * member.LocalToWorld;

            // The lighting shader's normal matrix: the inverse transpose, left unnormalised as it is there.
            Matrix4x4.Invert(toWorld, out var inverse);
            var normalToWorld = Matrix4x4.Transpose(inverse);
            var tint = RaylibColors.From(member.Color);
            for (var i = 0; i < data.VertexCount; i++)
            {
                positions[vertexAt + i] = Vector3.Transform(data.Positions[i], toWorld);
                normals[vertexAt + i] = Vector3.TransformNormal(data.Normals[i], normalToWorld);
                colors[vertexAt + i] = new RaylibColor(tint.R, tint.G, tint.B, ShadeByte(data.Shades[i]));
            }

            foreach (var index in data.Indices)
            {
                indices[indexAt++] = (ushort)(index + vertexAt);
            }

            vertexAt += data.VertexCount;
        }

        return new BatchChunk(positions, normals, colors, indices);
    }

    /// <summary>The same rounding as a shape's own vertex colours, so merged and single draws shade alike.</summary>
    internal static byte ShadeByte(float shade) => (byte)MathF.Round(Math.Clamp(shade, 0f, 1f) * 255f);

    /// <summary>One shape per kind, asked for once, so that a kind's shape stays the same array from frame to frame.</summary>
    private static Func<MeshRenderer, ShapeData> ShapeOfKind(Func<MeshKind, ShapeData> shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        var known = new Dictionary<MeshKind, ShapeData>();
        return renderer =>
        {
            if (!known.TryGetValue(renderer.Mesh, out var shape))
            {
                shape = shapes(renderer.Mesh);
                known.Add(renderer.Mesh, shape);
            }

            return shape;
        };
    }

    /// <param name="Data">The shape's arrays as baked; another array for the same renderer means another form of its mesh.</param>
    private readonly record struct Member(MeshRenderer Renderer, MeshKind Mesh, Matrix4x4 LocalToWorld, EngineColor Color, MeshData Data)
    {
        public static Member Of(MeshRenderer renderer, MeshData data) => new(renderer, renderer.Mesh, renderer.Transform.LocalToWorld, renderer.Material.Color, data);

        public bool StillMatches() =>
            Renderer.Mesh == Mesh && Renderer.Material.Color == Color && Renderer.Transform.LocalToWorld == LocalToWorld;
    }
}
