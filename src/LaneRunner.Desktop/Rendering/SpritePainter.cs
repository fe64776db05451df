/*
 * Turns the drawing calls of sprites into raylib shape calls, converting rectangles and colours on
 * the way. It keeps no state; UiDrawer passes its one instance to each sprite or icon it draws.
 */
using System.Numerics;
using LaneRunner.Platform.UI;
using Raylib_cs;
using PColor = LaneRunner.Platform.Rendering.Color;

namespace LaneRunner.Desktop.Rendering;

/// <summary>What the game's code-drawn sprites paint with, in window pixels.</summary>
internal sealed class SpritePainter : ISpritePainter
{
    public void Rectangle(Rect r, PColor c) => Raylib.DrawRectangleRec(ToRectangle(r), c.ToRaylib());

    public void RoundedRectangle(Rect r, float roundness, PColor c)
    {
        // Zero or negative roundness takes the plain rectangle; anything above 1 counts as 1.
        if (roundness <= 0) Rectangle(r, c);
        else Raylib.DrawRectangleRounded(ToRectangle(r), Math.Clamp(roundness, 0, 1), 8, c.ToRaylib());
    }

    public void Circle(Vector2 center, float radius, PColor c) => Raylib.DrawCircleV(center, radius, c.ToRaylib());

    /// <summary>
    /// The two radii may come in either order.
    /// </summary>
    public void Ring(Vector2 center, float inner, float outer, PColor c)
        => Raylib.DrawRing(center, MathF.Min(inner, outer), MathF.Max(inner, outer), 0, 360, 36, c.ToRaylib());

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, PColor color)
    {
        // raylib fills only counter-clockwise triangles (as seen on screen); take either order.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y growing downward, (0,0), (1,0), (0,1) gives cross = 1, clockwise on screen, so b
        // and c trade places.
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color.ToRaylib());
    }

    public void Line(Vector2 a, Vector2 b, float thickness, PColor c) => Raylib.DrawLineEx(a, b, MathF.Max(1, thickness), c.ToRaylib());

    public static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
