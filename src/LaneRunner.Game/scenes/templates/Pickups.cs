/*
 * Builds the power-up pickups that a segment carries and holds the table that defines each kind.
 * Create takes an index into Kinds, puts the trigger and behaviour on a root object, then hangs a
 * spinning "Look" child under it for the glow and the kind's small model. The spin and bob
 * therefore move only the visuals, while the trigger stays with the root. The array position is
 * what Create uses, whereas CountedKinds sorts by Id and HudOrder is a third order, so the three
 * need not agree.
 */
using System.Numerics;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Track;
using LaneRunner.Platform;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.View;
using LaneRunner.Game.Core;

namespace LaneRunner.Game.Scenes.Templates;

/// <summary>The power-up pickups that a track segment shows now and then, and the record of each kind.</summary>
public static class Pickups
{
    /// <summary>
    /// Each goes into the Duration of one record in Kinds, so a change here reaches whatever reads
    /// that record.
    /// </summary>
    public const float ExtraLifeSeconds = 1f, MagnetSeconds = 10f, MultiplierSeconds = 10f, InvincibilitySeconds = 8f;

    /// <summary>
    /// Every kind of power-up, the extra life first (each segment carries it; the others take turns).
    /// A kind is added here: its record, with its look below and, for new behaviour, its effect.
    /// </summary>
    public static readonly PowerUpKind[] Kinds =
    [
        new()
        {
            // BuildLook and Effect are methods held as values, and Sound is a function, so the
            // clip is looked up when asked for and not while this static table is built. HudOrder
            // is independent of the place in the array: the entries run 3, 1, 2, 0.
            Id = PowerUps.TypePowerUps.EXTRALIFE, Duration = ExtraLifeSeconds, BuildLook = HeartLook, Glow = Palette.Bad,
            Icon = Sprites.ExtraLife, LabelKey = "powerupLife", LabelEnglish = "+1 Life", TraceKey = "extraLife", HudOrder = 3,
            RecordsLabelKey = "recordsExtraLife", RecordsLabelEnglish = "extra life",
            Sound = am => am.powerUp, Effect = PowerUpEffects.ExtraLife,
        },
        new()
        {
            Id = PowerUps.TypePowerUps.MAGNETIC_COIN, Duration = MagnetSeconds, BuildLook = MagnetLook, Glow = Palette.Cool,
            Icon = Sprites.Magnet, LabelKey = "powerupMagnet", LabelEnglish = "Magnet", TraceKey = "magnet", HudOrder = 1,
            RecordsLabelKey = "recordsMagnet", RecordsLabelEnglish = "magnet",
            Sound = am => am.powerUp, Effect = PowerUpEffects.Magnet,
        },
        new()
        {
            Id = PowerUps.TypePowerUps.SCORE_MULTIPLAYER, Duration = MultiplierSeconds, BuildLook = DoubleCoinLook, Glow = Palette.Gold,
            Icon = Sprites.Multiplier, LabelKey = "powerupDouble", LabelEnglish = "x2 Coins", TraceKey = "multiplier", HudOrder = 2,
            RecordsLabelKey = "recordsMultiplier", RecordsLabelEnglish = "multiplier",
            Sound = am => am.powerUp, Effect = PowerUpEffects.Multiplier,
        },
        new()
        {
            Id = PowerUps.TypePowerUps.INVINCIBILITY, Duration = InvincibilitySeconds, BuildLook = ShieldLook, Glow = Palette.Violet,
            Icon = Sprites.Shield, LabelKey = "powerupShield", LabelEnglish = "Shield", TraceKey = "invincibility", HudOrder = 0,
            RecordsLabelKey = "recordsShield", RecordsLabelEnglish = "invincibility",
            Sound = am => am.powerUp, Effect = PowerUpEffects.Invincibility,
        },
    ];

    /// <summary>The kinds as the records count (by trace key) and show them, in the order of their numbers.</summary>
    public static CountedKind[] CountedKinds =>
        Kinds.OrderBy(k => k.Id).Select(k => new CountedKind(k.TraceKey, k.RecordsLabelKey, k.RecordsLabelEnglish)).ToArray();

    /// <summary>How many kinds there are; index 0 is the extra life.</summary>
    public static int PerSegment => Kinds.Length;

    /// <summary>A pickup of the kind at this index of <see cref="Kinds"/>, as a child of the segment.</summary>
    public static SceneObject Create(GameHost host, SceneObject segment, int index)
    {
        // Checked before anything is created, so a bad index leaves no half-built pickup in the
        // segment. With four kinds, 0 to 3 pass.
        if (index < 0 || index >= Kinds.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, "there are " + Kinds.Length + " kinds of pickup");
        var kind = Kinds[index];
        // The name carries the index, so "Pickup0" is the extra life; reordering Kinds changes
        // which pickup has which name.
        var o = host.CreateObject("Pickup" + index, segment);
        var p = o.AddComponent<PowerUps>();
        // Set after AddComponent returns, so code that runs while the component is being added
        // does not see this kind yet.
        p.kind = kind;

        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A unit cube centred 1 above the root reaches from 0.5 to 1.5 in height.
        trigger.Center = new Vector3(0, 1, 0);
        trigger.Size = Vector3.One;

        o.AddComponent<ChangeLane>();
        o.AddComponent<FadeGroup>();

        var look = host.CreateObject("Look", o);
        // The same height as the trigger's centre, so the offsets in the look methods are measured
        // from the middle of the trigger.
        look.LocalPosition = new Vector3(0, 1, 0);
        var spin = look.AddComponent<Spinner>();
        // A full turn every 3 seconds.
        spin.DegreesPerSecond = 120;
        spin.BobHeight = 0.15f;
        // Both calls build under the look, so the glow turns and bobs together with the model.
        BuildGlow(host, look, kind.Glow);
        kind.BuildLook(host, look);
        return o;
    }

    /// <summary>A soft halo around every pickup, under the small model of what it gives.</summary>
    private static void BuildGlow(GameHost host, SceneObject look, Color glow)
    {
        // The enum is written with its namespace because the plain name Shape, used in an
        // expression here, would find this class's own Shape methods.
        var halo = Shape(host, look, "Halo", Platform.Rendering.Shape.Sphere, new Vector3(0.9f), Vector3.Zero, glow.WithAlpha(0.3f));
        // Set by hand for each glow part: the colour overload of Shape makes the material unlit
        // but does not touch transparency. The halo keeps GlowPulse's own default values, unlike
        // the two parts below.
        halo.Transparent = true;
        halo.SceneObject.AddComponent<GlowPulse>();
        // A wider, fainter shell out of step with the halo, and a column of light that shows over the obstacles.
        var outer = Shape(host, look, "OuterGlow", Platform.Rendering.Shape.Sphere, new Vector3(1.35f), Vector3.Zero, glow.WithAlpha(0.15f));
        outer.Transparent = true;
        var outerPulse = outer.SceneObject.AddComponent<GlowPulse>();
        (outerPulse.minAlpha, outerPulse.maxAlpha, outerPulse.grow, outerPulse.phase) = (0.06f, 0.22f, 0.35f, 0.5f);
        // The offset adds to the look's height, so the beam is placed at 1 + 1.6 = 2.6 above the
        // pickup's root.
        var beam = Shape(host, look, "Beam", Platform.Rendering.Shape.Cylinder, new Vector3(0.34f, 4f, 0.34f), new Vector3(0, 1.6f, 0), glow.WithAlpha(0.18f));
        beam.Transparent = true;
        // The phase is left at its default, as for the halo, so only the outer shell is shifted.
        var beamPulse = beam.SceneObject.AddComponent<GlowPulse>();
        (beamPulse.minAlpha, beamPulse.maxAlpha, beamPulse.grow) = (0.08f, 0.25f, 0.15f);
    }

    /// <summary>
    /// A heart from two overlapping spheres and a cone: the lobes are 0.3 wide with centres 0.24
    /// apart, so they merge in the middle.
    /// </summary>
    private static void HeartLook(GameHost host, SceneObject look)
    {
        Shape(host, look, "LobeLeft", Platform.Rendering.Shape.Sphere, new Vector3(0.3f), new Vector3(-0.12f, 0.08f, 0), Solid(Palette.Bad));
        Shape(host, look, "LobeRight", Platform.Rendering.Shape.Sphere, new Vector3(0.3f), new Vector3(0.12f, 0.08f, 0), Solid(Palette.Bad));
        // The negative height turns the cone over, so its point faces down.
        Shape(host, look, "Point", Platform.Rendering.Shape.Cone, new Vector3(0.42f, -0.32f, 0.3f), new Vector3(0, -0.08f, 0), Solid(Palette.Bad));
    }

    /// <summary>
    /// A horseshoe with its open end up. The arms' outer edges (0.16 + 0.06 = 0.22) line up with
    /// the ends of the 0.44 wide bend, and their feet at -0.16 sink into the bend, whose top is at
    /// -0.14, so no gap shows.
    /// </summary>
    private static void MagnetLook(GameHost host, SceneObject look)
    {
        Shape(host, look, "ArmLeft", Platform.Rendering.Shape.Box, new Vector3(0.12f, 0.42f, 0.12f), new Vector3(-0.16f, 0.05f, 0), Solid(Palette.Bad));
        Shape(host, look, "ArmRight", Platform.Rendering.Shape.Box, new Vector3(0.12f, 0.42f, 0.12f), new Vector3(0.16f, 0.05f, 0), Solid(Palette.Bad));
        Shape(host, look, "Bend", Platform.Rendering.Shape.Box, new Vector3(0.44f, 0.12f, 0.12f), new Vector3(0, -0.2f, 0), Solid(Palette.Bad));
        // The tips are 0.13 thick against the arms' 0.12, so their faces stand just outside the
        // arms' where the two overlap, and do not flicker against them.
        Shape(host, look, "TipLeft", Platform.Rendering.Shape.Box, new Vector3(0.13f, 0.1f, 0.13f), new Vector3(-0.16f, 0.3f, 0), Solid(Palette.TrackLine));
        Shape(host, look, "TipRight", Platform.Rendering.Shape.Box, new Vector3(0.13f, 0.1f, 0.13f), new Vector3(0.16f, 0.3f, 0), Solid(Palette.TrackLine));
    }

    /// <summary>
    /// Two coins standing on edge, one behind the other. A cylinder's axis is upright, so a quarter
    /// turn about X points its flat faces along Z. Each is 0.08 thick and they sit at -0.06 and
    /// 0.06, which leaves 0.04 between them.
    /// </summary>
    private static void DoubleCoinLook(GameHost host, SceneObject look)
    {
        Shape(host, look, "CoinBack", Platform.Rendering.Shape.Cylinder, new Vector3(0.46f, 0.08f, 0.46f), new Vector3(0, 0.06f, -0.06f), Solid(Palette.AccentDark))
            .SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Shape(host, look, "CoinFront", Platform.Rendering.Shape.Cylinder, new Vector3(0.46f, 0.08f, 0.46f), new Vector3(0, -0.06f, 0.06f), Solid(Palette.Coin))
            .SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    /// <summary>
    /// The cone is placed on the box's lower edge (0.06 - 0.2 = -0.14) and turned over by its
    /// negative height, so the box runs into a point.
    /// </summary>
    private static void ShieldLook(GameHost host, SceneObject look)
    {
        Shape(host, look, "Shield", Platform.Rendering.Shape.Box, new Vector3(0.44f, 0.4f, 0.1f), new Vector3(0, 0.06f, 0), Solid(Palette.Violet));
        Shape(host, look, "ShieldPoint", Platform.Rendering.Shape.Cone, new Vector3(0.44f, -0.22f, 0.1f), new Vector3(0, -0.14f, 0), Solid(Palette.Violet));
        // Stands out on one face only: it reaches 0.13 forward, past the box's 0.05, but just
        // -0.01 back, so it stays hidden from behind as the look spins.
        Shape(host, look, "Boss", Platform.Rendering.Shape.Sphere, new Vector3(0.14f), new Vector3(0, 0.06f, 0.06f), Solid(Palette.Gold));
    }

    /// <summary>
    /// Passing a Material selects the second Shape overload, which leaves the material as it is; a
    /// bare Color would select the unlit one used for the glow.
    /// </summary>
    private static Material Solid(Color c) => new(c);

    private static ShapeRenderer Shape(GameHost host, SceneObject parent, string name, Shape shape, Vector3 size, Vector3 offset, Color color) =>
        Shape(host, parent, name, shape, size, offset, new Material(color) { Unlit = true });

    /// <summary>
    /// Returns the renderer so that callers can set transparency or reach the scene object. This
    /// relies on WorldKit.Shape putting a ShapeRenderer on the object it returns; without one, the
    /// null would only show at the caller's first use.
    /// </summary>
    private static ShapeRenderer Shape(GameHost host, SceneObject parent, string name, Shape shape, Vector3 size, Vector3 offset, Material material) =>
        WorldKit.Shape(host, parent, name, shape, size, offset, material).GetComponent<ShapeRenderer>()!;
}
