/*
 * Makes the four coin groups. Small functions work out the coin positions, and Group turns such a
 * list into a template, building each coin through CoinObject. One Spinner on the group turns all
 * its coin models, so the coins and their models are collected in two arrays as they are made.
 */
using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Track;
using LaneRunner.Game.View;
using LaneRunner.Game.Core;

namespace LaneRunner.Game.Scenes.Templates;

/// <summary>The coin-group templates that the segments copy.</summary>
public static class CoinGroups
{
    /// <summary>Heights of a coin above the ground when the runner goes by on foot.</summary>
    public const float CoinHeight = 0.6f;
    /// <summary>
    /// Shape of the coin arc only; the runner's own jump values are separate constants in
    /// Characters.
    /// </summary>
    public const float JumpLength = 7.5f;
    public const float JumpHeight = 2f;

    /// <summary>
    /// Groups marked laned keep their coins at x 0 and get ChangeLane. The other two already spread
    /// over the lanes at -1.4, 0 and 1.4.
    /// </summary>
    public static SceneObject[] Create(GameHost host) =>
    [
        Group(host, "CoinsLine", laned: true, Line(6, 1.5f)),
        Group(host, "CoinsArc", laned: true, Arc(7)),
        Group(host, "CoinsZigZag", laned: false, ZigZag()),
        Group(host, "CoinsTwinLines", laned: false, Twin(5, 1.6f)),
    ];

    private static Vector3[] Line(int count, float step)
    {
        var p = new Vector3[count];
        for (int i = 0; i < count; i++) p[i] = new Vector3(0, CoinHeight, i * step);
        return p;
    }

    /// <summary>Coins along the runner's jump, so that a jump started at the first coin takes them all.</summary>
    private static Vector3[] Arc(int count)
    {
        var p = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Spreads the coins evenly with one at each end: 7 coins are 1.25 apart. Needs at
            // least two, as one coin would divide zero by zero.
            float z = JumpLength * i / (count - 1);
            // Coin 3 of 7, at z 3.75, is at the top: 0.6 + 2 = 2.6. The first and last are at 0.6.
            p[i] = new Vector3(0, CoinHeight + JumpHeight * MathF.Sin(MathF.PI * z / JumpLength), z);
        }
        return p;
    }

    private static Vector3[] ZigZag()
    {
        float[] lanes = [-1.4f, -1.4f, 0f, 0f, 1.4f, 1.4f, 0f, 0f, -1.4f];
        var p = new Vector3[lanes.Length];
        for (int i = 0; i < lanes.Length; i++) p[i] = new Vector3(lanes[i], CoinHeight, i * 1.0f);
        return p;
    }

    private static Vector3[] Twin(int perLane, float step)
    {
        // The left lane fills the first half and the right lane the second, so with 5 per lane
        // coins 0 and 5 lie side by side.
        var p = new Vector3[perLane * 2];
        for (int i = 0; i < perLane; i++)
        {
            p[i] = new Vector3(-1.4f, CoinHeight, i * step);
            p[perLane + i] = new Vector3(1.4f, CoinHeight, i * step);
        }
        return p;
    }

    private static SceneObject Group(GameHost host, string name, bool laned, Vector3[] places)
    {
        var group = host.CreateTemplate(name);
        var coins = new SceneObject[places.Length];
        var models = new SceneObject[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var (coin, model) = CoinObject(host, group, places[i]);
            coins[i] = coin;
            models[i] = model;
        }
        var active = group.AddComponent<ActiveGameObjectChild>();
        active.CoinObject = coins;
        if (laned) group.AddComponent<ChangeLane>();
        var spin = group.AddComponent<Spinner>();
        spin.DegreesPerSecond = 180;
        // Has to match the tilt CoinObject gives the model, or the coins would spin in another
        // pose than they were built in.
        spin.Rest = WorldKit.RotX(90);
        spin.Targets = models;
        return group;
    }

    /// <summary>
    /// The trigger box is on the coin and only the model inside it spins, so the pick-up area does
    /// not turn.
    /// </summary>
    public static (SceneObject Coin, SceneObject Model) CoinObject(GameHost host, SceneObject parent, Vector3 place)
    {
        var coin = host.CreateObject("Coin", parent);
        coin.Layer = GameLayers.Coins;
        coin.LocalPosition = place;
        coin.AddComponent<Coin>();
        coin.AddComponent<CoinRotation>();
        coin.AddComponent<FadeGroup>();
        var box = coin.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f);
        box.IsTrigger = true;
        var model = WorldKit.Shape(host, coin, "CoinModel", Shape.Cylinder, new Vector3(0.55f, 0.09f, 0.55f), Vector3.Zero,
            WorldKit.Mat(Palette.Coin), WorldKit.RotX(90));
        // Narrower but 0.02 thicker than the coin, so it stands out by 0.01 on both sides.
        WorldKit.Shape(host, model, "CoinFace", Shape.Cylinder, new Vector3(0.36f, 0.11f, 0.36f), Vector3.Zero, Palette.Gold);
        return (coin, model);
    }
}
