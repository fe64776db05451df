using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

/// <summary>A UI container drawn over the 3D view while it is enabled; layers with a higher order are drawn on top and take clicks first.</summary>
public sealed class UiLayer : Component
{
    public int SortOrder { get; set; }

    /// <summary>
    /// How much room, in reference pixels about the window's centre, the layer's content needs: above 100 % the
    /// layer grows with the player's interface size as far as that still fits the window (and a window too
    /// narrow for it at the usual size shrinks it). A zero side never limits; the default, the full reference
    /// height, suits screens laid out to fill the height, which then take the interface size only below 100 %.
    /// See <see cref="UiSystem.ScaleFor"/>.
    /// </summary>
    public System.Numerics.Vector2 FitSize { get; set; } = new(0, UiSystem.ReferenceHeight);

    /// <summary>
    /// The layer takes the player's interface size in full (overlays of a few small things in the corners,
    /// which keep within any window): a layer whose content limits nothing.
    /// </summary>
    public bool GrowsWithUiScale
    {
        get => FitSize == System.Numerics.Vector2.Zero;
        set => FitSize = value ? System.Numerics.Vector2.Zero : new(0, UiSystem.ReferenceHeight);
    }

    /// <summary>
    /// Where its content does not fit at the player's size, the layer keeps that size all the same and scrolls:
    /// the content is laid out over <see cref="FitSize"/>'s height and moved to show the focused button, or by
    /// the mouse wheel. For a tall screen at a large interface size, which would otherwise stay small.
    /// </summary>
    public bool Scrolls { get; set; }

    /// <summary>
    /// Room along the bottom edge that something above may cover (an advert's strip), in reference pixels at the
    /// usual size: the focus is scrolled clear of it.
    /// </summary>
    public float ClearBelow { get; set; }

    /// <summary>How far the content is moved up, in this layer's reference pixels, as of the last layout.</summary>
    public float ScrollOffset { get; internal set; }

    /// <summary>How far the content can move: its height less the window's, in this layer's reference pixels; 0 when it fits.</summary>
    public float ScrollRange { get; internal set; }

    /// <summary>
    /// The band of the window that shows a scrolling layer's content, in window pixels, as of the last layout: the
    /// window less the strip kept clear along the bottom. While the layer scrolls, what lies inside its frames is
    /// drawn and clicked only there (see <see cref="UiSystem.ContentClip"/>).
    /// </summary>
    public Rect View { get; internal set; }

    // The rectangle the layer's tree is laid out in, as of the last layout: the screen, or the taller content moved by the scroll.
    internal Rect contentRect;

    /// <summary>
    /// The layer keeps the usual size whatever the interface size: a screen laid out over places of the 3D
    /// world (a stand the camera shows) would part from them.
    /// </summary>
    public bool KeepsUsualSize { get; set; }

    /// <summary>Window pixels per reference pixel of this layer, as of the last layout.</summary>
    public float Scale { get; internal set; } = 1;

    /// <summary>The screen's width in this layer's reference pixels, as of the last layout.</summary>
    public float LayoutWidth { get; internal set; } = UiSystem.ReferenceWidth;

    /// <summary>The screen's height in this layer's reference pixels (the reference height at the usual size).</summary>
    public float LayoutHeight { get; internal set; } = UiSystem.ReferenceHeight;

    // The focus to return to when a dialog over this layer closes.
    internal UiButton? coveredFocus;

    // In the UI's list of layers, which lays out and draws it.
    internal bool listed;

    protected internal override void OnCopied()
    {
        base.OnCopied();
        listed = false;
    }
}
