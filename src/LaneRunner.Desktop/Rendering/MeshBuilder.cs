using System.Numerics;
using Raylib_cs;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// Builds the centred primitives raylib does not generate that way (its cylinder and cone stand
/// on y = 0 and it has no capsule) and uploads them as raylib meshes, whose CPU copies raylib
/// keeps and merging reads. Mostly at start-up; a capsule of a new width can come during a run,
/// so the lists are kept and used again rather than made for each mesh.
/// </summary>
internal sealed class MeshBuilder
{
    [ThreadStatic] private static MeshBuilder? t_scratch;

    private static MeshBuilder Begin()
    {
        MeshBuilder b = t_scratch ??= new MeshBuilder();
        b._positions.Clear();
        b._normals.Clear();
        b._uvs.Clear();
        b._indices.Clear();
        return b;
    }

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    private ushort Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return checked((ushort)(_positions.Count - 1));
    }

    private void Triangle(ushort a, ushort b, ushort c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A tube around the y axis from y0 to y1, radii r0 at y0 and r1 at y1.</summary>
    private void Tube(float y0, float r0, float y1, float r1, int slices, float v0, float v1)
    {
        // The slope of the side gives the normal's y, so a cone shades like a cone.
        float slope = (r0 - r1) / MathF.Max(y1 - y0, 1e-5f);
        int start = _positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float a = MathF.Tau * i / slices;
            float cx = MathF.Sin(a), cz = MathF.Cos(a);
            Vector3 n = Vector3.Normalize(new Vector3(cx, slope, cz));
            float u = (float)i / slices;
            Vertex(new Vector3(cx * r0, y0, cz * r0), n, new Vector2(u, v0));
            Vertex(new Vector3(cx * r1, y1, cz * r1), n, new Vector2(u, v1));
        }
        for (int i = 0; i < slices; i++)
        {
            ushort b0 = (ushort)(start + i * 2), t0 = (ushort)(b0 + 1), b1 = (ushort)(b0 + 2), t1 = (ushort)(b0 + 3);
            Triangle(b0, b1, t1);
            Triangle(b0, t1, t0);
        }
    }

    private void Disc(float y, float radius, int slices, bool facingUp)
    {
        Vector3 n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        ushort centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int start = _positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float a = MathF.Tau * i / slices;
            float cx = MathF.Sin(a), cz = MathF.Cos(a);
            Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < slices; i++)
        {
            ushort a = (ushort)(start + i), b = (ushort)(start + i + 1);
            if (facingUp) Triangle(centre, a, b);
            else Triangle(centre, b, a);
        }
    }

    /// <summary>Half an ellipsoid (radius across, <paramref name="height"/> along y) on y = centreY, the top half when up.</summary>
    private void Dome(float centreY, float radius, float height, int rings, int slices, bool up, float vBase, float vTip)
    {
        int start = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * 0.5f * r / rings; // 0 at the equator, pi/2 at the pole
            float ring = MathF.Cos(phi), h = MathF.Sin(phi) * (up ? 1 : -1);
            for (int i = 0; i <= slices; i++)
            {
                float a = MathF.Tau * i / slices;
                Vector3 n = new(MathF.Sin(a) * ring, h, MathF.Cos(a) * ring);
                var p = new Vector3(n.X * radius, centreY + n.Y * height, n.Z * radius);
                // The squashed shape's own normal, which the normal matrix turns back into the sphere's.
                Vertex(p, Vector3.Normalize(new Vector3(n.X / radius, n.Y / height, n.Z / radius)),
                    new Vector2((float)i / slices, vBase + (vTip - vBase) * r / rings));
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < slices; i++)
            {
                ushort a = (ushort)(start + r * row + i), b = (ushort)(a + 1), c = (ushort)(a + row), d = (ushort)(c + 1);
                if (up) { Triangle(a, b, d); Triangle(a, d, c); }
                else { Triangle(a, d, b); Triangle(a, c, d); }
            }
        }
    }

    /// <summary>
    /// Sphere of diameter 1 centred on the origin, indexed: as many triangles as raylib's own,
    /// a fifth of its vertices, and vertices are what a software renderer shades one by one.
    /// </summary>
    public static Mesh Sphere(int rings = 6, int slices = 18)
    {
        var b = Begin();
        b.Dome(0, 0.5f, 0.5f, rings, slices, true, 0.5f, 1f);
        b.Dome(0, 0.5f, 0.5f, rings, slices, false, 0.5f, 0f);
        return b.Upload();
    }

    /// <summary>Cylinder of diameter 1 and height 1 centred on the origin.</summary>
    public static Mesh Cylinder(int slices = 24)
    {
        var b = Begin();
        b.Tube(-0.5f, 0.5f, 0.5f, 0.5f, slices, 0, 1);
        b.Disc(0.5f, 0.5f, slices, true);
        b.Disc(-0.5f, 0.5f, slices, false);
        return b.Upload();
    }

    /// <summary>Cone of base diameter 1 and height 1 centred on the origin, tip up.</summary>
    public static Mesh Cone(int slices = 24)
    {
        var b = Begin();
        b.Tube(-0.5f, 0.5f, 0.5f, 0.0005f, slices, 0, 1);
        b.Disc(-0.5f, 0.5f, slices, false);
        return b.Upload();
    }

    /// <summary>
    /// Capsule of diameter 1 and height 1 centred on the origin, made for being stretched: each
    /// end is a half ellipsoid <paramref name="widthOverHeight"/>/2 tall, which the object's
    /// scale turns back into a half sphere. 1 gives a sphere.
    /// </summary>
    public static Mesh Capsule(float widthOverHeight, int rings = 8, int slices = 24)
    {
        var b = Begin();
        float cap = Math.Clamp(widthOverHeight, 0.01f, 1f) * 0.5f;
        float body = 0.5f - cap;
        if (body > 1e-4f) b.Tube(-body, 0.5f, body, 0.5f, slices, 0.5f - body, 0.5f + body);
        b.Dome(body, 0.5f, cap, rings, slices, true, 0.5f + body, 1f);
        b.Dome(-body, 0.5f, cap, rings, slices, false, 0.5f - body, 0f);
        return b.Upload();
    }

    /// <summary>A mesh the game built in code; it has no texture coordinates, so patterns do not show on it.</summary>
    public static Mesh FromData(LaneRunner.Platform.Rendering.MeshData data)
    {
        var b = Begin();
        int count = Math.Min(data.Positions.Length, data.Normals.Length);
        for (int i = 0; i < count; i++) b.Vertex(data.Positions[i], data.Normals[i], Vector2.Zero);
        for (int i = 0; i + 2 < data.Indices.Length; i += 3)
        {
            // Indices past the vertices would read outside the buffers on the GPU.
            if (data.Indices[i] >= count || data.Indices[i + 1] >= count || data.Indices[i + 2] >= count) continue;
            b.Triangle(data.Indices[i], data.Indices[i + 1], data.Indices[i + 2]);
        }
        return b.Upload();
    }

    private unsafe Mesh Upload()
    {
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Vector2> t = mesh.TexCoordsAs<Vector2>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < _positions.Count; i++)
        {
            v[i] = _positions[i];
            n[i] = _normals[i];
            t[i] = _uvs[i];
        }
        for (int i = 0; i < _indices.Count; i++) idx[i] = _indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
