using LaneRunner.Game.Core;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.UI;

/// <summary>The menu's "quit the game?" question. Yes saves and ends the program; no closes it.</summary>
public sealed class QuitPrompt : Component
{
    public SceneObject? panel;
    // The keeper of the progress, saved on the way out.
    [Needs] private GameManager gm = null!;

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
        gm.Save();
        Host.RequestQuit();
    }
}
