using System.Text.Json;
using LaneRunner.Game.Obstacles;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>The game's lines of the trace: the game's and the runner's members of the state line, and the hit event.</summary>
public static class GameTrace
{
    /// <summary>The state line's members of the game and its runner; true when there is a runner, whose power-ups follow.</summary>
    public static bool WriteState(Utf8JsonWriter w)
    {
        var gm = GameManager.gm;
        if (!gm.Alive()) return false;
        w.WriteNumber("balance", gm.coins);
        w.WriteNumber("characterIndex", gm.characterIndex);
        w.WriteBoolean("finished", gm.m_Finished);
        var p = gm.player;
        if (!p.Alive()) return false;
        w.WriteNumber("score", p.score);
        w.WriteNumber("coins", p.coins);
        w.WriteNumber("lives", p.currentLife);
        w.WriteNumber("speed", p.speed);
        w.WriteNumber("x", p.SceneObject.Position.X);
        // Only where an assist is on, so the usual runs' lines stay as they were.
        if (p.Assisted) w.WriteBoolean("assisted", true);
        return true;
    }

    /// <summary>An obstacle's contact cost the runner a life.</summary>
    public static void Hit(Component runner, SceneObject obstacle, int lives) =>
        runner.Host.Trace?.Event(runner.Host.Clock.FrameCount, "hit", "obstacle", ObstacleTrace.ItemName(obstacle), "lives", lives);
}
