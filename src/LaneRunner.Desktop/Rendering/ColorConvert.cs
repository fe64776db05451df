/*
 * Converts the platform's colours to raylib's byte colours, or to float vectors.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace LaneRunner.Desktop.Rendering;

internal static class ColorConvert
{
    public static RlColor ToRaylib(this LaneRunner.Platform.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Scales the colour's own alpha: 0.5 × 0.5 × 255 = 63.75 rounds to 64; clamping stops larger
    /// products wrapping in the byte cast.
    /// </summary>
    public static RlColor ToRaylib(this LaneRunner.Platform.Rendering.Color c, float alpha)
        => new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255), 0, 255));

    public static Vector3 Rgb(this LaneRunner.Platform.Rendering.Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this LaneRunner.Platform.Rendering.Color c) => new(c.R, c.G, c.B, c.A);
}
