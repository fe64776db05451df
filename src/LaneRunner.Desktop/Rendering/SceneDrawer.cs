using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using Raylib_cs;
using Shape = LaneRunner.Platform.Rendering.Shape;
using Material = LaneRunner.Platform.Rendering.Material;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Desktop.Rendering;

/// <summary>One shape as the benchmark replays it: mesh, matrix and look.</summary>
internal readonly record struct RecordedDraw(Mesh Mesh, Matrix4x4 World, Surface Surface, bool Transparent);

/// <summary>
/// Draws the host's shapes and particles from a camera in a few dozen draw calls. Opaque shapes
/// that have kept their matrix and look for a while are merged per top-level object (a track
/// segment and its scenery), one batch per look, made again only when one of them changes (the
/// segment placed again); opaque shapes that move are merged anew every frame; transparent shapes
/// are drawn one by one from far to near, then the particles, merged.
/// </summary>
internal sealed partial class SceneDrawer : IDisposable
{
    /// <summary>Frames a shape must stand still before it joins its segment's merged geometry.</summary>
    internal const int StillFrames = 20;
    private const int SweepEvery = 600;

    private sealed class ShapeState
    {
        public ulong Id;
        public Matrix4x4 World;
        public Surface Surface;
        public uint MeshId;
        public int StillFor;
        public long SeenFrame;
        public Mesh Mesh;
        /// <summary>The level of <see cref="Mesh"/> its segment's geometry was last made with.</summary>
        public Mesh Detailed;
        /// <summary>Its batch in the segment's geometry, from the last time that was made.</summary>
        public BatchKey Key;
    }

    /// <summary>The merged geometry of one top-level object's still shapes.</summary>
    private sealed class RootBatch
    {
        // Room for a segment's shapes and looks, so that a segment seen for the first time mid-run grows neither.
        public readonly List<ShapeState> Members = new(64);
        public readonly Dictionary<BatchKey, MergedMesh> Parts = new(16);
        /// <summary>What of it stands near the road and casts a shadow there, in one mesh for the sun's pass.</summary>
        public readonly MergedMesh Casters = new();
        public ulong Signature, BuiltSignature;
        public float Distance;
        public long SeenFrame;
        /// <summary>Where the camera was when it was built, and how far it may come before a shape in it needs more detail.</summary>
        public Vector3 BuiltFrom;
        public float DetailSlack;

        public RootBatch Reserved()
        {
            Casters.Reserve();
            return this;
        }
    }

    /// <summary>
    /// How far the camera may come towards a segment before its coarser shapes are made again at
    /// the detail they then need: each shape's own margin, but never less than this, so a segment
    /// is made again every few metres at most rather than whenever one of its shapes crosses a level.
    /// </summary>
    internal const float DetailStep = 6f;

    private readonly WorldRenderer _world;
    private readonly List<UploadedMesh> _uploaded = new();
    private readonly Dictionary<ShapeRenderer, ShapeState> _states = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, RootBatch> _roots = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<RootBatch> _activeRoots = new(64);
    private readonly Dictionary<uint, SourceMesh> _sources = new(256);
    private readonly Dictionary<BatchKey, MergedMesh> _moving = new(32);
    private readonly Dictionary<BatchKey, MergedMesh> _particles = new(2);
    private readonly List<ShapeRenderer> _sweep = new();
    private readonly List<SceneObject> _sweepRoots = new();
    private readonly Stack<ShapeState> _freeStates = new();
    private readonly List<BatchKey> _rebuildKeys = new(32);
    private readonly Stack<RootBatch> _freeRoots = new(64);
    // Batches no segment holds now, kept with their buffers on the GPU.
    private readonly Stack<MergedMesh> _freeParts = new(64);
    /// <summary>Batches made ahead as a scene loads, for looks that start moving or segments first seen mid-run.</summary>
    private const int PartsAhead = 64, RootsAhead = 16;
    private ShapeRenderer[] _transparent = new ShapeRenderer[64];
    private float[] _transparentDepth = new float[64];
    private MovingShape[] _movingShapes = new MovingShape[64];
    private int _movingCount;
    private static readonly Comparison<RootBatch> s_nearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private long _frame;
    private ulong _nextId;
    private Vector3 _camera;
    private Scene? _sweptScene;

    public SceneDrawer(WorldRenderer world) => _world = world;

    public int LastDrawCount => _world.DrawCount;

    /// <summary>Shapes and particles that passed the view test in the last pass, merged or not.</summary>
    public int LastShapeCount { get; private set; }

    /// <summary>Vertices the GPU buffers of all merged geometry have room for, pooled batches included.</summary>
    internal long GpuVertexRoom
    {
        get
        {
            long n = 0;
            foreach (RootBatch root in _roots.Values) n += RoomOf(root);
            foreach (RootBatch root in _freeRoots) n += RoomOf(root);
            foreach (MergedMesh m in _freeParts) n += m.GpuVertexRoom;
            foreach (MergedMesh m in _moving.Values) n += m.GpuVertexRoom;
            foreach (MergedMesh m in _particles.Values) n += m.GpuVertexRoom;
            return n;

            static long RoomOf(RootBatch root)
            {
                long r = root.Casters.GpuVertexRoom;
                foreach (MergedMesh m in root.Parts.Values) r += m.GpuVertexRoom;
                return r;
            }
        }
    }

    /// <summary>False draws every shape and particle on its own, as before merging (benchmark).</summary>
    internal bool Merging { get; set; } = true;

    /// <summary>When set, the next passes add every shape and particle they show to it (benchmark).</summary>
    internal List<RecordedDraw>? Recording { get; set; }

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

    /// <param name="shadows">Draw the sun's shadow map first.</param>
    /// <param name="target">The off-screen framebuffer being drawn into, 0 for the window; the shadow pass binds it again.</param>
    public void Draw(GameHost host, Camera camera, bool shadows = false, uint target = 0)
    {
        WorldView view = ViewOf(host, camera);
        view.CurveStrength = host.Rendering.GetGlobalFloat(RenderGlobals.CurveStrengthId, 0f);
        // Unmerged shapes are drawn as they are sorted, so that path enters the pass at once.
        if (Merging) _world.Aim(view);
        else _world.Begin(view);
        _frame++;
        _camera = view.CameraPosition;
        LastShapeCount = 0;
        _movingCount = 0;
        for (int i = 0; i < _activeRoots.Count; i++) _activeRoots[i].Members.Clear();
        _activeRoots.Clear();

        int transparentCount = 0;
        var shapes = host.Rendering.Shapes;
        if (shapes.Count > _states.Count + _freeStates.Count) Prepare(shapes);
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
            Sort(s, world);
        }

        BuildMoving();
        RootBatch? coarsest = null;
        for (int i = 0; i < _activeRoots.Count; i++)
        {
            RootBatch root = _activeRoots[i];
            if (root.Signature != root.BuiltSignature) Rebuild(root);
            else if (Vector3.Distance(root.BuiltFrom, _camera) >= root.DetailSlack && (coarsest is null || root.Distance < coarsest.Distance))
                coarsest = root;
        }
        // One segment a frame gains detail, the nearest first, so no frame makes them all again.
        if (coarsest is not null) Rebuild(coarsest);
        bool shadowed = false;
        if (Merging)
        {
            shadowed = shadows && _world.PrepareShadows(target);
            if (shadowed) DrawShadows(view, target);
            _world.Begin(view, shadowed);
        }
        LastShadowDrawCount = shadowed ? _world.Shadows!.DrawCount : 0;

        // Near things first, so the depth test spares the shading of what they hide: the moving
        // batch (the runner and what is around it), then the segments' geometry from near to far.
        foreach (var (key, part) in _moving) _world.DrawMerged(part, key.Surface);
        for (int i = 0; i < _activeRoots.Count; i++)
        {
            RootBatch root = _activeRoots[i];
            root.Distance = float.MaxValue;
            foreach (MergedMesh part in root.Parts.Values)
                for (int c = 0; c < part.ChunkCount; c++)
                    if (part[c].Corners > 0)
                        root.Distance = MathF.Min(root.Distance, Vector3.DistanceSquared(Vector3.Clamp(view.CameraPosition, part[c].BoundsMin, part[c].BoundsMax), view.CameraPosition));
        }
        _activeRoots.Sort(s_nearFirst);
        for (int i = 0; i < _activeRoots.Count; i++)
            foreach (var (key, part) in _activeRoots[i].Parts) _world.DrawMerged(part, key.Surface);

        _world.BeginTransparent();
        if (transparentCount > 1) Array.Sort(_transparentDepth, _transparent, 0, transparentCount);
        for (int i = 0; i < transparentCount; i++)
        {
            ShapeRenderer s = _transparent[i];
            Matrix4x4 world = s.WorldMatrix;
            if (MeshOf(s, world, out Mesh mesh))
            {
                mesh = Detailed(mesh, world);
                Surface surface = SurfaceOf(s.Material, s.Alpha);
                if (_world.MayShow(world))
                {
                    LastShapeCount++;
                    Recording?.Add(new RecordedDraw(mesh, world, surface, true));
                }
                _world.Draw(mesh, world, surface);
            }
            _transparent[i] = null!;
        }
        DrawParticles(host);
        _world.End();
        // A scene that replaced the last one leaves its shapes and segments behind at once.
        if (_frame % SweepEvery == 0 || !ReferenceEquals(host.Scenes.Active, _sweptScene))
        {
            _sweptScene = host.Scenes.Active;
            Sweep();
        }
    }

    /// <summary>Draw calls of the last shadow pass (0 without one).</summary>
    public int LastShadowDrawCount { get; private set; }

    /// <summary>How far from the road's middle still shapes cast shadows: obstacles, fences, lamps, props.</summary>
    internal const float CasterReach = 4.5f;

    /// <summary>
    /// Still shapes by the road that stand up from it. Houses, trees and hills further out are left
    /// out: a software renderer transforms every vertex of the sun's pass on one thread.
    /// </summary>
    private static bool CastsNearRoad(in Matrix4x4 world)
    {
        float height = MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32);
        return MathF.Abs(world.M41) < CasterReach && height >= ShadowMap.FlatHeight;
    }

    /// <summary>What moves (the runner, coins, pickups) and what stands by the road, from the sun, into the depth map.</summary>
    private void DrawShadows(in WorldView view, uint target)
    {
        ShadowMap map = _world.Shadows!;
        map.Begin(view);
        foreach (MergedMesh part in _moving.Values) map.Draw(part);
        for (int i = 0; i < _activeRoots.Count; i++) map.Draw(_activeRoots[i].Casters);
        map.End(target);
    }

    private void DrawParticles(GameHost host)
    {
        foreach (MergedMesh m in _particles.Values) m.Clear();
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
            var key = BatchKey.Of(surface);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly ParticleEmitter.Particle p = ref particles[i];
                if (!p.Alive || p.Size <= 0) continue;
                surface.Color = emitter.ColorOf(p).ToRaylib();
                Matrix4x4 world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(emitter.WorldPosition(p));
                if (!_world.MayShow(world) || !_world.MeshFor(emitter.Shape, world, out Mesh mesh)) continue;
                mesh = Detailed(mesh, world);
                LastShapeCount++;
                Recording?.Add(new RecordedDraw(mesh, world, surface, true));
                if (!Merging)
                {
                    _world.Draw(mesh, world, surface);
                    continue;
                }
                // Every particle has the same look, so this one batch is all that is built in the shared arrays here.
                if (!_particles.TryGetValue(key, out MergedMesh? part))
                {
                    part = _freeParts.Count > 0 ? _freeParts.Pop() : new MergedMesh();
                    part.Clear();
                    _particles.Add(key, part);
                }
                part.Add(Source(mesh), world, surface.Color, 1);
            }
        }
        foreach (var (key, part) in _particles)
        {
            part.Upload();
            _world.DrawMerged(part, key.Surface);
        }
    }

    public void Dispose()
    {
        foreach (UploadedMesh m in _uploaded) Raylib.UnloadMesh(m.Mesh);
        _uploaded.Clear();
        foreach (RootBatch root in _roots.Values.Concat(_freeRoots))
        {
            foreach (MergedMesh m in root.Parts.Values) m.Dispose();
            root.Casters.Dispose();
        }
        _roots.Clear();
        _freeRoots.Clear();
        foreach (MergedMesh m in _freeParts) m.Dispose();
        _freeParts.Clear();
        foreach (MergedMesh m in _moving.Values) m.Dispose();
        foreach (MergedMesh m in _particles.Values) m.Dispose();
    }
}
