using System.Runtime.Intrinsics;

namespace LaneRunner.Platform.Rendering;

/// <summary>
/// The world's bend, written once: a point ahead of the camera is lowered by the square of its
/// distance ahead times the bend's strength (<see cref="RenderGlobals.CurveStrength"/>); nothing
/// under or behind the camera moves. The shaders take <see cref="Glsl"/>, the CPU code the methods,
/// so what is drawn and what is measured bend alike.
/// </summary>
public static class WorldBend
{
    /// <summary>How far a point at <paramref name="z"/> is lowered.</summary>
    public static float Drop(float z, float cameraZ, float strength)
    {
        float dz = z - cameraZ > 0 ? z - cameraZ : 0;
        return dz * dz * strength;
    }

    /// <summary>As <see cref="Drop(float, float, float)"/>, for 8 points at once.</summary>
    public static Vector256<float> Drop(Vector256<float> z, float cameraZ, float strength)
    {
        var dz = Vector256.MaxNative(z - Vector256.Create(cameraZ), Vector256<float>.Zero);
        return dz * dz * Vector256.Create(strength);
    }

    /// <summary>The same in GLSL: <c>float worldBendDrop(float z, float cameraZ, float strength)</c>.</summary>
    public const string Glsl = "float worldBendDrop(float z, float cameraZ, float strength) { float dz = max(z - cameraZ, 0.0); return dz * dz * strength; }";
}
