/*
 * Builds the templates of the obstacles that walk across the lanes. LowWalker and TallWalker each
 * make a root and call WalkerRig, which adds a Walker object carrying the hitbox, sound channel,
 * animation and patrol, with a Body child below it. They then hang their shapes on that body, the
 * only object the shared animation graph poses.
 */
using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Game.Core;
using LaneRunner.Game.Obstacles;

namespace LaneRunner.Game.Scenes.Templates;

public static partial class ObstacleTemplates
{
    /// <summary>
    /// One graph serves all walkers, so its clips must keep no state and write only to the body
    /// they are given. The parameter names are plain strings, and whatever sets them has to use the
    /// same spelling.
    /// </summary>
    private static readonly AnimationGraph WalkerGraph = new AnimationGraph("Walk")
        .Parameter("SpeedRatio", ParameterKind.Float, 1)
        .Parameter("Dead", ParameterKind.Trigger)
        .Parameter("Reiniciar", ParameterKind.Trigger)
        .State("Walk", new AnimationClip("Walk", 1f, static (body, t) =>
        {
            // One sine wave per loop: the body hops twice, as the height uses the absolute value,
            // but leans once to each side. At t 0.25 it is 0.07 up and tilted 9 degrees, at 0.75
            // as high and tilted -9. Both ends are zero, so the loop has no jump.
            float s = MathF.Sin(2 * MathF.PI * t);
            body.LocalPosition = new Vector3(0, 0.07f * MathF.Abs(s), 0);
            body.LocalRotation = WorldKit.RotZ(9 * s);
        }, loop: true), speedParameter: "SpeedRatio")
        .State("Dead", new AnimationClip("Dead", 0.5f, static (body, t) =>
        {
            // Clears the hop left by the walk, so the body falls from ground level.
            body.LocalPosition = Vector3.Zero;
            // The argument reaches 1 at t 0.35 and grows past it until the clip ends, so holding
            // the fallen pose depends on Ease limiting its input.
            body.LocalRotation = WorldKit.RotX(-85 * Ease(t / 0.35f));
        }))
        .Move(null, "Dead", new Condition("Dead", ConditionMode.Trigger))
        .Move("Dead", "Walk", new Condition("Reiniciar", ConditionMode.Trigger));

    private static (SceneObject Walker, SceneObject Body) WalkerRig(GameHost host, SceneObject root, Sounds sounds, float x, float laneOffset,
        Vector3 hitCenter, Vector3 hitSize)
    {
        var walker = host.CreateObject("Walker", root);
        walker.LocalPosition = new Vector3(x, 0, 0);
        // Kept apart from the walker because the clips overwrite local position and rotation,
        // which would wipe the walker's own x.
        var body = host.CreateObject("Body", walker);
        // On the walker and not the body, so the hitbox does not bob or fall over with the
        // animation.
        Hitbox(walker, hitCenter, hitSize);
        Channel(walker, 1f);
        var anim = walker.AddComponent<AnimationController>();
        anim.Graph = WalkerGraph;
        anim.PoseTarget = body;
        var patrol = walker.AddComponent<PatrollingObstacle>();
        patrol.animator = anim;
        patrol.laneOffset = laneOffset;
        patrol.minTime = 2.5f;
        patrol.maxTime = 4.5f;
        // A missing bank passes null to Clips.
        patrol.patrollingSound = Clips(sounds.Bank?.WalkerLoop);
        patrol.hitClip = sounds.Hit;
        return (walker, body);
    }

    /// <summary>A low beetle that patrols all three lanes: jump it.</summary>
    private static SceneObject LowWalker(GameHost host, Sounds sounds)
    {
        var root = host.CreateTemplate("WalkerLow");
        // The hitbox spans 0 to 0.66, just over the shell's top at 0.635. Starting at x 0, the
        // offset 1.4 matches the centres of the outer lanes.
        var (_, body) = WalkerRig(host, root, sounds, 0, 1.4f, new Vector3(0, 0.33f, 0), new Vector3(0.9f, 0.66f, 0.8f));
        WorldKit.Shape(host, body, "Shell", Shape.Sphere, new Vector3(0.9f, 0.55f, 0.85f), new Vector3(0, 0.36f, 0), Palette.Violet);
        WorldKit.Shape(host, body, "Band", Shape.Cylinder, new Vector3(0.92f, 0.08f, 0.86f), new Vector3(0, 0.3f, 0), Palette.Ink);
        foreach (float ex in new[] { -0.16f, 0.16f })
        {
            // The face looks towards negative z; the pupil is centred on the eye's front surface,
            // so half of it shows.
            WorldKit.Shape(host, body, "Eye", Shape.Sphere, new Vector3(0.18f), new Vector3(ex, 0.5f, -0.36f), Palette.Text);
            WorldKit.Shape(host, body, "Pupil", Shape.Sphere, new Vector3(0.08f), new Vector3(ex, 0.5f, -0.45f), Palette.Ink);
        }
        foreach (float lx in new[] { -0.35f, 0.35f })
            foreach (float lz in new[] { -0.22f, 0.22f })
                WorldKit.Shape(host, body, "Leg", Shape.Cylinder, new Vector3(0.1f, 0.18f, 0.1f), new Vector3(lx, 0.09f, lz), Palette.Ink);
        return root;
    }

    /// <summary>A tall robot that patrols two lanes: take the third.</summary>
    private static SceneObject TallWalker(GameHost host, Sounds sounds, string name, float x)
    {
        var root = host.CreateTemplate(name);
        // The offset is half a lane step, so x belongs midway between two lanes: 0.7 gives 0 and
        // 1.4. The arms and the antenna's tip lie outside the hitbox.
        var (_, body) = WalkerRig(host, root, sounds, x, 0.7f, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 1.8f, 0.5f));
        foreach (float lx in new[] { -0.16f, 0.16f })
            WorldKit.Shape(host, body, "Leg", Shape.Box, new Vector3(0.16f, 0.7f, 0.2f), new Vector3(lx, 0.35f, 0), Palette.Ink);
        WorldKit.Shape(host, body, "Torso", Shape.Box, new Vector3(0.62f, 0.7f, 0.42f), new Vector3(0, 1.05f, 0), Palette.Bad);
        WorldKit.Shape(host, body, "Chest", Shape.Box, new Vector3(0.3f, 0.2f, 0.05f), new Vector3(0, 1.1f, -0.22f), WorldKit.Mat(Palette.Gold, unlit: true));
        WorldKit.Shape(host, body, "Head", Shape.Box, new Vector3(0.42f, 0.34f, 0.36f), new Vector3(0, 1.6f, 0), WorldKit.Metal);
        WorldKit.Shape(host, body, "Visor", Shape.Box, new Vector3(0.34f, 0.1f, 0.05f), new Vector3(0, 1.63f, -0.19f), WorldKit.Mat(Palette.Cool, unlit: true));
        WorldKit.Shape(host, body, "Antenna", Shape.Cylinder, new Vector3(0.04f, 0.2f, 0.04f), new Vector3(0, 1.87f, 0), WorldKit.Metal);
        foreach (float ax in new[] { -0.4f, 0.4f })
            WorldKit.Shape(host, body, "Arm", Shape.Box, new Vector3(0.14f, 0.6f, 0.16f), new Vector3(ax, 1.0f, 0), WorldKit.Metal);
        return root;
    }
}
