using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>The game's icon: three lanes running into the distance under a sky, with a coin on the middle one.</summary>
public static class AppIcon
{
    public static readonly Sprite Sprite = new("icon", (p, r, _) =>
    {
        float s = MathF.Min(r.Width, r.Height);
        var box = new Rect(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2, s, s);
        Vector2 At(float x, float y) => new(box.X + box.Width * x, box.Y + box.Height * y);

        p.RoundedRectangle(box, 0.36f, Palette.Sky);
        // Grass below the horizon, cut to the rounded face by drawing it as a rounded box too.
        p.RoundedRectangle(new Rect(box.X, box.Y + s * 0.42f, s, s * 0.58f), 0.5f, Palette.Grass);
        p.Rectangle(new Rect(box.X, box.Y + s * 0.42f, s, s * 0.2f), Palette.Grass);
        // The road narrows to a point on the horizon.
        p.Triangle(At(0.5f, 0.34f), At(0.06f, 1f), At(0.94f, 1f), Palette.Track);
        p.Line(At(0.5f, 0.36f), At(0.36f, 0.98f), s * 0.035f, Palette.TrackLine);
        p.Line(At(0.5f, 0.36f), At(0.64f, 0.98f), s * 0.035f, Palette.TrackLine);
        // Cover the road's tip on the horizon with a setting sun.
        p.Circle(At(0.5f, 0.36f), s * 0.1f, Palette.Gold);
        p.Circle(At(0.5f, 0.72f), s * 0.15f, Palette.AccentDark);
        p.Circle(At(0.5f, 0.72f), s * 0.12f, Palette.Coin);
        p.Rectangle(new Rect(box.X + s * 0.475f, box.Y + s * 0.65f, s * 0.05f, s * 0.14f), Palette.AccentDark);
    });

    /// <summary>The icon as a picture of <paramref name="size"/> pixels square.</summary>
    public static RgbaImage Draw(int size) => ImagePainter.Paint(Sprite, size);
}
