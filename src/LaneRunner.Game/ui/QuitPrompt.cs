using LaneRunner.Game.Core;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.UI;

/// <summary>The menu's "quit the game?" question. Yes saves and ends the program; no closes it.</summary>
public sealed class QuitPrompt : Component
{
    public SceneObject? panel;

    public void Open()
    {
        if (panel.Alive()) panel.SetActive(true);
    }

    public void Close()
    {
        if (panel.Alive()) panel.SetActive(false);
    }

    public void Quit()
    {
        var gm = GameManager.gm;
        if (gm.Alive()) gm.Save();
        Host.RequestQuit();
    }
}
