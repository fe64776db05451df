/*
 * Turns a time into limb angles for a figure. Each pose method computes its angles from the time
 * it is given and hands them to Set, which looks up the object's FigureRig and applies one
 * FigurePose. Nothing is remembered between calls, so a pose can be sampled at any time and in any
 * order. Smooth supplies the eased ramps.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Scenes;

/// <summary>Procedural poses: limb angles in radians about x (negative swings forward), the body's pitch and lift.</summary>
internal static class Poses
{
    public const float RunCycle = 0.5f;

    private static void Set(SceneObject o, float pitch, float lift, float legL, float legR, float armL, float armR,
        float armSpread = 0.08f, float headPitch = 0, float extra = 0)
    {
        // An object without a rig is skipped silently.
        var rig = o.GetComponent<FigureRig>();
        if (rig == null) return;
        rig.Apply(new FigurePose
        {
            Pitch = pitch, Lift = lift, LegL = legL, LegR = legR, ArmL = armL, ArmR = armR,
            ArmSpread = armSpread, HeadPitch = headPitch, Extra = extra,
        });
    }

    /// <summary>
    /// Eases with flat ends: 0.25 gives 0.156, 0.5 gives 0.5, and input outside 0 to 1 holds at the
    /// nearer end.
    /// </summary>
    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    public static void Idle(SceneObject o, float t)
    {
        float b = MathF.Sin(t * MathF.PI);
        Set(o, 0, 0.01f * b, 0, 0, 0.05f * b, -0.05f * b, 0.1f, -0.04f * b, 0.25f * MathF.Sin(t * MathF.PI * 2));
    }

    public static void Run(SceneObject o, float t)
    {
        float s = MathF.Sin(t / RunCycle * MathF.PI * 2);
        // The absolute value gives two bobs per cycle, highest as the legs pass each other.
        float bob = MathF.Abs(MathF.Cos(t / RunCycle * MathF.PI * 2)) * 0.06f;
        Set(o, 0.12f, bob, -0.8f * s, 0.8f * s, 0.75f * s, -0.75f * s, 0.1f, -0.08f, 0.35f * s);
    }

    public static void RunStart(SceneObject o, float t)
    {
        float k = Smooth(t / 0.35f);
        float s = MathF.Sin(k * MathF.PI * 0.5f);
        Set(o, 0.3f * (1 - k) + 0.12f * k, 0.03f * k, -0.8f * s, 0.5f * (1 - k), 0.75f * s, -0.9f * (1 - k), 0.1f, -0.1f, 0.2f * s);
    }

    public static void Jump(SceneObject o, float t)
    {
        float tuck = MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI);
        Set(o, 0.1f - 0.15f * tuck, 0.05f * tuck, -1.3f * tuck, -0.6f * tuck, -2.4f * tuck, -2.1f * tuck, 0.25f * tuck + 0.08f, 0.15f * tuck, 0.6f * tuck);
    }

    public static void Slide(SceneObject o, float t)
    {
        // Leaning back so the head stays under the halved collider.
        float k = Smooth(Math.Min(t, 1 - t) * 8f);
        Set(o, -0.95f * k, -0.25f * k, -0.5f * k, -0.25f * k, -0.6f * k, -0.6f * k, 0.5f * k + 0.08f, 0.5f * k, -0.4f * k);
    }

    public static void Hit(SceneObject o, float t)
    {
        float k = MathF.Sin(Math.Clamp(t / 0.6f, 0, 1) * MathF.PI);
        float wobble = MathF.Sin(t * 40f) * 0.15f * k;
        Set(o, -0.35f * k + wobble, 0, 0.3f * k, -0.2f * k, -1.6f * k, -1.2f * k, 1.0f * k + 0.08f, -0.4f * k, 0.8f * wobble);
    }

    public static void Dead(SceneObject o, float t)
    {
        // Down after 0.7, then holds there.
        float k = Smooth(t / 0.7f);
        Set(o, -MathF.PI * 0.5f * k, 0.16f * k, -0.2f * k, 0.15f * k, -2.8f * k, -2.6f * k, 0.9f * k + 0.08f, -0.2f * k, 0);
    }

    public static void Replay(SceneObject o, float t)
    {
        // Starts from Dead's final pose, so the shared factors must stay equal in both methods.
        float k = 1 - Smooth(t / 1f);
        float hop = MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI) * 0.08f;
        Set(o, -MathF.PI * 0.5f * k, 0.16f * k + hop, -0.2f * k, 0.15f * k, -2.8f * k, -2.6f * k, 0.9f * k + 0.08f, -0.2f * k, 0.5f * hop);
    }
}
