/*
 * Lays out a repeatable stretch of track as plain data and can turn it into scene objects. Build
 * fills an array of shape, world matrix and material, with road tiles first and then obstacles and
 * buildings in turn until the count is reached. AddTo splits each matrix back into scale, rotation
 * and position, because scene objects take those separately. The layout hangs on a fixed random
 * seed and on the order of the draws.
 */
using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.DemoWindow;

/// <summary>One primitive of the demo track.</summary>
internal struct DemoItem
{
    public Shape Shape;
    public Matrix4x4 World;
    public Material Material;
}

/// <summary>A fixed stretch of track made of primitives, for the demo and the render benchmark.</summary>
internal static class DemoWorld
{
    private static readonly Color[] Palette =
    {
        Color.Hex("#E65A46"), Color.Hex("#FABE3C"), Color.Hex("#50AAE6"),
        Color.Hex("#78C86E"), Color.Hex("#BE78DC"), Color.Hex("#F0F0EB"),
    };

    /// <summary><paramref name="count"/> primitives: road tiles, obstacles in three lanes and buildings.</summary>
    public static DemoItem[] Build(int count = 400)
    {
        var items = new List<DemoItem>(count);
        // The fixed seed repeats the same track for a given count. Adding, removing or reordering
        // a draw below changes everything placed after it.
        var random = new Random(7);
        var road = new Material(Color.Hex("#4B4B55")) { Pattern = TexturePattern.Checker, PatternColor = Color.Hex("#55555F"), PatternScale = 2 };
        // Tiles are 10 long and centred at 5, 15 and so on, so they meet end to end: tile 0 covers
        // z 0 to 10. A count of 40 or less yields road only.
        for (int i = 0; i < Math.Min(40, count); i++)
        {
            items.Add(new DemoItem
            {
                Shape = Shape.Plane,
                World = Matrix4x4.CreateScale(9, 1, 10) * Matrix4x4.CreateTranslation(0, 0, i * 10 + 5),
                Material = road,
            });
        }
        var patterns = Enum.GetValues<TexturePattern>();
        int z = 0;
        while (items.Count < count)
        {
            z += 4;
            // Gives -1, 0 or 1, which becomes x -2.5, 0 or 2.5.
            int lane = random.Next(3) - 1;
            // The upper bound is exclusive, so Mesh is never picked. A flat plane would make no
            // obstacle and becomes a box.
            var shape = (Shape)random.Next((int)Shape.Mesh);
            if (shape == Shape.Plane) shape = Shape.Box;
            // Capsules are scaled to twice the height. The centre at height * 0.6 is half the
            // vertical scale of 1.2 * height, which keeps the base on the road: 2.4 and 1.2 for a
            // capsule.
            float height = shape == Shape.Capsule ? 2 : 1;
            items.Add(new DemoItem
            {
                Shape = shape,
                World = Matrix4x4.CreateScale(1.2f, 1.2f * height, 1.2f) * Matrix4x4.CreateRotationY(z * 0.1f)
                        * Matrix4x4.CreateTranslation(lane * 2.5f, height * 0.6f, z),
                Material = new Material(Palette[random.Next(Palette.Length)])
                {
                    Pattern = patterns[random.Next(patterns.Length)], PatternColor = Color.White, PatternScale = 2,
                },
            });
            // Each pass adds up to two items, so this check keeps the total at exactly count.
            if (items.Count >= count) break;
            // A building on alternate sides of the road.
            float side = (z / 4) % 2 == 0 ? -8 : 8;
            // Whole heights from 3 to 10; the centre is raised by half to stand the building on
            // the ground.
            float tall = 3 + random.Next(8);
            items.Add(new DemoItem
            {
                Shape = Shape.Box,
                World = Matrix4x4.CreateScale(4, tall, 3.5f) * Matrix4x4.CreateTranslation(side, tall * 0.5f, z),
                Material = new Material(Palette[random.Next(Palette.Length)])
                {
                    Pattern = TexturePattern.Bricks, PatternColor = Color.Hex("#A0A0A0"), PatternScale = 2,
                },
            });
        }
        return items.ToArray();
    }

    /// <summary>Adds the items to the host as scene objects with shape renderers, under one root.</summary>
    public static SceneObject AddTo(GameHost host, DemoItem[] items)
    {
        SceneObject root = host.CreateObject("Track");
        for (int i = 0; i < items.Length; i++)
        {
            ref DemoItem item = ref items[i];
            SceneObject o = host.CreateObject(item.Shape.ToString(), root);
            // Build multiplies scale, then rotation, then translation, the order that Decompose
            // can take apart. The root is left unmoved here, so world values serve as local ones.
            Matrix4x4.Decompose(item.World, out Vector3 scale, out Quaternion rotation, out Vector3 position);
            o.LocalScale = scale;
            o.LocalRotation = rotation;
            o.LocalPosition = position;
            ShapeRenderer r = o.AddComponent<ShapeRenderer>();
            r.Shape = item.Shape;
            r.Material = item.Material;
        }
        return root;
    }
}
