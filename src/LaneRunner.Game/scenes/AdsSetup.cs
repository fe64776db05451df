using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Scenes;

/// <summary>The ads manager's scene object, with its identifiers.</summary>
public static class AdsSetup
{
    public static SceneObject Build(GameHost host) => host.CreateObject("AdsManager");
}
