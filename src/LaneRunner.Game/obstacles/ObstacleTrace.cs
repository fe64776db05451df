using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Obstacles;

/// <summary>A segment of the track: what it holds are the items it placed.</summary>
public interface ITrackSegment;

/// <summary>The trace's words for obstacles: an obstacle's reaction, and the name of the item a part belongs to.</summary>
public static class ObstacleTrace
{
    /// <summary>An obstacle entered its hit reaction.</summary>
    public static void React(Component obstacle, string state) =>
        obstacle.Host.Trace?.Event(obstacle.Host.Clock.FrameCount, "react", "name", ItemName(obstacle.SceneObject), "state", state);

    /// <summary>The name of the track item an object belongs to (the copy its segment placed), else of its topmost parent.</summary>
    public static string ItemName(SceneObject o)
    {
        while (o.Parent != null && o.Parent.GetComponent<ITrackSegment>() == null) o = o.Parent;
        return o.Name;
    }
}
