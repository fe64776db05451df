using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

/// <summary>A rectangle in reference pixels (1280×720, y grows downwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// A UI element laid out inside its parent's rectangle (or the whole screen under a layer):
/// <see cref="Anchor"/> picks a point of the parent (0,0 top left, 1,1 bottom right),
/// <see cref="Offset"/> moves from there in reference pixels, <see cref="Pivot"/> is the point of the
/// element placed there. With <see cref="Stretch"/> the element fills its parent, inset by <see cref="Offset"/> on all sides.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    public bool Stretch { get; set; }

    /// <summary>Whether a click on it stops there (for panels that cover what is behind them).</summary>
    public virtual bool BlocksPointer => false;

    /// <summary>The rectangle in reference pixels, as of the last layout.</summary>
    public Rect LayoutRect { get; internal set; }

    /// <summary>The rectangle in window pixels, as of the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Opacity of the element, times its layer's and parents' (see <see cref="UiImage.CrossFadeAlpha"/>).</summary>
    public float Alpha { get; set; } = 1f;
}
