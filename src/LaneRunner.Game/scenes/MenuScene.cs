using LaneRunner.Platform;

namespace LaneRunner.Game.Scenes;

/// <summary>Builds scene data of the main menu.</summary>
public static class MenuScene
{
    public static void Build(GameHost host)
    {
        host.CreateObject("Menu");
    }
}
