/*
 * Holds the game's icons as static sprites, each a name and a delegate that paints into a given
 * rectangle with a given tint. The delegates build their pictures from circles, rings, rectangles,
 * triangles and lines, and what is painted later covers what came before, so the order of calls
 * within a delegate matters. Mul applies the tint, At turns fractions of the rectangle into points
 * and Min gives the shorter side, by which round parts and strokes are sized. DrawHeart and
 * Speaker are shared by the sprites that have a heart or a loudspeaker in them.
 */
using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>
/// The game's pictures, drawn in code into their rectangle. Each is drawn in its own colours
/// multiplied by the image's tint, so a white tint shows them as they are and a black tint
/// shows a silhouette; a heart tinted black is a lost one and shows as an empty outline.
/// </summary>
public static partial class Sprites
{
    /// <summary>
    /// Multiplies alpha too, so a tint with half alpha fades a picture by half without changing its
    /// colours.
    /// </summary>
    private static Color Mul(Color a, Color tint) => new(a.R * tint.R, a.G * tint.G, a.B * tint.B, a.A * tint.A);
    /// <summary>
    /// Fractions run from the top left corner, with y downwards: (0.5, 0.92) is the middle near the
    /// bottom.
    /// </summary>
    private static Vector2 At(Rect r, float x, float y) => new(r.X + r.Width * x, r.Y + r.Height * y);
    private static float Min(Rect r) => MathF.Min(r.Width, r.Height);

    /// <summary>
    /// The choice rests on the sum of the tint's red, green and blue. Plain black gives the
    /// outline, while a dark grey of 0.1 each sums to 0.3 and still gives a full heart, only
    /// dimmed.
    /// </summary>
    public static readonly Sprite Heart = new("heart", (p, r, t) =>
    {
        if (t.R + t.G + t.B < 0.05f) DrawHeartOutline(p, r, t.A);
        else DrawHeart(p, r, Mul(Palette.Bad, t));
    });

    /// <summary>A lost heart: a faint dark inside and a light rim, so the gap in the row reads at a glance.</summary>
    private static void DrawHeartOutline(ISpritePainter p, Rect r, float alpha)
    {
        // The outline brings its own colours and takes only the alpha from the tint: multiplied by
        // a black tint, the light rim would turn black as well.
        DrawHeart(p, r, new Color(0.05f, 0.04f, 0.12f, 0.35f * alpha));
        float s = Min(r);
        var centre = At(r, 0.5f, 0.5f);
        var rim = new Color(1, 1, 1, 0.9f * alpha);
        var shadow = new Color(0.05f, 0.04f, 0.12f, 0.6f * alpha);
        const int steps = 28;
        var prev = HeartPoint(centre, s, 0);
        for (int i = 1; i <= steps; i++)
        {
            // The last step, 28 of 28, lands on a full turn, back at the starting point, so the
            // outline closes.
            var next = HeartPoint(centre, s, MathF.Tau * i / steps);
            p.Line(prev, next, s * 0.11f, shadow);
            // Narrower than the shadow line just drawn, so a dark edge shows on both sides of the
            // rim.
            p.Line(prev, next, s * 0.06f, rim);
            prev = next;
        }
    }

    /// <summary>The classic heart curve, scaled to fill a square of side <paramref name="s"/> around the centre.</summary>
    private static Vector2 HeartPoint(Vector2 centre, float s, float a)
    {
        float sin = MathF.Sin(a);
        float x = 16 * sin * sin * sin;
        float y = 13 * MathF.Cos(a) - 5 * MathF.Cos(2 * a) - 2 * MathF.Cos(3 * a) - MathF.Cos(4 * a);
        // The raw curve runs from -17 at the bottom tip to about 12 at the top of the lobes, so
        // adding 2.5 centres it. The sign flips because screen y grows downwards. The widest x,
        // 16, becomes 0.43 of s, and the tip lands 0.39 of s below the centre.
        return new Vector2(centre.X + x * s * 0.027f, centre.Y - (y + 2.5f) * s * 0.027f);
    }

    /// <summary>
    /// A red vignette: strongest at the four edges of its rectangle and fading smoothly inwards, drawn as nested
    /// frames one pixel wide on whole pixels, so that none overlaps another, each a little fainter than the one outside it.
    /// </summary>
    public static readonly Sprite EdgeGlow = new("edge-glow", (p, r, t) =>
    {
        // The glow reaches inwards 16% of the shorter side, one ring a pixel: 1080 gives 172
        // rings. Small rectangles still get eight.
        int rings = Math.Max(8, (int)(Min(r) * 0.16f));
        const float band = 1;
        for (int i = 0; i < rings; i++)
        {
            // Taken at the middle of the ring, k falls from nearly 1 to nearly 0 and is then
            // squared, so the fade is steep at the edge and gentle inside. With 172 rings the
            // outermost has an alpha of about 0.597, just under the peak.
            float k = 1 - (i + 0.5f) / rings;
            var c = Mul(new Color(0.95f, 0.05f, 0.03f, EdgeGlowPeak * k * k), t);
            float d = i;
            p.Rectangle(new Rect(r.X + d, r.Y + d, r.Width - 2 * d, band), c);
            p.Rectangle(new Rect(r.X + d, r.Y + r.Height - d - band, r.Width - 2 * d, band), c);
            // The side strips start and end one band short because the top and bottom strips
            // already own the corners; a translucent corner painted twice would show darker.
            p.Rectangle(new Rect(r.X + d, r.Y + d + band, band, r.Height - 2 * d - 2 * band), c);
            p.Rectangle(new Rect(r.X + r.Width - d - band, r.Y + d + band, band, r.Height - 2 * d - 2 * band), c);
        }
    });

    /// <summary>The vignette's strength at the very edge, before the flash's own fade.</summary>
    public const float EdgeGlowPeak = 0.6f;

    /// <summary>
    /// Two circles make the lobes, the triangle the point, and the rectangle fills the middle
    /// between them. All are placed in a centred square, so the heart is not stretched in an oblong
    /// rectangle.
    /// </summary>
    private static void DrawHeart(ISpritePainter p, Rect r, Color c)
    {
        float s = Min(r);
        var sq = new Rect(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2, s, s);
        p.Circle(At(sq, 0.3f, 0.36f), s * 0.24f, c);
        p.Circle(At(sq, 0.7f, 0.36f), s * 0.24f, c);
        p.Triangle(At(sq, 0.07f, 0.45f), At(sq, 0.5f, 0.92f), At(sq, 0.93f, 0.45f), c);
        p.Rectangle(new Rect(sq.X + s * 0.28f, sq.Y + s * 0.36f, s * 0.44f, s * 0.2f), c);
    }

    /// <summary>
    /// The smaller disc leaves a dark rim 0.08 of s wide, and the upright bar is the mark on the
    /// face.
    /// </summary>
    public static readonly Sprite Coin = new("coin", (p, r, t) =>
    {
        float s = Min(r);
        var c = At(r, 0.5f, 0.5f);
        p.Circle(c, s * 0.48f, Mul(Palette.AccentDark, t));
        p.Circle(c, s * 0.4f, Mul(Palette.Coin, t));
        p.Rectangle(new Rect(c.X - s * 0.06f, c.Y - s * 0.22f, s * 0.12f, s * 0.44f), Mul(Palette.AccentDark, t));
    });

    public static readonly Sprite Magnet = new("magnet", (p, r, t) =>
    {
        float s = Min(r);
        var c = At(r, 0.5f, 0.45f);
        p.Ring(c, s * 0.2f, s * 0.4f, Mul(Palette.Bad, t));
        // Cut the ring's lower half away with the two legs.
        p.Rectangle(new Rect(c.X - s * 0.4f, c.Y, s * 0.8f, s * 0.45f), Color.Transparent);
        // The legs are 0.2 of s wide, the same as the ring's band (0.4 less 0.2), and stand at its
        // outer edges, so they carry on from the arc. The pale tips begin exactly where the legs
        // end, at 0.32.
        p.Rectangle(new Rect(c.X - s * 0.4f, c.Y, s * 0.2f, s * 0.32f), Mul(Palette.Bad, t));
        p.Rectangle(new Rect(c.X + s * 0.2f, c.Y, s * 0.2f, s * 0.32f), Mul(Palette.Bad, t));
        p.Rectangle(new Rect(c.X - s * 0.4f, c.Y + s * 0.32f, s * 0.2f, s * 0.12f), Mul(Palette.TrackLine, t));
        p.Rectangle(new Rect(c.X + s * 0.2f, c.Y + s * 0.32f, s * 0.2f, s * 0.12f), Mul(Palette.TrackLine, t));
    });

    public static readonly Sprite Multiplier = new("multiplier", (p, r, t) =>
    {
        float s = Min(r);
        var c = At(r, 0.5f, 0.5f);
        p.Circle(c, s * 0.46f, Mul(Palette.Good, t));
        // An "x" and a "2" made of strokes.
        float w = s * 0.07f;
        p.Line(At(r, 0.22f, 0.36f), At(r, 0.42f, 0.64f), w, Mul(Palette.Text, t));
        p.Line(At(r, 0.42f, 0.36f), At(r, 0.22f, 0.64f), w, Mul(Palette.Text, t));
        p.Line(At(r, 0.52f, 0.36f), At(r, 0.76f, 0.36f), w, Mul(Palette.Text, t));
        p.Line(At(r, 0.76f, 0.36f), At(r, 0.76f, 0.5f), w, Mul(Palette.Text, t));
        p.Line(At(r, 0.76f, 0.5f), At(r, 0.52f, 0.64f), w, Mul(Palette.Text, t));
        p.Line(At(r, 0.52f, 0.64f), At(r, 0.78f, 0.64f), w, Mul(Palette.Text, t));
    });

    public static readonly Sprite Shield = new("shield", (p, r, t) =>
    {
        var c = Mul(Palette.Violet, t);
        p.RoundedRectangle(new Rect(r.X + r.Width * 0.18f, r.Y + r.Height * 0.1f, r.Width * 0.64f, r.Height * 0.45f), 0.3f, c);
        // The point starts at 0.5 of the height while the body above runs to 0.55, so the two
        // overlap and no gap shows.
        p.Triangle(At(r, 0.18f, 0.5f), At(r, 0.5f, 0.92f), At(r, 0.82f, 0.5f), c);
        p.Line(At(r, 0.5f, 0.2f), At(r, 0.5f, 0.75f), Min(r) * 0.06f, Mul(Palette.Text, t));
    });

    public static readonly Sprite ExtraLife = new("extra-life", (p, r, t) =>
    {
        // Calls DrawHeart directly, so a black tint gives a solid silhouette here and not the
        // lost-heart outline.
        DrawHeart(p, r, Mul(Palette.Bad, t));
        float s = Min(r);
        var c = At(r, 0.5f, 0.5f);
        // The two bars are equally long (0.34 of s) and share a centre 0.03 above the middle,
        // which makes an even plus sign.
        p.Rectangle(new Rect(c.X - s * 0.05f, c.Y - s * 0.2f, s * 0.1f, s * 0.34f), Mul(Palette.Text, t));
        p.Rectangle(new Rect(c.X - s * 0.17f, c.Y - s * 0.08f, s * 0.34f, s * 0.1f), Mul(Palette.Text, t));
    });

    private static void Speaker(ISpritePainter p, Rect r, Color c)
    {
        p.Rectangle(new Rect(r.X + r.Width * 0.14f, r.Y + r.Height * 0.38f, r.Width * 0.18f, r.Height * 0.24f), c);
        // The cone is a four-sided shape split into two triangles along one diagonal. It starts at
        // 0.3, slightly inside the body's right edge at 0.32, so the parts join.
        p.Triangle(At(r, 0.3f, 0.38f), At(r, 0.55f, 0.15f), At(r, 0.55f, 0.85f), c);
        p.Triangle(At(r, 0.3f, 0.38f), At(r, 0.55f, 0.85f), At(r, 0.3f, 0.62f), c);
    }

    public static readonly Sprite SoundOn = new("sound-on", (p, r, t) =>
    {
        var c = Mul(Palette.Text, t);
        Speaker(p, r, c);
        float s = Min(r);
        // Each sound wave is two strokes meeting at mid-height; the outer wave is taller and
        // bulges further.
        p.Line(At(r, 0.66f, 0.36f), At(r, 0.72f, 0.5f), s * 0.06f, c);
        p.Line(At(r, 0.72f, 0.5f), At(r, 0.66f, 0.64f), s * 0.06f, c);
        p.Line(At(r, 0.78f, 0.24f), At(r, 0.88f, 0.5f), s * 0.06f, c);
        p.Line(At(r, 0.88f, 0.5f), At(r, 0.78f, 0.76f), s * 0.06f, c);
    });

    public static readonly Sprite SoundOff = new("sound-off", (p, r, t) =>
    {
        var c = Mul(Palette.Text, t);
        Speaker(p, r, c);
        float s = Min(r);
        // The cross fills the space to the right of the cone, where SoundOn has its waves.
        p.Line(At(r, 0.66f, 0.36f), At(r, 0.9f, 0.64f), s * 0.07f, Mul(Palette.Bad, t));
        p.Line(At(r, 0.9f, 0.36f), At(r, 0.66f, 0.64f), s * 0.07f, Mul(Palette.Bad, t));
    });

    public static readonly Sprite Pause = new("pause", (p, r, t) =>
    {
        var c = Mul(Palette.Text, t);
        // The bars span 0.26 to 0.42 and 0.58 to 0.74 of the width, mirrored about the middle;
        // move one and the other must follow.
        p.RoundedRectangle(new Rect(r.X + r.Width * 0.26f, r.Y + r.Height * 0.22f, r.Width * 0.16f, r.Height * 0.56f), 0.4f, c);
        p.RoundedRectangle(new Rect(r.X + r.Width * 0.58f, r.Y + r.Height * 0.22f, r.Width * 0.16f, r.Height * 0.56f), 0.4f, c);
    });

    public static readonly Sprite Gift = new("gift", (p, r, t) =>
    {
        var box = Mul(Palette.Bad, t);
        var ribbon = Mul(Palette.Gold, t);
        p.Rectangle(new Rect(r.X + r.Width * 0.18f, r.Y + r.Height * 0.42f, r.Width * 0.64f, r.Height * 0.46f), box);
        p.Rectangle(new Rect(r.X + r.Width * 0.12f, r.Y + r.Height * 0.3f, r.Width * 0.76f, r.Height * 0.14f), box);
        // Painted after the box and the lid so that it runs over both, from the lid's top at 0.3
        // to the box's bottom at 0.88.
        p.Rectangle(new Rect(r.X + r.Width * 0.45f, r.Y + r.Height * 0.3f, r.Width * 0.1f, r.Height * 0.58f), ribbon);
        p.Circle(At(r, 0.4f, 0.22f), Min(r) * 0.1f, ribbon);
        p.Circle(At(r, 0.6f, 0.22f), Min(r) * 0.1f, ribbon);
    });

    public static readonly Sprite Star = new("star", (p, r, t) =>
    {
        var c = Mul(Palette.Gold, t);
        var center = At(r, 0.5f, 0.53f);
        float outer = Min(r) * 0.46f, inner = outer * 0.45f;
        for (int i = 0; i < 5; i++)
        {
            // The first point is at -90 degrees, straight up, and the others follow every 72
            // degrees. The notches on either side lie 36 degrees away, at -126 and -54 for the
            // first.
            float a0 = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            float a1 = a0 + MathF.PI / 5, am = a0 - MathF.PI / 5;
            var tip = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var l = center + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
            var rr = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            p.Triangle(tip, l, rr, c);
            // The outer triangle covers only the point; this one fills from the notches back to
            // the centre, and five of them make up the inner pentagon.
            p.Triangle(center, rr, l, c);
        }
    });

    public static readonly Sprite ArrowLeft = new("arrow-left", (p, r, t) =>
        p.Triangle(At(r, 0.7f, 0.2f), At(r, 0.25f, 0.5f), At(r, 0.7f, 0.8f), Mul(Palette.Text, t)));

    /// <summary>
    /// ArrowLeft mirrored, each x becoming 1 - x. The corners are listed in another order, which
    /// keeps the same winding.
    /// </summary>
    public static readonly Sprite ArrowRight = new("arrow-right", (p, r, t) =>
        p.Triangle(At(r, 0.3f, 0.2f), At(r, 0.3f, 0.8f), At(r, 0.75f, 0.5f), Mul(Palette.Text, t)));

    public static readonly Sprite Trophy = new("trophy", (p, r, t) =>
    {
        var c = Mul(Palette.Gold, t);
        p.RoundedRectangle(new Rect(r.X + r.Width * 0.28f, r.Y + r.Height * 0.15f, r.Width * 0.44f, r.Height * 0.36f), 0.5f, c);
        // The handles are rings centred on the cup's sides. Their inner halves merge with the cup,
        // as the colour is the same, and only the outer halves show as ears.
        p.Ring(At(r, 0.28f, 0.3f), Min(r) * 0.06f, Min(r) * 0.12f, c);
        p.Ring(At(r, 0.72f, 0.3f), Min(r) * 0.06f, Min(r) * 0.12f, c);
        p.Rectangle(new Rect(r.X + r.Width * 0.45f, r.Y + r.Height * 0.5f, r.Width * 0.1f, r.Height * 0.2f), c);
        p.Rectangle(new Rect(r.X + r.Width * 0.3f, r.Y + r.Height * 0.7f, r.Width * 0.4f, r.Height * 0.12f), c);
    });

    /// <summary>A running shoe with speed lines: a distance in one run.</summary>
    public static readonly Sprite Shoe = new("shoe", (p, r, t) =>
    {
        var c = Mul(Palette.Cool, t);
        p.RoundedRectangle(new Rect(r.X + r.Width * 0.3f, r.Y + r.Height * 0.3f, r.Width * 0.3f, r.Height * 0.36f), 0.4f, c);
        // The foot overlaps the ankle part and reaches forward to 0.9, and the sole sits right
        // under it at 0.7.
        p.RoundedRectangle(new Rect(r.X + r.Width * 0.3f, r.Y + r.Height * 0.5f, r.Width * 0.6f, r.Height * 0.2f), 0.6f, c);
        p.Rectangle(new Rect(r.X + r.Width * 0.28f, r.Y + r.Height * 0.7f, r.Width * 0.64f, r.Height * 0.08f), Mul(Palette.Text, t));
        float w = Min(r) * 0.06f;
        // The speed lines start at different places but all stop at 0.24, just short of the heel.
        p.Line(At(r, 0.06f, 0.38f), At(r, 0.24f, 0.38f), w, Mul(Palette.TextSoft, t));
        p.Line(At(r, 0.02f, 0.52f), At(r, 0.24f, 0.52f), w, Mul(Palette.TextSoft, t));
        p.Line(At(r, 0.08f, 0.66f), At(r, 0.24f, 0.66f), w, Mul(Palette.TextSoft, t));
    });

    /// <summary>A road into the distance with a flag: a total distance over many runs.</summary>
    public static readonly Sprite Road = new("road", (p, r, t) =>
    {
        p.Triangle(At(r, 0.12f, 0.92f), At(r, 0.88f, 0.92f), At(r, 0.5f, 0.3f), Mul(Palette.Track, t));
        // The dash further off is shorter and thinner than the near one, which gives the road its
        // depth.
        p.Line(At(r, 0.5f, 0.86f), At(r, 0.5f, 0.74f), Min(r) * 0.05f, Mul(Palette.TrackLine, t));
        p.Line(At(r, 0.5f, 0.64f), At(r, 0.5f, 0.56f), Min(r) * 0.04f, Mul(Palette.TrackLine, t));
        p.Line(At(r, 0.5f, 0.32f), At(r, 0.5f, 0.06f), Min(r) * 0.05f, Mul(Palette.Text, t));
        p.Triangle(At(r, 0.52f, 0.06f), At(r, 0.82f, 0.13f), At(r, 0.52f, 0.2f), Mul(Palette.Bad, t));
    });

    /// <summary>The mission pictures by kind: one run, total distance, coins in one run.</summary>
    public static readonly Sprite[] MissionKinds = [Shoe, Road, Coin];

    public static readonly Sprite Lock = new("lock", (p, r, t) =>
    {
        float s = Min(r);
        var c = At(r, 0.5f, 0.5f);
        // The shackle is a whole ring painted first; the body then covers it from just below its
        // centre, leaving an arch.
        p.Ring(new Vector2(c.X, c.Y - s * 0.1f), s * 0.15f, s * 0.25f, Mul(Palette.TextSoft, t));
        p.RoundedRectangle(new Rect(c.X - s * 0.32f, c.Y - s * 0.08f, s * 0.64f, s * 0.48f), 0.25f, Mul(Palette.Gold, t));
        p.Circle(new Vector2(c.X, c.Y + s * 0.1f), s * 0.07f, Mul(Palette.Ink, t));
        p.Rectangle(new Rect(c.X - s * 0.03f, c.Y + s * 0.1f, s * 0.06f, s * 0.16f), Mul(Palette.Ink, t));
    });

    /// <summary>Rays around a centre, for reward moments; the tint's alpha fades them.</summary>
    public static readonly Sprite Rays = new("rays", (p, r, t) =>
    {
        var center = At(r, 0.5f, 0.5f);
        float outer = Min(r) * 0.5f;
        var c = Mul(new Color(1, 0.9f, 0.5f, 0.35f), t);
        for (int i = 0; i < 12; i++)
        {
            // Twelve wedges stand 30 degrees apart. Each reaches 7.5 degrees to either side, so
            // rays and gaps are both 15 degrees wide.
            float a = i * MathF.Tau / 12, half = MathF.PI / 24;
            p.Triangle(center, center + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * outer,
                center + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * outer, c);
        }
    });

    /// <summary>An open box with the lid off, for a gift once claimed.</summary>
    public static readonly Sprite GiftOpen = new("gift-open", (p, r, t) =>
    {
        var box = Mul(Palette.Bad, t);
        var ribbon = Mul(Palette.Gold, t);
        p.Rectangle(new Rect(r.X + r.Width * 0.18f, r.Y + r.Height * 0.5f, r.Width * 0.64f, r.Height * 0.4f), box);
        p.Rectangle(new Rect(r.X + r.Width * 0.45f, r.Y + r.Height * 0.5f, r.Width * 0.1f, r.Height * 0.4f), ribbon);
        // The lid, tipped back.
        p.Triangle(At(r, 0.1f, 0.3f), At(r, 0.7f, 0.08f), At(r, 0.74f, 0.2f), box);
        p.Triangle(At(r, 0.1f, 0.3f), At(r, 0.74f, 0.2f), At(r, 0.14f, 0.42f), box);
        // The coins come last, so the lower one laps slightly over the front of the box, whose top
        // is at 0.5.
        p.Circle(At(r, 0.38f, 0.44f), Min(r) * 0.08f, Mul(Palette.Coin, t));
        p.Circle(At(r, 0.58f, 0.4f), Min(r) * 0.08f, Mul(Palette.Coin, t));
    });

    /// <summary>A soft round blob, for glows and particles on the UI.</summary>
    /// <summary>A cog: eight teeth round a ring.</summary>
    public static readonly Sprite Settings = new("settings", (p, r, t) =>
    {
        float s = Min(r);
        var c = At(r, 0.5f, 0.5f);
        var col = Mul(Palette.Text, t);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start at 0.18 of s, within the ring's band (0.11 to 0.3), so they leave the
            // hole clear and stand out 0.1 beyond the rim.
            p.Line(c + dir * s * 0.18f, c + dir * s * 0.4f, s * 0.13f, col);
        }
        p.Ring(c, s * 0.11f, s * 0.3f, col);
    });

    /// <summary>
    /// Has no colour of its own: the tint is the colour, so the caller chooses it.
    /// </summary>
    public static readonly Sprite Dot = new("dot", (p, r, t) => p.Circle(At(r, 0.5f, 0.5f), Min(r) * 0.5f, t));
}
