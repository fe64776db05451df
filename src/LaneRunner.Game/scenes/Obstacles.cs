/*
 * Builds the obstacle templates that the track segments copy, and drives the missile among them at
 * run time. Create assembles each template from shapes, a hitbox, sounds and an animation, and
 * PerSegment then deals the finished array out to the segments, using KindOf to tell the templates
 * apart by their components. The animations are pose functions that find their parts by child
 * index or by walking a child list, so the order in which a template creates its children matters.
 * The graphs are static and shared between copies, while the state of a single missile lives in
 * its own components. MissileLauncher and the missile graph meet in the Near parameter, which
 * together with the Run trigger lets a waiting missile fly.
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
using LaneRunner.Game.Tracks;

namespace LaneRunner.Game.Scenes;

/// <summary>Arms a missile's flight when the runner comes within range, and parks it again once its segment has moved on.</summary>
public sealed class MissileLauncher : Component
{
    /// <summary>
    /// Must spell the name exactly as MissileGraph declares its Bool parameter, since the two are
    /// tied together only by this string.
    /// </summary>
    public static readonly int s_NearHash = AnimationController.ParameterId("Near");

    public AnimationController? anim;
    /// <summary>The flight starts while the runner is between these distances before the missile's place.</summary>
    public float ArmNear = 10f, ArmFar = 40f;
    /// <summary>Farther than this ahead of the runner the missile waits again (its segment was moved ahead).</summary>
    public float ParkBeyond = 60f;
    /// <summary>
    /// Last runner found; it is looked up again once it is no longer alive.
    /// </summary>
    private Player? player;
    /// <summary>
    /// Calls left before the next search of the whole host, so that a scene without a runner is not
    /// searched on every frame.
    /// </summary>
    private int lookupWait;

    protected override void OnFrame()
    {
        // Nothing can be parked or armed without a live controller, so the frame ends before the
        // runner is looked up.
        if (!anim.Alive()) return;
        var p = Runner();
        // Near is a Bool and keeps its last value, so it is cleared here; otherwise a missile
        // armed earlier could still launch with no runner present.
        if (p == null) { anim.SetBool(s_NearHash, false); return; }
        // Positive while the missile's place lies ahead of the runner. With the missile at z 100
        // and the runner at 65 this is 35, inside the default 10 to 40 window, so Near becomes
        // true; at 58 it is 42 and the missile still waits.
        float dz = SceneObject.Position.Z - p.SceneObject.Position.Z;
        // A finished flight has no transition of its own back to idle, so this is what readies the
        // missile when its segment moves ahead. The state check keeps the idle loop from
        // restarting each frame. ParkBeyond is larger than ArmFar by default, so a missile is
        // never parked and armed in the same frame.
        if (dz > ParkBeyond && anim.CurrentStateName != ObstacleTemplates.MissileIdle) anim.Play(ObstacleTemplates.MissileIdle);
        // No launch while the runner cannot steer (countdown, a hit).
        anim.SetBool(s_NearHash, p.canMove && dz > ArmNear && dz < ArmFar);
    }

    /// <summary>
    /// Tries the cheapest source first: the cached runner, then the game manager's, then a search
    /// through the host. Returns null while none is known, which the caller treats as "do not
    /// launch".
    /// </summary>
    private Player? Runner()
    {
        if (player.Alive()) return player;
        var fromManager = GameManager.gm?.player;
        if (fromManager.Alive()) return player = fromManager;
        // The counter starts at 0, so the first call searches at once. After a search sets it to
        // 30, the next 29 calls return null and the 30th searches again.
        if (--lookupWait > 0) return null;
        lookupWait = 30;
        return player = Host.FindComponent<Player>();
    }
}

/// <summary>Makes the missile react when the runner runs into it.</summary>
public sealed class MissileHitRelay : Component
{
    /// <summary>
    /// The Missile sits on the template's root while this relay sits on the flying body, so
    /// MissileTemplate has to link them.
    /// </summary>
    public Missile? missile;

    /// <summary>
    /// The contact arrives at the object that carries the collider, which is the body; this hands
    /// it up to the root's Missile once ObstacleHit has accepted it as a real hit.
    /// </summary>
    protected override void OnTriggerContact(BoxCollider other)
    {
        if (missile != null && ObstacleHit.IsHit(other, SceneObject)) missile.Impacted();
    }
}

/// <summary>The kinds of obstacle a run should meet, and the parked containers beside them.</summary>
public enum ObstacleKind { Walker, Missile, CatLine, Prop, Container }

/// <summary>
/// The obstacle templates that the segments copy. Each can be passed: low ones (top below 1) by a jump,
/// high bars (bottom at 1.3) by a slide, tall ones by changing lane.
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>
    /// Serves as the graph's default state, its clip name and the name the launcher compares with,
    /// so all of them change together here.
    /// </summary>
    public const string MissileIdle = "Idle";
    /// <summary>
    /// Upper edge of the barriers' hitboxes, and of the rail drawn on them.
    /// </summary>
    public const float LowTop = 0.7f;
    /// <summary>
    /// Lower edge of the high bar's hitbox; HighBar derives the bar's centre from it.
    /// </summary>
    public const float BarBottom = 1.3f;
    /// <summary>
    /// Set by Hitbox on the object that holds the collider, which for walkers and missiles is a
    /// child and not the root.
    /// </summary>
    public const string ObstacleTag = "Obstacle";

    /// <summary>Filled in when the sound bank is there; null leaves the obstacles silent.</summary>
    public sealed class Sounds
    {
        /// <summary>
        /// Each clip may be null on its own: those that go into arrays are filtered by Clips, the
        /// others are handed on as null.
        /// </summary>
        public SoundClip? WalkerLoop, MissileMoving, MissileImpact, CatMeow1, CatMeow2, CatMeow3, PropHit, ObstacleHit;
    }

    /// <summary>
    /// Builds one template of each sort. The x given to the paired ones shifts them half a lane,
    /// 0.7, to the left or right, so that they cover two lanes and leave the opposite outer one
    /// open.
    /// </summary>
    public static SceneObject[] Create(GameHost host, Sounds? sounds = null)
    {
        sounds ??= new Sounds();
        SceneObject[] templates =
        [
            LowWalker(host, sounds),
            TallWalker(host, sounds, "WalkerPairLeft", -0.7f),
            TallWalker(host, sounds, "WalkerPairRight", 0.7f),
            MissileTemplate(host, sounds, "MissileFast", 1.3f),
            MissileTemplate(host, sounds, "MissileSlow", 0.85f),
            CatsAcross(host, sounds),
            CatsSingleFile(host, sounds),
            BarrierAcross(host, sounds),
            BarrierLane(host, sounds),
            Crates(host, sounds),
            HighBar(host, sounds),
            Blocks(host, "BlocksLeft", -0.7f),
            Blocks(host, "BlocksRight", 0.7f),
        ];
        // Done in one place so that each root fades as a group; the missile's body has a FadeGroup
        // of its own besides this one.
        foreach (var t in templates) t.AddComponent<FadeGroup>();
        return templates;
    }

    /// <summary>
    /// Sorts by the behaviour component found in the template, not by name. A template with none of
    /// the four counts as a container, so a new obstacle with another behaviour needs its own test
    /// here, or it will never be drawn as one of the paired kinds.
    /// </summary>
    public static ObstacleKind KindOf(SceneObject template)
    {
        if (template.GetComponentInChildren<PatrollingObstacle>() != null) return ObstacleKind.Walker;
        if (template.GetComponentInChildren<Missile>() != null) return ObstacleKind.Missile;
        if (template.GetComponentInChildren<CatLineObstacule>() != null) return ObstacleKind.CatLine;
        if (template.GetComponentInChildren<AnimacionColision>() != null) return ObstacleKind.Prop;
        return ObstacleKind.Container;
    }

    /// <summary>
    /// Which templates each segment may copy, so that every run meets walkers, missiles, cat lines and props:
    /// two segments get one template of each of two kinds (with only two to choose from, the choice without
    /// repeat takes both), the others any template. Drawn anew for each run.
    /// </summary>
    public static SceneObject[][] PerSegment(SceneObject[] templates, int segments, GameRandom random)
    {
        // Container is left out on purpose of the pairing: containers turn up through the segments
        // that may copy any template.
        ObstacleKind[] kinds = [ObstacleKind.Walker, ObstacleKind.Missile, ObstacleKind.CatLine, ObstacleKind.Prop];
        // A Fisher-Yates shuffle: each position from the last down swaps with a random one at or
        // below it. It decides which kinds share a segment, as the first two form one pair and the
        // last two the other. Range must exclude its upper bound, or i = 3 could reach index 4.
        for (int i = kinds.Length - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (kinds[i], kinds[j]) = (kinds[j], kinds[i]);
        }
        // With one segment, first and second could not differ and the second pair would have
        // nowhere to go.
        if (segments < 2) throw new ArgumentOutOfRangeException(nameof(segments), "the four kinds need two segments of pairs");
        // The offset runs from 1 to segments - 1, so second can never equal first. With 5
        // segments, first 3 and offset 4 give 7 % 5 = 2.
        int first = random.Range(0, segments), second = (first + random.Range(1, segments)) % segments;
        var sets = new SceneObject[segments][];
        // These segments all refer to the caller's own array, not to copies, so changing one set
        // in place would change the others too.
        for (int s = 0; s < segments; s++) sets[s] = templates;
        // The pairs replace two of the full sets, so this has to follow the loop above.
        sets[first] = [AnyOf(templates, kinds[0], random), AnyOf(templates, kinds[1], random)];
        sets[second] = [AnyOf(templates, kinds[2], random), AnyOf(templates, kinds[3], random)];
        return sets;
    }

    /// <summary>
    /// Picks evenly among the templates of one kind. A kind without a template throws, because a
    /// run could then not keep the promise that each of the four kinds is met.
    /// </summary>
    private static SceneObject AnyOf(SceneObject[] templates, ObstacleKind kind, GameRandom random)
    {
        var ofKind = new List<SceneObject>();
        foreach (var t in templates) if (KindOf(t) == kind) ofKind.Add(t);
        if (ofKind.Count == 0) throw new InvalidOperationException($"no obstacle template of kind {kind}");
        return ofKind[random.Range(0, ofKind.Count)];
    }

    /// <summary>
    /// Center and size are local to the given object, so the box follows it when it moves. It is a
    /// trigger: it reports contact without blocking the runner.
    /// </summary>
    private static BoxCollider Hitbox(SceneObject o, Vector3 center, Vector3 size)
    {
        o.Tag = ObstacleTag;
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// The clip is given only for props; walkers, missiles and cats leave it null, because their
    /// own components hold the sounds to play.
    /// </summary>
    private static AudioChannel Channel(SceneObject o, float volume, SoundClip? clip = null)
    {
        var a = o.AddComponent<AudioChannel>();
        a.Volume = volume;
        a.Clip = clip;
        return a;
    }

    /// <summary>
    /// Counts first and fills second, so the result holds no null entries and keeps the order. Meow
    /// 1 and 3 without 2 give an array of two; no sounds at all give an empty array, not null.
    /// </summary>
    private static SoundClip[] Clips(params SoundClip?[] clips)
    {
        int n = 0;
        foreach (var c in clips) if (c != null) n++;
        var result = new SoundClip[n];
        n = 0;
        foreach (var c in clips) if (c != null) result[n++] = c;
        return result;
    }

    /// <summary>
    /// Smoothstep held within 0 to 1: it starts and stops gently, and stays at 1 once a movement is
    /// over. An input of 0.25 gives about 0.16, and 0.5 gives 0.5.
    /// </summary>
    private static float Ease(float x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    // ----- walkers -----

    private static readonly AnimationGraph WalkerGraph = new AnimationGraph("Walk")
        .Parameter("SpeedRatio", ParameterKind.Float, 1)
        .Parameter("Dead", ParameterKind.Trigger)
        .Parameter("Reiniciar", ParameterKind.Trigger)
        .State("Walk", new AnimationClip("Walk", 1f, static (body, t) =>
        {
            // One sine wave per loop gives two steps: the height uses its absolute value, the tilt
            // its sign. At t 0.25 the body is 0.07 up and leans 9 degrees one way, at 0.75 it is
            // as high and leans the other way.
            float s = MathF.Sin(2 * MathF.PI * t);
            body.LocalPosition = new Vector3(0, 0.07f * MathF.Abs(s), 0);
            body.LocalRotation = WorldKit.RotZ(9 * s);
        }, loop: true), speedParameter: "SpeedRatio")
        .State("Dead", new AnimationClip("Dead", 0.5f, static (body, t) =>
        {
            // Drops any hop left over from the walk, then tips the body over within 0.35 s; the
            // rest of the clip holds it lying until Reiniciar starts the walk again.
            body.LocalPosition = Vector3.Zero;
            body.LocalRotation = WorldKit.RotX(-85 * Ease(t / 0.35f));
        }))
        .Move(null, "Dead", new Condition("Dead", ConditionMode.Trigger))
        .Move("Dead", "Walk", new Condition("Reiniciar", ConditionMode.Trigger));

    /// <summary>
    /// Sets up the parts both walkers share. The clips overwrite the body's local position and
    /// rotation, so the walker's place, hitbox and patrol belong to the outer object and only the
    /// shapes go under the body. The hitbox therefore neither hops nor tilts with the pose.
    /// </summary>
    private static (SceneObject Walker, SceneObject Body) WalkerRig(GameHost host, SceneObject root, Sounds sounds, float x, float laneOffset,
        Vector3 hitCenter, Vector3 hitSize)
    {
        var walker = host.CreateObject("Walker", root);
        walker.LocalPosition = new Vector3(x, 0, 0);
        var body = host.CreateObject("Body", walker);
        Hitbox(walker, hitCenter, hitSize);
        Channel(walker, 0.35f);
        var anim = walker.AddComponent<AnimationController>();
        anim.Graph = WalkerGraph;
        anim.PoseTarget = body;
        var patrol = walker.AddComponent<PatrollingObstacle>();
        patrol.animator = anim;
        // The callers match this to x: 1.4 around the middle for three lanes, 0.7 around a point
        // half a lane off for two.
        patrol.laneOffset = laneOffset;
        patrol.minTime = 2.5f;
        patrol.maxTime = 4.5f;
        patrol.patrollingSound = Clips(sounds.WalkerLoop);
        patrol.hitClip = sounds.ObstacleHit;
        return (walker, body);
    }

    /// <summary>A low beetle that patrols all three lanes: jump it.</summary>
    private static SceneObject LowWalker(GameHost host, Sounds sounds)
    {
        var root = host.CreateTemplate("WalkerLow");
        // The hitbox reaches from 0 to 0.66, just below LowTop, so a jump that clears a barrier
        // clears this too.
        var (_, body) = WalkerRig(host, root, sounds, 0, 1.4f, new Vector3(0, 0.33f, 0), new Vector3(0.9f, 0.66f, 0.8f));
        WorldKit.Shape(host, body, "Shell", Shape.Sphere, new Vector3(0.9f, 0.55f, 0.85f), new Vector3(0, 0.36f, 0), Palette.Violet);
        WorldKit.Shape(host, body, "Band", Shape.Cylinder, new Vector3(0.92f, 0.08f, 0.86f), new Vector3(0, 0.3f, 0), Palette.Ink);
        // Faces are put on the negative z side, which is the side the runner comes from.
        foreach (float ex in new[] { -0.16f, 0.16f })
        {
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
        // The hitbox runs from the ground to 1.8, which leaves no gap to slide through and is too
        // tall to jump.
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

    // ----- missiles -----

    private const float MissileStart = 25f;
    /// <summary>
    /// More than MissileStart, so the missile flies through its own place and on: from z 25 to z
    /// -35 relative to the root.
    /// </summary>
    private const float MissileTravel = 60f;
    /// <summary>
    /// Seconds for the whole path at state speed 1, which makes 25 units per second. At 1.3 the
    /// flight takes about 1.85 s, at 0.85 about 2.8 s.
    /// </summary>
    private const float MissileFlight = 2.4f;
    /// <summary>
    /// With a hitbox 0.55 high the missile fills 0.475 to 1.025 above the ground.
    /// </summary>
    private const float MissileHeight = 0.75f;

    /// <summary>
    /// The ground warning throbs in size but never goes out while the missile is still to come, so a
    /// glance at any moment finds it; only the finished flight takes it away.
    /// </summary>
    public const float WarningStretch = 1.6f;

    /// <summary>
    /// Scales the warning, which must be the root's second child. Showing and hiding go through the
    /// scale alone, so each missile clip has to call this, or the warning keeps the state of the
    /// clip before.
    /// </summary>
    private static void Warn(SceneObject root, float t, float period, bool shown)
    {
        // Swings between 0.85 and 1.15 and so never nears zero. A quarter of the way through a
        // period it is 1.15, which makes the markers 1.84 long along the lane.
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
            // The body must be the root's first child; MissileTemplate creates it before the
            // warning for this reason.
            var body = root.Children[0];
            // Five units under the road the waiting missile is out of sight, and its hitbox, which
            // hangs on the body, is out of the runner's way.
            body.LocalPosition = new Vector3(0, -5, MissileStart);
            // Undoes the shrinking done by Death. Run does not touch the scale, but it can be
            // entered only from this state.
            body.LocalScale = Vector3.One;
            Warn(root, t, 0.6f, true);
        }, loop: true))
        .State("Run", new AnimationClip("Run", MissileFlight, static (root, t) =>
        {
            // A straight line over time: z is 25 at the start, 0 after 1 s and -35 at the end.
            root.Children[0].LocalPosition = new Vector3(0, MissileHeight, MissileStart - MissileTravel * t / MissileFlight);
            // Blinks faster than in the idle state. The warning goes out just before the end,
            // because the clip does not loop and its last pose is the one that stays.
            Warn(root, t, 0.25f, t < MissileFlight - 0.01f);
        }))
        .State("Death", new AnimationClip("Death", 0.6f, static (root, t) =>
        {
            // The crash goes on from wherever the flight was broken off: x and z are read back
            // from the body, and only the height and the scale are computed.
            var body = root.Children[0];
            var p = body.LocalPosition;
            // After 0.3 s the body is down to 0.03 and about half its size; by the end of the clip
            // it is 2.13 under the road.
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
        // The root carries the controller, sound and logic; the body and the warning are its first
        // and second child, as the graph's clips expect.
        var root = host.CreateTemplate(name);
        var body = host.CreateObject("Body", root);
        // Same place as the idle pose, so the body is already under the road before the animation
        // has set it for the first time.
        body.LocalPosition = new Vector3(0, -5, MissileStart);
        // Sits on the body and not on the root, so that it flies along with the missile.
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
        // Four diamonds in a row, 1.6 apart before the stretch. Each red one lies slightly higher
        // than its rim, so that the rim shows only around the edge.
        for (int i = 0; i < 4; i++)
        {
            WorldKit.Shape(host, warning, "MarkerRim", Shape.Box, new Vector3(0.95f, 0.03f, 0.95f), new Vector3(0, 0.025f, i * 1.6f), rim, WorldKit.RotY(45));
            WorldKit.Shape(host, warning, "Marker", Shape.Box, new Vector3(0.7f, 0.03f, 0.7f), new Vector3(0, 0.04f, i * 1.6f), red, WorldKit.RotY(45));
        }

        var anim = root.AddComponent<AnimationController>();
        anim.Graph = MissileGraph;
        // The flight speed lives in the state; copies share the graph, so each template gets its own.
        if (speed != 1f) anim.Graph = SpeededMissileGraph(speed);
        Channel(root, 0.6f);
        var missile = root.AddComponent<Missile>();
        missile.anim = anim;
        missile.movingSound = Clips(sounds.MissileMoving);
        missile.impactedSound = sounds.MissileImpact;
        // The launcher and the Missile must work on the same controller: the launcher sets Near
        // there, and the graph weighs it together with Run.
        root.AddComponent<MissileLauncher>().anim = anim;
        root.AddComponent<ChangeLane>();
        body.AddComponent<MissileHitRelay>().missile = missile;
        // The body flies far from its warning: each is judged on its own when they pass the camera.
        body.AddComponent<FadeGroup>();
        return root;
    }

    /// <summary>
    /// Rebuilds MissileGraph with another speed for the Run state. Clips and transitions are shared
    /// with the original graph, not cloned, so editing one changes both. Only name, clip, speed and
    /// speed parameter are carried over; a behaviour attached to a missile state would have to be
    /// passed on here as well.
    /// </summary>
    private static AnimationGraph SpeededMissileGraph(float speed)
    {
        var g = new AnimationGraph(MissileGraph.DefaultState);
        foreach (var p in MissileGraph.Parameters) g.Parameter(p.Key, p.Value.Kind, p.Value.Default);
        foreach (var s in MissileGraph.States.Values) g.State(s.Name, s.Clip, s.Name == "Run" ? speed : s.Speed, s.SpeedParameter);
        g.Transitions.AddRange(MissileGraph.Transitions);
        return g;
    }

    // ----- cat lines -----

    private const float CatJump = 0.9f;

    /// <summary>
    /// Sets every child of the cats' object to its height at time t, keeping its x and z. The
    /// variant is the number of the jump state, so a further jump needs a case here, a state with
    /// its transitions, and a higher count in RandomAnimation. Sit passes t = -1, which puts all
    /// phases below zero and so keeps the cats on the ground.
    /// </summary>
    private static void CatsPose(SceneObject cats, float t, int variant)
    {
        var list = cats.Children;
        for (int i = 0; i < list.Count; i++)
        {
            // Phase 0 to 1 is one cat's jump. Variant 0 lifts all at once, 1 runs along the line
            // as a wave with 0.1 s between cats, and 2 lets the odd cats follow 0.3 s after the
            // even ones. In the wave, the cat with index 2 is at the top at 0.45 s, as (0.45 -
            // 0.2) / 0.5 = 0.5.
            float phase = variant switch
            {
                0 => t / 0.8f,
                1 => (t - i * 0.1f) / 0.5f,
                _ => (t - (i % 2) * 0.3f) / 0.5f,
            };
            // Outside its own phase a cat sits at height 0; without this check the sine would push
            // it below the road.
            float h = phase is > 0 and < 1 ? CatJump * MathF.Sin(MathF.PI * phase) : 0;
            var cat = list[i];
            cat.LocalPosition = new Vector3(cat.LocalPosition.X, h, cat.LocalPosition.Z);
            // Stands the cats up again after Dead has laid them on their side.
            cat.LocalRotation = Quaternion.Identity;
        }
    }

    private static readonly AnimationGraph CatGraph = new AnimationGraph("Sit")
        .Parameter("Dead", ParameterKind.Trigger)
        .Parameter("Reiniciar", ParameterKind.Trigger)
        .Parameter("Variant", ParameterKind.Int)
        .State("Sit", new AnimationClip("Sit", 0.6f, static (cats, t) => CatsPose(cats, -1, 0), loop: true),
            behaviours: new RandomAnimation { parameter = "Variant", count = 3 })
        // Each jump calls out at the top of its arc.
        .State("Jump0", new AnimationClip("Jump0", 0.8f, static (cats, t) => CatsPose(cats, t, 0)).WithEvent(0.4f, nameof(AnimacionEvent.Salta)))
        .State("Jump1", new AnimationClip("Jump1", 0.8f, static (cats, t) => CatsPose(cats, t, 1)).WithEvent(0.35f, nameof(AnimacionEvent.Salta)))
        .State("Jump2", new AnimationClip("Jump2", 0.8f, static (cats, t) => CatsPose(cats, t, 2)).WithEvent(0.25f, nameof(AnimacionEvent.Salta)))
        .State("Dead", new AnimationClip("Dead", 0.5f, static (cats, t) =>
        {
            // All cats fall over together within 0.3 s. Their height is set to 0 at once, so a cat
            // hit in mid-jump lands in the first frame of the clip.
            var list = cats.Children;
            var q = WorldKit.RotZ(90 * Ease(t / 0.3f));
            for (int i = 0; i < list.Count; i++)
            {
                var cat = list[i];
                cat.LocalPosition = new Vector3(cat.LocalPosition.X, 0, cat.LocalPosition.Z);
                cat.LocalRotation = q;
            }
        }))
        .Move(null, "Dead", new Condition("Dead", ConditionMode.Trigger))
        .Move("Dead", "Sit", new Condition("Reiniciar", ConditionMode.Trigger))
        .MoveAfter("Sit", "Jump0", 1f, new Condition("Variant", ConditionMode.EqualsInt, 0))
        .MoveAfter("Sit", "Jump1", 1f, new Condition("Variant", ConditionMode.EqualsInt, 1))
        .MoveAfter("Sit", "Jump2", 1f, new Condition("Variant", ConditionMode.EqualsInt, 2))
        .MoveAfter("Jump0", "Sit", 1f)
        .MoveAfter("Jump1", "Sit", 1f)
        .MoveAfter("Jump2", "Sit", 1f);

    /// <summary>
    /// Builds a line of cats with one hitbox for them all. That box sits on the root and not on the
    /// cats, so it stays on the ground while they jump and its size does not depend on the
    /// animation.
    /// </summary>
    private static SceneObject CatLine(GameHost host, Sounds sounds, string name, Vector3[] places, Vector3 hitCenter, Vector3 hitSize)
    {
        var root = host.CreateTemplate(name);
        Hitbox(root, hitCenter, hitSize);
        Channel(root, 0.5f);
        var line = root.AddComponent<CatLineObstacule>();
        line.patrollingSound = Clips(sounds.CatMeow1, sounds.CatMeow2, sounds.CatMeow3);
        line.hitClip = sounds.ObstacleHit;

        // The controller sits apart from the line, so that its jump event reaches the line only through the relay.
        var cats = host.CreateObject("Cats", root);
        // The index sets both the coat and the cat's turn in the jumps. CatsPose treats each child
        // of this object as a cat, so nothing else should be put under it.
        for (int i = 0; i < places.Length; i++) Cat(host, cats, places[i], i);
        var anim = cats.AddComponent<AnimationController>();
        anim.Graph = CatGraph;
        cats.AddComponent<AnimacionEvent>().catLine = line;
        // Can only be set now, as the line is made before the controller it refers to.
        line.animator = anim;
        return root;
    }

    // Bright coats with a dark outline, so a cat never melts into the asphalt.
    private static readonly Color[] CatCoats = [Color.Hex("#ffa040"), Color.Hex("#fff4e0"), Color.Hex("#ffd54f")];
    private static readonly Material CatOutline = new(Palette.Ink) { Unlit = true };

    private static void Cat(GameHost host, SceneObject parent, Vector3 place, int index)
    {
        var cat = host.CreateObject("Cat", parent);
        cat.LocalPosition = place;
        // Coats repeat after the last one, so the fourth cat wears the first coat again.
        var fur = CatCoats[index % CatCoats.Length];
        WorldKit.Shape(host, cat, "Body", Shape.Sphere, new Vector3(0.42f, 0.34f, 0.6f), new Vector3(0, 0.22f, 0.05f), fur);
        WorldKit.Shape(host, cat, "Head", Shape.Sphere, new Vector3(0.3f), new Vector3(0, 0.42f, -0.26f), fur);
        // The outlines repeat the size and place of the body and head above; change them together,
        // or the dark edge will no longer fit.
        Outline(host, cat, new Vector3(0.42f, 0.34f, 0.6f), new Vector3(0, 0.22f, 0.05f));
        Outline(host, cat, new Vector3(0.3f), new Vector3(0, 0.42f, -0.26f));
        foreach (float ex in new[] { -0.08f, 0.08f })
        {
            WorldKit.Shape(host, cat, "Ear", Shape.Cone, new Vector3(0.1f, 0.14f, 0.1f), new Vector3(ex, 0.6f, -0.26f), fur);
            WorldKit.Shape(host, cat, "Eye", Shape.Sphere, new Vector3(0.06f), new Vector3(ex, 0.45f, -0.4f), WorldKit.Mat(Palette.Good, unlit: true));
        }
        WorldKit.Shape(host, cat, "Tail", Shape.Cylinder, new Vector3(0.06f, 0.4f, 0.06f), new Vector3(0, 0.38f, 0.36f), fur, WorldKit.RotX(30));
    }

    /// <summary>A dark shell a little larger than a part, showing only its far side: an outline around the part.</summary>
    private static void Outline(GameHost host, SceneObject parent, Vector3 size, Vector3 at)
    {
        var o = host.CreateObject("Outline", parent);
        o.LocalPosition = at;
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = Shape.Mesh;
        r.Mesh = InsideOutSphere;
        // The mesh has diameter 1, so this size is the diameter in each direction, and the extra
        // 0.07 leaves an edge of 0.035 all round.
        r.Size = size + new Vector3(0.07f);
        r.Material = CatOutline;
    }

    /// <summary>
    /// Built once and used by the outlines of all cats: 135 vertices and 672 indices.
    /// </summary>
    private static readonly MeshData InsideOutSphere = BuildInsideOutSphere(8, 14);

    /// <summary>
    /// Lays out a grid of rings from the top pole to the bottom one, then joins neighbouring points
    /// into two triangles per cell. The indices are ushort, so (rings + 1) * (slices + 1) must stay
    /// within 65536.
    /// </summary>
    private static MeshData BuildInsideOutSphere(int rings, int slices)
    {
        // One more row and column than there are cells: the last row is the lower pole, and the
        // last column repeats the first to close the seam.
        var positions = new Vector3[(rings + 1) * (slices + 1)];
        var normals = new Vector3[positions.Length];
        for (int i = 0; i <= rings; i++)
            for (int j = 0; j <= slices; j++)
            {
                float phi = MathF.PI * i / rings, theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                positions[i * (slices + 1) + j] = n * 0.5f;
                // Normals point inwards to agree with the reversed winding below.
                normals[i * (slices + 1) + j] = -n;
            }
        var indices = new ushort[rings * slices * 6];
        int k = 0;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                // Corners of one cell: a and b on this ring, c and d under them on the next. For i
                // = 1 and j = 2 with 14 slices they are 17, 18, 32 and 33.
                ushort a = (ushort)(i * (slices + 1) + j), b = (ushort)(a + 1), c = (ushort)(a + slices + 1), d = (ushort)(c + 1);
                // Wound the other way round from an ordinary sphere, so its inside faces the camera.
                indices[k++] = c; indices[k++] = b; indices[k++] = d;
                // At each pole, one of a cell's two triangles has two corners in the same point
                // and so covers no area.
                indices[k++] = c; indices[k++] = a; indices[k++] = b;
            }
        return new MeshData(positions, normals, indices);
    }

    /// <summary>Cats across all three lanes, low: jump them.</summary>
    private static SceneObject CatsAcross(GameHost host, Sounds sounds) =>
        CatLine(host, sounds, "CatsAcross",
            [new(-1.6f, 0, 0), new(-0.8f, 0, 0), new(0, 0, 0), new(0.8f, 0, 0), new(1.6f, 0, 0)],
            new Vector3(0, 0.3f, 0), new Vector3(4.4f, 0.6f, 0.7f));

    /// <summary>Cats in single file in one lane: jump them or change lane.</summary>
    private static SceneObject CatsSingleFile(GameHost host, Sounds sounds)
    {
        // The hitbox is centred on the middle cat and runs from z -0.4 to 2.6, which takes in all
        // three. It must be adapted if the places change.
        var root = CatLine(host, sounds, "CatsSingleFile",
            [new(0, 0, 0), new(0, 0, 1.1f), new(0, 0, 2.2f)],
            new Vector3(0, 0.3f, 1.1f), new Vector3(0.9f, 0.6f, 3f));
        // ChangeLane goes on the templates that fill a single lane; those that span or patrol
        // several do without it.
        root.AddComponent<ChangeLane>();
        return root;
    }

    // ----- props -----

    private static SceneObject Prop(GameHost host, Sounds sounds, string name, AnimationClip hitClip, Vector3 hitCenter, Vector3 hitSize, out SceneObject model)
    {
        // The hitbox and logic stay on the root while the clip moves only the model, so a prop
        // that falls over does not drag its hitbox along.
        var root = host.CreateTemplate(name);
        model = host.CreateObject("Model", root);
        Hitbox(root, hitCenter, hitSize);
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(hitClip);
        player.DefaultClip = hitClip;
        player.PoseTarget = model;
        // This component is also what makes KindOf count the template as a prop.
        var prop = root.AddComponent<AnimacionColision>();
        prop._animation = player;
        prop._audiosource = Channel(root, 0.7f, sounds.PropHit);
        return root;
    }

    /// <summary>A stroke pair on the face towards the runner: pointing up means over, down means under.</summary>
    private static void Chevron(GameHost host, SceneObject parent, Vector3 at, float size, bool up, Material material)
    {
        // The two strokes lean by the same angle in opposite directions, and the sign of the lean
        // turns the mark over.
        float lean = up ? 40 : -40;
        // Each stroke is moved out by 0.38 of its length, about half the cosine of 40 degrees, so
        // the inner ends meet in the middle. At size 0.34 a stroke is 0.21 long and shifted by
        // 0.08.
        float arm = size * 0.62f;
        foreach (float side in new[] { -1f, 1f })
            WorldKit.Shape(host, parent, "Chevron", Shape.Box, new Vector3(arm, size * 0.16f, 0.02f),
                at + new Vector3(side * arm * 0.38f, up ? -size * 0.12f : size * 0.12f, 0), material, WorldKit.RotZ(-side * lean));
    }

    /// <summary>A solid fence down to the ground, with up-chevrons: nothing to slide under, so it is jumped.</summary>
    private static void BarrierModel(GameHost host, SceneObject model, float width)
    {
        const float depth = 0.12f;
        WorldKit.Shape(host, model, "Board", Shape.Box, new Vector3(width, LowTop - 0.06f, depth), new Vector3(0, (LowTop - 0.06f) / 2, 0),
            WorldKit.Mat(Palette.Warning, TexturePattern.Stripes, patternColor: Palette.Text, patternScale: width * 2));
        // The rail's upper edge lies exactly at LowTop, so what is seen ends where the hitbox
        // ends.
        WorldKit.Shape(host, model, "Rail", Shape.Box, new Vector3(width + 0.04f, 0.08f, depth + 0.04f), new Vector3(0, LowTop - 0.04f, 0), Palette.Text);
        var mark = WorldKit.Mat(Palette.Text, unlit: true);
        // One chevron per lane of 1.4: a width of 4.4 gives 3.14 and so 3, a width of 1.2 gives
        // 0.86 and so 1. The minimum keeps a mark on very narrow barriers.
        int lanes = Math.Max(1, (int)MathF.Round(width / 1.4f));
        for (int i = 0; i < lanes; i++)
        {
            // Spreads the marks evenly around the middle: -1.4, 0 and 1.4 for three, just 0 for
            // one.
            float x = (i - (lanes - 1) / 2f) * 1.4f;
            WorldKit.Shape(host, model, "ChevronBack", Shape.Box, new Vector3(0.5f, 0.42f, 0.02f), new Vector3(x, 0.34f, -depth / 2 - 0.01f), Palette.Ink);
            // Slightly nearer to the runner than its dark plate, which in turn is in front of the
            // board, so the layers do not cover each other.
            Chevron(host, model, new Vector3(x, 0.36f, -depth / 2 - 0.025f), 0.34f, up: true, mark);
        }
        float lampX = width / 2 - 0.12f;
        WorldKit.Shape(host, model, "Lamp", Shape.Sphere, new Vector3(0.14f), new Vector3(lampX, LowTop + 0.06f, 0), WorldKit.Mat(Palette.Accent, unlit: true));
    }

    /// <summary>A low barrier across the road that wobbles when run into and stands up again: jump it.</summary>
    private static SceneObject BarrierAcross(GameHost host, Sounds sounds)
    {
        // Half a sine wave that fades out: the angle is 0 at the start and again at 1.2 s, which
        // leaves the barrier upright without a reset. At 0.6 s it leans about 38 degrees.
        var clip = new AnimationClip("BarrierWobble", 1.2f, static (model, t) =>
            model.LocalRotation = WorldKit.RotX(70 * MathF.Sin(MathF.PI * t / 1.2f) * MathF.Exp(-t)));
        var root = Prop(host, sounds, "BarrierAcross", clip, new Vector3(0, LowTop / 2, 0), new Vector3(4.4f, LowTop, 0.3f), out var model);
        BarrierModel(host, model, 4.4f);
        return root;
    }

    /// <summary>A one-lane barrier knocked flat by a hit: jump it or change lane.</summary>
    private static SceneObject BarrierLane(GameHost host, Sounds sounds)
    {
        // Ease ends at 1, so the barrier stays down at 85 degrees when the clip is over.
        var clip = new AnimationClip("BarrierFall", 0.45f, static (model, t) => model.LocalRotation = WorldKit.RotX(85 * Ease(t / 0.45f)));
        var root = Prop(host, sounds, "BarrierLane", clip, new Vector3(0, LowTop / 2, 0), new Vector3(1.2f, LowTop, 0.3f), out var model);
        BarrierModel(host, model, 1.2f);
        root.AddComponent<ChangeLane>();
        return root;
    }

    /// <summary>A crate stack too tall to jump that topples when hit: change lane.</summary>
    private static SceneObject Crates(GameHost host, Sounds sounds)
    {
        var clip = new AnimationClip("CratesTopple", 0.6f, static (model, t) =>
        {
            // One eased value drives both the tilt and a slide of 0.3 away from the runner, so
            // they start and end together.
            float k = Ease(t / 0.6f);
            model.LocalRotation = WorldKit.RotX(80 * k);
            model.LocalPosition = new Vector3(0, 0, 0.3f * k);
        });
        // The hitbox reaches from the ground to 1.9, so neither a jump nor a slide gets past it.
        var root = Prop(host, sounds, "CrateStack", clip, new Vector3(0, 0.95f, 0), new Vector3(1.1f, 1.9f, 1.0f), out var model);
        var wood = WorldKit.Mat(Palette.Wood, TexturePattern.Bricks, patternColor: Palette.Wood.Scaled(0.7f));
        WorldKit.Shape(host, model, "Crate", Shape.Box, new Vector3(1.0f, 0.9f, 0.9f), new Vector3(0, 0.45f, 0), wood);
        WorldKit.Shape(host, model, "Crate", Shape.Box, new Vector3(0.9f, 0.8f, 0.85f), new Vector3(0.03f, 1.3f, 0), wood, WorldKit.RotY(12));
        WorldKit.Shape(host, model, "Crate", Shape.Box, new Vector3(0.45f, 0.35f, 0.45f), new Vector3(-0.15f, 1.88f, 0), Palette.Accent, WorldKit.RotY(-20));
        root.AddComponent<ChangeLane>();
        return root;
    }

    /// <summary>A bar across the road at head height that swings when hit: slide under it.</summary>
    private static SceneObject HighBar(GameHost host, Sounds sounds)
    {
        // The hitbox is 0.4 high around this centre, so its lower edge is 1.5 - 0.2 = 1.3, which
        // is BarBottom. Change the box height and this 0.2 together.
        const float barY = BarBottom + 0.2f;
        var clip = new AnimationClip("BarSwing", 1.2f, static (model, t) =>
            model.LocalRotation = WorldKit.RotX(-80 * MathF.Sin(MathF.PI * t / 1.2f) * MathF.Exp(-t)));
        var root = Prop(host, sounds, "HighBar", clip, new Vector3(0, barY, 0), new Vector3(4.6f, 0.4f, 0.3f), out var model);
        // Raises the model so that the swing turns about the bar itself and not about the ground.
        // The clip writes only the rotation, so this height lasts.
        model.LocalPosition = new Vector3(0, barY, 0);
        WorldKit.Shape(host, model, "Bar", Shape.Box, new Vector3(4.6f, 0.3f, 0.16f), Vector3.Zero,
            WorldKit.Mat(Palette.Gold, TexturePattern.Stripes, patternColor: Palette.Ink, patternScale: 9));
        // Signs on top of the bar with down-chevrons, over an open gap: it is slid under.
        foreach (float x in new[] { -1.4f, 0f, 1.4f })
        {
            // Signs belong to the model and swing along with the bar.
            WorldKit.Shape(host, model, "Sign", Shape.Box, new Vector3(0.5f, 0.42f, 0.04f), new Vector3(x, 0.36f, -0.02f), WorldKit.Mat(Palette.Cool, unlit: true));
            Chevron(host, model, new Vector3(x, 0.36f, -0.05f), 0.32f, up: false, WorldKit.Mat(Palette.Ink, unlit: true));
        }
        // Posts hang on the root, so they stand still while the bar swings. At 2.5 they are
        // outside the hitbox, which ends at 2.3.
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            WorldKit.Shape(host, root, "Post", Shape.Box, new Vector3(0.16f, barY + 0.3f, 0.16f), new Vector3(x, (barY + 0.3f) / 2, 0), Palette.Ink);
            WorldKit.Shape(host, root, "PostLamp", Shape.Sphere, new Vector3(0.18f), new Vector3(x, barY + 0.4f, 0), WorldKit.Mat(Palette.Warning, unlit: true));
        }
        return root;
    }

    /// <summary>A parked container over two lanes: take the free one.</summary>
    private static SceneObject Blocks(GameHost host, string name, float x)
    {
        var root = host.CreateTemplate(name);
        // The box starts at z 0 and runs 3 back, so the root's position marks the front face. With
        // x -0.7 it covers -1.95 to 0.55, the left and middle lanes, and leaves the right one at
        // 1.4 free. No component reacts to a hit, which is why KindOf reports a container.
        Hitbox(root, new Vector3(x, 1.1f, 1.5f), new Vector3(2.5f, 2.2f, 3f));
        WorldKit.Shape(host, root, "Container", Shape.Box, new Vector3(2.5f, 2.0f, 3f), new Vector3(x, 1.2f, 1.5f),
            WorldKit.Mat(Palette.Cool, TexturePattern.Stripes, patternColor: Palette.Cool.Scaled(0.8f), patternScale: 6));
        // A darker lid, so the top does not glare as one flat sheet when the runner passes beside it.
        WorldKit.Shape(host, root, "Lid", Shape.Box, new Vector3(2.46f, 0.04f, 2.96f), new Vector3(x, 2.21f, 1.5f), Palette.Cool.Scaled(0.55f));
        WorldKit.Shape(host, root, "Base", Shape.Box, new Vector3(2.3f, 0.2f, 2.8f), new Vector3(x, 0.1f, 1.5f), Palette.Ink);
        // Set just in front of the container's face and a little wider, so that the band is not
        // hidden inside it.
        WorldKit.Shape(host, root, "Stripe", Shape.Box, new Vector3(2.52f, 0.25f, 0.05f), new Vector3(x, 1.2f, -0.01f), Palette.Warning);
        return root;
    }
}
