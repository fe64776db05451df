using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Core;

namespace LaneRunner.Game.Scenes.Templates;

/// <summary>Ground and roadside of a stretch of track, as children of the object that carries them along.</summary>
public static class Scenery
{
    public const float TrackHalfWidth = 2.3f;

    /// <summary>Road, lane lines, verges and roadside things from local z 0 to <paramref name="length"/>.</summary>
    public static void Build(GameHost host, SceneObject parent, float length, int seed)
    {
        Ground(host, parent, length);
        Roadside(host, parent, length, seed);
    }

    private static void Ground(GameHost host, SceneObject parent, float length)
    {
        float mid = length / 2;
        WorldKit.Shape(host, parent, "Road", Shape.Box, new Vector3(TrackHalfWidth * 2, 0.2f, length), new Vector3(0, -0.1f, mid),
            WorldKit.Mat(Palette.Track, TexturePattern.Noise, patternColor: Palette.Track.Scaled(0.85f), patternScale: length / 4));
        foreach (float x in new[] { -0.7f, 0.7f })
            WorldKit.Shape(host, parent, "LaneLine", Shape.Box, new Vector3(0.07f, 0.02f, length), new Vector3(x, 0.01f, mid), Palette.TrackLine);
        foreach (float side in new[] { -1f, 1f })
        {
            WorldKit.Shape(host, parent, "Curb", Shape.Box, new Vector3(0.25f, 0.16f, length), new Vector3(side * (TrackHalfWidth + 0.1f), 0.02f, mid), Palette.Stone);
            WorldKit.Shape(host, parent, "Verge", Shape.Box, new Vector3(30f, 0.2f, length), new Vector3(side * (TrackHalfWidth + 15.2f), -0.12f, mid),
                WorldKit.Mat(Palette.Grass, TexturePattern.Grass, patternColor: Palette.GrassDark, patternScale: length / 6));
        }
    }

    /// <summary>A roadside thing that fades while it passes in front of the runner.</summary>
    private static SceneObject Passing(GameHost host, SceneObject parent, string name, Vector3 at)
    {
        var o = host.CreateObject(name, parent);
        o.LocalPosition = at;
        o.AddComponent<FadeGroup>();
        return o;
    }

    private static void Roadside(GameHost host, SceneObject parent, float length, int seed)
    {
        // Everything stays inside the stretch, so nothing pokes into the next one when it is moved.
        var things = host.CreateObject("Roadside", parent);
        for (int side = -1; side <= 1; side += 2)
        {
            float fenceX = side * 3.0f;
            for (float z = 2; z < length - 1; z += 8)
                WorldKit.Shape(host, things, "FencePost", Shape.Box, new Vector3(0.12f, 0.8f, 0.12f), new Vector3(fenceX, 0.4f, z), Palette.Wood);
            WorldKit.Shape(host, things, "FenceRail", Shape.Box, new Vector3(0.06f, 0.08f, length - 4), new Vector3(fenceX, 0.65f, length / 2), Palette.Wood);
            WorldKit.Shape(host, things, "FenceRail", Shape.Box, new Vector3(0.06f, 0.08f, length - 4), new Vector3(fenceX, 0.35f, length / 2), Palette.Wood);

            for (float z = 10; z < length - 1; z += 20)
            {
                var lamp = Passing(host, things, "StreetLamp", new Vector3(side * 2.7f, 0, z));
                WorldKit.Shape(host, lamp, "LampPole", Shape.Cylinder, new Vector3(0.1f, 3.2f, 0.1f), new Vector3(0, 1.6f, 0), WorldKit.Metal);
                WorldKit.Shape(host, lamp, "LampArm", Shape.Box, new Vector3(0.6f, 0.06f, 0.06f), new Vector3(-side * 0.3f, 3.15f, 0), WorldKit.Metal);
                WorldKit.Shape(host, lamp, "Lamp", Shape.Sphere, new Vector3(0.26f), new Vector3(-side * 0.6f, 3.05f, 0), WorldKit.Mat(Palette.Gold, unlit: true));
            }

            int trees = (int)(length / 8);
            for (int i = 0; i < trees; i++)
            {
                float z = 2 + (length - 4) * (i + WorldKit.Hash(seed * 31 + side, i)) / trees;
                float x = side * (4.2f + 6f * WorldKit.Hash(seed + 7, i * 3 + side));
                float h = 1.6f + 1.4f * WorldKit.Hash(seed + 11, i + side * 5);
                var tree = Passing(host, things, "Tree", new Vector3(x, 0, z));
                WorldKit.Shape(host, tree, "Trunk", Shape.Cylinder, new Vector3(0.25f, h * 0.5f, 0.25f), new Vector3(0, h * 0.25f, 0), Palette.Wood);
                if (i % 3 == 0)
                    WorldKit.Shape(host, tree, "Crown", Shape.Sphere, new Vector3(h * 0.8f), new Vector3(0, h * 0.75f, 0), WorldKit.Leaf);
                else
                    WorldKit.Shape(host, tree, "Crown", Shape.Cone, new Vector3(h * 0.7f, h, h * 0.7f), new Vector3(0, h * 0.5f + h * 0.5f, 0), Palette.GrassDark);
            }

            for (float z = 14 + 10 * WorldKit.Hash(seed, side); z < length - 6; z += 26)
            {
                float x = side * 12.5f;
                var house = Passing(host, things, "House", new Vector3(x, 0, z));
                house.LocalRotation = WorldKit.RotY(side * 90);
                WorldKit.Shape(host, house, "Walls", Shape.Box, new Vector3(4f, 2.6f, 3.4f), new Vector3(0, 1.3f, 0), WorldKit.Wall);
                WorldKit.Shape(host, house, "Roof", Shape.Box, new Vector3(2.9f, 2.9f, 3.6f), new Vector3(0, 2.6f, 0), Palette.Roof, WorldKit.RotZ(45));
                WorldKit.Shape(host, house, "Door", Shape.Box, new Vector3(0.8f, 1.4f, 0.06f), new Vector3(0.8f, 0.7f, 1.72f), Palette.Wood);
                WorldKit.Shape(host, house, "Window", Shape.Box, new Vector3(0.8f, 0.7f, 0.06f), new Vector3(-0.9f, 1.5f, 1.72f), WorldKit.Mat(WorldKit.Window, unlit: true));
            }

            float hz = length * (0.3f + 0.4f * WorldKit.Hash(seed + 3, side));
            float r = Math.Min(14f, length * 0.4f);
            // Hills lie far off and are not something passing, so they never fade.
            WorldKit.Shape(host, things, "Hill", Shape.Sphere, new Vector3(r * 2, r * 0.7f, r * 1.6f), new Vector3(side * (22f + r * 0.5f), -0.5f, hz), Palette.GrassDark);
        }
    }
}
