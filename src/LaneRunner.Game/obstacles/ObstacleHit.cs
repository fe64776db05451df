using LaneRunner.Platform.Physics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;

namespace LaneRunner.Game.Obstacles;

/// <summary>The rules the obstacles share: when a contact counts as a hit, and when they may make a sound.</summary>
internal static class ObstacleHit
{
    /// <summary>Neither protection runs and the contact is the runner's.</summary>
    public static bool IsHit(BoxCollider other)
    {
        var gm = GameManager.gm;
        if (gm != null && gm.invicible) return false;
        var player = gm?.player;
        if (player != null && player._invincible) return false;
        return other.SceneObject.Tag == "Player";
    }

    public static bool SoundOn => AudioManager.am is { } am && am.activeSound == 1;

    public static bool RunFinished => GameManager.gm is { m_Finished: true };
}
