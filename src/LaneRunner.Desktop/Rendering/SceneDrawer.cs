using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using Raylib_cs;
using Shape = LaneRunner.Platform.Rendering.Shape;
using Material = LaneRunner.Platform.Rendering.Material;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Desktop.Rendering;

/// <summary>A custom mesh uploaded to the GPU, hung on the game's mesh data.</summary>
internal sealed class UploadedMesh(Mesh mesh)
{
    public readonly Mesh Mesh = mesh;
}

/// <summary>What merged geometry shares besides colour and pattern repeats, which go into its vertices.</summary>
internal readonly record struct BatchKey(TexturePattern Pattern, Vector4 PatternColor, bool Lit, bool Bent, bool Fogged)
{
    public static BatchKey Of(in Surface s) => new(s.Pattern, s.PatternColor, s.Lit, s.Bent, s.Fogged);

    public Surface Surface => new()
    {
        Color = Raylib_cs.Color.White, Pattern = Pattern, PatternColor = PatternColor, PatternScale = 1,
        Lit = Lit, Bent = Bent, Fogged = Fogged,
    };
}

/// <summary>One shape as the benchmark replays it: mesh, matrix and look.</summary>
internal readonly record struct RecordedDraw(Mesh Mesh, Matrix4x4 World, Surface Surface, bool Transparent);

/// <summary>
/// Draws the host's shapes and particles from a camera in a few dozen draw calls. Opaque shapes
/// that have kept their matrix and look for a while are merged per top-level object (a track
/// segment and its scenery), one batch per look, made again only when one of them changes (the
/// segment placed again); opaque shapes that move are merged anew every frame; transparent shapes
/// are drawn one by one from far to near, then the particles, merged.
/// </summary>
internal sealed class SceneDrawer : IDisposable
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
        public readonly List<ShapeState> Members = new();
        public readonly Dictionary<BatchKey, MergedMesh> Parts = new();
        /// <summary>What of it stands near the road and casts a shadow there, in one mesh for the sun's pass.</summary>
        public readonly MergedMesh Casters = new();
        public ulong Signature, BuiltSignature;
        public float Distance;
        public long SeenFrame;
        /// <summary>Where the camera was when it was built, and how far it may come before a shape in it needs more detail.</summary>
        public Vector3 BuiltFrom;
        public float DetailSlack;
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
    private readonly List<RootBatch> _activeRoots = new();
    private readonly Dictionary<uint, SourceMesh> _sources = new(256);
    private readonly Dictionary<BatchKey, MergedMesh> _moving = new();
    private readonly Dictionary<BatchKey, MergedMesh> _particles = new();
    private readonly List<ShapeRenderer> _sweep = new();
    private readonly List<SceneObject> _sweepRoots = new();
    private readonly Stack<ShapeState> _freeStates = new();
    private readonly List<BatchKey> _rebuildKeys = new();
    private readonly Stack<RootBatch> _freeRoots = new(64);
    // Batches no segment holds now, kept with their buffers on the GPU.
    private readonly Stack<MergedMesh> _freeParts = new();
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
            shadowed = shadows && _world.CastsShadows;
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

    /// <summary>Puts an opaque shape in its segment's still geometry or in this frame's moving batch.</summary>
    private void Sort(ShapeRenderer s, in Matrix4x4 world)
    {
        if (!MeshOf(s, world, out Mesh mesh)) return;
        Surface surface = SurfaceOf(s.Material);
        if (!_states.TryGetValue(s, out ShapeState? state))
        {
            // Forgotten states are used again: scenery that comes and goes would otherwise make new ones all run long.
            state = _freeStates.Count > 0 ? _freeStates.Pop() : new ShapeState();
            state.Id = Mix(++_nextId);
            state.World = world;
            state.Surface = surface;
            state.MeshId = mesh.VaoId;
            state.Mesh = mesh;
            state.Detailed = mesh;
            state.StillFor = 0;
            _states.Add(s, state);
        }
        else if (state.World != world || !SameLook(state.Surface, surface) || state.MeshId != mesh.VaoId)
        {
            state.World = world;
            state.Surface = surface;
            state.MeshId = mesh.VaoId;
            state.Mesh = mesh;
            state.StillFor = 0;
        }
        else if (state.StillFor < StillFrames) state.StillFor++;
        state.SeenFrame = _frame;

        bool shows = _world.MayShow(world);
        if (shows)
        {
            LastShapeCount++;
            Recording?.Add(new RecordedDraw(Detailed(mesh, world), world, surface, false));
        }
        if (!Merging)
        {
            _world.Draw(Detailed(mesh, world), world, surface);
            return;
        }
        if (state.StillFor >= StillFrames)
        {
            RootBatch root = RootOf(s.SceneObject);
            if (root.Members.Count == 0)
            {
                root.Signature = 0;
                _activeRoots.Add(root);
            }
            root.Members.Add(state);
            // Order-free, so the same set of unchanged shapes always gives the same signature.
            root.Signature += state.Id;
            return;
        }
        if (!shows) return;
        if (!_moving.TryGetValue(BatchKey.Of(surface), out MergedMesh? part))
        {
            part = new MergedMesh();
            _moving.Add(BatchKey.Of(surface), part);
        }
        // Merged once the walk is done, one batch after another in the shared arrays.
        if (_movingCount == _movingShapes.Length) Array.Resize(ref _movingShapes, _movingCount * 2);
        _movingShapes[_movingCount++] = new MovingShape(state, part, surface.Color, surface.PatternScale);
    }

    /// <summary>A shape merged into this frame's moving geometry: its state holds where it stands and its mesh.</summary>
    private readonly record struct MovingShape(ShapeState State, MergedMesh Part, Raylib_cs.Color Color, float PatternScale);

    /// <summary>This frame's moving batches, each built and sent to the GPU before the next is begun.</summary>
    private void BuildMoving()
    {
        foreach (MergedMesh part in _moving.Values)
        {
            part.Clear();
            for (int i = 0; i < _movingCount; i++)
            {
                ref readonly MovingShape m = ref _movingShapes[i];
                if (m.Part != part) continue;
                ShapeState state = m.State;
                part.Add(Source(Detailed(state.Mesh, state.World)), state.World, m.Color, m.PatternScale);
            }
            part.Upload();
        }
        Array.Clear(_movingShapes, 0, _movingCount);
    }

    private Mesh Detailed(Mesh mesh, in Matrix4x4 world) =>
        _world.Primitives.Detail(mesh, Primitives.DetailFor(world, _camera));

    private RootBatch RootOf(SceneObject o)
    {
        while (o.Parent is { } p) o = p;
        if (!_roots.TryGetValue(o, out RootBatch? root))
        {
            // A forgotten batch comes back with its buffers, which then need not grow again.
            root = _freeRoots.Count > 0 ? _freeRoots.Pop() : new RootBatch();
            root.Signature = 0;
            root.BuiltSignature = ulong.MaxValue;
            root.Distance = 0;
            root.DetailSlack = 0;
            _roots.Add(o, root);
        }
        root.SeenFrame = _frame;
        return root;
    }

    private void Rebuild(RootBatch root)
    {
        foreach (MergedMesh m in root.Parts.Values) m.Clear();
        var slack = new Primitives.SegmentSlack();
        _rebuildKeys.Clear();
        foreach (ShapeState state in root.Members)
        {
            int level = Primitives.DetailFor(state.World, _camera);
            Mesh detailed = _world.Primitives.Detail(state.Mesh, level);
            state.Detailed = detailed;
            slack.Add(state.World, level, _camera, hasCoarser: detailed.VaoId != state.MeshId);
            state.Key = BatchKey.Of(state.Surface);
            if (!_rebuildKeys.Contains(state.Key)) _rebuildKeys.Add(state.Key);
        }
        // The batches of looks the segment no longer has go back for the next segment that needs one.
        foreach (var (key, part) in root.Parts)
            if (!_rebuildKeys.Contains(key))
            {
                root.Parts.Remove(key);
                _freeParts.Push(part);
            }
        // Still geometry is built one batch at a time in the shared arrays (see MergedMesh).
        foreach (BatchKey key in _rebuildKeys)
        {
            if (!root.Parts.TryGetValue(key, out MergedMesh? part))
            {
                part = _freeParts.Count > 0 ? _freeParts.Pop() : new MergedMesh();
                root.Parts.Add(key, part);
            }
            part.ClearToRefit();
            foreach (ShapeState state in root.Members)
                if (state.Key == key) part.Add(Source(state.Detailed), state.World, state.Surface.Color, state.Surface.PatternScale);
            part.Upload();
        }
        root.Casters.ClearToRefit();
        foreach (ShapeState state in root.Members)
            if (CastsNearRoad(state.World)) root.Casters.Add(Source(state.Detailed), state.World, Raylib_cs.Color.White, 1);
        root.Casters.Upload();
        root.BuiltSignature = root.Signature;
        root.BuiltFrom = _camera;
        root.DetailSlack = slack.Distance;
    }

    private SourceMesh Source(Mesh mesh)
    {
        if (!_sources.TryGetValue(mesh.VaoId, out SourceMesh source))
        {
            source = SourceMesh.Read(mesh);
            _sources.Add(mesh.VaoId, source);
        }
        return source;
    }

    private bool MeshOf(ShapeRenderer s, in Matrix4x4 world, out Mesh mesh)
    {
        if (s.Shape != Shape.Mesh) return _world.MeshFor(s.Shape, world, out mesh);
        mesh = default;
        if (s.Mesh is null) return false;
        if (s.Mesh.BackendHandle is not UploadedMesh uploaded)
        {
            uploaded = new UploadedMesh(MeshBuilder.FromData(s.Mesh));
            s.Mesh.BackendHandle = uploaded;
            _uploaded.Add(uploaded);
        }
        mesh = uploaded.Mesh;
        return true;
    }

    // A fading shape (one between the camera and the runner) keeps its look with less of its colour's alpha.
    private static Surface SurfaceOf(Material m, float alpha = 1f) => new()
    {
        Color = alpha < 1f ? m.Color.WithAlpha(m.Color.A * Math.Max(alpha, 0f)).ToRaylib() : m.Color.ToRaylib(),
        Pattern = m.Pattern,
        PatternColor = m.PatternColor.Rgba(),
        PatternScale = m.PatternScale,
        Lit = !m.Unlit,
        Bent = m.Bend,
        Fogged = m.Fog,
    };

    private static bool SameLook(in Surface a, in Surface b) =>
        a.Color.R == b.Color.R && a.Color.G == b.Color.G && a.Color.B == b.Color.B && a.Color.A == b.Color.A
        && a.Pattern == b.Pattern && a.PatternColor == b.PatternColor && a.PatternScale == b.PatternScale
        && a.Lit == b.Lit && a.Bent == b.Bent && a.Fogged == b.Fogged;

    private static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EB;
        return x ^ (x >> 31);
    }

    /// <summary>
    /// Room for every shape the scene holds, shown or not, made when the scene grows (it loads):
    /// scenery shown for the first time well into a run then finds its state ready.
    /// </summary>
    private void Prepare(List<ShapeRenderer> shapes)
    {
        int count = shapes.Count;
        _states.EnsureCapacity(count);
        for (int i = _states.Count + _freeStates.Count; i < count; i++) _freeStates.Push(new ShapeState());
        // Room for every shape to be moving or see-through at once, so no frame of the run grows them.
        if (_movingShapes.Length < count) Array.Resize(ref _movingShapes, count);
        if (_transparent.Length < count)
        {
            Array.Resize(ref _transparent, count);
            Array.Resize(ref _transparentDepth, count);
        }
        _sweep.EnsureCapacity(count);
        _sweepRoots.EnsureCapacity(count / 8);
        // Every mesh the scene's shapes draw, and its vertices at every detail, made now rather than
        // the first time a shape comes near (a capsule of a new width, a mesh of the game's own).
        for (int i = 0; i < count; i++)
        {
            ShapeRenderer s = shapes[i];
            if (s.IsDestroyed || !MeshOf(s, s.WorldMatrix, out Mesh mesh)) continue;
            for (int level = 0; level < Primitives.DetailLevels; level++) Source(_world.Primitives.Detail(mesh, level));
        }
    }

    /// <summary>Forgets shapes and top-level objects destroyed or not drawn for a while (long hidden).</summary>
    private void Sweep()
    {
        foreach (var (shape, state) in _states)
            if (_frame - state.SeenFrame > SweepEvery || shape.IsDestroyed) _sweep.Add(shape);
        foreach (ShapeRenderer shape in _sweep)
            if (_states.Remove(shape, out ShapeState? state)) _freeStates.Push(state);
        _sweep.Clear();
        foreach (var (o, root) in _roots)
            if (_frame - root.SeenFrame > SweepEvery || o.IsDestroyed) _sweepRoots.Add(o);
        foreach (SceneObject o in _sweepRoots)
        {
            RootBatch root = _roots[o];
            foreach (MergedMesh m in root.Parts.Values)
            {
                m.Clear();
                _freeParts.Push(m);
            }
            root.Parts.Clear();
            root.Casters.Clear();
            root.Members.Clear();
            _freeRoots.Push(root);
            _roots.Remove(o);
        }
        _sweepRoots.Clear();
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
                    part = new MergedMesh();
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
