using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using Raylib_cs;
using Shape = LaneRunner.Platform.Rendering.Shape;
using Material = LaneRunner.Platform.Rendering.Material;

namespace LaneRunner.Desktop.Rendering;

/// <summary>A custom mesh uploaded to the GPU, hung on the game's mesh data.</summary>
internal sealed class UploadedMesh(Mesh mesh)
{
    public readonly Mesh Mesh = mesh;
}

/// <summary>
/// Draws the host's shapes and particles from a camera: opaque shapes first, then transparent
/// shapes and particles from far to near.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly WorldRenderer _world;
    private readonly int _curveId = ShaderProperty.Id(RenderGlobals.CurveStrength);
    private readonly List<UploadedMesh> _uploaded = new();
    private ShapeRenderer[] _transparent = new ShapeRenderer[64];
    private float[] _transparentDepth = new float[64];

    public SceneDrawer(WorldRenderer world) => _world = world;

    public int LastDrawCount => _world.DrawCount;

    public static WorldView ViewOf(GameHost host, Camera camera)
    {
        var o = camera.SceneObject;
        var view = new WorldView
        {
            CameraPosition = o.Position + camera.DrawOffset,
            CameraForward = o.Forward,
            CameraUp = o.Up,
            FieldOfViewDegrees = camera.FieldOfView,
            NearPlane = camera.Near,
            FarPlane = camera.Far,
            SkyColor = camera.ClearColor.ToRaylib(),
            FogStart = camera.FogStart,
            FogEnd = camera.FogEnd,
        };
        DirectionalLight? light = null;
        var lights = host.Rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsActiveAndEnabled) { light = lights[i]; break; }
        }
        if (light is not null)
        {
            view.LightDirection = light.Direction;
            view.LightColor = light.Color.Rgb();
            view.AmbientColor = light.Ambient.Rgb();
        }
        else
        {
            // Without a sun the scene is lit evenly rather than left black.
            view.LightDirection = -Vector3.UnitY;
            view.LightColor = Vector3.Zero;
            view.AmbientColor = Vector3.One;
        }
        return view;
    }

    public void Draw(GameHost host, Camera camera)
    {
        WorldView view = ViewOf(host, camera);
        view.CurveStrength = host.Rendering.GetGlobalFloat(_curveId, 0f);
        _world.Begin(view);

        int transparentCount = 0;
        var shapes = host.Rendering.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            ShapeRenderer s = shapes[i];
            if (!s.IsActiveAndEnabled) continue;
            Matrix4x4 world = s.WorldMatrix;
            if (s.DrawnTransparent)
            {
                if (transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparentCount * 2);
                    Array.Resize(ref _transparentDepth, transparentCount * 2);
                }
                _transparent[transparentCount] = s;
                // Negated distance so an ascending sort puts the farthest first.
                _transparentDepth[transparentCount++] = -Vector3.DistanceSquared(world.Translation, view.CameraPosition);
                continue;
            }
            DrawShape(s, world);
        }

        _world.BeginTransparent();
        if (transparentCount > 1) Array.Sort(_transparentDepth, _transparent, 0, transparentCount);
        for (int i = 0; i < transparentCount; i++)
        {
            ShapeRenderer s = _transparent[i];
            DrawShape(s, s.WorldMatrix);
            _transparent[i] = null!;
        }
        DrawParticles(host);
        _world.End();
    }

    private void DrawShape(ShapeRenderer s, in Matrix4x4 world)
    {
        Material m = s.Material;
        var surface = new Surface
        {
            Color = s.Alpha < 1f ? m.Color.WithAlpha(m.Color.A * Math.Max(s.Alpha, 0f)).ToRaylib() : m.Color.ToRaylib(),
            Pattern = m.Pattern,
            PatternColor = m.PatternColor.Rgba(),
            PatternScale = m.PatternScale,
            Lit = !m.Unlit,
            Bent = m.Bend,
            Fogged = m.Fog,
        };
        if (s.Shape == Shape.Mesh)
        {
            if (s.Mesh is null) return;
            if (s.Mesh.BackendHandle is not UploadedMesh uploaded)
            {
                uploaded = new UploadedMesh(MeshBuilder.FromData(s.Mesh));
                s.Mesh.BackendHandle = uploaded;
                _uploaded.Add(uploaded);
            }
            _world.Draw(uploaded.Mesh, world, surface);
        }
        else
        {
            _world.Draw(s.Shape, world, surface);
        }
    }

    private void DrawParticles(GameHost host)
    {
        var emitters = host.Rendering.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            ParticleEmitter emitter = emitters[e];
            if (emitter.IsDestroyed) continue;
            ReadOnlySpan<ParticleEmitter.Particle> particles = emitter.Particles;
            var surface = new Surface
            {
                PatternColor = Vector4.One, PatternScale = 1, Lit = false, Bent = true, Fogged = true,
            };
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly ParticleEmitter.Particle p = ref particles[i];
                if (!p.Alive || p.Size <= 0) continue;
                surface.Color = emitter.ColorOf(p).ToRaylib();
                Matrix4x4 world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(emitter.WorldPosition(p));
                _world.Draw(emitter.Shape, world, surface);
            }
        }
    }

    public void Dispose()
    {
        foreach (UploadedMesh m in _uploaded) Raylib.UnloadMesh(m.Mesh);
        _uploaded.Clear();
    }
}
