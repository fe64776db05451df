using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// Smooths the world's jagged edges after it is drawn: the world goes into an off-screen target,
/// which is copied to the window through a shader that blends across edges where the brightness
/// steps (in the manner of the usual fast approximate post pass). One full-screen pass, far cheaper
/// on a software renderer than shading every pixel four times.
/// </summary>
internal sealed unsafe class EdgeSmoother : IDisposable
{
    internal const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // A software renderer shades both sides of a branch for most pixels, so every pixel
            // pays for the whole pass: the neighbours are fetched whole texels, without filtering,
            // and only the two taps along the edge are filtered.
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(fragTexCoord / texel), ivec2(0), last);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                          + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            // Flat areas keep their pixel: most of the frame.
            finalColor = vec4(hi - lo < max(0.05, hi * 0.125) ? m : a, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLoc;
    private RenderTexture2D _target;

    private EdgeSmoother(Shader shader)
    {
        _shader = shader;
        _texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Off leaves the world drawn straight to the window, and frees the off-screen target.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) FreeTarget();
        }
    }

    private bool _enabled = true;

    /// <summary>Whether the off-screen target is held (made at the first frame drawn through the pass).</summary>
    public bool HasTarget => _target.Id != 0;

    private void FreeTarget()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    /// <summary>The off-screen target while the world is drawn into it, else 0.</summary>
    public uint Framebuffer { get; private set; }

    /// <summary>Null (and one log line) when the driver refuses the shader.</summary>
    public static EdgeSmoother? Create(Action<string>? log)
    {
        Shader shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            (log ?? Console.Error.WriteLine)("Edge smoothing shader did not compile; drawing edges as they are.");
            return null;
        }
        return new EdgeSmoother(shader);
    }

    /// <summary>Starts drawing the world off-screen, cleared to the sky.</summary>
    public void BeginWorld(int width, int height, Color clear)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            // The pass reads between pixels on purpose.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            var texel = new Vector2(1f / width, 1f / height);
            if (_texelLoc >= 0) Raylib.SetShaderValue(_shader, _texelLoc, &texel, ShaderUniformDataType.Vec2);
        }
        Raylib.BeginTextureMode(_target);
        Framebuffer = _target.Id;
        Raylib.ClearBackground(clear);
    }

    /// <summary>Copies the world to the window through the pass.</summary>
    public void EndWorld()
    {
        Raylib.EndTextureMode();
        Framebuffer = 0;
        Raylib.BeginShaderMode(_shader);
        // Render textures keep the bottom row first.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        FreeTarget();
        Raylib.UnloadShader(_shader);
    }
}
