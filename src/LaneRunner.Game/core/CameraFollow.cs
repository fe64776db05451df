using System.Numerics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.View;

namespace LaneRunner.Game.Core;

/// <summary>Keeps the camera at its starting distance behind the runner along the track.</summary>
public class CameraFollow : Component
{
    private SceneObject? player;
    private Vector3 offset;
    private Vector3 newPosition;
    private ViewClearance? clearance;

    protected override void OnFirstFrame()
    {
        player = Host.FindWithTag("Player");
        if (player != null) offset = SceneObject.Position - player.Position;
        clearance = GetComponent<ViewClearance>();
        clearance?.Follow(player);
    }

    protected override void OnAfterFrame()
    {
        if (!player.Alive()) return;
        var own = SceneObject.Position;
        newPosition = new Vector3(own.X, own.Y, player.Position.Z + offset.Z);
        SceneObject.Position = newPosition;
        // Judged from where the camera now is, so the fading matches the frame about to be drawn.
        clearance?.Apply();
    }
}
