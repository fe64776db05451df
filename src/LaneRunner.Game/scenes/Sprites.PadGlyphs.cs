/*
 * Supplies the small pictures that label gamepad buttons, in the look of the pad in use. PadGlyph
 * is the way in: it looks up the style and button pair in a shared table under a lock and adds a
 * sprite the first time that pair is asked for. The sprite's delegate calls DrawPadGlyph, which
 * settles the d-pad, Start and Back first, as they look the same on every pad. The style matters
 * only for the face buttons after that, and Letter strokes the Xbox ones. The tint and placement
 * helpers come from the rest of this partial class.
 */
using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

public static partial class Sprites
{
    /// <summary>
    /// Keyed by style as well as button, because the same button looks different from pad to pad.
    /// Touch it only while holding its own lock.
    /// </summary>
    private static readonly Dictionary<(UI.PadStyle, Platform.Input.PadButton), Sprite> padGlyphs = new();

    /// <summary>
    /// A pad button as the pad in use labels it: the d-pad's arrows for every pad; the face buttons as coloured
    /// letters (the Xbox-style set), as the four shapes (the PlayStation-style set), or as the place of the button
    /// among the four (a pad the game does not know). Made once a button and style.
    /// </summary>
    public static Sprite? PadGlyph(UI.PadStyle style, Platform.Input.PadButton button)
    {
        // None has no picture, so callers must be ready for null; it returns before the lookup and
        // is never stored.
        if (button == Platform.Input.PadButton.None) return null;
        // The lookup and the insert share one lock, so two threads asking for a new pair get the
        // same sprite and the dictionary is not read while it is being changed.
        lock (padGlyphs)
        {
            if (!padGlyphs.TryGetValue((style, button), out var sprite))
                padGlyphs[(style, button)] = sprite = new Sprite("pad-" + style + "-" + button, (p, r, t) => DrawPadGlyph(p, r, t, style, button));
            return sprite;
        }
    }

    private static void DrawPadGlyph(ISpritePainter p, Rect r, Color t, UI.PadStyle style, Platform.Input.PadButton button)
    {
        float s = Min(r);
        // The largest centred square, so that glyphs keep their shape in an oblong rectangle: 60
        // by 40 gives a side of 40, moved in by 10.
        var sq = new Rect(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2, s, s);
        var c = At(sq, 0.5f, 0.5f);
        var ink = Mul(Palette.Ink, t);
        var white = Mul(new Color(1, 1, 1, 1), t);
        float w = s * 0.09f;
        switch (button)
        {
            case Platform.Input.PadButton.DpadUp or Platform.Input.PadButton.DpadDown or Platform.Input.PadButton.DpadLeft or Platform.Input.PadButton.DpadRight:
            {
                // A cross of the d-pad, the pressed arm lit.
                var arm = Mul(new Color(0.3f, 0.32f, 0.4f, 1), t);
                p.Circle(c, s * 0.5f, ink);
                p.Rectangle(new Rect(c.X - s * 0.13f, sq.Y + s * 0.12f, s * 0.26f, s * 0.76f), arm);
                p.Rectangle(new Rect(sq.X + s * 0.12f, c.Y - s * 0.13f, s * 0.76f, s * 0.26f), arm);
                var lit = Mul(Palette.Gold, t);
                // Screen y grows downwards, so up is -1. Only the four d-pad buttons reach this
                // switch, which leaves right for the discard arm.
                Vector2 d = button switch
                {
                    Platform.Input.PadButton.DpadUp => new(0, -1), Platform.Input.PadButton.DpadDown => new(0, 1),
                    Platform.Input.PadButton.DpadLeft => new(-1, 0), _ => new(1, 0),
                };
                // The arrowhead lies along d, and side is d turned a quarter. For up with s = 100,
                // the tip is 38 above the centre and the base 16 above it, reaching 14 to each
                // side.
                var tip = c + d * s * 0.38f;
                var side = new Vector2(-d.Y, d.X) * s * 0.14f;
                var bas = c + d * s * 0.16f;
                p.Triangle(tip, bas + side, bas - side, lit);
                if (d.X != 0 || d.Y < 0) p.Triangle(tip, bas - side, bas + side, lit);
                return;
            }
            case Platform.Input.PadButton.Start or Platform.Input.PadButton.Back:
            {
                p.RoundedRectangle(new Rect(sq.X, sq.Y + s * 0.25f, s, s * 0.5f), 1f, ink);
                // Three menu bars whose tops lie at -0.12, -0.02 and 0.08 of s from the centre,
                // which leaves gaps as thick as the bars.
                for (int i = 0; i < 3; i++)
                    p.Rectangle(new Rect(c.X - s * 0.2f, c.Y - s * 0.12f + i * s * 0.1f, s * 0.4f, s * 0.05f), white);
                return;
            }
        }
        // This index picks the colour, shape, letter and dot below, so those lists must keep the
        // order A, B, X, Y. Any other button that gets this far is drawn as Y.
        int face = button switch
        {
            Platform.Input.PadButton.A => 0, Platform.Input.PadButton.B => 1, Platform.Input.PadButton.X => 2, _ => 3,
        };
        p.Circle(c, s * 0.5f, ink);
        switch (style)
        {
            case UI.PadStyle.Xbox:
            {
                Color[] fill = [new(0.24f, 0.66f, 0.26f, 1), new(0.86f, 0.2f, 0.18f, 1), new(0.16f, 0.45f, 0.9f, 1), new(0.95f, 0.75f, 0.1f, 1)];
                // Smaller than the ink disc beneath it, which leaves a dark rim 0.06 of s wide.
                p.Circle(c, s * 0.44f, Mul(fill[face], t));
                Letter(p, sq, face, w, ink);
                return;
            }
            case UI.PadStyle.PlayStation:
            {
                Color[] line = [new(0.45f, 0.65f, 1f, 1), new(1f, 0.4f, 0.42f, 1), new(1f, 0.55f, 0.85f, 1), new(0.3f, 0.9f, 0.72f, 1)];
                var l = Mul(line[face], t);
                float k = s * 0.2f;
                // By face index: cross, circle, square, triangle.
                switch (face)
                {
                    case 0: p.Line(c - new Vector2(k, k), c + new Vector2(k, k), w, l); p.Line(c + new Vector2(-k, k), c + new Vector2(k, -k), w, l); break;
                    case 1: p.Ring(c, k * 0.95f, k * 0.95f + w, l); break;
                    case 2:
                        p.Line(c + new Vector2(-k, -k), c + new Vector2(k, -k), w, l); p.Line(c + new Vector2(k, -k), c + new Vector2(k, k), w, l);
                        p.Line(c + new Vector2(k, k), c + new Vector2(-k, k), w, l); p.Line(c + new Vector2(-k, k), c + new Vector2(-k, -k), w, l);
                        break;
                    default:
                        // The apex is 1.1k above the centre and the base 0.8k below it: 22 and 16
                        // for s = 100.
                        var a = c + new Vector2(0, -k * 1.1f); var b = c + new Vector2(k * 1.1f, k * 0.8f); var d = c + new Vector2(-k * 1.1f, k * 0.8f);
                        p.Line(a, b, w, l); p.Line(b, d, w, l); p.Line(d, a, w, l);
                        break;
                }
                return;
            }
            default:
            {
                // Four dots in a diamond; the button's own place is filled, the others are rings.
                Vector2[] at = [new(0, 1), new(1, 0), new(-1, 0), new(0, -1)];
                for (int i = 0; i < 4; i++)
                {
                    var dot = c + at[i] * s * 0.24f;
                    // The filled dot is also larger than the rings (0.12 against 0.1 of s), so it
                    // stands out by size as well as by brightness.
                    if (i == face) p.Circle(dot, s * 0.12f, white);
                    else p.Ring(dot, s * 0.07f, s * 0.1f, Mul(new Color(1, 1, 1, 0.6f), t));
                }
                return;
            }
        }
    }

    /// <summary>A, B, X or Y in strokes, centred in the square.</summary>
    private static void Letter(ISpritePainter p, Rect sq, int face, float w, Color c)
    {
        // Corners are fractions of the square. They stay within about 0.3 of its side from the
        // middle, inside the coloured disc's 0.44. The colour c arrives already tinted.
        Vector2 P(float x, float y) => At(sq, x, y);
        switch (face)
        {
            case 0:
                p.Line(P(0.5f, 0.26f), P(0.32f, 0.74f), w, c); p.Line(P(0.5f, 0.26f), P(0.68f, 0.74f), w, c); p.Line(P(0.39f, 0.57f), P(0.61f, 0.57f), w, c);
                break;
            case 1:
                p.Line(P(0.37f, 0.26f), P(0.37f, 0.74f), w, c);
                // The upper bowl, then the lower one, which reaches further right (0.66 against
                // 0.62).
                p.Line(P(0.37f, 0.26f), P(0.56f, 0.26f), w, c); p.Line(P(0.56f, 0.26f), P(0.62f, 0.36f), w, c); p.Line(P(0.62f, 0.36f), P(0.56f, 0.49f), w, c);
                p.Line(P(0.37f, 0.49f), P(0.58f, 0.49f), w, c); p.Line(P(0.58f, 0.49f), P(0.66f, 0.61f), w, c); p.Line(P(0.66f, 0.61f), P(0.58f, 0.74f), w, c);
                p.Line(P(0.58f, 0.74f), P(0.37f, 0.74f), w, c);
                break;
            case 2:
                p.Line(P(0.34f, 0.26f), P(0.66f, 0.74f), w, c); p.Line(P(0.66f, 0.26f), P(0.34f, 0.74f), w, c);
                break;
            default:
                p.Line(P(0.34f, 0.26f), P(0.5f, 0.5f), w, c); p.Line(P(0.66f, 0.26f), P(0.5f, 0.5f), w, c); p.Line(P(0.5f, 0.5f), P(0.5f, 0.74f), w, c);
                break;
        }
    }
}
