using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Physics;

/// <summary>A box in the object's local space. Trigger colliders report contacts and never block.</summary>
public sealed class BoxCollider : Component
{
    internal int physicsId = -1;

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; } = true;

    protected internal override void OnCreated() => Host.Physics.Register(this);
    protected internal override void OnDestroyed() => Host.Physics.Unregister(this);

    /// <summary>The box in world space.</summary>
    public OrientedBox WorldBox
    {
        get
        {
            var o = SceneObject;
            var m = o.LocalToWorld;
            var center = Vector3.Transform(Center, m);
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
            return new OrientedBox(center,
                sx > 0 ? ax / sx : Vector3.UnitX, sy > 0 ? ay / sy : Vector3.UnitY, sz > 0 ? az / sz : Vector3.UnitZ,
                new Vector3(Size.X * sx, Size.Y * sy, Size.Z * sz) * 0.5f);
        }
    }
}
