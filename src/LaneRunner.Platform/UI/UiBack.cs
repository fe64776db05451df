using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

/// <summary>
/// What "back" (Esc, the pad's B) does on a screen or dialog. On a button's object it presses that
/// button while it is shown and clickable; anywhere else in a layer it runs <see cref="Handler"/>
/// while shown. The focused layer's top-most shown one answers.
/// </summary>
public sealed class UiBack : Component
{
    public Action? Handler { get; set; }
}
