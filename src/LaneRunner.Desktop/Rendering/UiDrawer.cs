using System.Numerics;
using LaneRunner.Desktop.Text;
using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using Raylib_cs;
using PColor = LaneRunner.Platform.Rendering.Color;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// Draws the UI layers over the 3D view, lowest sort order first, each object's image, button
/// or slider before its texts and before its children; then the immediate-mode GUI.
/// </summary>
internal sealed class UiDrawer
{
    private readonly FontSet _fonts;
    private readonly SpritePainter _painter = new();
    /// <summary>
    /// Keyed by object identity, so each label has its own entry. An entry is made when the label
    /// is first drawn and stays until Purge finds the label destroyed.
    /// </summary>
    private readonly Dictionary<UiText, NativeText> _texts = new(64, ReferenceEqualityComparer.Instance as IEqualityComparer<UiText>);
    /// <summary>
    /// Scratch space for Purge, empty between calls; as a field it is allocated once.
    /// </summary>
    private readonly List<UiText> _stale = new(16);
    /// <summary>
    /// Slot i serves GUI command i; the list grows to the largest command count seen and does not
    /// shrink.
    /// </summary>
    private readonly List<NativeText> _guiTexts = new(16);
    /// <summary>
    /// Starts at 0, so the first Draw purges at once and sets 600; the next purge comes 600 draws
    /// later.
    /// </summary>
    private int _framesToPurge;
    private UiButton? _focused;

    public UiDrawer(FontSet fonts) => _fonts = fonts;

    public void Draw(GameHost host)
    {
        if (host.Ui.TextsVersion != _textsSeen) PrepareTexts(host.Ui.Texts, host.Ui.TextsVersion);
        float scale = host.Ui.Scale;
        _focused = host.Ui.Focused;
        IReadOnlyList<UiLayer> layers = host.Ui.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            UiLayer layer = layers[i];
            // A layer inside another one shows only while every layer around it is enabled too.
            if (layer.IsActiveAndEnabled && UiSystem.IsShown(layer.SceneObject))
            {
                DrawChildren(layer.SceneObject, 1f, layer.Scale, layer.ScrollRange > 0 ? layer : null);
                // Only the screen in front scrolls (one kept open under it has its panel hidden, or is covered).
                if (layer.ScrollRange > 0 && layer == host.Ui.FocusLayer) DrawScrollBar(host, layer);
            }
        }
        DrawGui(host, scale);
        if (--_framesToPurge <= 0) Purge();
    }

    /// <summary>A thin bar along the right edge for a layer that scrolls: how much of it shows, and where.</summary>
    private void DrawScrollBar(GameHost host, UiLayer layer)
    {
        float usual = host.Input.ScreenHeight / UiSystem.ReferenceHeight;
        float width = 10 * usual, margin = 8 * usual;
        float top = margin, bottom = host.Input.ScreenHeight - layer.ClearBelow * usual - margin;
        if (bottom - top < 4 * width) return;
        float x = host.Input.ScreenWidth - margin - width;
        float all = layer.LayoutHeight + layer.ScrollRange;
        float length = (bottom - top) * layer.LayoutHeight / all;
        float at = top + (bottom - top - length) * (layer.ScrollOffset / layer.ScrollRange);
        _painter.RoundedRectangle(new Rect(x, top, width, bottom - top), 1f, new PColor(0, 0, 0, 0.35f));
        _painter.RoundedRectangle(new Rect(x + 1, at + 1, width - 2, length - 2), 1f, new PColor(1, 1, 1, 0.8f));
    }

    // Clips: the scrolling layer whose frames are still to be found on the way down; what lies inside a frame
    // draws only where it shows (UiSystem.ContentClip), the frame itself whole.
    private void DrawChildren(SceneObject parent, float parentAlpha, float scale, UiLayer? clips)
    {
        IReadOnlyList<SceneObject> children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            // An object with a layer of its own is drawn in that layer's turn.
            if (!child.ActiveSelf || child.IsDestroyed || UiSystem.HasLayer(child)) continue;
            UiElement? placing = UiSystem.ElementOf(child);
            float alpha = parentAlpha * (placing?.Alpha ?? 1f);
            if (alpha <= 0.002f) continue;
            DrawObject(child, alpha, scale);
            if (clips is null || placing is null) DrawChildren(child, alpha, scale, clips);
            else if (UiSystem.ContentClip(clips, placing) is { } clip) DrawClipped(child, alpha, scale, clip);
            else DrawChildren(child, alpha, scale, null);
        }
    }

    private void DrawClipped(SceneObject frame, float alpha, float scale, Rect clip)
    {
        // Whole pixels inside the band, so not even a row of one shows past its edge.
        int left = (int)MathF.Ceiling(clip.X), top = (int)MathF.Ceiling(clip.Y);
        int right = (int)MathF.Floor(clip.X + clip.Width), bottom = (int)MathF.Floor(clip.Y + clip.Height);
        if (right <= left || bottom <= top) return;
        Raylib.BeginScissorMode(left, top, right - left, bottom - top);
        DrawChildren(frame, alpha, scale, null);
        Raylib.EndScissorMode();
    }

    private void DrawObject(SceneObject o, float alpha, float scale)
    {
        IReadOnlyList<Component> components = o.Components;
        // Stays 0 unless a button is pressed. The texts have their own loop below, so they land on
        // top of the button and know its sink whatever the component order.
        float sink = 0;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage { Enabled: true } image: DrawImage(image, alpha); break;
                case UiButton { Enabled: true } button: sink = DrawButton(button, alpha); break;
                case UiSlider { Enabled: true } slider: DrawSlider(slider, alpha); break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiText { Enabled: true } text) DrawText(text, alpha, scale, sink);
        }
    }

    private void DrawImage(UiImage image, float alpha)
    {
        Rect r = image.ScreenRect;
        PColor tint = image.Color.WithAlpha(image.Color.A * alpha);
        if (image.Sprite is not null) image.Sprite.Draw(_painter, r, tint);
        else _painter.RoundedRectangle(r, image.Roundness, tint);
    }

    /// <summary>Draws the button and returns how far its face sank (for the label on it).</summary>
    private float DrawButton(UiButton button, float alpha)
    {
        Rect r = button.ScreenRect;
        // The first match wins: a disabled button ignores press and hover, and a pressed one does
        // not look hovered.
        ButtonLook look = !button.Interactable ? ButtonLook.Disabled
            : button.Pressed ? ButtonLook.Pressed
            : button.Hovered ? ButtonLook.Hover
            : ButtonLook.Normal;
        float sink = UiPainter.ButtonFace(SpritePainter.ToRectangle(r), look, button.Color.ToRaylib(alpha), button.Roundness);
        if (button == _focused) UiPainter.FocusRing(SpritePainter.ToRectangle(r), button.Roundness, alpha);
        if (button.Icon is not null)
        {
            // The icon is a centred square of 70% of the shorter side: on a 200 by 60 button it is
            // 42 wide, 79 from the left and 9 from the top, plus the sink.
            float side = MathF.Min(r.Width, r.Height) * 0.7f;
            var icon = new Rect(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f + sink, side, side);
            PColor tint = button.IconColor.WithAlpha(button.IconColor.A * alpha * (look == ButtonLook.Disabled ? 0.5f : 1f));
            button.Icon.Draw(_painter, icon, tint);
        }
        return sink;
    }

    private void DrawSlider(UiSlider slider, float alpha)
    {
        Rect r = slider.ScreenRect;
        Rectangle back = SpritePainter.ToRectangle(r);
        float roundness = Math.Clamp(slider.Roundness, 0, 1);
        Raylib.DrawRectangleRounded(back, roundness, 8, slider.BackgroundColor.ToRaylib(alpha));
        float fill = r.Width * Math.Clamp(slider.Normalized, 0, 1);
        // Less than half a pixel of fill is left out, so a slider at zero shows only its
        // background.
        if (fill < 0.5f) return;
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, fill, r.Height), roundness, 8, slider.FillColor.ToRaylib(alpha));
    }

    private int _textsSeen = -1;

    /// <summary>
    /// Encodes every label the scenes hold, hidden ones too, as they are made: a label first shown
    /// well into a run (a power-up's name) then finds its text ready.
    /// </summary>
    private void PrepareTexts(IReadOnlyList<UiText> texts, int version)
    {
        _textsSeen = version;
        _texts.EnsureCapacity(_texts.Count + texts.Count);
        for (int i = 0; i < texts.Count; i++)
        {
            UiText text = texts[i];
            if (text.IsDestroyed || _texts.ContainsKey(text)) continue;
            var native = new NativeText();
            native.Set(text.Chars, text.Version);
            _texts.Add(text, native);
        }
    }

    private void DrawText(UiText text, float alpha, float scale, float sink)
    {
        if (!_texts.TryGetValue(text, out NativeText? native))
        {
            native = new NativeText();
            _texts.Add(text, native);
        }
        native.Set(text.Chars, text.Version);
        if (native.IsEmpty) return;
        Font font = _fonts.Get(text.Bold);
        float size = MathF.Max(1, text.FontSize * scale);
        Rect r = text.ScreenRect;
        Vector2 block = native.Measure(font, size, 0);
        // A translation longer than the box it was laid out for shrinks to fit rather than spilling over.
        if (block.X > r.Width && r.Width > 0)
        {
            // Scales by the overshoot: size 30 measuring 300 wide in a box of 200 becomes 20. The
            // block is measured again because its height, used for centring below, changes too.
            // The floor of 1 can still leave very long text wider than its box.
            size = MathF.Max(1, size * r.Width / block.X);
            block = native.Measure(font, size, 0);
        }
        // The share of the spare width put on the left: with a box of 200 and a block of 120,
        // right alignment shifts by 80 and centring by 40.
        float align = text.Align switch { TextAlign.Left => 0f, TextAlign.Right => 1f, _ => 0.5f };
        var at = new Vector2(r.X + (r.Width - block.X) * align, r.Y + (r.Height - block.Y) * 0.5f + sink);
        Color color = text.Color.ToRaylib(alpha);
        // An outline takes the place of the shadow; a text with both set gets only the outline.
        if (text.Outline > 0)
        {
            // Eight copies around the glyphs make an even rim at any size.
            float d = MathF.Max(1, text.Outline * scale);
            Color rim = text.OutlineColor.ToRaylib(alpha);
            for (int k = 0; k < 8; k++)
            {
                // Steps of 45 degrees, so all eight copies lie at distance d from the text.
                float a = k * MathF.PI / 4;
                native.DrawAligned(font, at + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), align, size, 0, rim);
            }
        }
        else if (text.Shadow)
        {
            // A dark outline so white text reads over a bright sky.
            float d = MathF.Max(1, size * 0.05f);
            var outline = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.7f));
            native.DrawAligned(font, at + new Vector2(-d, -d), align, size, 0, outline);
            native.DrawAligned(font, at + new Vector2(d, -d), align, size, 0, outline);
            native.DrawAligned(font, at + new Vector2(-d, d), align, size, 0, outline);
            native.DrawAligned(font, at + new Vector2(d, d), align, size, 0, outline);
        }
        // Drawn last, to cover the middle of the rim or shadow copies.
        native.DrawAligned(font, at, align, size, 0, color);
    }

    private void DrawGui(GameHost host, float scale)
    {
        IReadOnlyList<ImmediateGui.Command> commands = host.Ui.Gui.Commands;
        while (_guiTexts.Count < commands.Count) _guiTexts.Add(new NativeText());
        Font font = _fonts.Regular;
        for (int i = 0; i < commands.Count; i++)
        {
            ImmediateGui.Command c = commands[i];
            // Command rectangles are in unscaled units and are scaled here, unlike the ScreenRect
            // values above, which are used as they are.
            var r = new Rectangle(c.Rect.X * scale, c.Rect.Y * scale, c.Rect.Width * scale, c.Rect.Height * scale);
            // The slot goes by position, so it may have held another command's text last frame;
            // the text must be set before it is measured or drawn.
            NativeText label = _guiTexts[i];
            label.Set(c.Text);
            float size = 18 * scale;
            if (c.Kind == ImmediateGui.Kind.Button)
            {
                // A held pointer counts as a press only over the button itself; held elsewhere,
                // the button stays normal.
                ButtonLook look = c.Hovered ? host.Input.PointerHeld ? ButtonLook.Pressed : ButtonLook.Hover : ButtonLook.Normal;
                UiPainter.Button(r, look, new Color(40, 40, 48, 220), label, font, size, Color.White);
            }
            else
            {
                Vector2 block = label.Measure(font, size, 0);
                label.Draw(font, new Vector2(r.X + 4 * scale, r.Y + (r.Height - block.Y) * 0.5f), size, 0, Color.White);
            }
        }
    }

    /// <summary>Forgets the encoded texts of destroyed labels now and then.</summary>
    private void Purge()
    {
        _framesToPurge = 600;
        foreach (KeyValuePair<UiText, NativeText> pair in _texts)
            if (pair.Key.IsDestroyed) _stale.Add(pair.Key);
        // Removal waits until the walk over the dictionary is done.
        for (int i = 0; i < _stale.Count; i++) _texts.Remove(_stale[i]);
        _stale.Clear();
    }
}
