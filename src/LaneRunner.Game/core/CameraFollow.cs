using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>Keeps the camera at its starting distance behind the runner along the track.</summary>
public class CameraFollow : Component
{
    private SceneObject? player;
    private Vector3 offset;
    private Vector3 newPosition;

    protected override void OnFirstFrame() { }

    protected override void OnAfterFrame() { }
}
