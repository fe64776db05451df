using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>Small builders for the screens' UI, so that every screen is made the same way.</summary>
public static class UiKit
{
    /// <summary>A UI layer object; layers with a higher order are drawn on top.</summary>
    public static SceneObject Layer(GameHost h, string name, int order, SceneObject? parent = null)
    {
        var o = h.CreateObject(name, parent);
        o.AddComponent<UiLayer>().SortOrder = order;
        return o;
    }

    /// <summary>Room kept clear around a dialog's card at the largest interface size.</summary>
    public const float FitMargin = 8;
    /// <summary>The height of the strip an advert may show along the bottom edge, which a card stays clear of.</summary>
    public const float BannerRoom = 50;

    /// <summary>
    /// A layer that shows one card centred in the window (placed <paramref name="offset"/> off the centre) grows
    /// with the interface size as far as the card, with a margin, still fits above the bottom banner. A card that
    /// fills the height (<paramref name="scrolls"/>) takes the whole size and scrolls instead. A card shown where
    /// no advert is (<paramref name="clearOfBanner"/> false) may grow down to the bottom edge.
    /// </summary>
    public static void FitsCard(SceneObject layer, Vector2 card, Vector2 offset = default, bool scrolls = false, bool clearOfBanner = true)
    {
        const float half = UiSystem.ReferenceHeight / 2;
        float banner = clearOfBanner ? BannerRoom : 0;
        // The card grows about the window's centre: up to the top edge, down to the banner.
        float up = card.Y / 2 - offset.Y, down = (card.Y / 2 + offset.Y) * half / (half - banner);
        var l = layer.GetComponent<UiLayer>()!;
        // Every card is made to fit the reference height at the usual size: no more is ever needed.
        l.FitSize = new Vector2(card.X + 2 * MathF.Abs(offset.X) + 2 * FitMargin, MathF.Min(UiSystem.ReferenceHeight, 2 * MathF.Max(up, down) + 2 * FitMargin));
        l.Scrolls = scrolls;
        l.ClearBelow = banner;
    }

    /// <summary>A plain object that groups UI under it without a rectangle of its own.</summary>
    public static SceneObject Group(GameHost h, string name, SceneObject parent) => h.CreateObject(name, parent);

    public static UiImage Panel(GameHost h, string name, SceneObject parent, Vector2 anchor, Vector2 size, Color color,
        float roundness = 0.15f, bool blocking = true, Vector2 offset = default)
    {
        var img = h.CreateObject(name, parent).AddComponent<UiImage>();
        img.Anchor = anchor;
        img.Offset = offset;
        img.Size = size;
        img.Color = color;
        img.Roundness = roundness;
        img.Blocking = blocking;
        return img;
    }

    /// <summary>A panel that fills its parent (or the screen), e.g. to dim what is behind a dialog.</summary>
    public static UiImage Cover(GameHost h, string name, SceneObject parent, Color color, bool blocking = true)
    {
        var img = h.CreateObject(name, parent).AddComponent<UiImage>();
        img.Stretch = true;
        img.Color = color;
        img.Blocking = blocking;
        return img;
    }

    public static UiText Text(GameHost h, string name, SceneObject parent, string text, Vector2 anchor, Vector2 size,
        float fontSize, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, bool shadow = false, Vector2 offset = default)
    {
        var t = h.CreateObject(name, parent).AddComponent<UiText>();
        t.Anchor = anchor;
        t.Offset = offset;
        t.Size = size;
        t.FontSize = fontSize;
        t.Color = color ?? Palette.Text;
        t.Align = align;
        t.Bold = bold;
        t.Shadow = shadow;
        t.Text = text;
        return t;
    }

    public static UiImage Image(GameHost h, string name, SceneObject parent, Sprite? sprite, Vector2 anchor, Vector2 size,
        Color? tint = null, Vector2 offset = default)
    {
        var img = h.CreateObject(name, parent).AddComponent<UiImage>();
        img.Anchor = anchor;
        img.Offset = offset;
        img.Size = size;
        img.Sprite = sprite;
        img.Color = tint ?? Color.White;
        return img;
    }

    /// <summary>A button with a caption (a <see cref="UiText"/> child named <paramref name="name"/> + "Label").</summary>
    public static UiButton Button(GameHost h, string name, SceneObject parent, string caption, Vector2 anchor, Vector2 size,
        Action? onClick, Color? color = null, float fontSize = 30, Vector2 offset = default, Sprite? icon = null)
    {
        var o = h.CreateObject(name, parent);
        var b = o.AddComponent<UiButton>();
        b.Anchor = anchor;
        b.Offset = offset;
        b.Size = size;
        b.Color = color ?? Palette.Accent;
        b.Icon = icon;
        if (onClick != null) b.OnClick(onClick);
        // The caption keeps a margin inside the face, so a long translation shrinks before it touches the edges.
        var label = new Vector2(MathF.Max(size.X - 24, size.X * 0.8f), size.Y);
        Text(h, name + "Label", o, caption, new Vector2(0.5f, 0.5f), label, fontSize, Palette.CaptionOn(b.Color), bold: true);
        return b;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static UiText? Caption(UiButton b) => b.SceneObject.GetComponentInChildren<UiText>();

    public static UiSlider Slider(GameHost h, string name, SceneObject parent, Vector2 anchor, Vector2 size, Color fill, Vector2 offset = default)
    {
        var s = h.CreateObject(name, parent).AddComponent<UiSlider>();
        s.Anchor = anchor;
        s.Offset = offset;
        s.Size = size;
        s.FillColor = fill;
        return s;
    }
}
