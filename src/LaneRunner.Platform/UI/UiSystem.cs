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

    internal void Refresh(List<Component> all)
    {
        allDirty = true;
        fadesMaybeRunning = true; // a new image may be a copy of one in the middle of a fade
        StateChanged();
        for (int i = 0; i < layers.Count; i++) layers[i].listed = false;
        layers.Clear();
        images.Clear();
        foreach (var c in all)
        {
            if (c is UiLayer l) { layers.Add(l); l.listed = true; }
            else if (c is UiImage i) images.Add(i);
        }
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

    internal void Layout()
    {
        float h = Math.Max(1, Host.Input.ScreenHeight), w = Math.Max(1, Host.Input.ScreenWidth);
        float user = float.IsFinite(UserScale) ? Math.Clamp(UserScale, MinUserScale, MaxUserScale) : 1f;
        float usual = h / ReferenceHeight;
        Scale = usual * MathF.Min(user, 1f);
        LayoutWidth = w / Scale;
        if (user != laidOutUser)
        {
            laidOutUser = user;
            allDirty = true;
        }
        float dt = Host.Clock.DeltaTime;
        if (fadesMaybeRunning)
        {
            bool any = false;
            for (int i = 0; i < images.Count; i++)
            {
                images[i].StepFade(dt);
                any |= images[i].Fading;
            }
            fadesMaybeRunning = any;
        }
        if (w != laidOutWidth || h != laidOutHeight)
        {
            (laidOutWidth, laidOutHeight) = (w, h);
            allDirty = true;
        }
        KeepFocusInView();
        // A layer whose room changed (its fit set anew) is laid out again with the rest.
        if (!allDirty)
            for (int i = 0; i < layers.Count; i++)
                if (LayerScale(layers[i], w, h, usual, user) != layers[i].Scale) { allDirty = true; break; }
        if (allDirty)
        {
            allDirty = false;
            ClearMoved();
            StateChanged();
            for (int i = 0; i < layers.Count; i++)
            {
                var layer = layers[i];
                layer.Scale = layoutScale = LayerScale(layer, w, h, usual, user);
                layer.LayoutWidth = w / layoutScale;
                layer.LayoutHeight = h / layoutScale;
                // A scrolling layer's content keeps the height it needs, and the window shows a band of it.
                // (Less than a pixel over is rounding, not content.)
                float tall = layer.Scrolls && layer.FitSize.Y > layer.LayoutHeight + 0.5f ? layer.FitSize.Y : layer.LayoutHeight;
                layer.ScrollRange = tall - layer.LayoutHeight;
                layer.ScrollOffset = Math.Clamp(layer.ScrollOffset, 0, layer.ScrollRange);
                layer.contentRect = new Rect(0, -layer.ScrollOffset, layer.LayoutWidth, tall);
                LayoutChildren(layer.SceneObject, layer.contentRect);
            }
        }
        else if (moved.Count > 0) LayoutMoved();
        // After this frame's changes, so the ring is drawn where the focus now is.
        UpdateFocus();
    }

    private static float LayerScale(UiLayer layer, float w, float h, float usual, float user)
    {
        if (layer.KeepsUsualSize) return usual;
        float fitted = ScaleFor(w, h, user, layer.FitSize);
        if (!layer.Scrolls) return fitted;
        // A scrolling layer is limited by its width alone, its height scrolls; but scrolling a sliver
        // helps nobody, so content nearly as short as the window is fitted to it instead.
        float wide = ScaleFor(w, h, user, new Vector2(layer.FitSize.X, 0));
        return layer.FitSize.Y - h / wide < MinScroll * layer.FitSize.Y ? fitted : wide;
    }

    private const float MinScroll = 0.05f;

    /// <summary>Moves a scrolling layer's content by this many of its reference pixels (up the page for a positive amount), within its range.</summary>
    public void ScrollBy(UiLayer layer, float amount)
    {
        float to = Math.Clamp(layer.ScrollOffset - amount, 0, layer.ScrollRange);
        if (to == layer.ScrollOffset) return;
        layer.ScrollOffset = to;
        allDirty = true;
    }

    // The button the view was last scrolled to: a wheel turned since then is not undone until the focus moves.
    private UiButton? scrolledTo;
    // The focus came to a screen that was not open before: its first focus does not move the view.
    private bool openedAfresh;
    private const float FocusMargin = 12;

    private void KeepFocusInView()
    {
        var f = Focused;
        if (openedAfresh)
        {
            openedAfresh = false;
            scrolledTo = f;
            if (focusLayer is { Scrolls: true } opened && opened.ScrollOffset != 0) { opened.ScrollOffset = 0; allDirty = true; }
            return;
        }
        if (f == scrolledTo) return;
        scrolledTo = f;
        if (f == null || focusLayer is not { Scrolls: true, ScrollRange: > 0 } layer || f.IsDestroyed) return;
        var r = f.LayoutRect;
        float clear = layer.ClearBelow * (laidOutHeight / ReferenceHeight) / layer.Scale;
        float top = FocusMargin, bottom = layer.LayoutHeight - clear - FocusMargin;
        if (r.Y < top) ScrollBy(layer, top - r.Y);
        else if (r.Y + r.Height > bottom) ScrollBy(layer, bottom - (r.Y + r.Height));
    }

    private void ClearMoved()
    {
        for (int i = 0; i < moved.Count; i++) moved[i].placeQueued = false;
        moved.Clear();
    }

    // Everything else keeps the rectangles of its last layout, which the same inputs give again;
    // a moved element's subtree is laid out from the rectangle its parent already has.
    private float laidOutUser = 1, layoutScale = 1;

    private void LayoutMoved()
    {
        movedRoots.Clear();
        for (int i = 0; i < moved.Count; i++)
        {
            var o = moved[i].owner;
            if (o == null || o.IsDestroyed || LayerOn(o) != null) continue; // a layer's own object is never placed
            // Up to the layer that lays it out; a moved element above it lays it out anyway.
            var rect = default(Rect);
            bool found = false, covered = false;
            UiLayer? under = null;
            SceneObject? p = o.parent;
            for (; p != null; p = p.parent)
            {
                if (LayerOn(p) is { } layer)
                {
                    found = layer.listed;
                    under = layer;
                    rect = layer.contentRect;
                    break;
                }
                if (HasQueued(p)) { covered = true; break; }
            }
            if (!found || covered) continue;
            // The parent's rectangle: that of the nearest element above, or the screen under the layer.
            for (var q = o.parent; q != p; q = q!.parent)
                if (ElementOf(q!) is { } el) { rect = el.LayoutRect; break; }
            movedRoots.Add((o, rect, under!.Scale));
        }
        ClearMoved();
        for (int i = 0; i < movedRoots.Count; i++)
        {
            layoutScale = movedRoots[i].Scale;
            LayoutObject(movedRoots[i].Object, movedRoots[i].Parent);
        }
        movedRoots.Clear();
    }

    private static bool HasQueued(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiElement { placeQueued: true }) return true;
        return false;
    }

    private void LayoutChildren(SceneObject o, Rect parent)
    {
        var children = o.children;
        for (int i = 0; i < children.Count; i++) LayoutObject(children[i], parent);
    }

    private void LayoutObject(SceneObject child, Rect parent)
    {
        // One look at the components: whether it starts a layer, its placing element and whether
        // it has more elements.
        var list = child.components;
        UiElement? el = null;
        bool layer = false;
        int elements = 0;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (c is UiElement e)
            {
                elements++;
                if (el == null && !e.IsDestroyed) el = e;
            }
            else if (c is UiLayer && !c.IsDestroyed) { layer = true; break; }
        }
        if (layer) return; // a layer inside a layer is laid out and drawn on its own
        var rect = parent;
        if (el != null)
        {
            rect = Place(el, parent);
            float scale = layoutScale;
            var screenRect = new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
            // What the pointer finds changes only with the rectangles of buttons and of what covers them.
            if ((rect != el.LayoutRect || screenRect != el.ScreenRect) && StopsPointer(list)) StateChanged();
            el.LayoutRect = rect;
            el.ScreenRect = screenRect;
            if (elements > 1)
                for (int k = 0; k < list.Count; k++)
                    if (list[k] is UiElement other && other != el)
                    {
                        other.LayoutRect = rect;
                        other.ScreenRect = screenRect;
                    }
        }
        LayoutChildren(child, rect);
    }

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
