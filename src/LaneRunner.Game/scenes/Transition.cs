using LaneRunner.Game.UI;
using LaneRunner.Platform;

namespace LaneRunner.Game.Scenes;

/// <summary>Each scene's own scene changer with its loading screen: a fading cover and a progress bar.</summary>
public static class Transition
{
    public static LevelChanger Build(GameHost host) => host.CreateObject("LevelChanger").AddComponent<LevelChanger>();
}
