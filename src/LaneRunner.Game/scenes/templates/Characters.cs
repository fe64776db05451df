/*
 * Builds the three playable figures, both as full runner templates and as bare models for the
 * menu. Both paths go through BuildFigure, which adds a FigureRig to the root, puts a "model"
 * child under it and lets one builder per character fill in the parts. The builders hang limbs and
 * heads on empty pivots and record those in the rig, so a joint can be turned as one piece. The
 * root then gets an AnimationController, with the full graph for a runner and a lone idle loop for
 * the display.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Scenes.Templates;

/// <summary>The playable characters, in carousel order, with their prices.</summary>
public static class Characters
{
    /// <summary>
    /// Prices and Names need this many entries, in the same order. A new character also needs its
    /// own case in BuildFigure, or it comes out as the kid.
    /// </summary>
    public const int Count = 3;

    /// <summary>Prices in carousel order; 0 means owned from the start.</summary>
    public static readonly int[] Prices = [0, 150, 400];

    /// <summary>Display names, shown under the character in the menu.</summary>
    public static readonly string[] Names = ["Runner", "Robo", "Foxy"];

    /// <summary>The runner's collider, from the feet up; a slide halves its height about the same centre.</summary>
    public static readonly Vector3 ColliderSize = new(0.8f, 1.6f, 0.6f);
    /// <summary>
    /// Half the height of 1.6, so the box reaches from y 0 at the feet to 1.6.
    /// </summary>
    public static readonly Vector3 ColliderCenter = new(0, 0.8f, 0);

    /// <summary>
    /// Copied into each Player by CreateRunner. The coin arc has its own jump length and height in
    /// CoinGroups, so a change here does not reshape it.
    /// </summary>
    public const float JumpLength = 8f;
    public const float JumpHeight = 1.8f;
    public const float SlideLength = 8f;
    public const float InvincibleTime = 1.5f;

    // Colours of the figures only; the shared ones come from the palette.
    private static readonly Color Skin = Color.Hex("#f2c29b");
    private static readonly Color Hoodie = Color.Hex("#ff7043");
    private static readonly Color Jeans = Color.Hex("#3f51b5");
    private static readonly Color Shoe = Color.Hex("#fafafa");
    private static readonly Color CapBlue = Color.Hex("#1e88e5");
    private static readonly Color Metal = Color.Hex("#b0bec5");
    private static readonly Color MetalDark = Color.Hex("#607d8b");
    private static readonly Color Visor = Color.Hex("#263238");
    private static readonly Color Glow = Color.Hex("#64ffda");
    private static readonly Color FoxOrange = Color.Hex("#f57c00");
    private static readonly Color FoxWhite = Color.Hex("#fff3e0");
    private static readonly Color FoxDark = Color.Hex("#4e342e");
    private static readonly Color EyeWhite = Color.Hex("#fafafa");
    private static readonly Color Lips = Color.Hex("#9c4f3f");

    /// <summary>The runner templates for the spawner, in carousel order.</summary>
    public static SceneObject[] Templates(GameHost host)
    {
        var t = new SceneObject[Count];
        for (int i = 0; i < Count; i++) t[i] = CreateRunner(host, i);
        return t;
    }

    /// <summary>A model of character <paramref name="index"/> for the menu's stand: the figure alone, without the runner's rules.</summary>
    public static SceneObject CreateDisplay(GameHost host, int index, SceneObject parent)
    {
        // An index out of range shows the nearest character: -1 becomes 0 and 7 becomes 2.
        // Clamping first keeps the object's name and its figure in step.
        index = Math.Clamp(index, 0, Count - 1);
        var root = host.CreateObject("CharacterDisplay" + index, parent);
        var rig = BuildFigure(host, root, index);
        var anim = root.AddComponent<AnimationController>();
        anim.Graph = DisplayGraph();
        var turn = root.AddComponent<Spinner>();
        // At 30 degrees a second a full turn takes 12 seconds, starting from 200 degrees.
        turn.DegreesPerSecond = 30;
        turn.Angle = 200;
        turn.Unscaled = true;
        _ = rig;
        return root;
    }

    /// <summary>
    /// The figure comes first because Player needs rig.model. Collider, body and rules sit on the
    /// root, while the visible parts hang below "model", so posing that child does not disturb the
    /// collider.
    /// </summary>
    private static SceneObject CreateRunner(GameHost host, int index)
    {
        var root = host.CreateTemplate("Character" + index);
        root.Tag = "Player";
        var rig = BuildFigure(host, root, index);
        root.AddComponent<RigidBody>();
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = ColliderSize;
        box.Center = ColliderCenter;
        var p = root.AddComponent<Player>();
        // The start speed equals minSpeed; keep it between minSpeed and maxSpeed when tuning.
        p.speed = 10;
        p.minSpeed = 10;
        p.maxSpeed = 30;
        p.maxLife = 3;
        p.jumpLength = JumpLength;
        p.jumpHeight = JumpHeight;
        p.slideLength = SlideLength;
        p.invincibleTime = InvincibleTime;
        // Each character steers a little differently; jumps and slides stay alike so the track suits all.
        p.laneSpeed = index switch { 1 => 13f, 2 => 15f, _ => 14f };
        p.model = rig.model;
        var anim = root.AddComponent<AnimationController>();
        anim.Graph = RunnerGraph();
        return root;
    }

    // ----- figures -----

    private static FigureRig BuildFigure(GameHost host, SceneObject root, int index)
    {
        // The rig goes on the same object that later receives the controller, since clips are
        // handed the controller's object.
        var rig = root.AddComponent<FigureRig>();
        var model = host.CreateObject("model", root);
        rig.model = model;
        // Index 0 and any unknown index fall to the kid, so a rig does not stay empty.
        switch (index)
        {
            case 1: BuildRobot(host, model, rig); break;
            case 2: BuildFox(host, model, rig); break;
            default: BuildKid(host, model, rig); break;
        }
        return rig;
    }

    /// <summary>
    /// "at" places the part's object and "offset" shifts the shape away from that origin, which
    /// lets a limb hang from its joint. Mind the order: position comes before size here, the
    /// reverse of WorldKit.Shape.
    /// </summary>
    private static SceneObject Part(GameHost host, SceneObject parent, string name, Vector3 at, Shape shape, Vector3 size, Color color, Vector3 offset = default) =>
        WorldKit.Shape(host, parent, name, shape, size, at, new Material(color), offset: offset);

    /// <summary>
    /// An empty object used as a joint: turning it swings whatever is parented to it about this
    /// point.
    /// </summary>
    private static SceneObject Pivot(GameHost host, SceneObject parent, string name, Vector3 at)
    {
        var o = host.CreateObject(name, parent);
        o.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Builds both legs and both arms and stores their four pivots in the rig. L is the negative X
    /// side. Hips sit at a fixed height of 0.75, whereas shoulder height and the widths come from
    /// the caller, so leg length alone decides how near the ground the feet come.
    /// </summary>
    private static void Limbs(GameHost host, SceneObject model, FigureRig rig, Color arm, Color hand, Color leg, Color foot,
        float shoulderX, float shoulderY, float hipX, float armLength, float legLength, float limbWidth)
    {
        rig.legL = Pivot(host, model, "legL", new Vector3(-hipX, 0.75f, 0));
        // Shifting the capsule down by half its length puts its top at the hip, so the leg swings
        // from there and not from its middle.
        Part(host, rig.legL, "thighL", Vector3.Zero, Shape.Capsule, new Vector3(limbWidth, legLength, limbWidth), leg, new Vector3(0, -legLength / 2, 0));
        // With a leg of 0.7 the foot's centre lies 0.66 below the hip, at height 0.09. The 0.06 in
        // z pushes the toe out in front, as figures face +Z.
        Part(host, rig.legL, "footL", new Vector3(0, -legLength + 0.04f, 0.06f), Shape.Box, new Vector3(limbWidth + 0.04f, 0.09f, 0.28f), foot);
        rig.legR = Pivot(host, model, "legR", new Vector3(hipX, 0.75f, 0));
        Part(host, rig.legR, "thighR", Vector3.Zero, Shape.Capsule, new Vector3(limbWidth, legLength, limbWidth), leg, new Vector3(0, -legLength / 2, 0));
        Part(host, rig.legR, "footR", new Vector3(0, -legLength + 0.04f, 0.06f), Shape.Box, new Vector3(limbWidth + 0.04f, 0.09f, 0.28f), foot);

        rig.armL = Pivot(host, model, "armL", new Vector3(-shoulderX, shoulderY, 0));
        // Sleeves are a fifth thinner than the legs: a limb width of 0.19 gives 0.152.
        Part(host, rig.armL, "sleeveL", Vector3.Zero, Shape.Capsule, new Vector3(limbWidth * 0.8f, armLength, limbWidth * 0.8f), arm, new Vector3(0, -armLength / 2, 0));
        // A child of the arm pivot, at the sleeve's lower end, so the hand follows the swing.
        Part(host, rig.armL, "handL", new Vector3(0, -armLength, 0), Shape.Sphere, new Vector3(0.13f), hand);
        rig.armR = Pivot(host, model, "armR", new Vector3(shoulderX, shoulderY, 0));
        Part(host, rig.armR, "sleeveR", Vector3.Zero, Shape.Capsule, new Vector3(limbWidth * 0.8f, armLength, limbWidth * 0.8f), arm, new Vector3(0, -armLength / 2, 0));
        Part(host, rig.armR, "handR", new Vector3(0, -armLength, 0), Shape.Sphere, new Vector3(0.13f), hand);
    }

    /// <summary>A kid in an orange hoodie, jeans and a blue cap worn backwards.</summary>
    private static void BuildKid(GameHost host, SceneObject model, FigureRig rig)
    {
        // The kid fills in the limbs and head but leaves rig.extra unset, so code that reads the
        // rig must allow for a figure without one.
        Limbs(host, model, rig, Hoodie, Skin, Jeans, Shoe, shoulderX: 0.31f, shoulderY: 1.24f, hipX: 0.13f, armLength: 0.5f, legLength: 0.7f, limbWidth: 0.19f);
        Part(host, model, "torso", new Vector3(0, 1.0f, 0), Shape.Box, new Vector3(0.48f, 0.56f, 0.28f), Hoodie);
        Part(host, model, "pocket", new Vector3(0, 0.86f, 0.145f), Shape.Box, new Vector3(0.3f, 0.12f, 0.02f), Palette.AccentDark);
        Part(host, model, "hood", new Vector3(0, 1.22f, -0.16f), Shape.Sphere, new Vector3(0.34f, 0.22f, 0.16f), Palette.AccentDark);
        // The torso is 0.56 high around y 1.0, so its top, and the neck joint, is at 1.28.
        rig.head = Pivot(host, model, "head", new Vector3(0, 1.28f, 0));
        // Raised by its radius of 0.17, the face rests on the neck joint and nods about its lowest
        // point.
        Part(host, rig.head, "face", Vector3.Zero, Shape.Sphere, new Vector3(0.34f), Skin, new Vector3(0, 0.17f, 0));
        Part(host, rig.head, "cap", new Vector3(0, 0.3f, 0), Shape.Cylinder, new Vector3(0.36f, 0.1f, 0.36f), CapBlue);
        // Negative z is the back of the head, which is what turns the cap backwards.
        Part(host, rig.head, "brim", new Vector3(0, 0.27f, -0.2f), Shape.Box, new Vector3(0.26f, 0.03f, 0.16f), CapBlue);
        Eyes(host, rig.head, 0.07f, 0.195f, 0.142f);
        // The centre lies almost on the face's surface, so about half of the small sphere shows.
        Part(host, rig.head, "nose", new Vector3(0, 0.15f, 0.168f), Shape.Sphere, new Vector3(0.045f), Skin);
        Part(host, rig.head, "mouth", new Vector3(0, 0.1f, 0.153f), Shape.Box, new Vector3(0.08f, 0.018f, 0.02f), Lips);
    }

    /// <summary>Two eyes: a white and, in front of it, a dark pupil, on a face whose front is near <paramref name="z"/>.</summary>
    private static void Eyes(GameHost host, SceneObject head, float x, float y, float z)
    {
        Part(host, head, "eyeWhiteL", new Vector3(-x, y, z), Shape.Sphere, new Vector3(0.075f), EyeWhite);
        Part(host, head, "eyeWhiteR", new Vector3(x, y, z), Shape.Sphere, new Vector3(0.075f), EyeWhite);
        // The white reaches 0.0375 in front of z, the pupil 0.024 + 0.0225 = 0.0465, so 0.009 of
        // it stands clear. A smaller step would sink the pupil into the white.
        Part(host, head, "eyeL", new Vector3(-x, y, z + 0.024f), Shape.Sphere, new Vector3(0.045f), Palette.Ink);
        Part(host, head, "eyeR", new Vector3(x, y, z + 0.024f), Shape.Sphere, new Vector3(0.045f), Palette.Ink);
    }

    /// <summary>A round silver robot with a glowing visor and an antenna that wobbles.</summary>
    private static void BuildRobot(GameHost host, SceneObject model, FigureRig rig)
    {
        // The belly is 0.35 wide to each side, so shoulders at 0.4 keep the arm joints outside it.
        Limbs(host, model, rig, MetalDark, Metal, MetalDark, Visor, shoulderX: 0.4f, shoulderY: 1.12f, hipX: 0.16f, armLength: 0.45f, legLength: 0.62f, limbWidth: 0.16f);
        Part(host, model, "belly", new Vector3(0, 1.0f, 0), Shape.Sphere, new Vector3(0.7f, 0.66f, 0.56f), Metal);
        // This panel is on the back, at negative z; the light below is on the front.
        Part(host, model, "panel", new Vector3(0, 1.0f, -0.27f), Shape.Box, new Vector3(0.3f, 0.24f, 0.04f), MetalDark);
        Part(host, model, "light", new Vector3(0, 1.05f, 0.28f), Shape.Sphere, new Vector3(0.09f), Palette.Warning);
        rig.head = Pivot(host, model, "head", new Vector3(0, 1.27f, 0));
        Part(host, rig.head, "dome", Vector3.Zero, Shape.Sphere, new Vector3(0.38f, 0.3f, 0.34f), Metal, new Vector3(0, 0.12f, 0));
        Part(host, rig.head, "visor", new Vector3(0, 0.13f, 0.14f), Shape.Box, new Vector3(0.26f, 0.08f, 0.06f), Glow);
        // Eyes glowing on the visor, and a grille for a mouth.
        Part(host, rig.head, "eyeL", new Vector3(-0.06f, 0.13f, 0.168f), Shape.Sphere, new Vector3(0.045f), Visor);
        // The colour named Visor is the dark one, used for eyes and feet; the visor box itself is
        // painted with Glow.
        Part(host, rig.head, "eyeR", new Vector3(0.06f, 0.13f, 0.168f), Shape.Sphere, new Vector3(0.045f), Visor);
        Part(host, rig.head, "mouth", new Vector3(0, 0.045f, 0.14f), Shape.Box, new Vector3(0.12f, 0.025f, 0.03f), MetalDark);
        // Parented to the head, so the antenna tilts with it and adds its own movement on top. The
        // fox's tail, also kept in rig.extra, hangs from the model instead.
        rig.extra = Pivot(host, rig.head, "antenna", new Vector3(0, 0.26f, 0));
        // Half the rod's length of 0.18 lifts its foot onto the pivot, so it bends from the base.
        Part(host, rig.extra, "rod", Vector3.Zero, Shape.Cylinder, new Vector3(0.03f, 0.18f, 0.03f), MetalDark, new Vector3(0, 0.09f, 0));
        Part(host, rig.extra, "tip", new Vector3(0, 0.2f, 0), Shape.Sphere, new Vector3(0.08f), Palette.Bad);
    }

    /// <summary>A fox with pointed ears, a white muzzle and a big tail.</summary>
    private static void BuildFox(GameHost host, SceneObject model, FigureRig rig)
    {
        Limbs(host, model, rig, FoxOrange, FoxDark, FoxDark, FoxDark, shoulderX: 0.27f, shoulderY: 1.2f, hipX: 0.12f, armLength: 0.46f, legLength: 0.7f, limbWidth: 0.17f);
        Part(host, model, "torso", new Vector3(0, 1.0f, 0), Shape.Capsule, new Vector3(0.44f, 0.6f, 0.32f), FoxOrange);
        Part(host, model, "chest", new Vector3(0, 1.02f, 0.13f), Shape.Sphere, new Vector3(0.28f, 0.38f, 0.1f), FoxWhite);
        rig.head = Pivot(host, model, "head", new Vector3(0, 1.28f, 0));
        Part(host, rig.head, "skull", Vector3.Zero, Shape.Sphere, new Vector3(0.36f, 0.32f, 0.32f), FoxOrange, new Vector3(0, 0.14f, 0));
        // A muzzle pushed forward from the face, white below an orange bridge, with the nose at its tip.
        Part(host, rig.head, "snout", new Vector3(0, 0.075f, 0.15f), Shape.Sphere, new Vector3(0.2f, 0.13f, 0.22f), FoxWhite);
        Part(host, rig.head, "bridge", new Vector3(0, 0.125f, 0.16f), Shape.Sphere, new Vector3(0.13f, 0.07f, 0.2f), FoxOrange);
        Part(host, rig.head, "nose", new Vector3(0, 0.1f, 0.258f), Shape.Sphere, new Vector3(0.055f), Palette.Ink);
        Part(host, rig.head, "mouth", new Vector3(0, 0.042f, 0.225f), Shape.Box, new Vector3(0.06f, 0.012f, 0.02f), Palette.Ink);
        Part(host, rig.head, "earL", new Vector3(-0.11f, 0.3f, 0), Shape.Cone, new Vector3(0.11f, 0.18f, 0.07f), FoxOrange);
        Part(host, rig.head, "earR", new Vector3(0.11f, 0.3f, 0), Shape.Cone, new Vector3(0.11f, 0.18f, 0.07f), FoxOrange);
        Eyes(host, rig.head, 0.08f, 0.185f, 0.13f);
        // Set at the back of the torso, whose depth of 0.32 ends at z -0.16.
        rig.extra = Pivot(host, model, "tail", new Vector3(0, 0.8f, -0.16f));
        // The tail is built pointing straight up from its pivot; the rotation below lays it back.
        Part(host, rig.extra, "brush", Vector3.Zero, Shape.Capsule, new Vector3(0.2f, 0.56f, 0.2f), FoxOrange, new Vector3(0, 0.26f, 0));
        Part(host, rig.extra, "tailTip", new Vector3(0, 0.54f, 0), Shape.Sphere, new Vector3(0.2f), FoxWhite);
        // -2.2 radians is about -126 degrees, which swings the upright tail backwards and down:
        // its tip, 0.54 from the pivot, ends up near y 0.48 and z -0.6.
        rig.extra.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2.2f);
        // Must follow the rotation above, since it stores the tilted pose as the rest; taken
        // earlier, it would record an upright tail.
        rig.extraRest = rig.extra.LocalRotation;
        // Set for the fox only, which tells its tail apart from the robot's antenna in the same
        // field.
        rig.extraWags = true;
    }

    // ----- animation -----

    private static AnimationGraph RunnerGraph()
    {
        // Starts in "run". Jumping, Sliding and Dead are levels that hold until changed, while Hit
        // and Replay are one-time triggers. For JumpSpeed, a jump 8 long at speed 10 takes 0.8 s,
        // a rate of 1.25. No move leads into "runStart", so it plays only when something starts it
        // directly.
        var g = new AnimationGraph("run")
            .Parameter("Jumping", ParameterKind.Bool)
            .Parameter("Sliding", ParameterKind.Bool)
            .Parameter("Dead", ParameterKind.Bool)
            .Parameter("JumpSpeed", ParameterKind.Float, 1)
            .Parameter("Hit", ParameterKind.Trigger)
            .Parameter("Replay", ParameterKind.Trigger)
            .State("idle", new AnimationClip("idle", 2f, static (o, t) => Poses.Idle(o, t), loop: true))
            .State("runStart", new AnimationClip("runStart", 0.35f, static (o, t) => Poses.RunStart(o, t)))
            .State("run", new AnimationClip("run", Poses.RunCycle, static (o, t) => Poses.Run(o, t), loop: true))
            // One clip length is one jump or one slide: "JumpSpeed" is jumps (or slides) per second.
            .State("jump", new AnimationClip("jump", 1f, static (o, t) => Poses.Jump(o, t)), speedParameter: "JumpSpeed")
            .State("slide", new AnimationClip("slide", 1f, static (o, t) => Poses.Slide(o, t)), speedParameter: "JumpSpeed")
            .State("hit", new AnimationClip("hit", 0.6f, static (o, t) => Poses.Hit(o, t)))
            .State("dead", new AnimationClip("dead", 0.7f, static (o, t) => Poses.Dead(o, t)))
            .State("replay", new AnimationClip("replay", 1f, static (o, t) => Poses.Replay(o, t)));

        // Each flag gets a condition for both values, so the moves below can be written as
        // opposites that are not true together.
        var jumping = new Condition("Jumping", ConditionMode.IsTrue);
        var notJumping = new Condition("Jumping", ConditionMode.IsFalse);
        var sliding = new Condition("Sliding", ConditionMode.IsTrue);
        var notSliding = new Condition("Sliding", ConditionMode.IsFalse);
        var dead = new Condition("Dead", ConditionMode.IsTrue);
        var alive = new Condition("Dead", ConditionMode.IsFalse);

        // A hit leads to "dead" or back to "run" according to Dead, so that flag must be set by
        // the time the hit clip is left. A jump can break off a slide, but a slide has to wait
        // until Jumping clears. When it clears with Sliding set, both moves out of "jump" qualify;
        // the narrower one, to "slide", stands first and should stay there.
        g.Move(null, "hit", new Condition("Hit", ConditionMode.Trigger))
            .MoveAfter("hit", "dead", 0.6f, dead)
            .MoveAfter("hit", "run", 1f, alive)
            .Move("dead", "replay", new Condition("Replay", ConditionMode.Trigger))
            .MoveAfter("replay", "idle", 1f)
            .MoveAfter("runStart", "run", 1f)
            .Move("runStart", "jump", jumping)
            .Move("runStart", "slide", sliding)
            .Move("run", "jump", jumping)
            .Move("run", "slide", sliding)
            .Move("slide", "jump", jumping)
            .Move("slide", "run", notSliding)
            .Move("jump", "slide", notJumping, sliding)
            .Move("jump", "run", notJumping);
        return g;
    }

    /// <summary>
    /// Has no parameters and no moves, so the menu figure just keeps idling.
    /// </summary>
    private static AnimationGraph DisplayGraph() =>
        new AnimationGraph("idle")
            .State("idle", new AnimationClip("idle", 2f, static (o, t) => Poses.Idle(o, t), loop: true));
}
