using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Track;

/// <summary>A coin, remembering the group it goes back to after the magnet has pulled it.</summary>
public class Coin : Component
{
    public SceneObject? transformParent;

    protected override void OnFirstFrame() => transformParent = SceneObject.Parent;
}
