/*
 * Builds the props that react to a hit and the parked containers that do not. Each prop builder
 * makes its clip, calls Prop for a root with hitbox, player and sound, then hangs its shapes on
 * the model that Prop hands back. The clips pose only that model, so the hitbox on the root stays
 * put while the prop falls or swings. Kinds lists the builders, and the AnimacionColision that
 * Prop adds is what marks a template as a prop; Blocks goes without it and so falls through to the
 * container entry.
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
    /// <summary>
    /// Returns the root and gives out an empty model for the caller to fill. The one clip is both
    /// added and made the default, and it poses the model. sounds.Hit is null when the templates
    /// are created without a sound bank, and the channel then has no clip.
    /// </summary>
    private static SceneObject Prop(GameHost host, Sounds sounds, string name, AnimationClip hitClip, Vector3 hitCenter, Vector3 hitSize, out SceneObject model)
    {
        var root = host.CreateTemplate(name);
        model = host.CreateObject("Model", root);
        Hitbox(root, hitCenter, hitSize);
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(hitClip);
        player.DefaultClip = hitClip;
        player.PoseTarget = model;
        var prop = root.AddComponent<AnimacionColision>();
        prop._animation = player;
        prop._audiosource = Channel(root, 1f, sounds.Hit);
        return root;
    }

    /// <summary>A stroke pair on the face towards the runner: pointing up means over, down means under.</summary>
    private static void Chevron(GameHost host, SceneObject parent, Vector3 at, float size, bool up, Material material)
    {
        // Each stroke leans towards the middle, mirrored by side. The 0.38 below is close to half
        // the cosine of 40 degrees (0.383), so the inner ends just meet; changing the lean means
        // changing it too.
        float lean = up ? 40 : -40;
        float arm = size * 0.62f;
        foreach (float side in new[] { -1f, 1f })
            WorldKit.Shape(host, parent, "Chevron", Shape.Box, new Vector3(arm, size * 0.16f, 0.02f),
                at + new Vector3(side * arm * 0.38f, up ? -size * 0.12f : size * 0.12f, 0), material, WorldKit.RotZ(-side * lean));
    }

    /// <summary>A solid fence down to the ground, with up-chevrons: nothing to slide under, so it is jumped.</summary>
    private static void BarrierModel(GameHost host, SceneObject model, float width)
    {
        const float depth = 0.12f;
        // The board is 0.64 high and stands on the ground; the rail covers 0.62 to 0.70, so the
        // visible top is exactly LowTop, the same as the hitbox of both barriers.
        WorldKit.Shape(host, model, "Board", Shape.Box, new Vector3(width, LowTop - 0.06f, depth), new Vector3(0, (LowTop - 0.06f) / 2, 0),
            WorldKit.Mat(Palette.Warning, TexturePattern.Stripes, patternColor: Palette.Text, patternScale: width * 2));
        WorldKit.Shape(host, model, "Rail", Shape.Box, new Vector3(width + 0.04f, 0.08f, depth + 0.04f), new Vector3(0, LowTop - 0.04f, 0), Palette.Text);
        var mark = WorldKit.Mat(Palette.Text, unlit: true);
        // One chevron for each 1.4 of width: 4.4 gives 3, 1.2 gives 1. Max keeps at least one on a
        // narrow board.
        int lanes = Math.Max(1, (int)MathF.Round(width / 1.4f));
        for (int i = 0; i < lanes; i++)
        {
            // Centres the marks on the board: three lanes give -1.4, 0 and 1.4, and one lane gives
            // 0.
            float x = (i - (lanes - 1) / 2f) * 1.4f;
            // Layered towards the runner, who sees the negative Z face: the plate touches the
            // board and the chevron stands 0.015 in front of the plate.
            WorldKit.Shape(host, model, "ChevronBack", Shape.Box, new Vector3(0.5f, 0.42f, 0.02f), new Vector3(x, 0.34f, -depth / 2 - 0.01f), Palette.Ink);
            Chevron(host, model, new Vector3(x, 0.36f, -depth / 2 - 0.025f), 0.34f, up: true, mark);
        }
        float lampX = width / 2 - 0.12f;
        WorldKit.Shape(host, model, "Lamp", Shape.Sphere, new Vector3(0.14f), new Vector3(lampX, LowTop + 0.06f, 0), WorldKit.Mat(Palette.Accent, unlit: true));
    }

    /// <summary>A low barrier across the road that wobbles when run into and stands up again: jump it.</summary>
    private static SceneObject BarrierAcross(GameHost host, Sounds sounds)
    {
        // The sine is zero at both ends, so the barrier starts and finishes upright, provided the
        // 1.2 matches the clip's length. Halfway, at 0.6 s, it leans about 38 degrees.
        var clip = new AnimationClip("BarrierWobble", 1.2f, static (model, t) =>
            model.LocalRotation = WorldKit.RotX(70 * MathF.Sin(MathF.PI * t / 1.2f) * MathF.Exp(-t)));
        // Reaches 2.2 to each side, past the outer lanes at 1.4, so changing lane does not avoid
        // it.
        var root = Prop(host, sounds, "BarrierAcross", clip, new Vector3(0, LowTop / 2, 0), new Vector3(4.4f, LowTop, 0.3f), out var model);
        BarrierModel(host, model, 4.4f);
        return root;
    }

    /// <summary>A one-lane barrier knocked flat by a hit: jump it or change lane.</summary>
    private static SceneObject BarrierLane(GameHost host, Sounds sounds)
    {
        // Ease holds at 1 past the end, so the clip finishes at 85 degrees and does not swing
        // back.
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
            // One eased value drives both the tilt and the slide, so they stay in step: at 0.3 s
            // it is 0.5, giving 40 degrees and 0.15 forward.
            float k = Ease(t / 0.6f);
            model.LocalRotation = WorldKit.RotX(80 * k);
            model.LocalPosition = new Vector3(0, 0, 0.3f * k);
        });
        // The hitbox runs from the ground to 1.9; the small top crate reaches about 2.05 and pokes
        // out above it.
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
        // The hitbox is 0.4 high around this 1.5, so its underside is exactly BarBottom. The
        // visible bar is 0.3 high and ends at 1.35, a little above that.
        const float barY = BarBottom + 0.2f;
        var clip = new AnimationClip("BarSwing", 1.2f, static (model, t) =>
            model.LocalRotation = WorldKit.RotX(-80 * MathF.Sin(MathF.PI * t / 1.2f) * MathF.Exp(-t)));
        var root = Prop(host, sounds, "HighBar", clip, new Vector3(0, barY, 0), new Vector3(4.6f, 0.4f, 0.3f), out var model);
        // Puts the model's origin on the bar, so the swing turns about the bar itself and not
        // about the ground. The clip sets only the rotation, so this height is kept.
        model.LocalPosition = new Vector3(0, barY, 0);
        WorldKit.Shape(host, model, "Bar", Shape.Box, new Vector3(4.6f, 0.3f, 0.16f), Vector3.Zero,
            WorldKit.Mat(Palette.Gold, TexturePattern.Stripes, patternColor: Palette.Ink, patternScale: 9));
        // Signs on top of the bar with down-chevrons, over an open gap: it is slid under.
        foreach (float x in new[] { -1.4f, 0f, 1.4f })
        {
            // Heights here count from the bar: 0.36 - 0.21 = 0.15 is the bar's top, so the signs
            // stand on it and swing with it.
            WorldKit.Shape(host, model, "Sign", Shape.Box, new Vector3(0.5f, 0.42f, 0.04f), new Vector3(x, 0.36f, -0.02f), WorldKit.Mat(Palette.Cool, unlit: true));
            Chevron(host, model, new Vector3(x, 0.36f, -0.05f), 0.32f, up: false, WorldKit.Mat(Palette.Ink, unlit: true));
        }
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            // Posts and lamps hang on the root, not the model, so they stay still while the bar
            // swings.
            WorldKit.Shape(host, root, "Post", Shape.Box, new Vector3(0.16f, barY + 0.3f, 0.16f), new Vector3(x, (barY + 0.3f) / 2, 0), Palette.Ink);
            WorldKit.Shape(host, root, "PostLamp", Shape.Sphere, new Vector3(0.18f), new Vector3(x, barY + 0.4f, 0), WorldKit.Mat(Palette.Warning, unlit: true));
        }
        return root;
    }

    /// <summary>A parked container over two lanes: take the free one.</summary>
    private static SceneObject Blocks(GameHost host, string name, float x)
    {
        // An x of -0.7 lies midway between two lanes, so the box covers -1.95 to 0.55 and leaves
        // the lane at 1.4 free. The depth is centred at 1.5, which puts the front face at the
        // root's own Z.
        var root = host.CreateTemplate(name);
        Hitbox(root, new Vector3(x, 1.1f, 1.5f), new Vector3(2.5f, 2.2f, 3f));
        WorldKit.Shape(host, root, "Container", Shape.Box, new Vector3(2.5f, 2.0f, 3f), new Vector3(x, 1.2f, 1.5f),
            WorldKit.Mat(Palette.Cool, TexturePattern.Stripes, patternColor: Palette.Cool.Scaled(0.8f), patternScale: 6));
        // A darker lid, so the top does not glare as one flat sheet when the runner passes beside it.
        WorldKit.Shape(host, root, "Lid", Shape.Box, new Vector3(2.46f, 0.04f, 2.96f), new Vector3(x, 2.21f, 1.5f), Palette.Cool.Scaled(0.55f));
        WorldKit.Shape(host, root, "Base", Shape.Box, new Vector3(2.3f, 0.2f, 2.8f), new Vector3(x, 0.1f, 1.5f), Palette.Ink);
        // Slightly wider than the container and just in front of its face, so the surfaces do not
        // coincide.
        WorldKit.Shape(host, root, "Stripe", Shape.Box, new Vector3(2.52f, 0.25f, 0.05f), new Vector3(x, 1.2f, -0.01f), Palette.Warning);
        return root;
    }
}
