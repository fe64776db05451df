/*
 * Builds the two cat obstacles, a row across the lanes and a single file, and the animation that
 * makes their cats sit, jump and fall over. CatLine does the shared work: the root carries the
 * hitbox, sound and obstacle component, while a child holds the cats and the controller. CatGraph
 * plays on that child, and its clips pose the cats by their index among its children. Outline and
 * the inside-out sphere give each cat its dark rim.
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
using LaneRunner.Game.Track;

namespace LaneRunner.Game.Scenes.Templates;

public static partial class ObstacleTemplates
{
    private const float CatJump = 0.9f;

    /// <summary>
    /// Writes each cat's whole height and rotation from t and keeps X and Z, so no state carries
    /// over between frames. The Sit clip passes t = -1, which makes the phase negative and leaves
    /// the cats on the ground.
    /// </summary>
    private static void CatsPose(SceneObject cats, float t, int variant)
    {
        var list = cats.Children;
        for (int i = 0; i < list.Count; i++)
        {
            // Variant 0 lifts the line together. Variant 1 is a wave: cat 2 starts at 0.2 s and
            // lands at 0.7 s. Otherwise even cats go first and odd ones follow 0.3 s later.
            float phase = variant switch
            {
                0 => t / 0.8f,
                1 => (t - i * 0.1f) / 0.5f,
                _ => (t - (i % 2) * 0.3f) / 0.5f,
            };
            // The half sine peaks at phase 0.5 with the full 0.9; outside 0 to 1 the cat waits or
            // has landed.
            float h = phase is > 0 and < 1 ? CatJump * MathF.Sin(MathF.PI * phase) : 0;
            var cat = list[i];
            cat.LocalPosition = new Vector3(cat.LocalPosition.X, h, cat.LocalPosition.Z);
            // Undoes the tilt that the Dead clip leaves behind.
            cat.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// Shared by both cat templates, so the clips must keep nothing of their own and work only on
    /// the object they are given. The count of 3 has to match the moves on Variant 0, 1 and 2.
    /// Event times follow CatsPose: 0.4 is the middle of the joint jump, 0.35 the top for cat 1 in
    /// the wave, 0.25 the top for the even cats.
    /// </summary>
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
            var list = cats.Children;
            // Ease receives 1 at 0.3 s, so the fall takes up the first part of the 0.5 s clip.
            var q = WorldKit.RotZ(90 * Ease(t / 0.3f));
            for (int i = 0; i < list.Count; i++)
            {
                var cat = list[i];
                // Height goes to 0 because a cat may be struck in mid-jump.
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
    /// The hitbox goes on the root, not on the cats, so it stays put while they jump.
    /// </summary>
    private static SceneObject CatLine(GameHost host, Sounds sounds, string name, Vector3[] places, Vector3 hitCenter, Vector3 hitSize)
    {
        var root = host.CreateTemplate(name);
        Hitbox(root, hitCenter, hitSize);
        Channel(root, 1f);
        var line = root.AddComponent<CatLineObstacule>();
        line.patrollingSound = Clips(sounds.Bank?.CatMeow1, sounds.Bank?.CatMeow2, sounds.Bank?.CatMeow3);
        line.hitClip = sounds.Hit;

        // The controller sits apart from the line, so that its jump event reaches the line only through the relay.
        var cats = host.CreateObject("Cats", root);
        // The order of places sets each cat's index, and with it its turn in the jump and its
        // coat. Nothing but cats belongs under this object, since the clips move every child.
        for (int i = 0; i < places.Length; i++) Cat(host, cats, places[i], i);
        var anim = cats.AddComponent<AnimationController>();
        anim.Graph = CatGraph;
        cats.AddComponent<AnimacionEvent>().catLine = line;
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
        // Coats repeat after three: cats 0 and 3 match.
        var fur = CatCoats[index % CatCoats.Length];
        WorldKit.Shape(host, cat, "Body", Shape.Sphere, new Vector3(0.42f, 0.34f, 0.6f), new Vector3(0, 0.22f, 0.05f), fur);
        WorldKit.Shape(host, cat, "Head", Shape.Sphere, new Vector3(0.3f), new Vector3(0, 0.42f, -0.26f), fur);
        // These sizes and offsets repeat those of the body and head above; change them together or
        // the rim comes loose.
        Outline(host, cat, new Vector3(0.42f, 0.34f, 0.6f), new Vector3(0, 0.22f, 0.05f));
        Outline(host, cat, new Vector3(0.3f), new Vector3(0, 0.42f, -0.26f));
        foreach (float ex in new[] { -0.08f, 0.08f })
        {
            WorldKit.Shape(host, cat, "Ear", Shape.Cone, new Vector3(0.1f, 0.14f, 0.1f), new Vector3(ex, 0.6f, -0.26f), fur);
            WorldKit.Shape(host, cat, "Eye", Shape.Sphere, new Vector3(0.06f), new Vector3(ex, 0.45f, -0.4f), WorldKit.Mat(Palette.Good, unlit: true));
        }
        WorldKit.Shape(host, cat, "Tail", Shape.Cylinder, new Vector3(0.06f, 0.4f, 0.06f), new Vector3(0, 0.38f, 0.36f), fur, WorldKit.RotX(30));
    }

    /// <summary>Cats across all three lanes, low: jump them.</summary>
    private static SceneObject CatsAcross(GameHost host, Sounds sounds) =>
        CatLine(host, sounds, "CatsAcross",
            [new(-1.6f, 0, 0), new(-0.8f, 0, 0), new(0, 0, 0), new(0.8f, 0, 0), new(1.6f, 0, 0)],
            new Vector3(0, 0.3f, 0), new Vector3(4.4f, 0.6f, 0.7f));

    /// <summary>Cats in single file in one lane: jump them or change lane.</summary>
    private static SceneObject CatsSingleFile(GameHost host, Sounds sounds)
    {
        // The cats stand at z 0 to 2.2; a box 3 long centred at 1.1 runs from -0.4 to 2.6 and so
        // covers the first head and the last tail.
        var root = CatLine(host, sounds, "CatsSingleFile",
            [new(0, 0, 0), new(0, 0, 1.1f), new(0, 0, 2.2f)],
            new Vector3(0, 0.3f, 1.1f), new Vector3(0.9f, 0.6f, 3f));
        root.AddComponent<ChangeLane>();
        return root;
    }

    /// <summary>A dark shell a little larger than a part, showing only its far side: an outline around the part.</summary>
    private static void Outline(GameHost host, SceneObject parent, Vector3 size, Vector3 at)
    {
        var o = host.CreateObject("Outline", parent);
        o.LocalPosition = at;
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = Shape.Mesh;
        r.Mesh = InsideOutSphere;
        // Adds 0.07 to each diameter, which leaves a rim of 0.035 all round.
        r.Size = size + new Vector3(0.07f);
        r.Material = CatOutline;
    }

    private static readonly MeshData InsideOutSphere = BuildInsideOutSphere(8, 14);

    /// <summary>
    /// Lays a grid of (rings + 1) by (slices + 1) points; the last column repeats the first to
    /// close the seam. With 8 and 14 that is 135 points, and the total must stay within what a
    /// ushort index can address.
    /// </summary>
    private static MeshData BuildInsideOutSphere(int rings, int slices)
    {
        var positions = new Vector3[(rings + 1) * (slices + 1)];
        var normals = new Vector3[positions.Length];
        for (int i = 0; i <= rings; i++)
            for (int j = 0; j <= slices; j++)
            {
                float phi = MathF.PI * i / rings, theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                // Radius 0.5 makes the sphere one unit across, so the renderer's Size reads as a
                // diameter.
                positions[i * (slices + 1) + j] = n * 0.5f;
                normals[i * (slices + 1) + j] = -n;
            }
        var indices = new ushort[rings * slices * 6];
        int k = 0;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                // Corners of one grid cell: a and b on this ring, c and d below them. With 14
                // slices, i = 1 and j = 2 give 17, 18, 32 and 33.
                ushort a = (ushort)(i * (slices + 1) + j), b = (ushort)(a + 1), c = (ushort)(a + slices + 1), d = (ushort)(c + 1);
                // Wound the other way round from an ordinary sphere, so its inside faces the camera.
                indices[k++] = c; indices[k++] = b; indices[k++] = d;
                // Shares the edge between b and c with the first triangle and must turn the same
                // way.
                indices[k++] = c; indices[k++] = a; indices[k++] = b;
            }
        return new MeshData(positions, normals, indices);
    }

}
