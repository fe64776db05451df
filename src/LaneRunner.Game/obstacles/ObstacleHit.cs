using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Services;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Obstacles;

/// <summary>The rules the obstacles share: when a contact counts as a hit, and when they may make a sound.</summary>
internal static class ObstacleHit
{
    /// <summary>
    /// The runner's contact with <paramref name="self"/> counts when it has just cost the runner a life (whose
    /// protection then starts before this obstacle hears of the contact), or else when neither protection runs.
    /// </summary>
    public static bool IsHit(BoxCollider other, SceneObject self)
    {
        var gm = IRunManager.Current;
        var player = gm?.Runner;
        if (other.SceneObject.Tag == "Player" && player is Component runner && runner.Alive() && player.WasJustHitBy(self)) return true;
        if (gm != null && gm.invicible) return false;
        if (player != null && player._invincible) return false;
        return other.SceneObject.Tag == "Player";
    }

    public static bool SoundOn => AudioManager.am is { } am && am.activeSound == 1;

    public static bool RunFinished => IRunManager.Current is { m_Finished: true };
}
