using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Rendering;

public enum Shape { Box, Sphere, Cylinder, Capsule, Plane, Cone, Mesh }

/// <summary>A small mesh built in code: positions, normals and triangle indices.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    /// <summary>Backend handle, made on first use.</summary>
    internal object? BackendHandle { get; set; }
}

/// <summary>
/// Draws a unit primitive (a box of size 1, a sphere of diameter 1, a cylinder or capsule of
/// diameter 1 and height 1, a plane of 1 by 1 facing up) scaled by <see cref="Size"/> and
/// placed by the object's transform.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;
    public Material Material { get; set; } = new(Color.White);
    public MeshData? Mesh { get; set; }
    /// <summary>Size of the primitive in the object's local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the primitive from the object's origin, in local units.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Drawn after opaque shapes, with its colour's alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Multiplies the material's alpha; below 1 the shape is drawn with the transparent ones.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Drawn after opaque shapes, either by choice or because it is faded.</summary>
    public bool DrawnTransparent => Transparent || Alpha < 1f;

    /// <summary>The matrix that maps the unit primitive into the world.</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * SceneObject.LocalToWorld;
}
