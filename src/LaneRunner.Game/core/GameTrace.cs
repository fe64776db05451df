using System.Text.Json;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>The game's members of the trace's state line.</summary>
public static class GameTrace
{
    public static void WriteState(Utf8JsonWriter w)
    {
        var gm = GameManager.gm;
        if (!gm.Alive()) return;
        w.WriteNumber("balance", gm.coins);
        w.WriteNumber("characterIndex", gm.characterIndex);
        w.WriteBoolean("finished", gm.m_Finished);
        var p = gm.player;
        if (!p.Alive()) return;
        w.WriteNumber("score", p.score);
        w.WriteNumber("coins", p.coins);
        w.WriteNumber("lives", p.currentLife);
        w.WriteNumber("speed", p.speed);
        w.WriteNumber("x", p.SceneObject.Position.X);
    }
}
