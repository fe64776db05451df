using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.UI;

/// <summary>Ends the game from its own screen: progress saved, then the host stops after this frame.</summary>
public sealed class QuitGame : Component
{
    // The keeper of the progress, saved on the way out.
    [Needs] private GameManager gm = null!;

    public void Quit()
    {
        var am = AudioManager.am;
        if (am.Alive()) am.PlaySoundFX(am.uiClick);
        gm.Save();
        Log("quit from the start screen");
        Host.RequestQuit();
    }
}
