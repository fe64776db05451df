using LaneRunner.Platform;

namespace LaneRunner.Game.Scenes;

/// <summary>Builds scene data of the start screen.</summary>
public static class StartScene
{
    public static void Build(GameHost host)
    {
        host.CreateObject("Start");
    }
}
