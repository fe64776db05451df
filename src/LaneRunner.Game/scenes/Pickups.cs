using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Scenes;

/// <summary>The power-up pickups that a track segment shows now and then.</summary>
public static class Pickups
{
    /// <summary>How many pickups each segment has; index 0 is the extra life.</summary>
    public const int PerSegment = 4;

    /// <summary>A pickup as a child of the segment: 0 extra life, 1 magnet, 2 coin multiplier, 3 invincibility.</summary>
    public static SceneObject Create(GameHost host, SceneObject segment, int index)
    {
        var o = host.CreateObject("Pickup" + index, segment);
        return o;
    }
}
