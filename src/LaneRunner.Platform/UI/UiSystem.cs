using System.Numerics;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

/// <summary>
/// Lays out the UI layers from the 1280×720 reference (scaled to the window's height; the
/// reference width follows the window's shape), finds the button under the pointer, and presses
/// buttons by pointer, by name, or by keys and pads through the focus.
/// <para>Focus: the top-most shown layer with a focusable button (shown, clickable, focusable and
/// not covered by anything above it) holds the focus; its focused button has the focus ring. The
/// focus actions move it to the nearest such button in that direction, confirm presses it, back
/// asks the layer's <see cref="UiBack"/>. While a layer holds the focus the run's moves do not act
/// behind it.</para>
/// </summary>
public sealed partial class UiSystem
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    private readonly List<UiLayer> layers = new(16);
    private readonly List<UiImage> images = new(64);
    private readonly List<UiText> texts = new(128);
    // Whether an image may be fading: the images are stepped only then.
    private bool fadesMaybeRunning = true;
    private readonly List<UiButton> focusable = new(32);
    // The buttons shown as hovered, so that clearing them does not walk every layer's tree each frame.
    private readonly List<UiButton> hoveredButtons = new(4);
    private UiButton? pressedButton;
    private UiLayer? focusLayer;
    // Every layer is laid out again after the trees or the window changed.
    private bool allDirty = true;
    // Elements whose placing changed since the last layout, and the objects laid out again for them.
    private readonly List<UiElement> moved = new(16);
    private readonly List<(SceneObject Object, Rect Parent, float Scale)> movedRoots = new(16);
    // Counts the changes to what the pointer and the focus can reach; the looks below are kept while it stands.
    private int stateVersion;
    private int focusVersion = -1, pointerVersion = -1;
    private UiLayer? focusScope;
    private Vector2 pointerAt;
    private UiButton? pointerButton;
    private float laidOutWidth, laidOutHeight;

    internal UiSystem(GameHost host)
    {
        Host = host;
        Gui = new ImmediateGui(this);
    }

    internal GameHost Host { get; }
    public ImmediateGui Gui { get; }

    /// <summary>The player's own size for the interface, 1 the usual; see <see cref="Layout"/> for how screens keep within the window.</summary>
    public float UserScale { get; set; } = 1;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1;
    /// <summary>Width of the screen in reference pixels.</summary>
    public float LayoutWidth { get; private set; } = ReferenceWidth;

    /// <summary>The layers, lowest first, as of the last layout.</summary>
    public IReadOnlyList<UiLayer> Layers => layers;

    internal Vector2 PointerReference => Host.Input.PointerPosition / Scale;

    /// <summary>The button that confirm presses, with the focus ring; null when no screen takes the focus.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>The layer that holds the focus, as of the last update.</summary>
    public UiLayer? FocusLayer => focusLayer;

    /// <summary>Moves the focus to a button, if it can hold it now.</summary>
    public bool Focus(UiButton button)
    {
        UpdateFocus();
        if (!focusable.Contains(button)) return false;
        Focused = button;
        return true;
    }

    /// <summary>Every label of the loaded scenes, shown or not, for a backend to prepare ahead of their first drawing.</summary>
    public IReadOnlyList<UiText> Texts => texts;

    /// <summary>Changes whenever <see cref="Texts"/> may have.</summary>
    public int TextsVersion { get; private set; }

    internal void Refresh(List<Component> all)
    {
        allDirty = true;
        fadesMaybeRunning = true; // a new image may be a copy of one in the middle of a fade
        StateChanged();
        for (int i = 0; i < layers.Count; i++) layers[i].listed = false;
        layers.Clear();
        images.Clear();
        texts.Clear();
        foreach (var c in all)
        {
            if (c is UiLayer l) { layers.Add(l); l.listed = true; }
            else if (c is UiImage i) images.Add(i);
            else if (c is UiText t) texts.Add(t);
        }
        TextsVersion++;
        // Stable by order of creation within one sort order.
        layers.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.creationOrder.CompareTo(b.creationOrder));
    }

    /// <summary>
    /// The one rule for the interface size: window pixels per reference pixel for a layer whose content needs
    /// <paramref name="fitSize"/> reference pixels about the window's centre (a zero side never limits). The
    /// reference height fills the window's height at the usual size; the player's size applies in full below
    /// 100 %, and above it as far as the content still fits; content wider than the window at the usual size
    /// (a window taller than it is wide) is made smaller until it fits.
    /// </summary>
    public static float ScaleFor(float windowWidth, float windowHeight, float userScale, Vector2 fitSize)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float usual = h / ReferenceHeight;
        float user = float.IsFinite(userScale) ? Math.Clamp(userScale, MinUserScale, MaxUserScale) : 1f;
        float fit = float.PositiveInfinity;
        // Every screen is laid out within the reference height, so the height only ever limits growth;
        // the width can be short of a card's at the usual size too, in a window taller than it is wide.
        if (fitSize.X > 0) fit = w / (usual * fitSize.X);
        if (fitSize.Y > 0) fit = MathF.Min(fit, MathF.Max(1, ReferenceHeight / fitSize.Y));
        return usual * Math.Max(MinUserScale / 2, MathF.Min(user, fit));
    }

    private const float MinUserScale = 0.5f, MaxUserScale = 2f;

    private static bool StopsPointer(List<Component> list)
    {
        for (int k = 0; k < list.Count; k++)
            if (list[k] is UiButton || list[k] is UiElement { BlocksPointer: true }) return true;
        return false;
    }

    internal void FadeStarted() => fadesMaybeRunning = true;

    /// <summary>An element's placing changed: its object's subtree is laid out again.</summary>
    internal void ElementMoved(UiElement e)
    {
        if (e.placeQueued || allDirty) return;
        e.placeQueued = true;
        moved.Add(e);
    }

    /// <summary>
    /// Something that decides which button the pointer or the focus can reach changed (shown
    /// objects, enabled components, the trees, the clickable flags, the rectangles): the button
    /// under the pointer and the focusable ones are looked for again.
    /// </summary>
    internal void StateChanged() => stateVersion++;

    /// <summary>
    /// A component was added, enabled or disabled, or its object shown or hidden: that matters to
    /// the pointer and the focus only for a layer, or on an object with a button or a cover.
    /// </summary>
    internal void ComponentChanged(Component c)
    {
        if (c is UiLayer || (c is UiElement && c.owner != null && StopsPointer(c.owner.components))) StateChanged();
    }

    /// <summary>
    /// An object moved to another parent: when it came into, left or moved within a layer's tree,
    /// every layer is laid out again and the pointer's and the focus's looks are made afresh. Objects
    /// of the world (a coin the magnet takes) change nothing here.
    /// </summary>
    internal void TreeChanged(SceneObject o, SceneObject? oldParent)
    {
        if (!UnderLayer(o) && !UnderLayer(oldParent)) return;
        allDirty = true;
        StateChanged();
    }

    private static bool UnderLayer(SceneObject? o)
    {
        for (; o != null; o = o.parent)
            if (LayerOn(o) != null) return true;
        return false;
    }

    /// <summary>The element that places an object: the first UI element on it.</summary>
    public static UiElement? ElementOf(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiElement e && !e.IsDestroyed) return e;
        return null;
    }

    private static Rect Place(UiElement e, Rect parent)
    {
        if (e.Stretch)
            return new Rect(parent.X + e.Offset.X, parent.Y + e.Offset.Y, parent.Width - 2 * e.Offset.X, parent.Height - 2 * e.Offset.Y);
        float ax = parent.X + parent.Width * e.Anchor.X + e.Offset.X;
        float ay = parent.Y + parent.Height * e.Anchor.Y + e.Offset.Y;
        return new Rect(ax - e.Size.X * e.Pivot.X, ay - e.Size.Y * e.Pivot.Y, e.Size.X, e.Size.Y);
    }

    /// <summary>Whether the object is active and every layer it sits in is enabled.</summary>
    public static bool IsShown(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        bool inLayer = false;
        for (var p = o; p != null; p = p.Parent)
        {
            var layer = p.GetComponent<UiLayer>();
            if (layer == null) continue;
            if (!layer.Enabled) return false;
            inLayer = true;
        }
        return inLayer;
    }

    /// <summary>
    /// Where the content inside one of a layer's frames shows, in window pixels, while the layer scrolls: the
    /// frame's rectangle (a page's card) within the layer's view, so nothing of a moved page draws over the banner
    /// strip, past the top edge or outside its card. A layer's frames are its outermost elements (its dim cover, its
    /// card); they draw whole. Null where nothing is clipped: the layer fits its window.
    /// </summary>
    public static Rect? ContentClip(UiLayer layer, UiElement frame)
    {
        if (layer.ScrollRange <= 0) return null;
        Rect a = frame.ScreenRect, b = layer.View;
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }

    /// <summary>The part of the window an element may draw in (see <see cref="ContentClip"/>), or null for anywhere.</summary>
    public static Rect? ClipOf(UiElement e)
    {
        UiElement? frame = null;
        for (var p = e.SceneObject.parent; p != null; p = p.parent)
        {
            if (LayerOn(p) is { } layer) return frame == null ? null : ContentClip(layer, frame);
            if (ElementOf(p) is { } outer) frame = outer;
        }
        return null;
    }

    /// <summary>An object that carries its own layer starts a tree of its own.</summary>
    public static bool HasLayer(SceneObject o) => LayerOn(o) != null;

    /// <summary>The screen's width in the reference pixels of the layer <paramref name="o"/> is laid out in.</summary>
    public float LayoutWidthAt(SceneObject o) => LayerAt(o)?.LayoutWidth ?? LayoutWidth;

    /// <summary>The screen's height in the reference pixels of the layer <paramref name="o"/> is laid out in.</summary>
    public float LayoutHeightAt(SceneObject o) => LayerAt(o)?.LayoutHeight ?? ReferenceHeight;

    private static UiLayer? LayerAt(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.parent)
            if (LayerOn(p) is { } layer) return layer;
        return null;
    }

    /// <summary>The layer an object starts, or null.</summary>
    private static UiLayer? LayerOn(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiLayer layer && !layer.IsDestroyed) return layer;
        return null;
    }

    internal void BeginGui()
    {
        Gui.Begin();
    }
}
