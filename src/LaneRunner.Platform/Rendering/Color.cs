/*
 * Holds colours as four floats and converts them to and from bytes. The floats are not limited to
 * 0 to 1, so Scaled and Lerp can leave that range; R8, G8, B8 and A8 round and clamp only when a
 * byte is read.
 */
namespace LaneRunner.Platform.Rendering;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // "#FF8000" gives 255, 128 and 0, with alpha 255 because there are fewer than eight
        // digits; with fewer than six, the slices throw.
        var h = hex.AsSpan().TrimStart('#');
        int r = Convert.ToInt32(h[0..2].ToString(), 16), g = Convert.ToInt32(h[2..4].ToString(), 16), b = Convert.ToInt32(h[4..6].ToString(), 16);
        int a = h.Length >= 8 ? Convert.ToInt32(h[6..8].ToString(), 16) : 255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public Color Scaled(float k) => new(R * k, G * k, B * k, A);
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public byte R8 => (byte)Math.Clamp((int)MathF.Round(R * 255), 0, 255);
    public byte G8 => (byte)Math.Clamp((int)MathF.Round(G * 255), 0, 255);
    public byte B8 => (byte)Math.Clamp((int)MathF.Round(B * 255), 0, 255);
    public byte A8 => (byte)Math.Clamp((int)MathF.Round(A * 255), 0, 255);
}
