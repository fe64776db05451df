using LaneRunner.Platform;

namespace LaneRunner.Game.Scenes;

/// <summary>Builds scene data of the run.</summary>
public static class GameScene
{
    public static void Build(GameHost host)
    {
        host.CreateObject("Game");
    }
}
