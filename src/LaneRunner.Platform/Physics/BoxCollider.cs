using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Physics;

/// <summary>A box in the object's local space. Trigger colliders report contacts and never block.</summary>
public sealed class BoxCollider : Component
{
    internal int physicsId = -1;
    internal long registration; // order of registration, the order contacts are reported in

    private Vector3 center;
    private Vector3 size = Vector3.One;
    // The world box is kept until the object's world transform or the box itself changes.
    private OrientedBox worldBox;
    private int boxVersion = -1;

    public Vector3 Center { get => center; set { center = value; boxVersion = -1; PlaceChanged(); } }
    public Vector3 Size { get => size; set { size = value; boxVersion = -1; PlaceChanged(); } }
    public bool IsTrigger { get; set; } = true;

    protected internal override void OnCreated() => Host.Physics.Register(this);
    protected internal override void OnDestroyed() => Host.Physics.Unregister(this);
    // The copy sits on another object, whose world versions say nothing about the cached box, and
    // is registered as a collider of its own when it is created.
    protected internal override void OnCopied()
    {
        boxVersion = -1;
        physicsId = -1;
    }

    /// <summary>Told when the box's reach along z may have changed: the physics world works it out again when next asked.</summary>
    internal void PlaceChanged()
    {
        if (physicsId >= 0) Host.Physics.RangeChanged(physicsId);
    }

    /// <summary>The box in world space.</summary>
    public OrientedBox WorldBox
    {
        get
        {
            var o = SceneObject;
            int version = o.CurrentWorldVersion;
            if (version == boxVersion) return worldBox;
            worldBox = Compute(o.LocalToWorld);
            boxVersion = version;
            return worldBox;
        }
    }

    /// <summary>
    /// A cheap interval along z that holds the world box however the object and its parents are
    /// turned: the object's position, plus the box's offset and half size at the largest scale on
    /// the way up. It changes only with a place or a scale, so spinning objects keep it; the
    /// physics world keeps it until the object tells it otherwise (<see cref="PlaceChanged"/>) and
    /// hands it out through <see cref="PhysicsWorld.Range"/>.
    /// </summary>
    internal void ComputeZRange(out float lo, out float hi)
    {
        var o = SceneObject;
        float z = o.Position.Z;
        float k = MaxAbs(o.LocalScale);
        for (var p = o.Parent; p != null; p = p.Parent) k *= MaxAbs(p.LocalScale);
        var a = Vector3.Abs(size) * 0.5f;
        float r = k * (center.Length() + a.X + a.Y + a.Z);
        r = r * 1.0001f + 1e-4f; // room for rounding in the exact test
        lo = z - r;
        hi = z + r;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private OrientedBox Compute(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        return new OrientedBox(c,
            sx > 0 ? ax / sx : Vector3.UnitX, sy > 0 ? ay / sy : Vector3.UnitY, sz > 0 ? az / sz : Vector3.UnitZ,
            new Vector3(size.X * sx, size.Y * sy, size.Z * sz) * 0.5f);
    }
}
