using System.Numerics;
using LaneRunner.Platform.Rendering;
using Raylib_cs;
using Shape = LaneRunner.Platform.Rendering.Shape;
using Material = Raylib_cs.Material;
using Color = Raylib_cs.Color;

namespace LaneRunner.Desktop.Rendering;

/// <summary>What the 3D pass is seen from and lit with, gathered once a frame.</summary>
internal struct WorldView
{
    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    public Vector3 CameraUp;
    public float FieldOfViewDegrees;
    public float NearPlane;
    public float FarPlane;
    public float CurveStrength;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 AmbientColor;
    public Color SkyColor;
    public float FogStart;
    public float FogEnd;

    public static WorldView Default => new()
    {
        CameraPosition = new Vector3(0, 3, -6),
        CameraForward = Vector3.Normalize(new Vector3(0, -0.25f, 1)),
        CameraUp = Vector3.UnitY,
        FieldOfViewDegrees = 60,
        NearPlane = 0.1f,
        FarPlane = 500,
        CurveStrength = 0.001f,
        LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f)),
        LightColor = new Vector3(0.85f, 0.85f, 0.8f),
        AmbientColor = new Vector3(0.4f, 0.42f, 0.48f),
        SkyColor = new Color(140, 190, 240, 255),
        FogStart = 60,
        FogEnd = 160,
    };
}

/// <summary>How one draw looks.</summary>
internal struct Surface
{
    public Color Color;
    public TexturePattern Pattern;
    /// <summary>The pattern's second colour, 0..1.</summary>
    public Vector4 PatternColor;
    public float PatternScale;
    public bool Lit;
    public bool Bent;
    public bool Fogged;

    public static Surface Plain(Color color, TexturePattern pattern = TexturePattern.None) => new()
    {
        Color = color, Pattern = pattern, PatternColor = new Vector4(0.8f, 0.8f, 0.8f, 1), PatternScale = 1,
        Lit = true, Bent = true, Fogged = true,
    };
}

/// <summary>
/// Draws primitives with the world shader between <see cref="Begin"/> and <see cref="End"/>.
/// World matrices are System.Numerics ones (row vectors, translation in M41..M43).
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private bool _inPass;
    private bool _mirroredDraw;
    private Vector3 _cameraPosition, _cameraForward;
    private float _farPlane, _nearPlane;

    /// <param name="brokenShader">Builds a shader that cannot compile, to show the fallback (tests).</param>
    public WorldRenderer(Action<string>? log = null, bool brokenShader = false)
    {
        _plain = brokenShader
            ? BendShader.Load("#version 330\nnot a shader", BendShader.FragmentSource, log)
            : BendShader.Load(log);
        Shader = _plain;
        Primitives = new Primitives(Shader);
        _log = log;
        // Made when shadows are first drawn: a run that keeps them off never holds the map.
        _shadowsRefused = !Shader.Bends;
    }

    private readonly Action<string>? _log;
    private readonly BendShader _plain;
    // Made with the map: a run that keeps shadows off never builds it.
    private BendShader? _shadowed;
    private ShadowMap? _shadows;
    private bool _shadowsEnabled = true, _shadowsRefused;

    internal const int ShadowMapSize = 1024;

    /// <summary>The sun's depth map: null until shadows are first drawn, while they are off, or where the driver has none.</summary>
    public ShadowMap? Shadows => _shadows;

    /// <summary>Off draws the world without shadows (settings, benchmark) and frees the map.</summary>
    public bool ShadowsEnabled
    {
        get => _shadowsEnabled;
        set
        {
            _shadowsEnabled = value;
            if (value || _shadows is null) return;
            _shadows.Dispose();
            _shadows = null;
        }
    }

    /// <summary>
    /// Makes the map the first frame shadows are drawn, and tells whether they can be.
    /// <paramref name="framebuffer"/> is the target the world is drawn into (0 for the window), bound again after.
    /// </summary>
    public bool PrepareShadows(uint framebuffer)
    {
        if (!_shadowsEnabled) return false;
        if (_shadows is null && !_shadowsRefused)
        {
            Rlgl.DrawRenderBatchActive();
            _shadowed ??= BendShader.LoadShadowed(_log);
            _shadows = _shadowed is null ? null : ShadowMap.Create(ShadowMapSize, _log);
            // A driver that refused once refuses again: one log line, not one a frame.
            _shadowsRefused = _shadows is null;
            // Making a framebuffer leaves none bound.
            if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
            else Rlgl.DisableFramebuffer();
        }
        return _shadows is not null;
    }

    /// <summary>The world shader of the pass begun last: the shadowed one when the map was drawn for it.</summary>
    public BendShader Shader { get; private set; }
    public Primitives Primitives { get; }

    /// <summary>Draw calls issued since the last <see cref="Begin"/> (a merged batch is one).</summary>
    public int DrawCount { get; private set; }

    /// <summary>Triangles sent to the driver since the last <see cref="Begin"/>, seen or not.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Sets the shader's per-frame values and enters raylib's 3D mode.</summary>
    /// <param name="shadowed">The shadow map was drawn for this view just before.</param>
    public void Begin(in WorldView view, bool shadowed = false)
    {
        Shader = shadowed && Shadows is not null && _shadowed is not null ? _shadowed : _plain;
        Primitives.Material.Shader = Shader.Shader;
        Material material = Primitives.Material;
        if (shadowed && Shadows is { } map && Shader.Shadows)
        {
            Shader.SetShadows(true, map.LightViewProjection, map.Texel * 0.75f, map.Bias, ShadowStrength, map.SlopeBias);
            material.Maps[1].Texture = map.Depth;
        }
        else
        {
            Shader.SetShadows(false, Matrix4x4.Identity, 0, 0, 0);
            material.Maps[1].Texture = default;
        }
        Shader.SetCurve(view.CurveStrength);
        Shader.SetCamera(view.CameraPosition);
        Shader.SetLight(view.LightDirection, view.LightColor, view.AmbientColor);
        Color sky = view.SkyColor;
        Shader.SetFog(new Vector3(sky.R, sky.G, sky.B) / 255f, view.FogStart, view.FogEnd);

        Aim(view);
        Vector3 forward = _cameraForward;
        var camera = new Camera3D
        {
            Position = view.CameraPosition,
            Target = view.CameraPosition + forward,
            Up = view.CameraUp.LengthSquared() > 1e-8f ? view.CameraUp : Vector3.UnitY,
            FovY = view.FieldOfViewDegrees > 1 ? view.FieldOfViewDegrees : 60,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(_nearPlane, _farPlane);
        Raylib.BeginMode3D(camera);
        // The game's world is left-handed (+x to the right when looking along +z) and OpenGL's is
        // right-handed: mirror x on screen, which also turns the front faces' winding around.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFront);
        _mirroredDraw = false;
        _inPass = true;
        DrawCount = 0;
        TriangleCount = 0;
    }

    /// <summary>The share of the sun a shadow takes away.</summary>
    internal const float ShadowStrength = 0.8f;

    /// <summary>Where the view tests (<see cref="MayShow"/>) look from, without entering the 3D mode.</summary>
    public void Aim(in WorldView view)
    {
        _cameraForward = view.CameraForward.LengthSquared() > 1e-8f ? Vector3.Normalize(view.CameraForward) : Vector3.UnitZ;
        _nearPlane = view.NearPlane > 0 ? view.NearPlane : 0.1f;
        _farPlane = view.FarPlane > _nearPlane ? view.FarPlane : 500;
        _cameraPosition = view.CameraPosition;
    }

    public void End()
    {
        if (!_inPass) return;
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        _inPass = false;
    }

    /// <summary>Transparent surfaces do not hide what is drawn after them.</summary>
    public void BeginTransparent() => Rlgl.DisableDepthMask();

    public void Draw(Shape shape, in Matrix4x4 world, in Surface surface)
    {
        if (MeshFor(shape, world, out Mesh mesh)) Draw(mesh, world, surface);
    }

    /// <summary>The primitive's mesh under this matrix; false for shapes that are not primitives.</summary>
    public bool MeshFor(Shape shape, in Matrix4x4 world, out Mesh mesh)
    {
        if (shape == Shape.Capsule)
        {
            // Pick the capsule whose ends come out round under this matrix's scale.
            float width = new Vector3(world.M11, world.M12, world.M13).Length();
            float height = new Vector3(world.M21, world.M22, world.M23).Length();
            mesh = Primitives.Capsule(height > 1e-6f ? width / height : 1);
            return true;
        }
        if ((uint)shape < (uint)Shape.Mesh)
        {
            mesh = Primitives.Mesh(shape);
            return true;
        }
        mesh = default;
        return false;
    }

    /// <summary>Merged geometry, already in world space, in one draw; skipped when wholly out of view.</summary>
    public void DrawMerged(MergedMesh merged, in Surface surface)
    {
        for (int i = 0; i < merged.ChunkCount; i++)
        {
            MergedMesh.Chunk chunk = merged[i];
            if (chunk.Corners == 0) continue;
            Vector3 centre = (chunk.BoundsMin + chunk.BoundsMax) * 0.5f;
            float radius = (chunk.BoundsMax - chunk.BoundsMin).Length() * 0.5f;
            float along = Vector3.Dot(centre - _cameraPosition, _cameraForward);
            if (along < -radius || along - radius > _farPlane) continue;
            Issue(chunk.Mesh, Matrix4x4.Identity, surface);
        }
    }

    /// <summary>Whether a unit primitive under this matrix may show; the per-shape test of <see cref="Draw(Mesh, in Matrix4x4, in Surface)"/>.</summary>
    public bool MayShow(in Matrix4x4 world) => !IsBehindOrBeyond(world);

    public void Draw(Mesh mesh, in Matrix4x4 world, in Surface surface)
    {
        if (!IsBehindOrBeyond(world)) Issue(mesh, world, surface);
    }

    private void Issue(Mesh mesh, in Matrix4x4 world, in Surface surface)
    {
        // A mirroring scale turns the winding around once more.
        bool mirrored = world.GetDeterminant() < 0;
        if (mirrored != _mirroredDraw)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
            _mirroredDraw = mirrored;
        }
        Shader.SetSurface(surface.PatternColor, surface.PatternScale, surface.Lit, surface.Bent, surface.Fogged, surface.Pattern != TexturePattern.None);
        Material material = Primitives.Material;
        material.Maps[0].Color = surface.Color;
        // The default shader would show a pattern's grey mask as it is, so the fallback draws plain colours.
        material.Maps[0].Texture = Primitives.Texture(Shader.Bends ? surface.Pattern : TexturePattern.None);
        // raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        DrawCount++;
        TriangleCount += mesh.TriangleCount;
    }

    /// <summary>Skips shapes wholly behind the camera or past the far plane; the bend only lowers things.</summary>
    private bool IsBehindOrBeyond(in Matrix4x4 world)
    {
        var centre = new Vector3(world.M41, world.M42, world.M43);
        float radius = new Vector3(world.M11, world.M12, world.M13).Length()
                       + new Vector3(world.M21, world.M22, world.M23).Length()
                       + new Vector3(world.M31, world.M32, world.M33).Length();
        float along = Vector3.Dot(centre - _cameraPosition, _cameraForward);
        return along < -radius || along - radius > _farPlane;
    }

    public void Dispose()
    {
        _shadows?.Dispose();
        _shadows = null;
        Primitives.Dispose();
        _plain.Dispose();
        _shadowed?.Dispose();
    }
}
