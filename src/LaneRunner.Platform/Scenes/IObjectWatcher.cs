namespace LaneRunner.Platform.Scenes;

/// <summary>Hears of changes to an object that a cache of what it shows must know of (see <see cref="SceneObject.Watcher"/>).</summary>
public interface IObjectWatcher
{
    /// <summary>Its world transform has gone stale.</summary>
    void Moved(SceneObject o);

    /// <summary>It was shown, hidden or destroyed, or one of its components switched on or off.</summary>
    void ShownOrHidden(SceneObject o);
}
