using System.Numerics;
using Raylib_cs;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// Smooths the 3D scene's edges after it is drawn: the scene goes into an off-screen picture of the window's size, which is then drawn
/// onto the screen through a small FXAA-style filter. Only pixels on a sharp change of brightness do
/// more than one read, and the 2D layers drawn after it stay as crisp as they are.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec2 texelSize;

        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec3 middle = texture(texture0, fragTexCoord).rgb;
            float lumaM = luma(middle);
            float lumaNW = luma(textureOffset(texture0, fragTexCoord, ivec2(-1, -1)).rgb);
            float lumaNE = luma(textureOffset(texture0, fragTexCoord, ivec2(1, -1)).rgb);
            float lumaSW = luma(textureOffset(texture0, fragTexCoord, ivec2(-1, 1)).rgb);
            float lumaSE = luma(textureOffset(texture0, fragTexCoord, ivec2(1, 1)).rgb);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));

            // Flat areas, most of the screen, keep their pixel.
            if (lumaMax - lumaMin < max(0.05, lumaMax * 0.125))
            {
                finalColor = vec4(middle, 1.0);
                return;
            }

            // Blur along the edge, across the way the brightness changes.
            vec2 dir = vec2((lumaSW + lumaSE) - (lumaNW + lumaNE), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize;

            vec3 near = 0.5 * (texture(texture0, fragTexCoord - dir / 6.0).rgb + texture(texture0, fragTexCoord + dir / 6.0).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);

            // The wider blur stepped over another edge when it leaves the neighbourhood's range.
            float lumaFar = luma(far);
            finalColor = vec4(lumaFar < lumaMin || lumaFar > lumaMax ? near : far, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelSizeLoc;
    private RenderTexture2D _target;

    public EdgeFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _texelSizeLoc = Raylib.GetShaderLocation(_shader, "texelSize");
    }

    /// <summary>Sends what is drawn next into the off-screen picture, remade when the window's size changes.</summary>
    public void Begin(Vector2 screenSize)
    {
        var width = Math.Max(1, (int)screenSize.X);
        var height = Math.Max(1, (int)screenSize.Y);
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);

            // The filter reads between pixels.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Draws the off-screen picture over the whole of the framebuffer <paramref name="drawsInto"/> (0: the window's) through the filter.</summary>
    public void End(uint drawsInto)
    {
        Raylib.EndTextureMode();
        Rlgl.EnableFramebuffer(drawsInto);
        var texture = _target.Texture;
        var texelSize = new Vector2(1f / texture.Width, 1f / texture.Height);
        Raylib.SetShaderValue(_shader, _texelSizeLoc, texelSize, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);

        // Render textures lie upside down; a negative height turns them the right way up.
        Raylib.DrawTextureRec(texture, new Rectangle(0f, 0f, texture.Width, -texture.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_shader);
    }
}
