using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Scenes;

/// <summary>Turns its object slowly about the vertical axis, for the figures on show.</summary>
public sealed class StandSpinner : Component
{
    public float degreesPerSecond = 40;
    private float angle;

    protected override void OnFrame()
    {
        angle = (angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
    }
}
