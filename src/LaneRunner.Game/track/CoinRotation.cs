using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Track;

/// <summary>Marks a coin model as one that spins; it carries no state of its own.</summary>
public class CoinRotation : Component
{
}
