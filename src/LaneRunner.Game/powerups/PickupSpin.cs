/*
 * Turns an object about its Y axis and bobs it on a sine each frame. Local X and Z are kept, but
 * the height is overwritten, so it has to be set through baseHeight.
 */
using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Powerups;

/// <summary>Turns and bobs a pickup's look so that it reads as something to grab.</summary>
public class PickupSpin : Component
{
    public float degreesPerSecond = 120;
    public float bobHeight = 0.15f;
    public float bobPerSecond = 1.5f;
    public float baseHeight = 1;

    private float angle;
    private float phase;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // Wrapping keeps the float small and therefore precise; 120 degrees per second make a turn
        // in 3 seconds.
        angle = (angle + degreesPerSecond * dt) % 360f;
        phase = (phase + bobPerSecond * dt * MathF.Tau) % MathF.Tau;
        var o = SceneObject;
        o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
        var p = o.LocalPosition;
        o.LocalPosition = new Vector3(p.X, baseHeight + MathF.Sin(phase) * bobHeight, p.Z);
    }
}
