using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.State;

/// <summary>
/// The runner as the track, the obstacles and the missions see it: the track asks the runner that reaches a
/// segment's end to speed up, an obstacle asks whether its contact counts, a missile whether to fly, and a
/// mission follows the run while its runner is there.
/// </summary>
public interface IRunner
{
    SceneObject SceneObject { get; }

    /// <summary>The runner steers: not in a countdown, not down after a hit.</summary>
    bool CanSteer { get; }

    /// <summary>The invincibility power-up is under way.</summary>
    bool _invincible { get; }

    /// <summary>This obstacle's contact has just cost the runner a life, in this frame.</summary>
    bool WasJustHitBy(SceneObject obstacle);

    void IncreaseSpeed();
}
