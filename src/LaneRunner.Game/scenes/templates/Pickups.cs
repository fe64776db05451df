/*
 * Builds the power-up pickups of a track segment. Create makes the object that can be touched,
 * asks Kind for its type, duration and icon, and hands a child called "Look" to BuildLook, which
 * adds three pulsing glows and a small model of the power-up. The collider stays on the outer
 * object while the look spins and bobs. Two Shape helpers wrap WorldKit.Shape, one for glows and
 * one for solid parts.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.Track;
using LaneRunner.Platform;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes.Templates;

/// <summary>The power-up pickups that a track segment shows now and then.</summary>
public static class Pickups
{
    /// <summary>How many pickups each segment has; index 0 is the extra life.</summary>
    public const int PerSegment = 4;

    /// <summary>
    /// Seconds for each kind, handed to PowerUps.duration through Kind.
    /// </summary>
    public const float ExtraLifeSeconds = 1f, MagnetSeconds = 10f, MultiplierSeconds = 10f, InvincibilitySeconds = 8f;

    /// <summary>A pickup as a child of the segment: 0 extra life, 1 magnet, 2 coin multiplier, 3 invincibility.</summary>
    public static SceneObject Create(GameHost host, SceneObject segment, int index)
    {
        var o = host.CreateObject("Pickup" + index, segment);
        var p = o.AddComponent<PowerUps>();
        (p.typeOfPowerUps, p.duration, p.icon) = Kind(index);

        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The box spans 0.5 to 1.5 above the ground, centred at the same height as the look.
        trigger.Center = new Vector3(0, 1, 0);
        trigger.Size = Vector3.One;

        o.AddComponent<ChangeLane>();
        o.AddComponent<FadeGroup>();

        // A child of its own, so that the spinning and bobbing do not move the trigger box or the
        // components on the pickup.
        var look = host.CreateObject("Look", o);
        look.LocalPosition = new Vector3(0, 1, 0);
        var spin = look.AddComponent<Spinner>();
        // One turn in 3 seconds.
        spin.DegreesPerSecond = 120;
        spin.BobHeight = 0.15f;
        BuildLook(host, look, p.typeOfPowerUps);
        return o;
    }

    /// <summary>
    /// Index order is the contract with Create's callers. Raising PerSegment needs a new arm here,
    /// since any other index throws.
    /// </summary>
    private static (PowerUps.TypePowerUps, float, Sprite) Kind(int index) => index switch
    {
        0 => (PowerUps.TypePowerUps.EXTRALIFE, ExtraLifeSeconds, Sprites.ExtraLife),
        1 => (PowerUps.TypePowerUps.MAGNETIC_COIN, MagnetSeconds, Sprites.Magnet),
        2 => (PowerUps.TypePowerUps.SCORE_MULTIPLAYER, MultiplierSeconds, Sprites.Multiplier),
        3 => (PowerUps.TypePowerUps.INVINCIBILITY, InvincibilitySeconds, Sprites.Shield),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a segment has four pickups"),
    };

    private static void BuildLook(GameHost host, SceneObject look, PowerUps.TypePowerUps kind)
    {
        // A soft halo around every pickup, then a small model of what it gives.
        var halo = Shape(host, look, "Halo", Platform.Rendering.Shape.Sphere, new Vector3(0.9f), Vector3.Zero, Glow(kind, 0.3f));
        // Needed because the glow's colour has an alpha below 1; the same goes for the two shells
        // below.
        halo.Transparent = true;
        halo.SceneObject.AddComponent<GlowPulse>();
        // A wider, fainter shell out of step with the halo, and a column of light that shows over the obstacles.
        var outer = Shape(host, look, "OuterGlow", Platform.Rendering.Shape.Sphere, new Vector3(1.35f), Vector3.Zero, Glow(kind, 0.15f));
        outer.Transparent = true;
        // The phase of 0.5 keeps it out of step with the halo, and its alpha range lies around the
        // starting 0.15.
        var outerPulse = outer.SceneObject.AddComponent<GlowPulse>();
        (outerPulse.minAlpha, outerPulse.maxAlpha, outerPulse.grow, outerPulse.phase) = (0.06f, 0.22f, 0.35f, 0.5f);
        // Four units tall and centred 1.6 above the look, which is itself at 1, so it reaches from
        // 0.6 to 4.6 above the ground.
        var beam = Shape(host, look, "Beam", Platform.Rendering.Shape.Cylinder, new Vector3(0.34f, 4f, 0.34f), new Vector3(0, 1.6f, 0), Glow(kind, 0.18f));
        beam.Transparent = true;
        var beamPulse = beam.SceneObject.AddComponent<GlowPulse>();
        (beamPulse.minAlpha, beamPulse.maxAlpha, beamPulse.grow) = (0.08f, 0.25f, 0.15f);
        switch (kind)
        {
            case PowerUps.TypePowerUps.EXTRALIFE:
                Shape(host, look, "LobeLeft", Platform.Rendering.Shape.Sphere, new Vector3(0.3f), new Vector3(-0.12f, 0.08f, 0), Solid(Palette.Bad));
                Shape(host, look, "LobeRight", Platform.Rendering.Shape.Sphere, new Vector3(0.3f), new Vector3(0.12f, 0.08f, 0), Solid(Palette.Bad));
                // The negative height turns the cone over, so its point is at the bottom and
                // completes a heart under the two lobes.
                Shape(host, look, "Point", Platform.Rendering.Shape.Cone, new Vector3(0.42f, -0.32f, 0.3f), new Vector3(0, -0.08f, 0), Solid(Palette.Bad));
                break;
            case PowerUps.TypePowerUps.MAGNETIC_COIN:
                Shape(host, look, "ArmLeft", Platform.Rendering.Shape.Box, new Vector3(0.12f, 0.42f, 0.12f), new Vector3(-0.16f, 0.05f, 0), Solid(Palette.Bad));
                Shape(host, look, "ArmRight", Platform.Rendering.Shape.Box, new Vector3(0.12f, 0.42f, 0.12f), new Vector3(0.16f, 0.05f, 0), Solid(Palette.Bad));
                // Closes the magnet's arms at the bottom. Its top, at -0.14, overlaps their lower
                // ends at -0.16, so no gap shows.
                Shape(host, look, "Bend", Platform.Rendering.Shape.Box, new Vector3(0.44f, 0.12f, 0.12f), new Vector3(0, -0.2f, 0), Solid(Palette.Bad));
                // The tips are 0.01 wider than the arms and start just below their upper ends, so
                // they cover the ends like caps.
                Shape(host, look, "TipLeft", Platform.Rendering.Shape.Box, new Vector3(0.13f, 0.1f, 0.13f), new Vector3(-0.16f, 0.3f, 0), Solid(Palette.TrackLine));
                Shape(host, look, "TipRight", Platform.Rendering.Shape.Box, new Vector3(0.13f, 0.1f, 0.13f), new Vector3(0.16f, 0.3f, 0), Solid(Palette.TrackLine));
                break;
            case PowerUps.TypePowerUps.SCORE_MULTIPLAYER:
                // A cylinder lies flat by default, so a quarter turn about X stands the coin up to
                // show its face. The rotation is set afterwards because the Shape helper takes
                // none.
                Shape(host, look, "CoinBack", Platform.Rendering.Shape.Cylinder, new Vector3(0.46f, 0.08f, 0.46f), new Vector3(0, 0.06f, -0.06f), Solid(Palette.AccentDark))
                    .SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                Shape(host, look, "CoinFront", Platform.Rendering.Shape.Cylinder, new Vector3(0.46f, 0.08f, 0.46f), new Vector3(0, -0.06f, 0.06f), Solid(Palette.Coin))
                    .SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            case PowerUps.TypePowerUps.INVINCIBILITY:
                Shape(host, look, "Shield", Platform.Rendering.Shape.Box, new Vector3(0.44f, 0.4f, 0.1f), new Vector3(0, 0.06f, 0), Solid(Palette.Violet));
                // Turned over by its negative height, like the heart's point. Its middle is on the
                // box's lower edge at 0.06 - 0.2 = -0.14, so the two join.
                Shape(host, look, "ShieldPoint", Platform.Rendering.Shape.Cone, new Vector3(0.44f, -0.22f, 0.1f), new Vector3(0, -0.14f, 0), Solid(Palette.Violet));
                Shape(host, look, "Boss", Platform.Rendering.Shape.Sphere, new Vector3(0.14f), new Vector3(0, 0.06f, 0.06f), Solid(Palette.Gold));
                break;
        }
    }

    /// <summary>
    /// Picks a hue per kind, with violet for whatever is not listed, which here is invincibility.
    /// The magnet glows in Palette.Cool although its model is in Palette.Bad.
    /// </summary>
    private static Color Glow(PowerUps.TypePowerUps kind, float alpha)
    {
        var c = kind switch
        {
            PowerUps.TypePowerUps.EXTRALIFE => Palette.Bad,
            PowerUps.TypePowerUps.MAGNETIC_COIN => Palette.Cool,
            PowerUps.TypePowerUps.SCORE_MULTIPLAYER => Palette.Gold,
            _ => Palette.Violet,
        };
        // Keeps the palette's hue and replaces only its alpha.
        return new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>
    /// Leaves Unlit alone, so the models take the scene's light while the glows do not.
    /// </summary>
    private static Material Solid(Color c) => new(c);

    /// <summary>
    /// The type of the last argument picks the overload: a plain Color gives an unlit glow, a
    /// Material from Solid is used as it is.
    /// </summary>
    private static ShapeRenderer Shape(GameHost host, SceneObject parent, string name, Shape shape, Vector3 size, Vector3 offset, Color color) =>
        Shape(host, parent, name, shape, size, offset, new Material(color) { Unlit = true });

    /// <summary>
    /// Returns the renderer so that callers can set Transparent or reach the SceneObject; the "!"
    /// relies on WorldKit.Shape putting a ShapeRenderer on the object it returns. As this method
    /// shares its name with the Shape type, calls in this class write the type as
    /// Platform.Rendering.Shape.
    /// </summary>
    private static ShapeRenderer Shape(GameHost host, SceneObject parent, string name, Shape shape, Vector3 size, Vector3 offset, Material material) =>
        WorldKit.Shape(host, parent, name, shape, size, offset, material).GetComponent<ShapeRenderer>()!;
}
