using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Obstacles;

/// <summary>Passes the cat animation's jump event on to its cat line.</summary>
public class AnimacionEvent : Component
{
    public CatLineObstacule? catLine;

    public void Salta() { }
}
