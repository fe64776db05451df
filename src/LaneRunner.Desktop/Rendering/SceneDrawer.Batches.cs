using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using Raylib_cs;
using Shape = LaneRunner.Platform.Rendering.Shape;
using Material = LaneRunner.Platform.Rendering.Material;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Desktop.Rendering;

/// <summary>How the drawer sorts shapes into merged batches: still geometry per segment, moving geometry per frame, and the sweep of unused batches.</summary>
internal sealed partial class SceneDrawer
{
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
            part = _freeParts.Count > 0 ? _freeParts.Pop() : new MergedMesh();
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
        // Batches for looks that start to move and for segments first seen well into a run, and the
        // particles' own, made now with their first chunks.
        while (_freeParts.Count < PartsAhead) _freeParts.Push(new MergedMesh().Reserve());
        while (_freeRoots.Count < RootsAhead) _freeRoots.Push(new RootBatch().Reserved());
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
}
