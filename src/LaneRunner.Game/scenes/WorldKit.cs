/*
 * Creates coloured primitive objects for the scenery and supplies their materials, rotations and
 * layout values. The Shape overload that takes a colour gets its material from Mat, which caches
 * plain ones, so parts of equal colour share one instance. The overload that takes a material uses
 * it as given.
 */
using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Scenes;

/// <summary>Small builders for the world's primitive models.</summary>
internal static class WorldKit
{
    public static readonly Color Metal = Color.Hex("#c7ccd6");
    public static readonly Color Leaf = Color.Hex("#3f8f3a");
    public static readonly Color Window = Color.Hex("#ffe9a8");
    public static readonly Color Wall = Color.Hex("#f2e6d0");

    private static readonly Dictionary<(Color, TexturePattern, bool), Material> materials = new();

    /// <summary>
    /// A material from the cache is shared by everything that asked for the same colour, pattern
    /// and unlit flag, so changing its properties afterwards would change all of those objects.
    /// </summary>
    public static Material Mat(Color color, TexturePattern pattern = TexturePattern.None, bool unlit = false, Color? patternColor = null, float patternScale = 1f)
    {
        // Lookup and insertion happen under one lock, so two threads asking at once get the same
        // material and the dictionary is not changed during a read.
        lock (materials)
        {
            // The key holds neither pattern colour nor scale, so a call that sets either one skips
            // the cache and gets a new material each time.
            if (patternColor == null && patternScale == 1f && materials.TryGetValue((color, pattern, unlit), out var m)) return m;
            m = new Material(color) { Pattern = pattern, Unlit = unlit, PatternColor = patternColor ?? Color.White, PatternScale = patternScale };
            if (patternColor == null && patternScale == 1f) materials[(color, pattern, unlit)] = m;
            return m;
        }
    }

    public static SceneObject Shape(GameHost host, SceneObject parent, string name, Shape shape, Vector3 size, Vector3 position,
        Material material, Quaternion? rotation = null, Vector3 offset = default)
    {
        var o = host.CreateObject(name, parent);
        o.LocalPosition = position;
        // Without a rotation the object keeps the one it was created with.
        if (rotation is { } r) o.LocalRotation = r;
        var s = o.AddComponent<ShapeRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Offset = offset;
        s.Material = material;
        return o;
    }

    public static SceneObject Shape(GameHost host, SceneObject parent, string name, Shape shape, Vector3 size, Vector3 position,
        Color color, Quaternion? rotation = null) => Shape(host, parent, name, shape, size, position, Mat(color), rotation);

    public static Quaternion RotX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    public static Quaternion RotY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    public static Quaternion RotZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>A repeatable pseudo-random value from 0 to 1 for scenery layout, leaving the game's generator alone.</summary>
    public static float Hash(int a, int b)
    {
        unchecked
        {
            // The casts let negative coordinates wrap to large unsigned values, and the products
            // are meant to overflow, hence the unchecked block.
            uint h = (uint)a * 73856093u ^ (uint)b * 19349663u;
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            // The low 24 bits fit a float exactly, so both ends, 0 and 1, can occur. Code that
            // turns the result into an index must allow for 1.
            return (h & 0xffffff) / (float)0xffffff;
        }
    }
}
