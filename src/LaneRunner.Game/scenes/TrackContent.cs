using LaneRunner.Platform;

namespace LaneRunner.Game.Scenes;

/// <summary>The run's track: three segments with their obstacle and coin-group templates, pickups and scenery.</summary>
public static class TrackContent
{
    public static void Build(GameHost host)
    {
    }
}
