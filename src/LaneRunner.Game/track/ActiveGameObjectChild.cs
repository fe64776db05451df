using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Tracks;

/// <summary>A coin group: remembers its coins' layout and brings them back at each placement.</summary>
public class ActiveGameObjectChild : Component
{
    public SceneObject[] CoinObject = [];
    public Vector3[] CoinObjectPos = [];

    protected override void OnEnabled() { }

    public void SetActivateGameObjectChild(bool active) { }
}
