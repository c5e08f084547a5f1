using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;
using Raylib_cs;
using EngineColor = Pipebloom.Engine.Color;
using RaylibColor = Raylib_cs.Color;
using RaylibMaterial = Raylib_cs.Material;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The 3D pass: clears to the main camera's background and draws every enabled renderer from that
/// camera, lit, opaque ones first and see-through ones after them from far to near. A renderer whose
/// material names a main texture is drawn with it at the material's texture offset; the others with
/// raylib's one-texel white texture, which leaves their colour as it is. Static renderers that are
/// opaque and untextured are drawn first, merged by <see cref="StaticBatch"/> into a few meshes.
/// Each renderer is drawn in the form of its mesh that its size on screen this frame calls for
/// (<see cref="MeshDetail"/>); the camera of a level stands still, so the merged meshes keep theirs.
/// When a frame smooths edges with the edge filter (<see cref="SmoothingChoice"/>), the pass draws
/// off screen and the <see cref="EdgeFilter"/>, made when first needed, puts the picture onto the
/// frame.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFrontFaces = 0;
    private const int CullBackFaces = 1;

    private readonly MeshLibrary _meshes = new(new MeshDetail());
    private readonly LitShader _shader = new();
    private readonly LitShader _instancedShader = new(instanced: true);
    private readonly Dictionary<(MeshData Data, EngineColor Color), (Mesh Mesh, List<Matrix4x4> Transforms)> _copies = [];
    private Matrix4x4[] _copyTransforms = new Matrix4x4[64];
    private RaylibMaterial _instancedMaterial;
    private readonly List<(MeshRenderer Renderer, MeshLibrary.Shape Shape, float Depth)> _seeThrough = [];
    private readonly Texture2D _water = WaterTexture.Load();
    private readonly Texture2D _white;
    private readonly StaticBatch _batch;
    private readonly List<Mesh> _batchMeshes = [];
    private EdgeFilter? _edges;
    private readonly DrawLedger _ledger = new();
    private readonly Dictionary<MeshData, (Vector3 Min, Vector3 Max)> _extents = new(ReferenceEqualityComparer.Instance);
    private RaylibMaterial _material;
    private DetailLens _lens;
    private int _viewKey;
    private bool _noted;

    // This frame's form of each renderer, by its place in the engine's list, as Note chose it.
    private MeshLibrary.Shape[] _shapes = [];

    public SceneRenderer()
    {
        _batch = new StaticBatch(renderer => new ShapeData(ShapeFor(renderer).Data, Matrix4x4.Identity));
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader.Shader;
        unsafe
        {
            _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
    }

    /// <summary>Meshes handed to raylib in the last frame, merged ones counted once.</summary>
    internal int DrawCalls { get; private set; }

    /// <summary>Triangles handed to raylib in the last frame.</summary>
    internal int Triangles { get; private set; }

    /// <summary>
    /// Brings the merged meshes up to date and reports what changed since the last frame: the whole
    /// screen when the camera, the background, the screen or the merged meshes did, and otherwise
    /// where each renderer drawn on its own was and is, when its shape, place, colour or texture
    /// changed (the water's flowing texture, a turning piece).
    /// </summary>
    public void Note(GameEngine engine, FrameDamage damage)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(damage);
        _noted = true;
        var camera = engine.MainCamera;
        var view = camera is null ? Matrix4x4.Identity : ViewMath.View(camera.Transform);
        var projection = camera is null ? Matrix4x4.Identity : ViewMath.Projection(camera, ViewMath.Aspect(engine.ScreenSize));
        var viewKey = HashCode.Combine(camera is null, view, projection, camera?.BackgroundColor, engine.ScreenSize);
        if (viewKey != _viewKey)
        {
            damage.AddWhole();
            _viewKey = viewKey;
        }

        _ledger.Begin();
        if (camera is not null)
        {
            _lens = DetailLens.For(camera, engine.ScreenSize);
            if (_batch.Update(engine.Renderers))
            {
                UploadBatch();
                damage.AddWhole();
            }

            var toClip = view * projection;
            var renderers = engine.Renderers;
            if (_shapes.Length < renderers.Count)
            {
                _shapes = new MeshLibrary.Shape[Math.Max(renderers.Count, _shapes.Length * 2)];
            }

            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                if (_batch.Contains(renderer) || renderer.Material.Color.A <= 0f)
                {
                    continue;
                }

                // The form is chosen once a frame, here, and drawn as chosen.
                var shape = ShapeFor(renderer);
                _shapes[i] = shape;
                var material = renderer.Material;
                var textured = material.MainTexture == BoardMesh.WaterTexture;
                var key = HashCode.Combine(shape.Data, renderer.Transform.LocalToWorld, material.Color, textured, textured ? material.MainTextureOffset : Vector2.Zero);

                // With the camera as it was, the same look falls where it fell.
                if (!_ledger.TryKeep(renderer, key))
                {
                    _ledger.Add(renderer, key, ScreenBounds(shape.Data, renderer.Transform.LocalToWorld * toClip, engine.ScreenSize));
                }
            }
        }

        _ledger.End(damage);
    }

    /// <summary>Draws the scene; <paramref name="filtered"/>, through the edge filter onto the framebuffer <paramref name="drawsInto"/>.</summary>
    public void Draw(GameEngine engine, bool filtered, uint drawsInto)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!filtered)
        {
            DrawScene(engine);
            return;
        }

        _edges ??= new EdgeFilter();
        _edges.Begin(engine.ScreenSize);
        try
        {
            DrawScene(engine);
        }
        finally
        {
            _edges.End(drawsInto);
        }
    }

    private void DrawScene(GameEngine engine)
    {
        DrawCalls = 0;
        Triangles = 0;
        var camera = engine.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(RaylibColor.Black);
            return;
        }

        Raylib.ClearBackground(RaylibColors.From(camera.BackgroundColor));
        var view = ViewMath.View(camera.Transform);
        var projection = ViewMath.Projection(camera, ViewMath.Aspect(engine.ScreenSize));
        _lens = DetailLens.For(camera, engine.ScreenSize);
        _shader.SetViewPosition(camera.Transform.Position);
        _instancedShader.SetViewPosition(camera.Transform.Position);

        Begin3D(view, projection);
        try
        {
            _seeThrough.Clear();
            if (!_noted && _batch.Update(engine.Renderers))
            {
                UploadBatch();
            }

            var noted = _noted;
            _noted = false;

            DrawBatch();
            var renderers = engine.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                var alpha = renderer.Material.Color.A;
                if (_batch.Contains(renderer) || alpha <= 0f)
                {
                    continue;
                }

                var shape = noted ? _shapes[i] : ShapeFor(renderer);
                if (alpha >= 1f && renderer.Material.MainTexture != BoardMesh.WaterTexture)
                {
                    AddCopy(renderer, shape);
                }
                else if (alpha >= 1f)
                {
                    DrawOne(renderer, shape);
                }
                else
                {
                    _seeThrough.Add((renderer, shape, Vector3.Transform(renderer.Transform.Position, view).Z));
                }
            }

            DrawCopies();

            // Eye space looks along −z: the most negative depth is the farthest.
            _seeThrough.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            foreach (var (renderer, shape, _) in _seeThrough)
            {
                DrawOne(renderer, shape);
            }
        }
        finally
        {
            End3D();
        }
    }

    public void Dispose()
    {
        // The lighting shader belongs to LitShader; handing raylib's default back keeps UnloadMaterial off it.
        unsafe
        {
            _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

            // UnloadMaterial spares raylib's default texture, but the water texture is ours to unload.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        }

        Raylib.UnloadMaterial(_material);
        unsafe
        {
            _instancedMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }

        Raylib.UnloadMaterial(_instancedMaterial);
        _instancedShader.Dispose();
        Raylib.UnloadTexture(_water);
        _edges?.Dispose();
        UnloadBatch();
        _shader.Dispose();
        _meshes.Dispose();
    }

    /// <summary>What raylib's BeginMode3D does, with the engine camera's own matrices.</summary>
    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();

        // The view's mirror turns outward faces clockwise on screen (see ViewMath.View).
        Rlgl.SetCullFace(CullFrontFaces);
    }

    private static void End3D()
    {
        // EndMode3D flushes, pops the projection pushed in Begin3D, resets the model-view and ends depth testing.
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBackFaces);
    }

    private void UploadBatch()
    {
        UnloadBatch();
        foreach (var chunk in _batch.Chunks)
        {
            // The texture is white for merged meshes, so their coordinates stay zero; the shader still reads them.
            var mesh = new Mesh(chunk.VertexCount, chunk.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            chunk.Positions.CopyTo(mesh.VerticesAs<Vector3>());
            chunk.Normals.CopyTo(mesh.NormalsAs<Vector3>());
            mesh.TexCoordsAs<Vector2>().Clear();
            chunk.Colors.CopyTo(mesh.ColorsAs<RaylibColor>());
            chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            _batchMeshes.Add(mesh);
        }
    }

    private void UnloadBatch()
    {
        foreach (var mesh in _batchMeshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        _batchMeshes.Clear();
    }

    private void DrawBatch()
    {
        if (_batchMeshes.Count == 0)
        {
            return;
        }

        _shader.SetTextureOffset(Vector2.Zero);
        _shader.SetColorInVertices(true);
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.White;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        }

        foreach (var mesh in _batchMeshes)
        {
            Raylib.DrawMesh(mesh, _material, ViewMath.ToRaylib(Matrix4x4.Identity));
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }

        _shader.SetColorInVertices(false);
    }

    /// <summary>Keeps an opaque, untextured renderer to be drawn with every other of the same shape and colour in one draw.</summary>
    private void AddCopy(MeshRenderer renderer, MeshLibrary.Shape shape)
    {
        var key = (shape.Data, renderer.Material.Color);
        if (!_copies.TryGetValue(key, out var copies))
        {
            copies = (shape.Mesh, []);
            _copies.Add(key, copies);
        }

        copies.Transforms.Add(ViewMath.ToRaylib(renderer.Transform.LocalToWorld));
    }

    /// <summary>
    /// Draws the copies kept this frame, each shape and colour in one instanced draw (a board's
    /// pieces, turning or not, are a few dozen draws however many there are); a lone one as usual.
    /// </summary>
    private void DrawCopies()
    {
        foreach (var ((data, color), (mesh, transforms)) in _copies)
        {
            if (transforms.Count == 0)
            {
                continue;
            }

            DrawCalls++;
            Triangles += data.TriangleCount * transforms.Count;
            if (transforms.Count == 1)
            {
                _shader.SetTextureOffset(Vector2.Zero);
                SetAlbedo(ref _material, color);
                Raylib.DrawMesh(mesh, _material, transforms[0]);
            }
            else
            {
                if (_copyTransforms.Length < transforms.Count)
                {
                    _copyTransforms = new Matrix4x4[Math.Max(transforms.Count, _copyTransforms.Length * 2)];
                }

                transforms.CopyTo(_copyTransforms);
                SetAlbedo(ref _instancedMaterial, color);
                Raylib.DrawMeshInstanced(mesh, _instancedMaterial, _copyTransforms, transforms.Count);
            }

            transforms.Clear();
        }
    }

    private void SetAlbedo(ref RaylibMaterial material, EngineColor color)
    {
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(color);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        }
    }

    private void DrawOne(MeshRenderer renderer, MeshLibrary.Shape shape)
    {
        DrawCalls++;
        Triangles += shape.Data.TriangleCount;
        var material = renderer.Material;
        var textured = material.MainTexture == BoardMesh.WaterTexture;
        _shader.SetTextureOffset(textured ? material.MainTextureOffset : Vector2.Zero);
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(material.Color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? _water : _white;
        }

        Raylib.DrawMesh(shape.Mesh, _material, ViewMath.ToRaylib(renderer.Transform.LocalToWorld));
    }

    /// <summary>Where on screen a shape's box falls, drawn with <paramref name="toClip"/>; the whole screen when part of it is behind the eye.</summary>
    private Engine.Ui.Rect ScreenBounds(MeshData data, Matrix4x4 toClip, Vector2 screen)
    {
        if (!_extents.TryGetValue(data, out var box))
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in data.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            box = (min, max);
            _extents[data] = box;
        }

        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), toClip);
            if (clip.W <= 1e-4f)
            {
                return new Engine.Ui.Rect(0f, 0f, screen.X, screen.Y);
            }

            var x = (clip.X / clip.W + 1f) * 0.5f * screen.X;
            var y = (1f - clip.Y / clip.W) * 0.5f * screen.Y;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }

        return new Engine.Ui.Rect(left, top, right - left, bottom - top);
    }

    private MeshLibrary.Shape ShapeFor(MeshRenderer renderer) =>
        _meshes.Get(renderer.Mesh, MeshDetail.Choose(renderer.Mesh, renderer.Transform.LocalToWorld, _lens));
}
