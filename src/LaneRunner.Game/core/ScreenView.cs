using System.Numerics;
using LaneRunner.Platform.Rendering;

namespace LaneRunner.Game.Core;

/// <summary>A rectangle on screen in normalised device units: -1 to 1 across and up.</summary>
public readonly record struct ScreenRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly ScreenRect Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => MinX >= MaxX || MinY >= MaxY;

    public ScreenRect Union(in ScreenRect o) =>
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public ScreenRect Grown(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public bool Overlaps(in ScreenRect o) => !IsEmpty && !o.IsEmpty && MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    /// <summary>The share of the screen this rectangle covers, from 0 to 1.</summary>
    public float ScreenShare
    {
        get
        {
            float w = MathF.Min(MaxX, 1) - MathF.Max(MinX, -1);
            float h = MathF.Min(MaxY, 1) - MathF.Max(MinY, -1);
            return w <= 0 || h <= 0 ? 0 : w * h / 4f;
        }
    }
}

/// <summary>
/// Where things land on screen as the world pass draws them: the camera's perspective, the
/// world's bend (which lowers only what lies ahead of the camera) and the window's shape.
/// </summary>
public readonly struct ScreenView
{
    private readonly Vector3 eye, right, up, forward;
    private readonly float tanX, tanY, near, curve;

    public ScreenView(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float near, float aspect, float curve)
    {
        this.eye = eye;
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        tanY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        tanX = tanY * aspect;
        this.near = near;
        this.curve = curve;
    }

    public static ScreenView Of(Camera camera, float aspect, float curve)
    {
        var o = camera.SceneObject;
        return new ScreenView(o.Position, o.Rotation, camera.FieldOfView, camera.Near, aspect, curve);
    }

    private Vector3 ToView(Vector3 p)
    {
        float dz = MathF.Max(p.Z - eye.Z, 0);
        p.Y -= dz * dz * curve;
        var d = p - eye;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
    }

    /// <summary>
    /// The screen rectangle of a box given in a shape's local units (centre and half size) placed by
    /// <paramref name="world"/>, cut at the near plane; false when all of it lies behind the camera.
    /// </summary>
    public bool Project(in Matrix4x4 world, Vector3 centre, Vector3 half, out ScreenRect rect, out float nearestDepth)
    {
        Span<Vector3> v = stackalloc Vector3[8];
        nearestDepth = float.MaxValue;
        bool anyInFront = false;
        for (int i = 0; i < 8; i++)
        {
            var local = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            v[i] = ToView(Vector3.Transform(local, world));
            if (v[i].Z >= near) anyInFront = true;
            nearestDepth = MathF.Min(nearestDepth, v[i].Z);
        }
        rect = ScreenRect.Empty;
        if (!anyInFront) return false;
        nearestDepth = MathF.Max(nearestDepth, near);
        for (int i = 0; i < 8; i++)
        {
            if (v[i].Z >= near) Add(ref rect, v[i]);
            // Each edge from this corner to a corner with one more bit set: the box's 12 edges once each.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var a = v[i];
                var b = v[i | bit];
                if ((a.Z < near) == (b.Z < near)) continue;
                float t = (near - a.Z) / (b.Z - a.Z);
                Add(ref rect, a + (b - a) * t);
            }
        }
        return true;
    }

    private void Add(ref ScreenRect rect, Vector3 p)
    {
        float x = p.X / (p.Z * tanX), y = p.Y / (p.Z * tanY);
        rect = new ScreenRect(MathF.Min(rect.MinX, x), MathF.Min(rect.MinY, y), MathF.Max(rect.MaxX, x), MathF.Max(rect.MaxY, y));
    }

    /// <summary>The local box a shape draws into: unit primitives fill a unit box, meshes their own bounds.</summary>
    public static (Vector3 Centre, Vector3 Half) LocalBox(ShapeRenderer s)
    {
        Vector3 c = Vector3.Zero, h = new(0.5f);
        if (s.Shape == Shape.Mesh && s.Mesh is { Positions.Length: > 0 } m)
        {
            Vector3 min = m.Positions[0], max = m.Positions[0];
            foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            c = (min + max) / 2;
            h = (max - min) / 2;
        }
        // The same scale and offset as the shape's world matrix, so the plain object transform follows.
        return (c * s.Size + s.Offset, h * Vector3.Abs(s.Size));
    }
}
