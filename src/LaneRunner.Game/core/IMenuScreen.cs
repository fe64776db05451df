namespace LaneRunner.Game.Core;

/// <summary>What the game manager asks of the menu screen, which lives above it.</summary>
public interface IMenuScreen
{
    /// <summary>Shows the missions as they stand now.</summary>
    void SetMission();
    /// <summary>Tells of the coins a watched video paid.</summary>
    void MostrarMonedasObtenidasPorAnuncios(int cantidad);
}
