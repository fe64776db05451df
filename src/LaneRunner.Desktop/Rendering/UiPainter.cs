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

/// <summary>2D drawing helpers for the UI pass: scaled rectangles, buttons and texts.</summary>
internal static class UiPainter
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    /// <summary>Scale from the 1280×720 reference that keeps the whole layout on screen.</summary>
    public static float Scale(int width, int height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    /// <summary>A rectangle of the reference layout in window pixels, centred in the spare space.</summary>
    public static Rectangle ToWindow(Rectangle reference, int width, int height)
    {
        float s = Scale(width, height);
        float ox = (width - ReferenceWidth * s) * 0.5f, oy = (height - ReferenceHeight * s) * 0.5f;
        return new Rectangle(ox + reference.X * s, oy + reference.Y * s, reference.Width * s, reference.Height * s);
    }

    public static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Width && p.Y < r.Y + r.Height;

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
        float sink = look == ButtonLook.Pressed ? MathF.Max(2, rect.Height * 0.04f) : 0;
        var shadow = new Rectangle(rect.X, rect.Y + MathF.Max(3, rect.Height * 0.06f), rect.Width, rect.Height);
        if (look != ButtonLook.Pressed) Raylib.DrawRectangleRounded(shadow, roundness, 8, new Color((byte)0, (byte)0, (byte)0, (byte)(fill.A / 3)));
        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + sink, rect.Width, rect.Height), roundness, 8, fill);
        return sink;
    }

    public static void Button(Rectangle rect, ButtonLook look, Color color, NativeText label, Font font, float fontSize, Color textColor)
    {
        float sink = ButtonFace(rect, look, color);
        if (label.IsEmpty) return;
        var face = new Rectangle(rect.X, rect.Y + sink, rect.Width, rect.Height);
        Vector2 size = label.Measure(font, fontSize, 0);
        var at = new Vector2(face.X + (face.Width - size.X) * 0.5f, face.Y + (face.Height - size.Y) * 0.5f);
        Color ink = look == ButtonLook.Disabled ? new Color(textColor.R, textColor.G, textColor.B, (byte)(textColor.A / 2)) : textColor;
        label.Draw(font, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), fontSize, 0, ink);
    }

    /// <summary>A text with a soft drop shadow so it reads over the bright sky.</summary>
    public static void ShadowedText(NativeText text, Font font, Vector2 at, float size, Color color)
    {
        float d = MathF.Max(1, size * 0.05f);
        text.Draw(font, at + new Vector2(d, d), size, 0, new Color((byte)0, (byte)0, (byte)0, (byte)(color.A / 2)));
        text.Draw(font, at, size, 0, color);
    }
}
