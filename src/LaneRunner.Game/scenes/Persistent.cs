using LaneRunner.Platform;

namespace LaneRunner.Game.Scenes;

/// <summary>The objects that live for the whole game, placed in the start scene: game manager, audio manager, localisation, ads manager.</summary>
public static class Persistent
{
    public static void Build(GameHost host)
    {
        AdsSetup.Build(host);
    }
}
