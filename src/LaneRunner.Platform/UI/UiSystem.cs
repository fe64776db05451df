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
public sealed class UiSystem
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

    internal void Layout()
    {
        float h = Math.Max(1, Host.Input.ScreenHeight), w = Math.Max(1, Host.Input.ScreenWidth);
        float user = float.IsFinite(UserScale) ? Math.Clamp(UserScale, 0.5f, 2f) : 1f;
        float usual = h / ReferenceHeight;
        Scale = usual * MathF.Min(user, 1f);
        float grown = usual * user;
        LayoutWidth = w / Scale;
        var screen = new Rect(0, 0, LayoutWidth, h / Scale);
        var grownScreen = new Rect(0, 0, w / grown, h / grown);
        var usualScreen = new Rect(0, 0, w / usual, h / usual);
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
        if (allDirty)
        {
            allDirty = false;
            ClearMoved();
            StateChanged();
            for (int i = 0; i < layers.Count; i++)
            {
                var layer = layers[i];
                layer.Scale = layoutScale = layer.KeepsUsualSize ? usual : layer.GrowsWithUiScale ? grown : Scale;
                layer.LayoutWidth = w / layoutScale;
                layer.LayoutHeight = h / layoutScale;
                LayoutChildren(layer.SceneObject, layer.KeepsUsualSize ? usualScreen : layer.GrowsWithUiScale ? grownScreen : screen);
            }
        }
        else if (moved.Count > 0) LayoutMoved(screen, grownScreen, usualScreen);
        // After this frame's changes, so the ring is drawn where the focus now is.
        UpdateFocus();
    }

    private void ClearMoved()
    {
        for (int i = 0; i < moved.Count; i++) moved[i].placeQueued = false;
        moved.Clear();
    }

    // Everything else keeps the rectangles of its last layout, which the same inputs give again;
    // a moved element's subtree is laid out from the rectangle its parent already has.
    private float laidOutUser = 1, layoutScale = 1;

    private void LayoutMoved(Rect screen, Rect grownScreen, Rect usualScreen)
    {
        movedRoots.Clear();
        for (int i = 0; i < moved.Count; i++)
        {
            var o = moved[i].owner;
            if (o == null || o.IsDestroyed || LayerOn(o) != null) continue; // a layer's own object is never placed
            // Up to the layer that lays it out; a moved element above it lays it out anyway.
            var rect = screen;
            bool found = false, covered = false;
            UiLayer? under = null;
            SceneObject? p = o.parent;
            for (; p != null; p = p.parent)
            {
                if (LayerOn(p) is { } layer)
                {
                    found = layer.listed;
                    under = layer;
                    if (layer.KeepsUsualSize) rect = usualScreen;
                    else if (layer.GrowsWithUiScale) rect = grownScreen;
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

    /// <summary>The top-most clickable button under a point in window pixels, or null (also when a panel covers it).</summary>
    public UiButton? ButtonAt(Vector2 windowPoint)
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (!layer.IsActiveAndEnabled || !IsShown(layer.SceneObject)) continue;
            if (Hit(layer.SceneObject, windowPoint / layer.Scale, out var hit)) return hit;
        }
        return null;
    }

    private static bool Hit(SceneObject o, Vector2 p, out UiButton? button)
    {
        var children = o.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.activeSelf || HasLayer(child)) continue;
            if (Hit(child, p, out button)) return true;
            var el = ElementOf(child);
            if (el == null || !el.Enabled || !el.LayoutRect.Contains(p)) continue;
            var b = child.GetComponent<UiButton>();
            if (b != null && b.Enabled)
            {
                button = b.Interactable ? b : null;
                return true;
            }
            if (el.BlocksPointer) { button = null; return true; }
        }
        button = null;
        return false;
    }

    internal void HandlePointer()
    {
        var input = Host.Input;
        // The same point over the same buttons finds the same one.
        if (pointerVersion != stateVersion || input.PointerPosition != pointerAt)
        {
            pointerAt = input.PointerPosition;
            pointerButton = ButtonAt(pointerAt);
            pointerVersion = stateVersion;
        }
        var hovered = pointerButton;
        ClearHover();
        if (hovered != null)
        {
            hovered.Hovered = true;
            NoteHovered(hovered);
        }
        if (input.PointerPressed) pressedButton = hovered;
        if (pressedButton != null) pressedButton.Pressed = input.PointerHeld && hovered == pressedButton;
        if (input.PointerReleased)
        {
            var b = pressedButton;
            pressedButton = null;
            if (b != null)
            {
                b.Pressed = false;
                if (b == hovered && b.Click() && b.Focusable) Focused = b;
            }
        }
    }

    /// <summary>The focus actions of this frame: move, adjust, confirm, back.</summary>
    internal void HandleNavigation()
    {
        var input = Host.Input;
        UpdateFocus();
        if (focusLayer == null) return;
        var focused = Focused;
        // Only buttons that wait for the focus: a move brings it to the first.
        if (focused == null && focusable.Count > 0 && (input.ActionDown(InputAction.FocusUp) || input.ActionDown(InputAction.FocusDown)
            || input.ActionDown(InputAction.FocusLeft) || input.ActionDown(InputAction.FocusRight)))
        {
            Focused = focusable[0];
            input.Consume(InputAction.FocusUp);
            input.Consume(InputAction.FocusDown);
            input.Consume(InputAction.FocusLeft);
            input.Consume(InputAction.FocusRight);
        }
        if (focused != null)
        {
            int h = (input.ActionDown(InputAction.FocusRight) ? 1 : 0) - (input.ActionDown(InputAction.FocusLeft) ? 1 : 0);
            int v = (input.ActionDown(InputAction.FocusDown) ? 1 : 0) - (input.ActionDown(InputAction.FocusUp) ? 1 : 0);
            if (h != 0 && focused.Adjust != null) focused.Adjust(h);
            else if (v != 0 && focused.rows is { } rows && !rows.IsDestroyed)
            {
                var next = NextRow(rows, focused, v);
                if (next != null) Focused = next;
            }
            else if (h != 0 || v != 0)
            {
                var next = Neighbour(focused, h != 0 ? new Vector2(h, 0) : new Vector2(0, v));
                if (next != null) Focused = next;
            }
            else if (input.ActionDown(InputAction.Confirm)) focused.Click();
        }
        if (!input.ActionDown(InputAction.Confirm) && input.ActionDown(InputAction.Back) && PressBack(focusLayer))
            input.Consume(InputAction.Pause); // Esc is both: one press does one thing
        input.Consume(InputAction.Confirm);
        input.Consume(InputAction.Back);
        input.Consume(InputAction.FocusUp);
        input.Consume(InputAction.FocusDown);
        input.Consume(InputAction.FocusLeft);
        input.Consume(InputAction.FocusRight);
        input.Consume(InputAction.LaneLeft);
        input.Consume(InputAction.LaneRight);
        input.Consume(InputAction.Jump);
        input.Consume(InputAction.Slide);
    }

    /// <summary>The next row after (or before) this one that can take the focus now.</summary>
    private UiButton? NextRow(UiRows rows, UiButton from, int step)
    {
        var list = rows.rows;
        int at = list.IndexOf(from);
        for (int i = at + step; at >= 0 && i >= 0 && i < list.Count; i += step)
            if (focusable.Contains(list[i])) return list[i];
        return null;
    }

    /// <summary>The nearest focusable button in a direction, favouring those straight ahead.</summary>
    private UiButton? Neighbour(UiButton from, Vector2 dir)
    {
        var c = from.LayoutRect.Center;
        UiButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < focusable.Count; i++)
        {
            var b = focusable[i];
            if (b == from) continue;
            var d = b.LayoutRect.Center - c;
            float along = d.X * dir.X + d.Y * dir.Y;
            if (along < 1) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private void UpdateFocus()
    {
        // The focusable buttons stay the same until something they depend on changes.
        if (focusVersion != stateVersion)
        {
            focusable.Clear();
            focusScope = null;
            for (int i = layers.Count - 1; i >= 0 && focusScope == null; i--)
            {
                var layer = layers[i];
                if (!layer.IsActiveAndEnabled || !IsShown(layer.SceneObject)) continue;
                CollectFocusable(layer.SceneObject);
                if (focusable.Count > 0) focusScope = layer;
            }
            focusVersion = stateVersion;
        }
        var scope = focusScope;
        UiButton? restored = null;
        if (scope != focusLayer)
        {
            // A layer left behind a dialog gets its focus back when the dialog goes; one that was closed starts afresh.
            if (focusLayer.Alive())
                focusLayer.coveredFocus = focusLayer.IsActiveAndEnabled && IsShown(focusLayer.SceneObject) ? Focused : null;
            focusLayer = scope;
            Focused = scope?.coveredFocus;
            if (scope != null) scope.coveredFocus = null;
            restored = Focused;
        }
        UiButton? lost = null;
        if (Focused != null && !focusable.Contains(Focused)) (lost, Focused) = (Focused, null);
        if (Focused == null && focusable.Count > 0)
        {
            // The button that opened a dialog, if the dialog left it unable to take the focus back (the
            // gift's, counting down again), hands it to its nearest neighbour, not to the screen's first choice.
            Focused = lost != null && lost == restored && !lost.IsDestroyed ? Nearest(lost.LayoutRect.Center) : null;
            if (Focused == null)
            {
                for (int i = 0; i < focusable.Count && Focused == null; i++)
                    if (!focusable[i].WaitsForFocus) Focused = focusable[i];
                for (int i = 0; i < focusable.Count; i++)
                    if (focusable[i].PreferredFocus && !focusable[i].WaitsForFocus) { Focused = focusable[i]; break; }
            }
        }
    }

    private UiButton? Nearest(Vector2 at)
    {
        UiButton? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < focusable.Count; i++)
        {
            if (focusable[i].WaitsForFocus) continue;
            float d = Vector2.DistanceSquared(focusable[i].LayoutRect.Center, at);
            if (d < bestDistance) (bestDistance, best) = (d, focusable[i]);
        }
        return best;
    }

    private void CollectFocusable(SceneObject o)
    {
        var children = o.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf || child.IsDestroyed || HasLayer(child)) continue;
            var b = child.GetComponent<UiButton>();
            if (b != null && b.Focusable && Reachable(b)) focusable.Add(b);
            CollectFocusable(child);
        }
    }

    /// <summary>Clickable, and a click at its centre would reach it (no dialog or cover above it).</summary>
    private bool Reachable(UiButton b) => b.Enabled && b.Interactable && ButtonAt(b.ScreenRect.Center) == b;

    private bool PressBack(UiLayer layer)
    {
        UiBack? back = null;
        FindBack(layer.SceneObject, ref back);
        if (back == null) return false;
        var button = back.SceneObject.GetComponent<UiButton>();
        if (button != null) return button.Click();
        back.Handler?.Invoke();
        return true;
    }

    // The last usable one in drawing order: the top-most.
    private void FindBack(SceneObject o, ref UiBack? found)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UiBack back || !back.Enabled || back.IsDestroyed) continue;
            var button = o.GetComponent<UiButton>();
            if (button == null ? back.Handler != null : Reachable(button)) found = back;
        }
        var children = o.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf || child.IsDestroyed || HasLayer(child)) continue;
            FindBack(child, ref found);
        }
    }

    internal void NoteHovered(UiButton b)
    {
        if (!hoveredButtons.Contains(b)) hoveredButtons.Add(b);
    }

    /// <summary>Clears the hover of every button inside a layer's tree.</summary>
    private void ClearHover()
    {
        for (int i = hoveredButtons.Count - 1; i >= 0; i--)
        {
            var b = hoveredButtons[i];
            // A destroyed one has left every tree; one outside all layers keeps its hover.
            if (b.IsDestroyed || !b.Hovered) hoveredButtons.RemoveAt(i);
            else if (InLayerTree(b.SceneObject))
            {
                b.Hovered = false;
                hoveredButtons.RemoveAt(i);
            }
        }
    }

    private bool InLayerTree(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            for (int i = 0; i < layers.Count; i++)
                if (layers[i].SceneObject == o) return true;
        return false;
    }

    /// <summary>Presses the button of the shown object with this name; false when there is none or it is not clickable.</summary>
    public bool ClickByName(string objectName)
    {
        var o = FindShownButton(objectName);
        return o != null && o.Click();
    }

    private UiButton? FindShownButton(string name)
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (!layer.IsActiveAndEnabled) continue;
            var o = layer.SceneObject.FindDescendant(name);
            if (o == null || !IsShown(o)) continue;
            var b = o.GetComponent<UiButton>();
            if (b != null && b.Enabled) return b;
        }
        return null;
    }

    internal void BeginGui()
    {
        Gui.Begin();
    }
}
