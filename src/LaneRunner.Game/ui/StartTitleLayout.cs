using System.Numerics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// Keeps the start screen's title clear of the buttons in the top corners: between them while the
/// gap is wide enough for it, and under them (the tagline with it) on a narrow or square screen.
/// </summary>
public sealed class StartTitleLayout : Component
{
    public UiText? title, tagline;
    /// <summary>How far the corner buttons reach in from each side, and their bottom edge.</summary>
    public float cornerReach = 244, cornerBottom = 136;
    /// <summary>The narrowest gap the title is shown in between the corners.</summary>
    public float narrowest = 440;
    public float sideMargin = 24;
    private float widest = -1, laidOutFor = -1;
    private Vector2 titleOffset, taglineOffset;

    protected override void OnFirstFrame()
    {
        if (title != null) (widest, titleOffset) = (title.Size.X, title.Offset);
        if (tagline != null) taglineOffset = tagline.Offset;
        Place();
    }

    protected override void OnFrame() => Place();

    /// <summary>
    /// Where the runner on the road stands on the screen at the usual size, from the top: its head and its feet.
    /// The title and tagline above it and the Play button below it grow toward it, and stop short of it.
    /// </summary>
    public float runnerTop = 281, runnerBottom = 475;
    /// <summary>How far the title's block reaches down, and the Play button's focus ring up from the bottom edge, at the usual size.</summary>
    public float blockBottom = 229, playTop = 214;

    /// <summary>
    /// How much the screen may grow above the usual size in a window of this shape: until the title and the Play
    /// button reach the runner, and only while the title still fits between the corner buttons (under them it
    /// would come down over the runner).
    /// </summary>
    public float MostGrowth(float windowWidth, float windowHeight)
    {
        float wide = windowWidth / Math.Max(1, windowHeight) * UiSystem.ReferenceHeight;
        float room = MathF.Min(runnerTop / blockBottom, (UiSystem.ReferenceHeight - runnerBottom) / playTop);
        return Math.Max(1, MathF.Min(room, wide / (2 * cornerReach + narrowest)));
    }

    private void Place()
    {
        if (GetComponent<UiLayer>() is { } layer)
        {
            float fit = UiSystem.ReferenceHeight / MostGrowth(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
            if (layer.FitSize.Y != fit) layer.FitSize = new Vector2(0, fit);
        }
        float w = Host.Ui.LayoutWidthAt(SceneObject);
        if (w == laidOutFor || title == null || widest < 0) return;
        laidOutFor = w;
        float between = w - 2 * cornerReach;
        if (between >= narrowest)
        {
            title.Size = new Vector2(MathF.Min(widest, between), title.Size.Y);
            title.Offset = titleOffset;
            if (tagline != null) tagline.Offset = taglineOffset;
            return;
        }
        // Under the corners: the title's box starts below them and the tagline follows it down.
        title.Size = new Vector2(MathF.Min(widest, w - 2 * sideMargin), title.Size.Y);
        float top = title.Anchor.Y * UiSystem.ReferenceHeight + titleOffset.Y - title.Size.Y / 2;
        float down = MathF.Max(0, cornerBottom - top);
        title.Offset = titleOffset + new Vector2(0, down);
        if (tagline != null) tagline.Offset = taglineOffset + new Vector2(0, down);
    }
}
