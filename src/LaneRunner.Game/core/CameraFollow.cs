using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>Keeps the camera at its starting distance behind the runner along the track.</summary>
public class CameraFollow : Component
{
    private SceneObject? player;
    private Vector3 offset;
    private Vector3 newPosition;

    protected override void OnFirstFrame()
    {
        player = Host.FindWithTag("Player");
        if (player != null) offset = SceneObject.Position - player.Position;
    }

    protected override void OnAfterFrame()
    {
        if (!player.Alive()) return;
        var own = SceneObject.Position;
        newPosition = new Vector3(own.X, own.Y, player.Position.Z + offset.Z);
        SceneObject.Position = newPosition;
    }
}
