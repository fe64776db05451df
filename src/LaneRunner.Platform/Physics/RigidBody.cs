using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Physics;

/// <summary>A body moved by its velocity at each fixed physics step. No gravity: the game places heights itself.</summary>
public sealed class RigidBody : Component
{
    public Vector3 Velocity { get; set; }

    protected internal override void OnCreated() => Host.Physics.Register(this);
    protected internal override void OnDestroyed() => Host.Physics.Unregister(this);
}
