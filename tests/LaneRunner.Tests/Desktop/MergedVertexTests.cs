/*
 * Tests how merged geometry stores its corners: a normal packed and unpacked again, and a whole
 * triangle merged under a world transform. The triangle test builds a raylib mesh by hand, has
 * MergedMesh add it, and compares the built corners with a normal and a facing worked out here by
 * plain matrix maths. Triangle allocates native memory that its caller must free.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using LaneRunner.Desktop.Rendering;
using Raylib_cs;

namespace LaneRunner.Tests.Desktop;

/// <summary>Merged geometry's compact corners: normals in signed bytes, put in world space on the CPU.</summary>
public sealed unsafe class MergedVertexTests
{
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.57735f, -0.57735f, 0.57735f)]
    [InlineData(0.6f, 0.8f, 0f)]
    public void A_unit_normal_comes_back_within_half_a_step_on_every_axis(float x, float y, float z)
    {
        Vector3 back = MergedMesh.Vertex.UnpackNormal(MergedMesh.Vertex.PackNormal(new Vector3(x, y, z)));

        // One step is 1/127, so rounding may be off by half of that, about 0.0039: 0.6 becomes
        // 76/127, or 0.5984. The extra 1e-6 allows for float error.
        Assert.Equal(x, back.X, 0.5f / 127f + 1e-6f);
        Assert.Equal(y, back.Y, 0.5f / 127f + 1e-6f);
        Assert.Equal(z, back.Z, 0.5f / 127f + 1e-6f);
    }

    /// <summary>One triangle in the xz plane facing up, built the way raylib keeps a mesh's CPU copy.</summary>
    private static Mesh Triangle()
    {
        var mesh = new Mesh { VertexCount = 3, TriangleCount = 1 };
        // Alloc leaves the memory uncleared, so each buffer is filled completely below: three
        // corners of three floats, or of two for the texture coordinates.
        mesh.Vertices = (float*)NativeMemory.Alloc(9, sizeof(float));
        mesh.Normals = (float*)NativeMemory.Alloc(9, sizeof(float));
        mesh.TexCoords = (float*)NativeMemory.Alloc(6, sizeof(float));
        mesh.Indices = (ushort*)NativeMemory.Alloc(3, sizeof(ushort));
        // In this order the edges (0,0,1) and (1,0,0) have the cross product (0,1,0), which agrees
        // with the upward normals.
        new Vector3[] { new(0, 0, 0), new(0, 0, 1), new(1, 0, 0) }.CopyTo(new Span<Vector3>(mesh.Vertices, 3));
        new Span<Vector3>(mesh.Normals, 3).Fill(Vector3.UnitY);
        new Vector2[] { new(0, 0), new(0, 1), new(1, 0) }.CopyTo(new Span<Vector2>(mesh.TexCoords, 3));
        new ushort[] { 0, 1, 2 }.CopyTo(new Span<ushort>(mesh.Indices, 3));
        return mesh;
    }

    [Theory]
    // Tilted and stretched: the normal follows the surface, not the stretch.
    [InlineData(3f, 1f, 0.5f, 30f, false)]
    // Mirrored in x: the normal still points away from the surface and the winding turns back.
    [InlineData(-2f, 1f, 1f, 0f, true)]
    [InlineData(1f, 4f, 1f, -60f, false)]
    public void A_merged_triangle_keeps_its_unit_normal_and_facing_under_scale_tilt_and_mirror(float sx, float sy, float sz, float tiltDegrees, bool mirrored)
    {
        Mesh mesh = Triangle();
        try
        {
            Matrix4x4 world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationX(tiltDegrees * MathF.PI / 180f)
                              * Matrix4x4.CreateTranslation(5, 1, 20);
            var merged = new MergedMesh(ownArrays: true);
            merged.Clear();
            merged.Add(SourceMesh.Read(mesh), world, new Color(10, 20, 30, 255), uvScale: 6f);

            ReadOnlySpan<MergedMesh.Vertex> built = merged[0].BuiltVertices;
            ReadOnlySpan<ushort> corners = merged[0].BuiltIndices;
            // Read through the indices, so the facing computed next is that of the drawn order.
            Vector3 a = built[corners[0]].Position, b = built[corners[1]].Position, c = built[corners[2]].Position;
            Vector3 facing = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The inverse transpose keeps a normal perpendicular to its surface under uneven
            // scale. Its length changes, to 1/4 for a y scale of 4, hence the Normalize.
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            Vector3 expected = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Matrix4x4.Transpose(inverse)));
            for (int i = 0; i < 3; i++)
            {
                Vector3 n = MergedMesh.Vertex.UnpackNormal(built[i].Normal);
                // Wide enough for the packing error, at most about 0.007 over three axes.
                Assert.True(Vector3.Distance(expected, n) < 0.01f, $"corner {i}: normal {n}, expected {expected}");
                Assert.Equal(new Color(10, 20, 30, 255), built[i].Color);
            }
            // Corner 1 starts at (0, 1), and uvScale multiplies it by 6.
            Assert.Equal(new Vector2(0, 6), built[1].TexCoord);
            // Drawn in the order that faces the way its normal points, mirrored or not.
            Assert.Equal(mirrored ? new ushort[] { 0, 2, 1 } : new ushort[] { 0, 1, 2 }, corners.ToArray());
            // With x scaled by -2 the unswapped corners would face down; swapping the last two
            // turns them up again.
            Assert.True(Vector3.Dot(facing, expected) > 0.99f, $"corners face {facing}, normal {expected}");
        }
        finally
        {
            // In the finally block, so that a failed assertion still releases the four buffers.
            NativeMemory.Free(mesh.Vertices);
            NativeMemory.Free(mesh.Normals);
            NativeMemory.Free(mesh.TexCoords);
            NativeMemory.Free(mesh.Indices);
        }
    }
}
