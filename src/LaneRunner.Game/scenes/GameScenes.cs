using LaneRunner.Platform;

namespace LaneRunner.Game.Scenes;

/// <summary>The game's three scenes by index: start screen, menu and run.</summary>
public static class GameScenes
{
    public static void Register(GameHost host)
    {
        host.Scenes.Register(0, "Start", StartScene.Build);
        host.Scenes.Register(1, "Menu", MenuScene.Build);
        host.Scenes.Register(2, "Game", GameScene.Build);
        // The records count hits and power-ups under the names the kinds' records give.
        Progress.Records.Of(host).CountKinds(Templates.ObstacleTemplates.CountedKinds.Select(k => k.Name),
            Templates.Pickups.CountedKinds.Select(k => k.Name), o => Templates.ObstacleTemplates.RecordOf(o).RecordKey);
    }
}
