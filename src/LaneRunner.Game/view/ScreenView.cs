using System.Numerics;
using System.Runtime.Intrinsics;
using LaneRunner.Platform.Rendering;

namespace LaneRunner.Game.View;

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
        p.Y -= WorldBend.Drop(p.Z, eye.Z, curve);
        var d = p - eye;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
    }

    /// <summary>
    /// The screen rectangle of a box given in a shape's local units (centre and half size) placed by
    /// <paramref name="world"/>, cut at the near plane; false when all of it lies behind the camera.
    /// </summary>
    public bool Project(in Matrix4x4 world, Vector3 centre, Vector3 half, out ScreenRect rect, out float nearestDepth)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(world, centre, half, corners);
        return ProjectCorners(corners, out rect, out nearestDepth);
    }

    /// <summary>The world positions of a placed box's 8 corners; corner i takes the upper half along x, y and z for bits 1, 2 and 4 of i.</summary>
    public static void Corners(in Matrix4x4 world, Vector3 centre, Vector3 half, Span<Vector3> into)
    {
        into[7] = Vector3.Transform(centre + new Vector3(half.X, half.Y, half.Z), world);
        into[0] = Vector3.Transform(centre + new Vector3(-half.X, -half.Y, -half.Z), world);
        into[1] = Vector3.Transform(centre + new Vector3(half.X, -half.Y, -half.Z), world);
        into[2] = Vector3.Transform(centre + new Vector3(-half.X, half.Y, -half.Z), world);
        into[3] = Vector3.Transform(centre + new Vector3(half.X, half.Y, -half.Z), world);
        into[4] = Vector3.Transform(centre + new Vector3(-half.X, -half.Y, half.Z), world);
        into[5] = Vector3.Transform(centre + new Vector3(half.X, -half.Y, half.Z), world);
        into[6] = Vector3.Transform(centre + new Vector3(-half.X, half.Y, half.Z), world);
    }

    /// <summary>As <see cref="Project"/>, from a box's world corners in the order <see cref="Corners"/> gives.</summary>
    public bool ProjectCorners(ReadOnlySpan<Vector3> corners, out ScreenRect rect, out float nearestDepth)
    {
        if (!Vector256.IsHardwareAccelerated || corners.Length < 8) return ProjectCornersOneByOne(corners, out rect, out nearestDepth);
        // Called for every passing shape each frame, so the 8 corners go through side by side, each
        // lane doing the very sums and divisions of the one-by-one way, in the same order.
        var x = Vector256.Create(corners[0].X, corners[1].X, corners[2].X, corners[3].X, corners[4].X, corners[5].X, corners[6].X, corners[7].X);
        var y = Vector256.Create(corners[0].Y, corners[1].Y, corners[2].Y, corners[3].Y, corners[4].Y, corners[5].Y, corners[6].Y, corners[7].Y);
        var z = Vector256.Create(corners[0].Z, corners[1].Z, corners[2].Z, corners[3].Z, corners[4].Z, corners[5].Z, corners[6].Z, corners[7].Z);
        ToView(x, y, z, out var vx, out var vy, out var vz);
        var frontMask = Vector256.GreaterThanOrEqual(vz, Vector256.Create(near));
        uint front = frontMask.ExtractMostSignificantBits();
        nearestDepth = Least(vz);
        rect = ScreenRect.Empty;
        if (front == 0) return false;
        nearestDepth = Max(nearestDepth, near);
        var sx = vx / (vz * Vector256.Create(tanX));
        var sy = vy / (vz * Vector256.Create(tanY));
        if (front == 255)
        {
            rect = new ScreenRect(Least(sx), Least(sy), Most(sx), Most(sy));
            return true;
        }
        // Across the near plane: only the corners in front count, then where the edges cross it.
        var big = Vector256.Create(float.MaxValue);
        rect = new ScreenRect(Least(Vector256.ConditionalSelect(frontMask, sx, big)), Least(Vector256.ConditionalSelect(frontMask, sy, big)),
            Most(Vector256.ConditionalSelect(frontMask, sx, -big)), Most(Vector256.ConditionalSelect(frontMask, sy, -big)));
        ClipEdges(ref rect, new Vector3(vx[0], vy[0], vz[0]), new Vector3(vx[1], vy[1], vz[1]), new Vector3(vx[2], vy[2], vz[2]),
            new Vector3(vx[3], vy[3], vz[3]), new Vector3(vx[4], vy[4], vz[4]), new Vector3(vx[5], vy[5], vz[5]),
            new Vector3(vx[6], vy[6], vz[6]), new Vector3(vx[7], vy[7], vz[7]));
        return true;
    }

    // As ToView, for 8 points at once.
    private void ToView(Vector256<float> x, Vector256<float> y, Vector256<float> z, out Vector256<float> vx, out Vector256<float> vy, out Vector256<float> vz)
    {
        y -= WorldBend.Drop(z, eye.Z, curve);
        var ax = x - Vector256.Create(eye.X);
        var ay = y - Vector256.Create(eye.Y);
        var az = z - Vector256.Create(eye.Z);
        vx = ax * Vector256.Create(right.X) + ay * Vector256.Create(right.Y) + az * Vector256.Create(right.Z);
        vy = ax * Vector256.Create(up.X) + ay * Vector256.Create(up.Y) + az * Vector256.Create(up.Z);
        vz = ax * Vector256.Create(forward.X) + ay * Vector256.Create(forward.Y) + az * Vector256.Create(forward.Z);
    }

    // The least and the most of 8 lanes, each pair taken as Min and Max below take it.
    private static float Least(Vector256<float> v)
    {
        var m = Vector128.MinNative(v.GetLower(), v.GetUpper());
        m = Vector128.MinNative(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1)));
        m = Vector128.MinNative(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
        return m.ToScalar();
    }

    private static float Most(Vector256<float> v)
    {
        var m = Vector128.MaxNative(v.GetLower(), v.GetUpper());
        m = Vector128.MaxNative(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1)));
        m = Vector128.MaxNative(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
        return m.ToScalar();
    }

    /// <summary>As <see cref="Project"/>, from a box's world corners in the order <see cref="Corners"/> gives.</summary>
    internal bool ProjectCornersOneByOne(ReadOnlySpan<Vector3> corners, out ScreenRect rect, out float nearestDepth)
    {
        // Called for every passing shape each frame, so the corners stay in locals and the
        // clipping below runs only for a box that crosses the near plane.
        var v7 = ToView(corners[7]);
        var v0 = ToView(corners[0]);
        var v1 = ToView(corners[1]);
        var v2 = ToView(corners[2]);
        var v3 = ToView(corners[3]);
        var v4 = ToView(corners[4]);
        var v5 = ToView(corners[5]);
        var v6 = ToView(corners[6]);
        nearestDepth = Min(Min(Min(Min(Min(Min(Min(Min(float.MaxValue,
            v0.Z), v1.Z), v2.Z), v3.Z), v4.Z), v5.Z), v6.Z), v7.Z);
        rect = ScreenRect.Empty;
        int front = (v0.Z >= near ? 1 : 0) | (v1.Z >= near ? 2 : 0) | (v2.Z >= near ? 4 : 0) | (v3.Z >= near ? 8 : 0)
                  | (v4.Z >= near ? 16 : 0) | (v5.Z >= near ? 32 : 0) | (v6.Z >= near ? 64 : 0) | (v7.Z >= near ? 128 : 0);
        if (front == 0) return false;
        nearestDepth = Max(nearestDepth, near);
        if ((front & 1) != 0) Add(ref rect, v0);
        if ((front & 2) != 0) Add(ref rect, v1);
        if ((front & 4) != 0) Add(ref rect, v2);
        if ((front & 8) != 0) Add(ref rect, v3);
        if ((front & 16) != 0) Add(ref rect, v4);
        if ((front & 32) != 0) Add(ref rect, v5);
        if ((front & 64) != 0) Add(ref rect, v6);
        if ((front & 128) != 0) Add(ref rect, v7);
        if (front == 255) return true;
        ClipEdges(ref rect, v0, v1, v2, v3, v4, v5, v6, v7);
        return true;
    }

    // Adds where the box's 12 edges cross the near plane, its corners given in the order of Corners.
    private void ClipEdges(ref ScreenRect rect, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, Vector3 v4, Vector3 v5, Vector3 v6, Vector3 v7)
    {
        Clip(ref rect, v0, v1); Clip(ref rect, v2, v3); Clip(ref rect, v4, v5); Clip(ref rect, v6, v7);
        Clip(ref rect, v0, v2); Clip(ref rect, v1, v3); Clip(ref rect, v4, v6); Clip(ref rect, v5, v7);
        Clip(ref rect, v0, v4); Clip(ref rect, v1, v5); Clip(ref rect, v2, v6); Clip(ref rect, v3, v7);
    }

    // Far more than the rounding of the depths below, which are of a few units.
    private const float BoundSlack = 0.01f;

    /// <summary>The least and the most depth of any point of a world box; false when they cannot be told from two corners.</summary>
    private bool DepthBounds(Vector3 min, Vector3 max, out float least, out float most)
    {
        least = most = 0;
        // A point's depth is linear across and up, and grows with its distance ahead as long as
        // the view looks ahead and the bend does not lean against it, so two corners hold the extremes.
        if (forward.Z < 0 || curve * forward.Y > 0) return false;
        least = ToView(new Vector3(forward.X >= 0 ? min.X : max.X, forward.Y >= 0 ? min.Y : max.Y, min.Z)).Z;
        most = ToView(new Vector3(forward.X >= 0 ? max.X : min.X, forward.Y >= 0 ? max.Y : min.Y, max.Z)).Z;
        return true;
    }

    /// <summary>Whether all of a world box lies surely behind the near plane, so that no part of it is drawn.</summary>
    public bool Behind(Vector3 min, Vector3 max) => DepthBounds(min, max, out _, out float most) && most < near - BoundSlack;

    /// <summary>A depth surely at or beyond the farthest of any point of a world box; false when it cannot be told from two corners.</summary>
    public bool FarthestBound(Vector3 min, Vector3 max, out float depth)
    {
        if (!DepthBounds(min, max, out _, out depth)) return false;
        // Room for the rounding of the depths within, as in BoundRect.
        var span = Vector3.Max(Vector3.Abs(min - eye), Vector3.Abs(max - eye));
        depth += 4e-6f * (span.X + span.Y + span.Z) + BoundSlack;
        return true;
    }

    /// <summary>Whether surely no point of a world box is nearer the camera than <paramref name="depth"/>.</summary>
    public bool NoNearerThan(Vector3 min, Vector3 max, float depth) => DepthBounds(min, max, out float least, out _) && least >= depth + BoundSlack;

    /// <summary>How much nearer than the near plane a box may come and still be bounded by <see cref="BoundRect"/>.</summary>
    public const float BoundedDepth = 0.5f;

    /// <summary>
    /// A screen rectangle that surely holds every point of a world box as drawn, so also the rectangle
    /// <see cref="ProjectCorners"/> gives for any box inside it; false when the box may come nearer
    /// than <see cref="BoundedDepth"/> beyond the near plane, where no such rectangle is told.
    /// </summary>
    public bool BoundRect(Vector3 min, Vector3 max, out ScreenRect rect)
    {
        if (!Vector256.IsHardwareAccelerated) return BoundRectOneByOne(min, max, out rect);
        float r = BentCorners(min, max, out var vx, out var vy, out var vz);
        return BoundRect(vx, vy, vz, r, out rect);
    }

    internal bool BoundRectOneByOne(Vector3 min, Vector3 max, out ScreenRect rect)
    {
        Span<Vector3> v = stackalloc Vector3[8];
        float reach = BentCorners(min, max, v);
        return BoundRect(v, reach, out rect);
    }

    /// <summary>
    /// Whether the rectangle <see cref="ProjectCorners"/> gives for any box inside a world box surely
    /// does not overlap <paramref name="other"/> and covers no more than <paramref name="share"/> of the screen.
    /// </summary>
    public bool Apart(Vector3 min, Vector3 max, in ScreenRect other, float share)
    {
        if (!Vector256.IsHardwareAccelerated) return ApartOneByOne(min, max, other, share);
        float reach = BentCorners(min, max, out var vx, out var vy, out var vz);
        if (BoundRect(vx, vy, vz, reach, out var bound)) return !bound.Overlaps(other) && bound.ScreenShare <= share;
        Span<Vector3> v = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++) v[k] = new Vector3(vx[k], vy[k], vz[k]);
        return ApartNear(v, reach, other, share);
    }

    internal bool ApartOneByOne(Vector3 min, Vector3 max, in ScreenRect other, float share)
    {
        Span<Vector3> v = stackalloc Vector3[8];
        float reach = BentCorners(min, max, v);
        if (BoundRect(v, reach, out var bound)) return !bound.Overlaps(other) && bound.ScreenShare <= share;
        return ApartNear(v, reach, other, share);
    }

    private bool ApartNear(ReadOnlySpan<Vector3> v, float reach, in ScreenRect other, float share)
    {
        // Nearer than that, or across the near plane, it is apart when all of it, as drawn, lies beyond
        // a line on screen past the other rectangle and so near an edge that what is left of the screen
        // beyond is within the share. A line x = c on screen is the plane x - c tan z = 0 seen from the
        // camera, so all of the box lies on one side when its 8 corners do. The near plane cuts the
        // box's edges at points between their ends, on the same side.
        float w = 2 * share * 0.9999f;
        float e = 4e-6f * reach;
        return Beyond(v, Min(other.MinX, w - 1), tanX, 0, e) || Beyond(v, Max(other.MaxX, 1 - w), tanX, 0, e, upper: true)
            || Beyond(v, Min(other.MinY, w - 1), tanY, 1, e) || Beyond(v, Max(other.MaxY, 1 - w), tanY, 1, e, upper: true);
    }

    // Whether every corner lies surely below the line at c across (axis 0) or up (axis 1), or above it when upper.
    private static bool Beyond(ReadOnlySpan<Vector3> v, float c, float tan, int axis, float e, bool upper = false)
    {
        float ct = c * tan;
        // Room for the rounding of the corners' and the cut points' view coordinates, and of the division after.
        float room = 4 * e * (1 + MathF.Abs(ct)) + e / 4;
        for (int k = 0; k < 8; k++)
        {
            float h = (axis == 0 ? v[k].X : v[k].Y) - ct * v[k].Z;
            if (upper ? h <= room : h >= -room) return false;
        }
        return true;
    }

    // The view coordinates of the 8 corners of the bent box (see BentBox), in the order of Corners; returns its reach.
    private float BentCorners(Vector3 min, Vector3 max, Span<Vector3> v)
    {
        float reach = BentBox(min, max, out var lo, out var hi);
        for (int k = 0; k < 8; k++)
        {
            var d = new Vector3((k & 1) != 0 ? hi.X : lo.X, (k & 2) != 0 ? hi.Y : lo.Y, (k & 4) != 0 ? hi.Z : lo.Z);
            v[k] = new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
        }
        return reach;
    }

    // The box that holds a world box's points as bent, from the eye; returns the sum of its
    // greatest distances from the eye along x, y and z.
    private float BentBox(Vector3 min, Vector3 max, out Vector3 lo, out Vector3 hi)
    {
        // The bend lowers a point by an amount that only grows with its distance ahead, so every bent
        // point of the box lies in the box from the lowest bent bottom to the highest bent top; the
        // rounded numbers keep that order too, as each step rounds monotonically.
        float bendLo = WorldBend.Drop(min.Z, eye.Z, curve), bendHi = WorldBend.Drop(max.Z, eye.Z, curve);
        lo = new Vector3(min.X, min.Y - Max(bendLo, bendHi), min.Z) - eye;
        hi = new Vector3(max.X, max.Y - Min(bendLo, bendHi), max.Z) - eye;
        var span = Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi));
        return span.X + span.Y + span.Z;
    }

    // As BentCorners above, the 8 corners side by side, lane k for corner k.
    private float BentCorners(Vector3 min, Vector3 max, out Vector256<float> vx, out Vector256<float> vy, out Vector256<float> vz)
    {
        float reach = BentBox(min, max, out var lo, out var hi);
        var dx = Vector256.Create(lo.X, hi.X, lo.X, hi.X, lo.X, hi.X, lo.X, hi.X);
        var dy = Vector256.Create(lo.Y, lo.Y, hi.Y, hi.Y, lo.Y, lo.Y, hi.Y, hi.Y);
        var dz = Vector256.Create(lo.Z, lo.Z, lo.Z, lo.Z, hi.Z, hi.Z, hi.Z, hi.Z);
        vx = dx * Vector256.Create(right.X) + dy * Vector256.Create(right.Y) + dz * Vector256.Create(right.Z);
        vy = dx * Vector256.Create(up.X) + dy * Vector256.Create(up.Y) + dz * Vector256.Create(up.Z);
        vz = dx * Vector256.Create(forward.X) + dy * Vector256.Create(forward.Y) + dz * Vector256.Create(forward.Z);
        return reach;
    }

    // As BoundRect below, from the corners side by side.
    private bool BoundRect(Vector256<float> vx, Vector256<float> vy, Vector256<float> vz, float reach, out ScreenRect rect)
    {
        rect = ScreenRect.Empty;
        if (Vector256.LessThanAny(vz, Vector256.Create(near + BoundedDepth))) return false;
        float least = Least(vz);
        var sx = vx / (vz * Vector256.Create(tanX));
        var sy = vy / (vz * Vector256.Create(tanY));
        rect = new ScreenRect(Least(sx), Least(sy), Most(sx), Most(sy));
        return Margined(ref rect, least, reach);
    }

    private bool BoundRect(ReadOnlySpan<Vector3> v, float reach, out ScreenRect rect)
    {
        rect = ScreenRect.Empty;
        // Seen from the camera that box is convex and wholly in front, so its corners' images hold
        // the image of all of it: lines stay lines under the perspective while in front.
        float least = float.MaxValue;
        for (int k = 0; k < 8; k++)
        {
            if (v[k].Z < near + BoundedDepth) return false;
            least = Min(least, v[k].Z);
            Add(ref rect, v[k]);
        }
        return Margined(ref rect, least, reach);
    }

    private bool Margined(ref ScreenRect rect, float least, float reach)
    {
        // Room for the rounding of the view's dot products (a few parts in ten million of the
        // distances, here far more) and of the division, for these corners and the boxes within.
        float e = 4e-6f * reach;
        float ax = Max(Max(-rect.MinX, rect.MaxX), 0), ay = Max(Max(-rect.MinY, rect.MaxY), 0);
        float mx = 4 * e / least * (1 / tanX + ax) + 1e-5f * ax + 1e-6f;
        float my = 4 * e / least * (1 / tanY + ay) + 1e-5f * ay + 1e-6f;
        rect = new ScreenRect(rect.MinX - mx, rect.MinY - my, rect.MaxX + mx, rect.MaxY + my);
        return true;
    }

    /// <summary>
    /// A world box that surely holds the 8 corners <see cref="Corners"/> gives for the same box,
    /// made from its centre and reach alone, with room for their rounding.
    /// </summary>
    public static void BoxAround(in Matrix4x4 world, Vector3 centre, Vector3 half, out Vector3 min, out Vector3 max)
    {
        var c = Vector3.Transform(centre, world);
        var r1 = Vector3.Abs(new Vector3(world.M11, world.M12, world.M13));
        var r2 = Vector3.Abs(new Vector3(world.M21, world.M22, world.M23));
        var r3 = Vector3.Abs(new Vector3(world.M31, world.M32, world.M33));
        var reach = r1 * half.X + r2 * half.Y + r3 * half.Z;
        // Each corner's rounding is a few parts in ten million of the terms summed for it.
        var a = Vector3.Abs(centre) + half;
        var terms = r1 * a.X + r2 * a.Y + r3 * a.Z + Vector3.Abs(new Vector3(world.M41, world.M42, world.M43));
        var room = reach + terms * 4e-6f + new Vector3(1e-30f);
        min = c - room;
        max = c + room;
    }

    private void Clip(ref ScreenRect rect, Vector3 a, Vector3 b)
    {
        if ((a.Z < near) == (b.Z < near)) return;
        float t = (near - a.Z) / (b.Z - a.Z);
        Add(ref rect, a + (b - a) * t);
    }

    // Plain comparisons: the coordinates here are never NaN, and the sign of a zero changes no test made of them.
    private static float Min(float a, float b) => a < b ? a : b;
    private static float Max(float a, float b) => a > b ? a : b;

    private void Add(ref ScreenRect rect, Vector3 p)
    {
        float x = p.X / (p.Z * tanX), y = p.Y / (p.Z * tanY);
        rect = new ScreenRect(Min(rect.MinX, x), Min(rect.MinY, y), Max(rect.MaxX, x), Max(rect.MaxY, y));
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
