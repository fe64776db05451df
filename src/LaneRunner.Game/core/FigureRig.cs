using System.Numerics;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>One pose of the figure: limb angles in radians about x (negative swings forward), the body's pitch and lift.</summary>
public struct FigurePose
{
    public float Pitch, Lift, LegL, LegR, ArmL, ArmR, ArmSpread, HeadPitch, Extra;

    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float t) => new()
    {
        Pitch = a.Pitch + (b.Pitch - a.Pitch) * t,
        Lift = a.Lift + (b.Lift - a.Lift) * t,
        LegL = a.LegL + (b.LegL - a.LegL) * t,
        LegR = a.LegR + (b.LegR - a.LegR) * t,
        ArmL = a.ArmL + (b.ArmL - a.ArmL) * t,
        ArmR = a.ArmR + (b.ArmR - a.ArmR) * t,
        ArmSpread = a.ArmSpread + (b.ArmSpread - a.ArmSpread) * t,
        HeadPitch = a.HeadPitch + (b.HeadPitch - a.HeadPitch) * t,
        Extra = a.Extra + (b.Extra - a.Extra) * t,
    };
}

/// <summary>
/// The figure's moving parts, so the pose functions need no lookups by name. Poses come in through
/// <see cref="Apply"/>: a new animation state blends in from wherever the figure was, and on top
/// the body leans into sideways moves and squashes when it lands.
/// </summary>
public sealed class FigureRig : Component
{
    public SceneObject? model;
    public SceneObject? head;
    public SceneObject? armL;
    public SceneObject? armR;
    public SceneObject? legL;
    public SceneObject? legR;
    /// <summary>Antenna or tail.</summary>
    public SceneObject? extra;
    public Quaternion extraRest = Quaternion.Identity;
    public bool extraWags;

    /// <summary>Seconds a new state takes to blend in.</summary>
    public float blendSeconds = 0.14f;
    /// <summary>Lean in radians per metre a second sideways, and the most it leans.</summary>
    public float leanPerSpeed = 0.025f, maxLean = 0.22f;
    /// <summary>How deep a landing squashes (share of the height) and for how long.</summary>
    public float squashDepth = 0.2f, squashSeconds = 0.22f;

    private AnimationController? controller;
    private string? state;
    private FigurePose from, shown;
    private float blend = 1, lean, squashAge = float.MaxValue, lastVy;
    private Vector3 lastPosition;
    private long frame = -1;
    private bool posed;

    protected override void OnCreated() => controller = GetComponent<AnimationController>();

    /// <summary>Puts the figure in <paramref name="target"/>, blended in after a change of state.</summary>
    public void Apply(in FigurePose target)
    {
        controller ??= GetComponent<AnimationController>();
        string? now = controller?.CurrentStateName;
        if (!posed)
        {
            posed = true;
            state = now;
            shown = target;
            lastPosition = SceneObject.Position;
        }
        else if (!string.Equals(now, state, StringComparison.Ordinal))
        {
            state = now;
            from = shown;
            blend = 0;
        }
        // The controller may pose more than once a frame (on entering a state and stepping it).
        long f = Host.Clock.FrameCount;
        float dt = f != frame ? Time.DeltaTime : 0;
        frame = f;
        if (dt > 0) Follow(dt);
        blend = blendSeconds > 0 ? MathF.Min(1, blend + dt / blendSeconds) : 1;
        float k = blend * blend * (3 - 2 * blend);
        shown = blend < 1 ? FigurePose.Lerp(from, target, k) : target;
        Write(shown);
    }

    /// <summary>The lean and the landing's squash from how the figure moved this frame.</summary>
    private void Follow(float dt)
    {
        Vector3 p = SceneObject.Position;
        Vector3 v = (p - lastPosition) / dt;
        lastPosition = p;
        // A teleport (a new run, the runner placed again) is no move to lean into.
        if (v.LengthSquared() > 400 * 400) v = Vector3.Zero;
        float targetLean = Math.Clamp(v.X * leanPerSpeed, -maxLean, maxLean);
        lean += (targetLean - lean) * MathF.Min(1, dt / 0.06f);
        if (lastVy < -1.5f && v.Y > -0.2f) squashAge = 0;
        else if (squashAge < float.MaxValue) squashAge += dt;
        lastVy = v.Y;
    }

    private void Write(in FigurePose p)
    {
        if (model != null)
        {
            // The top of the body goes the way it moves: about z, +x up is a negative turn.
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -lean) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.Pitch);
            model.LocalPosition = new Vector3(0, p.Lift, 0);
            float s = squashAge < squashSeconds ? MathF.Sin(squashAge / squashSeconds * MathF.PI) * squashDepth : 0;
            model.LocalScale = new Vector3(1 + s * 0.6f, 1 - s, 1 + s * 0.6f);
        }
        if (legL != null) legL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.LegL);
        if (legR != null) legR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.LegR);
        if (armL != null) armL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -p.ArmSpread) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.ArmL);
        if (armR != null) armR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.ArmSpread) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.ArmR);
        if (head != null) head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.HeadPitch);
        if (extra != null)
            extra.LocalRotation = extraWags
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Extra) * extraRest
                : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Extra) * extraRest;
    }
}
