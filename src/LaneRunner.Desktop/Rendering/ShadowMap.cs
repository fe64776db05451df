using System.Numerics;
using Raylib_cs;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// The depth of what the sun sees in a box around the road ahead of the camera, drawn with the
/// same bend as the world so that shadows fall where their casters are drawn. The box keeps its
/// size and moves in whole texels, so the shadows' edges do not crawl while the camera runs on.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    internal const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightViewProj;
        uniform float curveStrength;
        uniform vec3 cameraPosition;

        {{LaneRunner.Platform.Rendering.WorldBend.Glsl}}

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.y -= worldBendDrop(world.z, cameraPosition.z, curveStrength);
            gl_Position = lightViewProj * world;
        }
        """;

    internal const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The box's reach: behind and ahead of the camera, to each side, and the tallest caster.</summary>
    private const float Behind = 2, Ahead = 40, Side = 14, Top = 14, Bottom = -4;

    /// <summary>Batches no taller than this cast no shadow worth drawing.</summary>
    internal const float FlatHeight = 0.3f;

    private readonly uint _framebuffer;
    private readonly Texture2D _depth;
    private readonly Shader _shader;
    private readonly int _lightViewProjLoc, _curveLoc, _cameraLoc;
    private Material _material;
    private Matrix4x4 _lightView;
    private Vector2 _extent;
    private Vector3 _sun;
    private float _depthNear, _depthFar;
    private bool _disposed;

    private ShadowMap(uint framebuffer, Texture2D depth, Shader shader, int size)
    {
        _framebuffer = framebuffer;
        _depth = depth;
        _shader = shader;
        Size = size;
        _lightViewProjLoc = Raylib.GetShaderLocation(shader, "lightViewProj");
        _curveLoc = Raylib.GetShaderLocation(shader, "curveStrength");
        _cameraLoc = Raylib.GetShaderLocation(shader, "cameraPosition");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public int Size { get; }

    public Texture2D Depth => _depth;

    /// <summary>World (bent) to the map's clip space, row vectors; valid after <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The world-space box that may cast into the map this frame (for skipping geometry).</summary>
    public Vector3 CasterMin { get; private set; }
    public Vector3 CasterMax { get; private set; }

    /// <summary>Null (and one log line) when the driver offers no depth texture or shader for it.</summary>
    public static ShadowMap? Create(int size, Action<string>? log)
    {
        Shader shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            (log ?? Console.Error.WriteLine)("Shadow shader did not compile; drawing without shadows.");
            return null;
        }
        uint fbo = Rlgl.LoadFramebuffer();
        // 16 bits resolve a millimetre over the box's depth, and take half of raylib's 32.
        uint depthId = GlDirect.LoadDepthTexture16(size, size);
        if (depthId == 0) depthId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (fbo == 0 || depthId == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            (log ?? Console.Error.WriteLine)("No depth texture for shadows; drawing without them.");
            if (depthId != 0) Rlgl.UnloadTexture(depthId);
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            Raylib.UnloadShader(shader);
            return null;
        }
        var depth = new Texture2D { Id = depthId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return new ShadowMap(fbo, depth, shader, size);
    }

    /// <summary>What a receiver's depth is lowered by before the test, in the map's depth units.</summary>
    public float Bias { get; private set; }

    /// <summary>How many times <see cref="Bias"/> a receiver takes more per unit of its slope to the sun.</summary>
    public float SlopeBias { get; private set; }

    /// <summary>One texel of the map in its 0..1 coordinates.</summary>
    public float Texel => 1f / Size;

    /// <summary>Aims the map for this view and starts drawing casters into it.</summary>
    public void Begin(in WorldView view)
    {
        Vector3 sun = view.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(view.LightDirection) : -Vector3.UnitY;
        // Ahead along the road, whatever the camera's pitch.
        var forward = new Vector3(view.CameraForward.X, 0, view.CameraForward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        Vector3 origin = view.CameraPosition with { Y = 0 };

        Vector3 up = MathF.Abs(sun.Z) < 0.99f ? Vector3.UnitZ : Vector3.UnitX;
        _lightView = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 wMin = new(float.MaxValue), wMax = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = origin
                             + forward * ((i & 1) == 0 ? -Behind : Ahead)
                             + right * ((i & 2) == 0 ? -Side : Side)
                             + Vector3.UnitY * ((i & 4) == 0 ? Bottom : Top);
            Vector3 l = Vector3.Transform(corner, _lightView);
            min = Vector3.Min(min, l);
            max = Vector3.Max(max, l);
            wMin = Vector3.Min(wMin, corner);
            wMax = Vector3.Max(wMax, corner);
        }
        // A fixed extent moved in whole texels; made again only for another sun or a wider box.
        var extent = new Vector2(max.X - min.X, max.Y - min.Y);
        if (sun != _sun || extent.X > _extent.X * 1.001f || extent.Y > _extent.Y * 1.001f)
        {
            _sun = sun;
            _extent = extent * 1.05f;
        }
        float tx = _extent.X / Size, ty = _extent.Y / Size;
        float left = MathF.Floor(min.X / tx) * tx, bottom = MathF.Floor(min.Y / ty) * ty;
        // Looking down -z: depth runs from -max.Z (nearest the sun) to -min.Z; a margin for casters above.
        _depthNear = -max.Z - 20;
        _depthFar = -min.Z + 1;
        // About 5 cm, in the map's depth (0.5..1 over the depth range).
        Bias = 0.05f * 0.5f / (_depthFar - _depthNear);
        // A tap lands up to about a texel and a half from the receiver's own spot (the two diagonal taps,
        // the texel's own width): on a slope to the sun that much farther down, in units of the bias above.
        SlopeBias = MathF.Max(tx, ty) * 1.5f / 0.05f;
        LightViewProjection = _lightView * Matrix4x4.CreateOrthographicOffCenter(left, left + _extent.X, bottom, bottom + _extent.Y, _depthNear, _depthFar);
        // Whatever lies above the box on the way from the sun may shade it too.
        CasterMin = wMin + Vector3.Min(Vector3.Zero, -sun * 20);
        CasterMax = wMax + Vector3.Max(Vector3.Zero, -sun * 20);

        Matrix4x4 m = LightViewProjection;
        if (_lightViewProjLoc >= 0) Raylib.SetShaderValueMatrix(_shader, _lightViewProjLoc, Matrix4x4.Transpose(m));
        float curve = view.CurveStrength;
        Vector3 camera = view.CameraPosition;
        if (_curveLoc >= 0) Raylib.SetShaderValue(_shader, _curveLoc, &curve, ShaderUniformDataType.Float);
        if (_cameraLoc >= 0) Raylib.SetShaderValue(_shader, _cameraLoc, &camera, ShaderUniformDataType.Vec3);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        // Only the faces turned away from the sun: the ground then never shades itself. Seen
        // without the main view's mirror, the game's front faces wind as OpenGL's front faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        DrawCount = 0;
        TriangleCount = 0;
    }

    /// <summary>Merged casters, skipped when they are nowhere near the box.</summary>
    public void Draw(MergedMesh merged)
    {
        for (int i = 0; i < merged.ChunkCount; i++)
        {
            MergedMesh.Chunk chunk = merged[i];
            // Flat geometry (road, verges, lines) only receives: leaving it out spares filling the whole map.
            if (chunk.Corners == 0 || chunk.BoundsMax.Y - chunk.BoundsMin.Y < FlatHeight) continue;
            if (chunk.BoundsMax.X < CasterMin.X || chunk.BoundsMin.X > CasterMax.X
                || chunk.BoundsMax.Z < CasterMin.Z || chunk.BoundsMin.Z > CasterMax.Z) continue;
            Raylib.DrawMesh(chunk.Mesh, _material, Matrix4x4.Identity);
            DrawCount++;
            TriangleCount += chunk.Corners / 3;
        }
    }

    /// <summary>Draw calls of the last pass.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Triangles of the last pass.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Back to the window, or to the off-screen target <paramref name="framebuffer"/>, at its size.</summary>
    public void End(uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadTexture(_depth.Id);
        Rlgl.UnloadFramebuffer(_framebuffer);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
