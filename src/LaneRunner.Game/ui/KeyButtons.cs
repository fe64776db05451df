using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// Keyboard shortcuts for a screen's buttons. A key presses its button only where a click at the
/// button's centre would reach it, so a dialog or overlay on top takes the keys away too.
/// </summary>
public sealed class KeyButtons : Component
{
    public Key[] keys = [];
    public string[] buttons = [];
    private UiButton?[] found = [];

    protected override void OnFrame()
    {
        for (int i = 0; i < keys.Length && i < buttons.Length; i++)
            if (Input.KeyDown(keys[i])) Press(i);
    }

    private void Press(int i)
    {
        if (found.Length != buttons.Length) found = new UiButton?[buttons.Length];
        var b = found[i];
        if (!b.Alive()) found[i] = b = Host.FindObject(buttons[i])?.GetComponent<UiButton>();
        if (b == null || !UiSystem.IsShown(b.SceneObject)) return;
        var centre = b.ScreenRect.Center;
        if (Host.Ui.ButtonAt(centre) != b) return;
        b.Click();
    }
}
