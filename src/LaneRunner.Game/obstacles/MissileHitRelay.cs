using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Obstacles;

/// <summary>Makes the missile react when the runner runs into it.</summary>
public sealed class MissileHitRelay : Component
{
    public Missile? missile;

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (missile != null && ObstacleHit.IsHit(other, SceneObject)) missile.Impacted();
    }
}
