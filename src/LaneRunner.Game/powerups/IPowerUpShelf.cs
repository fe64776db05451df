namespace LaneRunner.Game.Powerups;

/// <summary>Where the power-ups under way are shown, in the order they started: the run's HUD, which lives above them.</summary>
public interface IPowerUpShelf
{
    /// <summary>A pickup's effect starts, or, when one of its kind runs already, renews that one.</summary>
    void AddNewPowerUpsButton(PowerUps powerClass);
    /// <summary>A pickup's effect ended: the running one of its kind leaves the shelf.</summary>
    void RemovePowerUpsButton(PowerUps ended);
}
