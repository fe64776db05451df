using System.Numerics;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>
/// Turns its object about an axis, or several objects at one shared angle, and may bob it up and down:
/// coins, pickups, the knocked-out stars and the figures on show all use it with their own values.
/// </summary>
public sealed class Spinner : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 90f;
    /// <summary>The current angle in degrees; set it to start from elsewhere.</summary>
    public float Angle;
    /// <summary>Figures on show keep turning while the game is paused.</summary>
    public bool Unscaled;
    /// <summary>The pose that is turned, e.g. a coin stood on its edge.</summary>
    public Quaternion Rest = Quaternion.Identity;
    /// <summary>When set, these turn instead of the spinner's own object, so a group's coins keep in step.</summary>
    public SceneObject[] Targets = [];
    /// <summary>Height of the bob about <see cref="BaseHeight"/>; 0 leaves the height alone.</summary>
    public float BobHeight;
    public float BobPerSecond = 1.5f;
    public float BaseHeight = 1;
    private float phase;

    protected override void OnFrame()
    {
        float dt = Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Angle = Cycle.Wrap(Angle + DegreesPerSecond * dt, 360f);
        var q = Quaternion.Concatenate(Rest, Quaternion.CreateFromAxisAngle(Axis, Angle * (MathF.PI / 180f)));
        if (Targets.Length == 0) SceneObject.LocalRotation = q;
        else for (int i = 0; i < Targets.Length; i++) Targets[i].LocalRotation = q;
        if (BobHeight == 0) return;
        phase = Cycle.Wrap(phase + BobPerSecond * dt * MathF.Tau, MathF.Tau);
        var p = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new Vector3(p.X, BaseHeight + MathF.Sin(phase) * BobHeight, p.Z);
    }
}
