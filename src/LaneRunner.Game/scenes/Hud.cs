using LaneRunner.Game.UI;
using LaneRunner.Platform;

namespace LaneRunner.Game.Scenes;

/// <summary>The run's HUD: hearts, coins, distance, countdown, power-up icons, pause and game-over panels.</summary>
public static class Hud
{
    public static UIManager Build(GameHost host) => host.CreateObject("HUD").AddComponent<UIManager>();
}
