namespace LaneRunner.Game.Core;

/// <summary>What the runner and its death flow ask of the run's HUD, which lives above them.</summary>
public interface IRunHud
{
    /// <summary>Shows this runner's lives, coins and distance from now on.</summary>
    void Follow(Player runner);
    void StarUICountDown();
    void ShowGameOver(bool shown);
    /// <summary>Shows or hides the offer of another chance.</summary>
    void MostrarPanelAds(bool mostrar);
}
