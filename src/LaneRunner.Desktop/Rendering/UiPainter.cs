using System.Numerics;
using LaneRunner.Desktop.Text;
using Raylib_cs;

namespace LaneRunner.Desktop.Rendering;

internal enum ButtonLook
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>Button looks for the UI pass and the immediate-mode GUI.</summary>
internal static class UiPainter
{
    /// <summary>
    /// Below 1 the factor scales towards black, from 1 up it moves towards white, which it reaches
    /// at 2. A channel of 100 becomes 75 at 0.75 and 123 at 1.15. Alpha is kept.
    /// </summary>
    public static Color Shade(Color c, float factor)
    {
        static byte Channel(byte v, float f) => (byte)Math.Clamp(f >= 1 ? v + (255 - v) * (f - 1) : v * f, 0, 255);
        return new Color(Channel(c.R, factor), Channel(c.G, factor), Channel(c.B, factor), c.A);
    }

    /// <summary>The panel of a button in its look; returns how far the face sank when pressed.</summary>
    public static float ButtonFace(Rectangle rect, ButtonLook look, Color color, float roundness = 0.3f)
    {
        Color fill = look switch
        {
            ButtonLook.Hover => Shade(color, 1.15f),
            ButtonLook.Pressed => Shade(color, 0.75f),
            ButtonLook.Disabled => new Color((byte)150, (byte)150, (byte)150, (byte)(color.A * 0.6f)),
            _ => color,
        };
        roundness = Math.Clamp(roundness, 0, 1);
        // 4% of the height but at least 2 pixels: a face 100 high sinks 4, one 30 high sinks 2.
        float sink = look == ButtonLook.Pressed ? MathF.Max(2, rect.Height * 0.04f) : 0;
        var shadow = new Rectangle(rect.X, rect.Y + MathF.Max(3, rect.Height * 0.06f), rect.Width, rect.Height);
        // A pressed face has no shadow, which makes it look pushed down. The shadow takes a third
        // of the fill's alpha, so it fades along with the button.
        if (look != ButtonLook.Pressed) Raylib.DrawRectangleRounded(shadow, roundness, 8, new Color((byte)0, (byte)0, (byte)0, (byte)(fill.A / 3)));
        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + sink, rect.Width, rect.Height), roundness, 8, fill);
        return sink;
    }

    /// <summary>The ring around the button that keys and pads act on: white on a dark edge, so it reads on any colour.</summary>
    /// <summary>The focus ring: a white line inside a dark edge, so one of the two stands out on any colour behind it.</summary>
    internal static readonly (byte R, byte G, byte B) RingLine = (255, 255, 255), RingEdge = (20, 24, 40);

    public static void FocusRing(Rectangle rect, float roundness, float alpha)
    {
        float gap = MathF.Max(3, rect.Height * 0.07f);
        float thick = MathF.Max(3, rect.Height * 0.06f);
        roundness = Math.Clamp(roundness, 0, 1);
        var outer = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var edge = new Rectangle(outer.X - 1.5f, outer.Y - 1.5f, outer.Width + 3, outer.Height + 3);
        Raylib.DrawRectangleRoundedLinesEx(edge, roundness, 8, thick + 3, new Color(RingEdge.R, RingEdge.G, RingEdge.B, (byte)(200 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, thick, new Color(RingLine.R, RingLine.G, RingLine.B, (byte)(255 * alpha)));
    }

    public static void Button(Rectangle rect, ButtonLook look, Color color, NativeText label, Font font, float fontSize, Color textColor)
    {
        float sink = ButtonFace(rect, look, color);
        // The face is already drawn, so an empty label gives a blank button.
        if (label.IsEmpty) return;
        var face = new Rectangle(rect.X, rect.Y + sink, rect.Width, rect.Height);
        Vector2 size = label.Measure(font, fontSize, 0);
        var at = new Vector2(face.X + (face.Width - size.X) * 0.5f, face.Y + (face.Height - size.Y) * 0.5f);
        Color ink = look == ButtonLook.Disabled ? new Color(textColor.R, textColor.G, textColor.B, (byte)(textColor.A / 2)) : textColor;
        // Centring can give half pixels; rounding puts the label on whole ones.
        label.Draw(font, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), fontSize, 0, ink);
    }
}
