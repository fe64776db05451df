namespace LaneRunner.Platform.Scenes;

/// <summary>The objects of one loaded scene. Objects kept across loads live in a scene of their own.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(int index, string name)
    {
        Index = index;
        Name = name;
    }

    /// <summary>Scene index, or -1 for the objects kept across loads.</summary>
    public int Index { get; }
    public string Name { get; }
    public override string ToString() => $"{Index} {Name}";
}

/// <summary>A scene loading in the background. Its progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => SceneIndex = index;

    public int SceneIndex { get; }

    /// <summary>0 to 0.9 while loading, 0.9 while waiting for activation, 1 once active.</summary>
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}
