using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

/// <summary>
/// Lays out the UI layers from the 1280×720 reference (scaled to the window's height; the
/// reference width follows the window's shape), finds the button under the pointer, and presses
/// buttons by pointer or by name.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    private readonly List<UiLayer> layers = new(16);
    private readonly List<UiImage> images = new(64);
    private UiButton? pressedButton;

    internal UiSystem(GameHost host)
    {
        Host = host;
        Gui = new ImmediateGui(this);
    }

    internal GameHost Host { get; }
    public ImmediateGui Gui { get; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1;
    /// <summary>Width of the screen in reference pixels.</summary>
    public float LayoutWidth { get; private set; } = ReferenceWidth;

    /// <summary>The layers, lowest first, as of the last layout.</summary>
    public IReadOnlyList<UiLayer> Layers => layers;

    internal Vector2 PointerReference => Host.Input.PointerPosition / Scale;

    internal void Refresh(List<Component> all)
    {
        layers.Clear();
        images.Clear();
        foreach (var c in all)
        {
            if (c is UiLayer l) layers.Add(l);
            else if (c is UiImage i) images.Add(i);
        }
        // Stable by order of creation within one sort order.
        layers.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.creationOrder.CompareTo(b.creationOrder));
    }

    internal void Layout()
    {
        float h = Math.Max(1, Host.Input.ScreenHeight), w = Math.Max(1, Host.Input.ScreenWidth);
        Scale = h / ReferenceHeight;
        LayoutWidth = w / Scale;
        var screen = new Rect(0, 0, LayoutWidth, ReferenceHeight);
        float dt = Host.Clock.DeltaTime;
        for (int i = 0; i < images.Count; i++) images[i].StepFade(dt);
        for (int i = 0; i < layers.Count; i++)
            LayoutChildren(layers[i].SceneObject, screen);
    }

    private void LayoutChildren(SceneObject o, Rect parent)
    {
        var children = o.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (HasLayer(child)) continue; // a layer inside a layer is laid out and drawn on its own
            var rect = parent;
            var el = ElementOf(child);
            if (el != null)
            {
                rect = Place(el, parent);
                el.LayoutRect = rect;
                el.ScreenRect = new Rect(rect.X * Scale, rect.Y * Scale, rect.Width * Scale, rect.Height * Scale);
                for (int k = 0; k < child.components.Count; k++)
                    if (child.components[k] is UiElement other && other != el)
                    {
                        other.LayoutRect = el.LayoutRect;
                        other.ScreenRect = el.ScreenRect;
                    }
            }
            LayoutChildren(child, rect);
        }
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
    public static bool HasLayer(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UiLayer && !list[i].IsDestroyed) return true;
        return false;
    }

    /// <summary>The top-most clickable button under a point in window pixels, or null (also when a panel covers it).</summary>
    public UiButton? ButtonAt(Vector2 windowPoint)
    {
        var p = windowPoint / Scale;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (!layer.IsActiveAndEnabled || !IsShown(layer.SceneObject)) continue;
            if (Hit(layer.SceneObject, p, out var hit)) return hit;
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
        var hovered = ButtonAt(input.PointerPosition);
        for (int i = 0; i < layers.Count; i++) ClearHover(layers[i].SceneObject);
        if (hovered != null) hovered.Hovered = true;
        if (input.PointerPressed) pressedButton = hovered;
        if (pressedButton != null) pressedButton.Pressed = input.PointerHeld && hovered == pressedButton;
        if (input.PointerReleased)
        {
            var b = pressedButton;
            pressedButton = null;
            if (b != null)
            {
                b.Pressed = false;
                if (b == hovered) b.Click();
            }
        }
    }

    private static void ClearHover(SceneObject o)
    {
        foreach (var c in o.components) if (c is UiButton b) b.Hovered = false;
        foreach (var ch in o.children) ClearHover(ch);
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
