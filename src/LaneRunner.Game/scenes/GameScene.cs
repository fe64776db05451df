using System.Numerics;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.View;
using LaneRunner.Game.Core;
using LaneRunner.Game.Replay;

namespace LaneRunner.Game.Scenes;

/// <summary>Builds scene data of the run.</summary>
public static class GameScene
{
    /// <summary>
    /// Where the camera sits relative to the runner's start, and how far it looks down: high and far
    /// enough back that what passes beside the runner goes by under the view rather than across it.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 4.4f, -7.6f);
    public const float CameraPitchDegrees = 19f;

    private static readonly Color StarYellow = Color.Hex("#fff176");
    private static readonly Color HeartRed = Color.Hex("#ff1744");

    public static void Build(GameHost host)
    {
        // First: the segments' set-ups below draw from the course.
        Game.Track.Course.Of(host).BeginRun(host);
        Replay.Replays.Of(host)?.BeforeRunBuilt();
        Transition.Build(host);

        var camObject = host.CreateObject("Main Camera");
        camObject.LocalPosition = CameraOffset;
        camObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CameraPitchDegrees * MathF.PI / 180f);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearColor = Palette.Sky;
        cam.FogStart = 45f;
        cam.FogEnd = 100f; // the road reaches a little beyond; fog hides where it ends
        cam.Far = 220f;
        cam.IsMain = true;

        var sun = host.CreateObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.5f));
        sun.Ambient = new Color(0.5f, 0.5f, 0.56f);

        // Created before the track and the HUD: its copy of the runner must exist before their set-ups.
        BuildSpawner(host);

        camObject.AddComponent<ViewClearance>().camera = cam;
        camObject.AddComponent<CameraFollow>();

        TrackContent.Build(host);
        BuildGhost(host, cam);
        var hud = Hud.Build(host);
        BuildHitFeedback(host, cam, hud);
    }

    /// <summary>The best run's ghost: a plain see-through figure, no collider.</summary>
    private static void BuildGhost(GameHost host, Camera cam)
    {
        var o = host.CreateObject("Ghost");
        var ghost = o.AddComponent<Ghost>();
        ghost.camera = cam;
        var body = host.CreateObject("GhostBody", o);
        var tint = new Color(0.75f, 0.9f, 1f, 1f);
        var parts = new List<ShapeRenderer>();
        void Part(string name, Shape shape, Vector3 size, Vector3 at)
        {
            var p = WorldKit.Shape(host, body, name, shape, size, at, new Material(tint) { Unlit = true });
            var r = p.GetComponent<ShapeRenderer>()!;
            r.Transparent = true;
            r.Alpha = Ghost.SeeThrough;
            parts.Add(r);
        }
        Part("GhostTorso", Shape.Capsule, new Vector3(0.55f, 1.0f, 0.4f), new Vector3(0, 0.95f, 0));
        Part("GhostHead", Shape.Sphere, new Vector3(0.42f, 0.42f, 0.42f), new Vector3(0, 1.68f, 0));
        Part("GhostLegs", Shape.Capsule, new Vector3(0.45f, 0.7f, 0.35f), new Vector3(0, 0.35f, 0));
        ghost.body = body;
        ghost.parts = [.. parts];
    }

    private static void BuildHitFeedback(GameHost host, Camera cam, UIManager hud)
    {
        // Under the HUD's layer, so the hearts and the distance stay on top of the glow.
        var layer = UiKit.Layer(host, "HitFeedback", Hud.HudOrder - 1);
        var glow = UiKit.Cover(host, "EdgeFlash", layer, Color.White, blocking: false);
        glow.Sprite = Sprites.EdgeGlow;
        glow.SceneObject.SetActive(false);
        var feedback = layer.AddComponent<HitFeedback>();
        feedback.edgeFlash = glow;
        feedback.camera = cam;
        feedback.hud = hud;
    }

    private static PlayerSpawner BuildSpawner(GameHost host)
    {
        var o = host.CreateObject("PlayerSpawner");
        o.LocalPosition = Vector3.Zero;
        var ps = o.AddComponent<PlayerSpawner>();
        ps.players = Characters.Templates(host);

        ps.CrashParticle = Effect(host, o, "CrashParticle", new Vector3(0, 0.9f, 0.3f), e =>
        {
            e.Burst = 26; e.Rate = 0; e.Lifetime = 0.45f; e.Speed = 4.5f; e.Gravity = new Vector3(0, -6f, 0);
            e.StartSize = 0.16f; e.EndSize = 0.05f; e.StartColor = StarYellow; e.EndColor = Palette.Accent.WithAlpha(0);
        });
        ps.KoParticle = KoStars(host, o);
        ps.ExtraLifeParticles = Effect(host, o, "ExtraLifeParticles", new Vector3(0, 0.6f, 0), e =>
        {
            e.Burst = 6; e.Rate = 10; e.Lifetime = 1.1f; e.Speed = 1.2f; e.Spread = 0.5f; e.Gravity = new Vector3(0, 1.2f, 0);
            e.StartSize = 0.18f; e.EndSize = 0.08f; e.Shape = Shape.Sphere; e.StartColor = HeartRed; e.EndColor = Palette.Bad.WithAlpha(0);
        });
        ps.InvincibilityParticles = Effect(host, o, "InvincibilityParticles", new Vector3(0, 0.9f, 0), e =>
        {
            e.Rate = 45; e.Lifetime = 0.5f; e.Speed = 0.9f; e.Gravity = Vector3.Zero; e.LocalSpace = true;
            e.StartSize = 0.12f; e.EndSize = 0; e.Shape = Shape.Sphere; e.StartColor = Palette.Violet; e.EndColor = Palette.Violet.WithAlpha(0);
        });
        ps.MagnetParticles = Effect(host, o, "MagnetParticles", new Vector3(0, 0.9f, 0), e =>
        {
            e.Rate = 30; e.Lifetime = 0.6f; e.Speed = 1.6f; e.Gravity = Vector3.Zero; e.LocalSpace = true;
            e.StartSize = 0.1f; e.EndSize = 0.02f; e.Shape = Shape.Sphere; e.StartColor = Palette.Cool; e.EndColor = Palette.Cool.WithAlpha(0);
        });
        ps.MultiplierParticles = Effect(host, o, "MultiplierParticles", new Vector3(0, 1.0f, 0), e =>
        {
            e.Rate = 24; e.Lifetime = 0.7f; e.Speed = 1.4f; e.Gravity = new Vector3(0, 0.5f, 0); e.LocalSpace = true;
            e.StartSize = 0.09f; e.EndSize = 0; e.StartColor = Palette.Good; e.EndColor = Palette.Gold.WithAlpha(0);
        });

        ps.StartShimmer = Shimmer(host, o);
        ShieldBubble(host, ps.InvincibilityParticles);
        MagnetAura(host, ps.MagnetParticles);
        DoubleBadge(host, ps.MultiplierParticles);

        ps.audioSource = o.AddComponent<AudioChannel>();
        ps.audioSource.Loop = true;
        ps.audioSource.Volume = 0.5f;
        ps.magneticPower = GameSounds.Bank.MagnetLoop;
        ps.InvensiblePower = GameSounds.Bank.InvincibilityLoop;
        return ps;
    }

    private static SceneObject Effect(GameHost host, SceneObject parent, string name, Vector3 at, Action<ParticleEmitter> tune)
    {
        var o = host.CreateObject(name, parent);
        o.LocalPosition = at;
        var e = o.AddComponent<ParticleEmitter>();
        tune(e);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Glass(GameHost host, SceneObject parent, string name, Shape shape, Vector3 size, Vector3 at, Color color, Quaternion? rotation = null)
    {
        var o = WorldKit.Shape(host, parent, name, shape, size, at, new Material(color) { Unlit = true }, rotation);
        o.GetComponent<ShapeRenderer>()!.Transparent = true;
        return o;
    }

    /// <summary>
    /// A pale glow that breathes over the runner while the start's protection runs, and a few sparks rising
    /// off it: the runner stays in sight throughout, unlike a hit's blink.
    /// </summary>
    private static SceneObject Shimmer(GameHost host, SceneObject parent)
    {
        var o = host.CreateObject("StartShimmer", parent);
        o.LocalPosition = new Vector3(0, 0.9f, 0);
        var glow = Glass(host, o, "ShimmerGlow", Shape.Sphere, new Vector3(1.3f, 2.1f, 1.3f), Vector3.Zero, Palette.Gold.WithAlpha(0.2f));
        var pulse = glow.AddComponent<Powerups.GlowPulse>();
        pulse.period = 1.1f; pulse.grow = 0.08f; pulse.minAlpha = 0.08f; pulse.maxAlpha = 0.26f;
        var sparks = host.CreateObject("ShimmerSparks", o);
        var e = sparks.AddComponent<ParticleEmitter>();
        e.Rate = 18; e.Lifetime = 0.7f; e.Speed = 0.8f; e.Spread = 0.6f; e.Gravity = new Vector3(0, 1.2f, 0); e.LocalSpace = true;
        e.StartSize = 0.07f; e.EndSize = 0; e.Shape = Shape.Sphere; e.StartColor = Palette.Text; e.EndColor = Palette.Gold.WithAlpha(0);
        o.SetActive(false);
        return o;
    }

    /// <summary>A see-through bubble round the runner while nothing can hurt them.</summary>
    private static void ShieldBubble(GameHost host, SceneObject effect)
    {
        var spin = host.CreateObject("ShieldBubble", effect);
        var s = spin.AddComponent<Spinner>();
        s.DegreesPerSecond = 60f;
        Glass(host, spin, "Bubble", Shape.Sphere, new Vector3(1.5f, 2.2f, 1.5f), new Vector3(0, 0.05f, 0), Palette.Violet.WithAlpha(0.22f));
        // A brighter band that turns, so the bubble reads as moving glass rather than fog.
        Glass(host, spin, "BubbleBand", Shape.Cylinder, new Vector3(1.56f, 0.08f, 1.56f), new Vector3(0, 0.35f, 0), Palette.Violet.WithAlpha(0.45f), WorldKit.RotZ(18));
    }

    /// <summary>A glowing ring at the runner's feet while coins are pulled in, and gold streaks rising off it.</summary>
    private static void MagnetAura(GameHost host, SceneObject effect)
    {
        var spin = host.CreateObject("MagnetAura", effect);
        spin.LocalPosition = new Vector3(0, -0.86f, 0);
        spin.AddComponent<Spinner>().DegreesPerSecond = -120f;
        Glass(host, spin, "AuraDisc", Shape.Cylinder, new Vector3(2.2f, 0.02f, 2.2f), Vector3.Zero, Palette.Cool.WithAlpha(0.3f));
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3;
            Glass(host, spin, "AuraArc" + i, Shape.Box, new Vector3(0.7f, 0.05f, 0.12f), new Vector3(MathF.Cos(a) * 0.95f, 0.03f, MathF.Sin(a) * 0.95f),
                Palette.Cool.WithAlpha(0.7f), WorldKit.RotY(90 - i * 120));
        }
        var streaks = host.CreateObject("CoinStreaks", effect);
        var e = streaks.AddComponent<ParticleEmitter>();
        e.Rate = 26; e.Lifetime = 0.45f; e.Speed = 3.2f; e.Spread = 0.35f; e.Gravity = new Vector3(0, 2f, 0); e.LocalSpace = true;
        e.StartSize = 0.08f; e.EndSize = 0.02f; e.StartColor = Palette.Gold; e.EndColor = Palette.Gold.WithAlpha(0);
    }

    /// <summary>An "x2" badge over the runner's head while coins count double, built of bars like a sign.</summary>
    private static void DoubleBadge(GameHost host, SceneObject effect)
    {
        var badge = host.CreateObject("DoubleBadge", effect);
        badge.LocalPosition = new Vector3(0, 1.25f, 0);
        var ink = new Material(Palette.Ink) { Unlit = true };
        // Facing the camera behind the runner: the disc's flat side looks down -z.
        WorldKit.Shape(host, badge, "BadgeDisc", Shape.Cylinder, new Vector3(0.62f, 0.06f, 0.62f), Vector3.Zero, new Material(Palette.Gold) { Unlit = true }, WorldKit.RotX(90));
        WorldKit.Shape(host, badge, "BadgeRim", Shape.Cylinder, new Vector3(0.7f, 0.04f, 0.7f), new Vector3(0, 0, 0.01f), new Material(Palette.Good) { Unlit = true }, WorldKit.RotX(90));
        const float z = -0.04f, t = 0.045f;
        // The x, two crossed bars.
        WorldKit.Shape(host, badge, "BadgeX1", Shape.Box, new Vector3(0.2f, t, t), new Vector3(-0.13f, -0.02f, z), ink, WorldKit.RotZ(45));
        WorldKit.Shape(host, badge, "BadgeX2", Shape.Box, new Vector3(0.2f, t, t), new Vector3(-0.13f, -0.02f, z), ink, WorldKit.RotZ(-45));
        // The 2 (the world's x runs to the right on screen): top, upper right, middle, lower left, bottom.
        float cx = 0.11f, w = 0.16f, h = 0.12f;
        WorldKit.Shape(host, badge, "Badge2Top", Shape.Box, new Vector3(w, t, t), new Vector3(cx, h, z), ink);
        WorldKit.Shape(host, badge, "Badge2Right", Shape.Box, new Vector3(t, h, t), new Vector3(cx + w / 2, h / 2, z), ink);
        WorldKit.Shape(host, badge, "Badge2Middle", Shape.Box, new Vector3(w, t, t), new Vector3(cx, 0, z), ink);
        WorldKit.Shape(host, badge, "Badge2Left", Shape.Box, new Vector3(t, h, t), new Vector3(cx - w / 2, -h / 2, z), ink);
        WorldKit.Shape(host, badge, "Badge2Bottom", Shape.Box, new Vector3(w, t, t), new Vector3(cx, -h, z), ink);
    }

    /// <summary>Stars circling above the head of a runner that is down.</summary>
    private static SceneObject KoStars(GameHost host, SceneObject parent)
    {
        var o = host.CreateObject("KoParticle", parent);
        o.LocalPosition = new Vector3(0, 0.55f, -1.35f);
        o.AddComponent<Spinner>().DegreesPerSecond = 220f;
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5;
            var star = host.CreateObject("KoStar" + i, o);
            star.LocalPosition = new Vector3(MathF.Cos(a) * 0.42f, 0.08f * MathF.Sin(a * 2), MathF.Sin(a) * 0.42f);
            star.LocalRotation = Quaternion.CreateFromYawPitchRoll(a, 0.6f, 0.6f);
            var r = star.AddComponent<ShapeRenderer>();
            r.Shape = Shape.Box;
            r.Size = new Vector3(0.13f);
            r.Material = new Material(StarYellow) { Unlit = true };
        }
        o.SetActive(false);
        return o;
    }
}
