namespace LaneRunner.Platform.Scenes;

/// <summary>Hears that an object's world transform has gone stale (see <see cref="SceneObject.MoveWatcher"/>).</summary>
public interface IMoveWatcher
{
    void Moved(SceneObject o);
}
