using System.Numerics;
using LaneRunner.Desktop.Rendering;
using LaneRunner.Platform.Rendering;
using Color = Raylib_cs.Color;
using Shape = LaneRunner.Platform.Rendering.Shape;

namespace LaneRunner.Desktop.Demo;

/// <summary>One primitive of the demo track, ready to draw.</summary>
internal struct DemoItem
{
    public Shape Shape;
    public Matrix4x4 World;
    public Surface Surface;
}

/// <summary>A fixed stretch of track made of primitives, for the demo and the render benchmark.</summary>
internal static class DemoWorld
{
    private static readonly Color[] Palette =
    {
        new(230, 90, 70, 255), new(250, 190, 60, 255), new(80, 170, 230, 255),
        new(120, 200, 110, 255), new(190, 120, 220, 255), new(240, 240, 235, 255),
    };

    /// <summary>About <paramref name="count"/> primitives: road, lane marks, obstacles and buildings.</summary>
    public static DemoItem[] Build(int count = 400)
    {
        var items = new List<DemoItem>(count);
        var random = new Random(7);
        // Road tiles, so the bend shows as the ground falling or rising away.
        for (int i = 0; i < 40; i++)
        {
            items.Add(new DemoItem
            {
                Shape = Shape.Plane,
                World = Matrix4x4.CreateScale(9, 1, 10) * Matrix4x4.CreateTranslation(0, 0, i * 10 + 5),
                Surface = Surface.Plain(i % 2 == 0 ? new Color(70, 70, 80, 255) : new Color(80, 80, 90, 255), TexturePattern.Checker)
                    with { PatternColor = new Vector4(0.33f, 0.33f, 0.37f, 1), PatternScale = 2 },
            });
        }
        int z = 0;
        while (items.Count < count)
        {
            z += 4;
            int lane = random.Next(3) - 1;
            var shape = (Shape)random.Next((int)Shape.Mesh);
            if (shape == Shape.Plane) shape = Shape.Box;
            float height = shape == Shape.Capsule ? 2 : 1;
            items.Add(new DemoItem
            {
                Shape = shape,
                World = Matrix4x4.CreateScale(1.2f, 1.2f * height, 1.2f) * Matrix4x4.CreateRotationY(z * 0.1f)
                        * Matrix4x4.CreateTranslation(lane * 2.5f, height * 0.6f, z),
                Surface = Surface.Plain(Palette[random.Next(Palette.Length)], (TexturePattern)random.Next(Primitives.PatternCount)),
            });
            if (items.Count >= count) break;
            // A building on alternate sides of the road.
            float side = (z / 4) % 2 == 0 ? -8 : 8;
            float tall = 3 + random.Next(8);
            items.Add(new DemoItem
            {
                Shape = Shape.Box,
                World = Matrix4x4.CreateScale(4, tall, 3.5f) * Matrix4x4.CreateTranslation(side, tall * 0.5f, z),
                Surface = Surface.Plain(Palette[random.Next(Palette.Length)], TexturePattern.Bricks) with { PatternScale = 2 },
            });
        }
        return items.ToArray();
    }
}
