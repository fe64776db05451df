using System.Numerics;
using LaneRunner.Platform.Rendering;

namespace LaneRunner.Platform.UI;

/// <summary>What a sprite draws with. Coordinates are in window pixels.</summary>
public interface ISpritePainter
{
    void Rectangle(Rect r, Color c);
    void RoundedRectangle(Rect r, float roundness, Color c);
    void Circle(Vector2 center, float radius, Color c);
    void Ring(Vector2 center, float inner, float outer, Color c);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
}

/// <summary>A picture drawn in code into a rectangle, tinted by the image that shows it.</summary>
public sealed class Sprite(string name, Action<ISpritePainter, Rect, Color> draw)
{
    public string Name { get; } = name;
    public Action<ISpritePainter, Rect, Color> Draw { get; } = draw;
    public override string ToString() => Name;
}
