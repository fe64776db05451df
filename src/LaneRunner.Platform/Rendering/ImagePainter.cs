/*
 * Rasterises sprite shapes in software, straight into the pixel array of an RgbaImage. Each shape
 * method hands Fill a bounding box and a test that tells whether a point is inside. Fill clips the
 * box to the image, Coverage turns the test into a fraction for each pixel, and Blend lays the
 * colour over the pixel by that fraction. A colour with no alpha goes to Clear instead, which
 * lowers the alpha already there. Shapes act on what earlier ones left, so drawing order matters.
 */
using System.Numerics;
using LaneRunner.Platform.UI;

namespace LaneRunner.Platform.Rendering;

/// <summary>
/// Paints sprites into an <see cref="RgbaImage"/> without a window (for icons and files made at
/// build time). Edges are smoothed by 4 × 4 samples a pixel; shapes blend over what is there.
/// </summary>
public sealed class ImagePainter(RgbaImage image) : ISpritePainter
{
    private const int Samples = 4;

    public RgbaImage Image { get; } = image;

    /// <summary>A new image of <paramref name="size"/> × <paramref name="size"/> with the sprite drawn over all of it.</summary>
    public static RgbaImage Paint(Sprite sprite, int size)
    {
        var image = new RgbaImage(size, size);
        sprite.Draw(new ImagePainter(image), new Rect(0, 0, size, size), Color.White);
        return image;
    }

    /// <summary>
    /// The right and bottom edges are excluded, so a sample on an edge shared by two adjoining
    /// rectangles is counted once.
    /// </summary>
    public void Rectangle(Rect r, Color c) => Fill(r.X, r.Y, r.X + r.Width, r.Y + r.Height, c,
        p => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height);

    public void RoundedRectangle(Rect r, float roundness, Color c)
    {
        // Full roundness gives half the shorter side: a 40 × 20 rectangle with roundness 0.5 gets
        // a radius of 5.
        float radius = Math.Clamp(roundness, 0, 1) * MathF.Min(r.Width, r.Height) / 2;
        Fill(r.X, r.Y, r.X + r.Width, r.Y + r.Height, c, p =>
        {
            if (p.X < r.X || p.X >= r.X + r.Width || p.Y < r.Y || p.Y >= r.Y + r.Height) return false;
            // The nearest point of the rectangle shrunk by the radius. Its distance from p is zero
            // in the middle and grows only towards the border, so the corners come out as arcs.
            float cx = Math.Clamp(p.X, r.X + radius, r.X + r.Width - radius);
            float cy = Math.Clamp(p.Y, r.Y + radius, r.Y + r.Height - radius);
            return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
        });
    }

    public void Circle(Vector2 center, float radius, Color c) => Fill(center.X - radius, center.Y - radius,
        center.X + radius, center.Y + radius, c, p => Vector2.DistanceSquared(p, center) <= radius * radius);

    public void Ring(Vector2 center, float inner, float outer, Color c) => Fill(center.X - outer, center.Y - outer,
        center.X + outer, center.Y + outer, c, p =>
        {
            float d = Vector2.DistanceSquared(p, center);
            return d <= outer * outer && d >= inner * inner;
        });

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Fill(
        MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)),
        MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), color, p =>
        {
            // The sign of each product tells on which side of an edge p lies; zero is on the edge
            // and passes both tests.
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            // Either winding counts as inside.
            return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
        });

    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float h = thickness / 2;
        Fill(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h, c, p =>
        {
            Vector2 ab = b - a;
            float len = ab.LengthSquared();
            // Position of the nearest point along the segment, 0 at a and 1 at b. The clamp gives
            // the line round ends, and the zero check avoids dividing by zero when both ends
            // coincide, which draws a dot.
            float t = len == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
            return Vector2.DistanceSquared(p, a + ab * t) <= h * h;
        });
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private void Fill(float x0, float y0, float x1, float y1, Color c, Func<Vector2, bool> inside)
    {
        if (c.A <= 0) { Clear(x0, y0, x1, y1, inside); return; }
        // Widened to whole pixels, then clipped: x from 2.3 to 5.1 visits pixels 2 to 5, and a
        // shape wholly outside the image leaves the loops empty.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Image.Width, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Image.Height, (int)MathF.Ceiling(y1));
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                float coverage = Coverage(x, y, inside);
                if (coverage > 0) Blend(x, y, c, coverage);
            }
    }

    /// <summary>A transparent colour cuts the shape out, as the sprites expect of it.</summary>
    private void Clear(float x0, float y0, float x1, float y1, Func<Vector2, bool> inside)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Image.Width, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Image.Height, (int)MathF.Ceiling(y1));
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                float coverage = Coverage(x, y, inside);
                if (coverage <= 0) continue;
                // The added 3 selects the alpha byte; the colour bytes stay as they are.
                int i = (y * Image.Width + x) * 4 + 3;
                // An alpha of 200 at coverage 0.25 becomes 150.
                Image.Pixels[i] = (byte)(Image.Pixels[i] * (1 - coverage));
            }
    }

    private static float Coverage(int x, int y, Func<Vector2, bool> inside)
    {
        int hits = 0;
        // Samples sit at the centres of a 4 × 4 grid, at 0.125, 0.375, 0.625 and 0.875 of the
        // pixel; 4 hits of 16 give 0.25.
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
        return hits / (float)(Samples * Samples);
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * Image.Width + x) * 4;
        byte[] px = Image.Pixels;
        float sa = Math.Clamp(c.A, 0, 1) * coverage;
        float da = px[i + 3] / 255f;
        // Source-over alpha: half coverage of an opaque colour gives 0.5 on an empty pixel and 1
        // on an opaque one.
        float oa = sa + da * (1 - sa);
        // Mix divides by this value, so a fully transparent result must stop here.
        if (oa <= 0) return;
        px[i] = Mix(px[i], c.R, sa, da, oa);
        px[i + 1] = Mix(px[i + 1], c.G, sa, da, oa);
        px[i + 2] = Mix(px[i + 2], c.B, sa, da, oa);
        px[i + 3] = (byte)MathF.Round(oa * 255);
    }

    /// <summary>
    /// Stored colours are not multiplied by their alpha, so both are weighted by it and the sum
    /// divided by the resulting alpha. White at half coverage over opaque black gives 128; over an
    /// empty pixel it stays 255.
    /// </summary>
    private static byte Mix(byte dst, float src, float sa, float da, float oa) =>
        (byte)MathF.Round(Math.Clamp((Math.Clamp(src, 0, 1) * sa + dst / 255f * da * (1 - sa)) / oa, 0, 1) * 255);
}
