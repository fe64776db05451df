using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Tracks;

/// <summary>A coin, remembering the group it goes back to after the magnet has pulled it.</summary>
public class Coin : Component
{
    public SceneObject? transformParent;

    protected override void OnFirstFrame() { }
}
