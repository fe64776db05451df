using System.Numerics;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

/// <summary>The pointer and the focus: the button under a point, hover, presses by pointer, keys, pads and by name.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// The top-most clickable button under a point in window pixels, or null (also when a panel covers it, or when
    /// it lies where a scrolling page is clipped, see <see cref="ContentClip"/>).
    /// </summary>
    public UiButton? ButtonAt(Vector2 windowPoint) => ButtonAt(windowPoint, clipped: true);

    private UiButton? ButtonAt(Vector2 windowPoint, bool clipped)
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (!layer.IsActiveAndEnabled || !IsShown(layer.SceneObject)) continue;
            var clips = clipped && layer.ScrollRange > 0 ? layer : null;
            if (Hit(layer.SceneObject, windowPoint / layer.Scale, windowPoint, clips, out var hit)) return hit;
        }
        return null;
    }

    // Clips: the scrolling layer whose frames are still to be found on the way down (null once inside one, or for none).
    private static bool Hit(SceneObject o, Vector2 p, Vector2 windowPoint, UiLayer? clips, out UiButton? button)
    {
        var children = o.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.activeSelf || HasLayer(child)) continue;
            var el = ElementOf(child);
            // Inside a frame of a scrolling page only what shows takes the pointer: not what is hidden past its edges.
            var inner = el == null ? clips : null;
            bool hidden = clips != null && el != null && ContentClip(clips, el) is { } clip && !clip.Contains(windowPoint);
            if (!hidden && Hit(child, p, windowPoint, inner, out button)) return true;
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

    // Reference pixels a notch of the wheel scrolls: about a row of a list.
    private const float WheelStep = 56;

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
        if (input.WheelMove != 0 && focusLayer is { Scrolls: true, ScrollRange: > 0 } scrolling)
            ScrollBy(scrolling, input.WheelMove * WheelStep);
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
                else ScrollPast(v);
            }
            else if (h != 0 || v != 0)
            {
                var next = Neighbour(focused, h != 0 ? new Vector2(h, 0) : new Vector2(0, v));
                if (next != null) Focused = next;
                else if (v != 0) ScrollPast(v);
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

    // Up or down with nothing further to focus that way moves a scrolling screen on, to what lies beyond (text, a list).
    private void ScrollPast(int v)
    {
        if (focusLayer is { Scrolls: true, ScrollRange: > 0 } layer) ScrollBy(layer, -v * WheelStep);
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
            // A screen that opens afresh is shown from its top; one a dialog uncovers stays where it was.
            openedAfresh = restored == null;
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

    /// <summary>
    /// Clickable, and a click at its centre would reach it (no dialog or cover above it). A button scrolled out of
    /// view still takes the focus, which brings it into view.
    /// </summary>
    private bool Reachable(UiButton b)
    {
        if (!b.Enabled || !b.Interactable) return false;
        var c = b.ScreenRect.Center;
        if (ButtonAt(c, clipped: false) == b) return true;
        // Past a scrolling page's view (under the advert strip, above the top edge) what lies over the button
        // is not a cover over the page: the page itself decides, and the focus then brings the button into view.
        return LayerAt(b.SceneObject) is { ScrollRange: > 0 } layer && !layer.View.Contains(c)
            && Hit(layer.SceneObject, c / layer.Scale, c, null, out var own) && own == b;
    }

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
}
