using System.Numerics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>Keeps wide elements inside narrow windows: each is as wide as it was built, or the screen less a margin.</summary>
public sealed class FitToWidth : Component
{
    public UiElement[] elements = [];
    public float[] widest = [];
    public float[] margin = [];
    private float laidOutFor = -1;

    public void Add(UiElement e, float marginEachSide)
    {
        elements = [.. elements, e];
        widest = [.. widest, e.Size.X];
        margin = [.. margin, marginEachSide];
    }

    protected override void OnFrame()
    {
        float w = Host.Ui.LayoutWidthAt(SceneObject);
        if (w == laidOutFor) return;
        laidOutFor = w;
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            if (e == null || e.IsDestroyed) continue;
            e.Size = new Vector2(MathF.Max(40, MathF.Min(widest[i], w - 2 * margin[i])), e.Size.Y);
        }
    }
}
