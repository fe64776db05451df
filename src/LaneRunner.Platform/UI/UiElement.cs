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
    private Vector2 anchor = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), offset, size = new(100, 40);
    private bool stretch;

    public Vector2 Anchor { get => anchor; set => Set(ref anchor, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 Offset { get => offset; set => Set(ref offset, value); }
    public Vector2 Size { get => size; set => Set(ref size, value); }

    public bool Stretch
    {
        get => stretch;
        set
        {
            if (stretch == value) return;
            stretch = value;
            owner?.Host.Ui.ElementMoved(this);
        }
    }

    // Only what moved is laid out again, so a change is told to the UI;
    // the same value again (to the bit) changes nothing.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (BitConverter.SingleToInt32Bits(field.X) == BitConverter.SingleToInt32Bits(value.X)
            && BitConverter.SingleToInt32Bits(field.Y) == BitConverter.SingleToInt32Bits(value.Y)) return;
        field = value;
        owner?.Host.Ui.ElementMoved(this);
    }

    // Waiting in the UI's list of moved elements to be laid out again.
    internal bool placeQueued;

    // A copy is in no list yet: it must be queued when it moves.
    protected internal override void OnCopied()
    {
        base.OnCopied();
        placeQueued = false;
    }

    /// <summary>Whether a click on it stops there (for panels that cover what is behind them).</summary>
    public virtual bool BlocksPointer => false;

    /// <summary>The rectangle in reference pixels, as of the last layout.</summary>
    public Rect LayoutRect { get; internal set; }

    /// <summary>The rectangle in window pixels, as of the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Opacity of the element, times its layer's and parents' (see <see cref="UiImage.CrossFadeAlpha"/>).</summary>
    public float Alpha { get; set; } = 1f;
}
