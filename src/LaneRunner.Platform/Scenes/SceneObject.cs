using System.Numerics;

namespace LaneRunner.Platform.Scenes;

/// <summary>
/// An entity of a scene: a transform (position, rotation and scale relative to its parent),
/// an active flag, a name, a tag, a physics layer and its components.
/// </summary>
public sealed partial class SceneObject
{
    internal readonly List<Component> components = new(4);
    internal readonly List<SceneObject> children = new(0);
    internal SceneObject? parent;
    internal Scene? scene;
    internal bool activeSelf = true;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool isTemplate;
    internal long id;

    // The rotation first: the runtime lays out the flags just before the first of these, and an
    // object that spins reads both every frame.
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;

    /// <summary>Where the fields that components read and write every frame begin, for the walks' prefetch hints.</summary>
    internal ref Quaternion TransformFields => ref localRotation;

    internal SceneObject(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public GameHost Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index, 0 to 31.</summary>
    public int Layer { get; set; }

    public bool IsDestroyed => destroyed;

    /// <summary>A template is kept only as the model of copies: it is in no scene and gets no callbacks.</summary>
    public bool IsTemplate => isTemplate;

    public Scene? Scene => scene;
    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>
    /// Keeps room beside this object (among its parent's children, or its scene's top objects) for
    /// <paramref name="more"/> others, so that moving them there later allocates nothing.
    /// </summary>
    public void ReserveSiblings(int more)
    {
        var list = parent != null ? parent.children : scene?.roots;
        list?.EnsureCapacity(list.Count + more);
    }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>This object and all its parents are active (templates never are).</summary>
    public bool ActiveInHierarchy => activeCached;

    // Kept up to date on every change of the active flags, parents and destruction, because the
    // frame's walks ask for it of every component several times a frame.
    internal bool activeCached = true;

    internal void RecomputeActive()
    {
        bool parentActive = parent == null || parent.activeCached;
        bool active = parentActive && activeSelf && !destroyed && !isTemplate;
        if (active != activeCached)
        {
            activeCached = active;
            watcher?.ShownOrHidden(this);
        }
        for (int i = 0; i < children.Count; i++) children[i].RecomputeActive();
    }

    /// <summary>Shows or hides the object; components are told "enabled" or "disabled" as their effective state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool before = ActiveInHierarchy;
        activeSelf = value;
        RecomputeActive();
        if (ActiveInHierarchy != before) Host.HierarchyActivityChanged(this);
    }

    // ----- transform -----
    // The world matrix, rotation and scale are kept until this object's or a parent's local
    // transform changes. A dirty object's whole subtree is dirty too, so marking stops at the
    // first object that already is. The cache lives in an object of its own so that the fields the
    // frame's walks read stay together in few cache lines.
    private sealed class World
    {
        public Matrix4x4 Matrix;
        public Quaternion Rotation;
        public Vector3 Scale;
        // The rotation and scale are worked out only when asked for: most objects are only drawn.
        public bool Turned;
    }

    private readonly World world = new();
    private bool worldDirty = true;

    /// <summary>Goes up by one each time the world transform is recomputed, so caches of derived values can tell it changed.</summary>
    internal int worldVersion;

    internal IObjectWatcher? watcher;

    /// <summary>
    /// Told each time this object's world transform goes stale, by a change of its own local
    /// transform or a parent's: at most once until the transform is next worked out (by reading
    /// <see cref="CurrentWorldVersion"/>, <see cref="LocalToWorld"/> and the like), so a watcher
    /// that reads it back when told hears of every later move. Told too when the object is shown
    /// or hidden in the hierarchy, destroyed, or one of its components switched on or off.
    /// Setting it works the transform out.
    /// </summary>
    public IObjectWatcher? Watcher
    {
        get => watcher;
        set
        {
            watcher = value;
            EnsureWorld();
        }
    }

    internal void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        watcher?.Moved(this);
        for (int i = 0; i < children.Count; i++) children[i].Displaced();
    }

    // Its place or scale changed, or its parent's world did: its colliders reach elsewhere along z,
    // and its world is stale. A child hears of every change of its parent's world that follows a
    // reading of it even while its own is already stale, as its colliders' reach is made from it.
    private void Displaced()
    {
        if (colliderCount != 0) PlaceChanged();
        MarkWorldDirty();
    }

    /// <summary>How many of the components are registered colliders, so that moving an object without one costs nothing more.</summary>
    internal int colliderCount;

    // The place or scale of this object, or its parent's world, changed: its colliders reach elsewhere along z.
    private void PlaceChanged()
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Physics.BoxCollider c) c.PlaceChanged();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var w = world;
        var m = LocalMatrix(localPosition, localRotation, localScale);
        if (parent == null) w.Matrix = m;
        else
        {
            parent.EnsureWorld();
            w.Matrix = m * parent.world.Matrix;
        }
        w.Turned = false;
        worldDirty = false;
        worldVersion++;
    }

    // The world rotation and scale, from the parent's as they stand now: while this object's
    // matrix is up to date, so is the parent's, so they are what working them out with it gives.
    private World Turned()
    {
        EnsureWorld();
        var w = world;
        if (w.Turned) return w;
        if (parent == null)
        {
            w.Rotation = localRotation;
            w.Scale = localScale;
        }
        else
        {
            var pw = parent.Turned();
            w.Rotation = Quaternion.Normalize(Quaternion.Concatenate(localRotation, pw.Rotation));
            w.Scale = localScale * pw.Scale;
        }
        w.Turned = true;
        return w;
    }

    /// <summary>
    /// Scale, then rotation, then translation, as CreateScale(s) * CreateFromQuaternion(q) *
    /// CreateTranslation(t) gives it, bit for bit, without the two products: every other term of
    /// those sums is a zero, and one of them a positive zero, so each sum is its one product plus zero.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 t, Quaternion q, Vector3 s)
    {
        // Written into the rotation's own matrix, whose last column is already 0, 0, 0, 1: the
        // sixteen-number constructor is a call the JIT does not inline.
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 = s.X * m.M11 + 0f; m.M12 = s.X * m.M12 + 0f; m.M13 = s.X * m.M13 + 0f;
        m.M21 = s.Y * m.M21 + 0f; m.M22 = s.Y * m.M22 + 0f; m.M23 = s.Y * m.M23 + 0f;
        m.M31 = s.Z * m.M31 + 0f; m.M32 = s.Z * m.M32 + 0f; m.M33 = s.Z * m.M33 + 0f;
        m.M41 = t.X + 0f; m.M42 = t.Y + 0f; m.M43 = t.Z + 0f;
        return m;
    }

    /// <summary>
    /// Goes up each time the world transform is worked out again (brought up to date first), so a
    /// cache of anything made from it can tell whether to make it again.
    /// </summary>
    public int CurrentWorldVersion
    {
        get
        {
            EnsureWorld();
            return worldVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Displaced();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Displaced();
        }
    }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return world.Matrix;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            return Turned().Rotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation)));
    }

    /// <summary>Scale along the world axes, ignoring any rotation (enough for our uniform or axis-aligned scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent == null) return localScale;
            return Turned().Scale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Moves the object under another parent (or to the scene root). By default it keeps its world position.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant.");
        bool wasActive = ActiveInHierarchy;
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 lossy = LossyScale;
        var oldParent = parent;
        if (parent != null) parent.children.Remove(this);
        else scene?.roots.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.scene);
            SetTemplateRecursive(newParent.isTemplate);
        }
        else
        {
            scene?.roots.Add(this);
        }
        RecomputeActive();
        Host.Ui.TreeChanged(this, oldParent);
        worldDirty = false; // so that the mark below reaches the whole subtree
        Displaced();
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            if (newParent != null)
            {
                var ps = newParent.LossyScale;
                LocalScale = new Vector3(lossy.X / ps.X, lossy.Y / ps.Y, lossy.Z / ps.Z);
            }
            else LocalScale = lossy;
        }
        if (ActiveInHierarchy != wasActive) Host.HierarchyActivityChanged(this);
    }

    private void SetTemplateRecursive(bool t)
    {
        isTemplate = t;
        foreach (var c in children) c.SetTemplateRecursive(t);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    /// <summary>Marks the object (it must be a root object) to survive scene loads.</summary>
    public void KeepAcrossLoads() => Host.Scenes.KeepAcrossLoads(this);

    public override string ToString() => Name;
}
