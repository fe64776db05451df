/*
 * Tests whether two boxes turned at any angle overlap, for the physics world's contacts and box
 * queries. Callers first compare the extents from Bounds, then call Intersects, which projects
 * both boxes onto candidate axes and stops at the first gap. The axes must be unit length and
 * mutually perpendicular; nothing here normalizes them.
 */
using System.Numerics;

namespace LaneRunner.Platform.Physics;

/// <summary>A box with a centre, three unit axes and half extents along them.</summary>
public readonly struct OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
{
    public readonly Vector3 Center = center;
    public readonly Vector3 AxisX = axisX, AxisY = axisY, AxisZ = axisZ;
    public readonly Vector3 HalfExtents = halfExtents;

    public static OrientedBox FromRotation(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new(center, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation), halfExtents);

    private Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    private float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;

    /// <summary>Radius of the box's projection onto an axis.</summary>
    private float Project(Vector3 axis) =>
        HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, axis)) +
        HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
        HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>Separating-axis test over the 15 candidate axes. Touching faces count as overlapping.</summary>
    public bool Intersects(in OrientedBox other)
    {
        var d = other.Center - Center;
        for (int i = 0; i < 3; i++)
            if (Separated(Axis(i), d, other)) return false;
        for (int i = 0; i < 3; i++)
            if (Separated(other.Axis(i), d, other)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // The cross of two unit axes is as long as the sine of their angle, so the check
                // below drops pairs within about 0.0001 radian, whose normalized direction would
                // be mostly rounding noise.
                var axis = Vector3.Cross(Axis(i), other.Axis(j));
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: covered by the face axes
                if (Separated(Vector3.Normalize(axis), d, other)) return false;
            }
        return true;
    }

    /// <summary>
    /// The axis must be unit length, or the slack is no longer a distance. With half extents 0.5
    /// and centres 1 apart, 1 &gt; 1.00001 fails, so touching boxes overlap.
    /// </summary>
    private bool Separated(Vector3 axis, Vector3 d, in OrientedBox other) =>
        MathF.Abs(Vector3.Dot(d, axis)) > Project(axis) + other.Project(axis) + 1e-5f;

    /// <summary>The world-aligned bounds, for a quick first test.</summary>
    public void Bounds(out Vector3 min, out Vector3 max)
    {
        // Each component is the projection radius on one world axis: half extents of 1 turned 45
        // degrees about z reach 0.707 + 0.707 = 1.414 along x.
        var r = new Vector3(
            HalfExtents.X * MathF.Abs(AxisX.X) + HalfExtents.Y * MathF.Abs(AxisY.X) + HalfExtents.Z * MathF.Abs(AxisZ.X),
            HalfExtents.X * MathF.Abs(AxisX.Y) + HalfExtents.Y * MathF.Abs(AxisY.Y) + HalfExtents.Z * MathF.Abs(AxisZ.Y),
            HalfExtents.X * MathF.Abs(AxisX.Z) + HalfExtents.Y * MathF.Abs(AxisY.Z) + HalfExtents.Z * MathF.Abs(AxisZ.Z));
        min = Center - r;
        max = Center + r;
    }
}
