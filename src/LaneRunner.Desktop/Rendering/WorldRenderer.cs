using System.Numerics;
using Raylib_cs;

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

/// <summary>
/// Draws primitives with the world shader between <see cref="Begin"/> and <see cref="End"/>.
/// World matrices are System.Numerics ones (row vectors, translation in M41..M43).
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly bool _ownsResources;
    private const int CullFront = 0, CullBack = 1;
    private bool _inPass;

    public WorldRenderer(Action<string>? log = null)
    {
        Shader = BendShader.Load(log);
        Primitives = new Primitives(Shader);
        _ownsResources = true;
    }

    public BendShader Shader { get; }
    public Primitives Primitives { get; }

    /// <summary>Number of primitives drawn since the last <see cref="Begin"/>.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Sets the shader's per-frame values and enters raylib's 3D mode.</summary>
    public void Begin(in WorldView view, float aspect)
    {
        Shader.SetCurve(view.CurveStrength);
        Shader.SetCamera(view.CameraPosition);
        Shader.SetLight(view.LightDirection, view.LightColor, view.AmbientColor);
        Color sky = view.SkyColor;
        Shader.SetFog(new Vector3(sky.R, sky.G, sky.B) / 255f, view.FogStart, view.FogEnd);

        Vector3 forward = view.CameraForward.LengthSquared() > 1e-8f ? Vector3.Normalize(view.CameraForward) : Vector3.UnitZ;
        var camera = new Camera3D
        {
            Position = view.CameraPosition,
            Target = view.CameraPosition + forward,
            Up = view.CameraUp.LengthSquared() > 1e-8f ? view.CameraUp : Vector3.UnitY,
            FovY = view.FieldOfViewDegrees > 1 ? view.FieldOfViewDegrees : 60,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(view.NearPlane > 0 ? view.NearPlane : 0.1, view.FarPlane > view.NearPlane ? view.FarPlane : 500);
        _ = aspect; // raylib takes the aspect from the current render target
        Raylib.BeginMode3D(camera);
        // The game's world is left-handed (+x to the right when looking along +z) and OpenGL's is
        // right-handed: mirror x on screen, which also turns the front faces' winding around.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFront);
        _inPass = true;
        DrawCount = 0;
    }

    public void End()
    {
        if (!_inPass) return;
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        _inPass = false;
    }

    /// <summary>Draws one primitive with a world matrix, a colour and an optional pattern.</summary>
    public void Draw(PrimitiveShape shape, in Matrix4x4 world, Color color, SurfaceTexture texture = SurfaceTexture.None)
    {
        Material material = Primitives.Material;
        material.Maps[0].Color = color;
        material.Maps[0].Texture = Primitives.Texture(texture);
        // raylib reads matrices column-major-as-rows, the transpose of System.Numerics' layout.
        Raylib.DrawMesh(Primitives.Mesh(shape), material, Matrix4x4.Transpose(world));
        DrawCount++;
    }

    public void Dispose()
    {
        if (!_ownsResources) return;
        Primitives.Dispose();
        Shader.Dispose();
    }
}
