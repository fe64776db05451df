using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>
/// Keeps the character carousel clear of the mission cards on narrow windows: its centre moves
/// right, its arrows close in, and the camera turns the stand under the centre.
/// </summary>
public sealed class CarouselLayout : Component
{
    /// <summary>Reference x where the carousel may start (right of the cards) and its share of a wide screen.</summary>
    public float left = 520, wideCentre = 0.68f, arrowSpread = 250, arrowHalf = 42;
    public UiElement[] items = [];
    public float[] dx = [];
    public bool[] isArrow = [];
    public SceneObject? cameraObject;
    public float standX, standDepth = 5;
    private float laidOutFor = -1;

    protected override void OnFrame()
    {
        float w = Host.Ui.LayoutWidth;
        if (w == laidOutFor) return;
        laidOutFor = w;
        float right = w - 10;
        float centre = wideCentre * w, spread = arrowSpread;
        if (centre - spread - arrowHalf < left || centre + spread + arrowHalf > right)
        {
            centre = (left + right) * 0.5f;
            spread = MathF.Max(0, MathF.Min(arrowSpread, (right - left) * 0.5f - arrowHalf - 4));
        }
        for (int i = 0; i < items.Length; i++)
        {
            var e = items[i];
            if (e == null || e.IsDestroyed) continue;
            float x = isArrow[i] ? MathF.Sign(dx[i]) * spread : dx[i];
            e.Anchor = new Vector2(0, e.Anchor.Y);
            e.Offset = new Vector2(centre + x, e.Offset.Y);
        }
        if (cameraObject.Alive() && cameraObject.GetComponent<Camera>() is { } camera)
        {
            // Reference pixels per metre at the stand's depth, from the vertical field of view.
            float perMetre = 360f / (standDepth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
            var p = cameraObject.LocalPosition;
            cameraObject.LocalPosition = new Vector3(standX - (centre - w * 0.5f) / perMetre, p.Y, p.Z);
        }
    }
}
