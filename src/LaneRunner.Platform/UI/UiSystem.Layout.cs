using System.Numerics;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

public sealed partial class UiSystem
{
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
                layer.View = new Rect(0, 0, w, MathF.Max(0, h - layer.ClearBelow * usual));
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
}
