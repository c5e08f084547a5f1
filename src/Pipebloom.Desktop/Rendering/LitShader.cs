using System.Numerics;
using Raylib_cs;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The lighting of every solid: a sky-to-ground ambient, one directional sun, a soft highlight and a
/// faint rim, all in the engine's world space. The surface is the material colour times the main
/// texture (sampled at the texture coordinate plus an offset) times the vertex colour, which the
/// board's meshes use to darken hollows; a mesh without vertex colours and a white texture leave
/// the colour as it is. A merged mesh of many renderers carries each one's colour in its vertex
/// colours instead, with the shade in their alpha (see <see cref="SetColorInVertices"/>). Kept to a few instructions, as software GL shades every pixel on the CPU.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // One mesh a draw: raylib hands in the model matrix, its normal matrix and the whole mvp.
    private const string SingleInputs =
        """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """;

    private const string SinglePlace =
        """
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        """;

    // Many copies of one mesh a draw: each copy's model matrix comes with it, and its normals are
    // turned by that matrix's inverse transpose, as the single draw's matNormal does; mvp is the view's.
    private const string InstancedInputs =
        """
        in mat4 instanceTransform;
        """;

    private const string InstancedPlace =
        """
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            worldNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * world;
        """;

    private static string VertexSource(bool instanced) =>
        $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        {{(instanced ? InstancedInputs : SingleInputs)}}

        uniform mat4 mvp;
        uniform vec2 textureOffset;
        uniform float colorInVertices;

        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 texCoord;
        out vec3 tint;
        out vec3 shade;

        void main()
        {
        {{(instanced ? InstancedPlace : SinglePlace)}}
            texCoord = vertexTexCoord + textureOffset;
            tint = mix(vec3(1.0), vertexColor.rgb, colorInVertices);
            shade = mix(vertexColor.rgb, vec3(vertexColor.a), colorInVertices);
        }
        """;

    /// <summary>raylib's location slot for the per-copy model matrix of an instanced draw (SHADER_LOC_VERTEX_INSTANCE_TX).</summary>
    private const int InstanceTransformSlot = 29;

    private const string FragmentSource =
        """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 texCoord;
        in vec3 tint;
        in vec3 shade;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;

        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 toSun = normalize(sunDirection);
            vec3 toEye = normalize(viewPosition - worldPosition);

            vec3 ambient = mix(groundAmbient, skyAmbient, 0.5 + 0.5 * n.y);
            float diffuse = max(dot(n, toSun), 0.0);
            float highlight = pow(max(dot(n, normalize(toSun + toEye)), 0.0), 48.0) * 0.22;
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;

            vec3 surface = colDiffuse.rgb * tint * texture(texture0, texCoord).rgb * shade;
            vec3 lit = surface * (ambient + sunColor * diffuse) + vec3(highlight + rim) * sunColor * shade;
            finalColor = vec4(min(lit, vec3(1.0)), colDiffuse.a);
        }
        """;

    // Towards the sun: high, a little to the left and on the camera's side, so that the three faces a
    // player sees of a box (top, front, side) get three distinct shades.
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));
    private static readonly Vector3 SunColor = new(0.68f, 0.66f, 0.61f);
    private static readonly Vector3 SkyAmbient = new(0.46f, 0.48f, 0.54f);
    private static readonly Vector3 GroundAmbient = new(0.26f, 0.24f, 0.24f);

    private readonly int _viewPosition;
    private readonly int _textureOffset;
    private readonly int _colorInVertices;
    private Vector2 _currentOffset = new(float.NaN);
    private bool? _currentColorInVertices;

    /// <param name="instanced">For <c>DrawMeshInstanced</c>: every copy's model matrix comes with its vertices.</param>
    public LitShader(bool instanced = false)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource(instanced), FragmentSource);

        // raylib falls back to its default shader when compiling fails, which would draw everything flat.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the lighting shader did not compile; raylib's log above says why");
        }

        unsafe
        {
            // Name the locations raylib's DrawMesh fills in, rather than trusting its defaults.
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(Shader, "colDiffuse");
            Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(Shader, "texture0");
            Shader.Locs[(int)ShaderLocationIndex.VertexTexcoord01] = Raylib.GetShaderLocationAttrib(Shader, "vertexTexCoord");
            Shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
            if (instanced)
            {
                // raylib 5.0 hands the copies' matrices to the model matrix's slot, 5.5 to a slot of their own.
                var copies = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
                Shader.Locs[InstanceTransformSlot] = copies;
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = copies;
                Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
            }
        }

        SetVector("sunDirection", SunDirection);
        SetVector("sunColor", SunColor);
        SetVector("skyAmbient", SkyAmbient);
        SetVector("groundAmbient", GroundAmbient);
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _textureOffset = Raylib.GetShaderLocation(Shader, "textureOffset");
        _colorInVertices = Raylib.GetShaderLocation(Shader, "colorInVertices");
        SetTextureOffset(Vector2.Zero);
        SetColorInVertices(false);
    }

    public Shader Shader { get; }

    /// <summary>Once per frame, before drawing: where the eye is, for the highlight and the rim.</summary>
    public void SetViewPosition(Vector3 position) => Raylib.SetShaderValue(Shader, _viewPosition, position, ShaderUniformDataType.Vec3);

    /// <summary>Before each draw: where the main texture starts, in texture units. Sent only when it changes.</summary>
    public void SetTextureOffset(Vector2 offset)
    {
        if (offset == _currentOffset)
        {
            return;
        }

        _currentOffset = offset;
        Raylib.SetShaderValue(Shader, _textureOffset, offset, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Before a draw: whether the vertex colours hold the surface colour (rgb) and the shade (alpha),
    /// as a merged mesh's do, rather than the shade alone. Sent only when it changes.
    /// </summary>
    public void SetColorInVertices(bool on)
    {
        if (on == _currentColorInVertices)
        {
            return;
        }

        _currentColorInVertices = on;
        Raylib.SetShaderValue(Shader, _colorInVertices, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void SetVector(string name, Vector3 value) =>
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), value, ShaderUniformDataType.Vec3);
}
