using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

/// <summary>A UI container drawn over the 3D view while it is enabled; layers with a higher order are drawn on top and take clicks first.</summary>
public sealed class UiLayer : Component
{
    public int SortOrder { get; set; }

    // The focus to return to when a dialog over this layer closes.
    internal UiButton? coveredFocus;

    // In the UI's list of layers, which lays out and draws it.
    internal bool listed;

    protected internal override void OnCopied()
    {
        base.OnCopied();
        listed = false;
    }
}
