using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Track;
using LaneRunner.Game.View;

namespace LaneRunner.Game.Scenes.Templates;

public static partial class ObstacleTemplates
{
    private const float MissileStart = 25f;
    private const float MissileTravel = 60f;
    private const float MissileFlight = 2.4f;
    private const float MissileHeight = 0.75f;

    /// <summary>
    /// The ground warning throbs in size but never goes out while the missile is still to come, so a
    /// glance at any moment finds it; only the finished flight takes it away.
    /// </summary>
    public const float WarningStretch = 1.6f;

    private static void Warn(SceneObject root, float t, float period, bool shown)
    {
        float s = 0.85f + 0.3f * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / period));
        // Drawn out along the lane, so the markers stay large on screen seen from far behind.
        root.Children[1].LocalScale = shown ? new Vector3(s, 1, WarningStretch * s) : Vector3.Zero;
    }

    private static readonly AnimationGraph MissileGraph = new AnimationGraph(MissileIdle)
        .Parameter("Run", ParameterKind.Trigger)
        .Parameter("Death", ParameterKind.Trigger)
        .Parameter("Reiniciar", ParameterKind.Trigger)
        .Parameter("Near", ParameterKind.Bool)
        .State(MissileIdle, new AnimationClip(MissileIdle, 0.6f, static (root, t) =>
        {
            var body = root.Children[0];
            body.LocalPosition = new Vector3(0, -5, MissileStart);
            body.LocalScale = Vector3.One;
            Warn(root, t, 0.6f, true);
        }, loop: true))
        .State("Run", new AnimationClip("Run", MissileFlight, static (root, t) =>
        {
            root.Children[0].LocalPosition = new Vector3(0, MissileHeight, MissileStart - MissileTravel * t / MissileFlight);
            Warn(root, t, 0.25f, t < MissileFlight - 0.01f);
        }))
        .State("Death", new AnimationClip("Death", 0.6f, static (root, t) =>
        {
            var body = root.Children[0];
            var p = body.LocalPosition;
            body.LocalPosition = new Vector3(p.X, MathF.Max(-5, MissileHeight - 8 * t * t), p.Z);
            body.LocalScale = new Vector3(MathF.Max(0.01f, 1 - 1.6f * t));
            Warn(root, t, 1f, false);
        }))
        .Move(null, "Death", new Condition("Death", ConditionMode.Trigger))
        .Move(null, MissileIdle, new Condition("Reiniciar", ConditionMode.Trigger))
        // A reset that arrives after the missile was parked is used up here, not on its next flight.
        .Move(MissileIdle, MissileIdle, new Condition("Reiniciar", ConditionMode.Trigger))
        .Move(MissileIdle, "Run", new Condition("Run", ConditionMode.Trigger), new Condition("Near", ConditionMode.IsTrue));

    /// <summary>Flies down its lane at the runner after a blinking warning on the ground: change lane.</summary>
    private static SceneObject MissileTemplate(GameHost host, Sounds sounds, string name, float speed)
    {
        var root = host.CreateTemplate(name);
        var body = host.CreateObject("Body", root);
        body.LocalPosition = new Vector3(0, -5, MissileStart);
        Hitbox(body, Vector3.Zero, new Vector3(0.55f, 0.55f, 1.5f));
        WorldKit.Shape(host, body, "Hull", Shape.Cylinder, new Vector3(0.42f, 1.1f, 0.42f), Vector3.Zero, WorldKit.Metal, WorldKit.RotX(90));
        WorldKit.Shape(host, body, "Nose", Shape.Cone, new Vector3(0.42f, 0.45f, 0.42f), new Vector3(0, 0, -0.77f), Palette.Bad, WorldKit.RotX(-90));
        WorldKit.Shape(host, body, "FinV", Shape.Box, new Vector3(0.05f, 0.8f, 0.3f), new Vector3(0, 0, 0.45f), Palette.Bad);
        WorldKit.Shape(host, body, "FinH", Shape.Box, new Vector3(0.8f, 0.05f, 0.3f), new Vector3(0, 0, 0.45f), Palette.Bad);
        WorldKit.Shape(host, body, "Flame", Shape.Sphere, new Vector3(0.32f, 0.32f, 0.6f), new Vector3(0, 0, 0.85f), WorldKit.Mat(Palette.Accent, unlit: true));

        // Bright diamonds with a pale rim read against the dark asphalt from far off.
        var warning = host.CreateObject("Warning", root);
        var red = WorldKit.Mat(Palette.Warning, unlit: true);
        var rim = WorldKit.Mat(Palette.Gold, unlit: true);
        for (int i = 0; i < 4; i++)
        {
            WorldKit.Shape(host, warning, "MarkerRim", Shape.Box, new Vector3(0.95f, 0.03f, 0.95f), new Vector3(0, 0.025f, i * 1.6f), rim, WorldKit.RotY(45));
            WorldKit.Shape(host, warning, "Marker", Shape.Box, new Vector3(0.7f, 0.03f, 0.7f), new Vector3(0, 0.04f, i * 1.6f), red, WorldKit.RotY(45));
        }

        var anim = root.AddComponent<AnimationController>();
        anim.Graph = MissileGraph;
        // The flight speed lives in the state; copies share the graph, so each template gets its own.
        if (speed != 1f) anim.Graph = SpeededMissileGraph(speed);
        Channel(root, 1f);
        var missile = root.AddComponent<Missile>();
        missile.anim = anim;
        missile.movingSound = Clips(sounds.Bank?.MissileMoving);
        missile.impactedSound = sounds.Hit;
        root.AddComponent<MissileLauncher>().anim = anim;
        root.AddComponent<ChangeLane>();
        body.AddComponent<MissileHitRelay>().missile = missile;
        // The body flies far from its warning: each is judged on its own when they pass the camera.
        body.AddComponent<FadeGroup>();
        return root;
    }

    private static AnimationGraph SpeededMissileGraph(float speed)
    {
        var g = new AnimationGraph(MissileGraph.DefaultState);
        foreach (var p in MissileGraph.Parameters) g.Parameter(p.Key, p.Value.Kind, p.Value.Default);
        foreach (var s in MissileGraph.States.Values) g.State(s.Name, s.Clip, s.Name == "Run" ? speed : s.Speed, s.SpeedParameter);
        g.Transitions.AddRange(MissileGraph.Transitions);
        return g;
    }
}
