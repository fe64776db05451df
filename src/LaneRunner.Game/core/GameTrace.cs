using System.Text.Json;
using LaneRunner.Game.Track;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>The game's lines of the trace: the game's and the runner's members of the state line, and the hit and react events.</summary>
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
        runner.Host.Trace?.Event(runner.Host.Clock.FrameCount, "hit", "obstacle", ItemName(obstacle), "lives", lives);

    /// <summary>An obstacle entered its hit reaction.</summary>
    public static void React(Component obstacle, string state) =>
        obstacle.Host.Trace?.Event(obstacle.Host.Clock.FrameCount, "react", "name", ItemName(obstacle.SceneObject), "state", state);

    /// <summary>The name of the track item an object belongs to (the copy its segment placed), else of its topmost parent.</summary>
    public static string ItemName(SceneObject o)
    {
        while (o.Parent != null && o.Parent.GetComponent<Track.Track>() == null) o = o.Parent;
        return o.Name;
    }
}
