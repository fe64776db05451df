namespace LaneRunner.Platform.Scenes;

/// <summary>Scenes by index, built by registered builders; loaded at once or in the background.</summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<int, (string Name, Action<GameHost> Build)> registry = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoad> pending = new();
    private Scene? active;

    /// <summary>How much a background load advances each frame until it reaches 0.9.</summary>
    public float BackgroundProgressPerFrame { get; set; } = 0.3f;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        Persistent = new Scene(-1, "kept across loads");
    }

    /// <summary>The objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }
    public Scene? Active => active;
    public int ActiveSceneIndex => active?.Index ?? -1;
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Raised when a scene becomes active, after it was built.</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(int index, string name, Action<GameHost> build) => registry[index] = (name, build);

    /// <summary>The scene replaces all current ones at the next frame's activation point.</summary>
    public void LoadNow(int index)
    {
        Check(index);
        pending.Add(new SceneLoad(index) { Progress = 0.9f });
    }

    /// <summary>Starts a background load; with <see cref="SceneLoad.AllowActivation"/> false it waits at 0.9.</summary>
    public SceneLoad LoadInBackground(int index)
    {
        Check(index);
        var load = new SceneLoad(index);
        pending.Add(load);
        return load;
    }

    private void Check(int index)
    {
        if (!registry.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene is registered under index {index}.");
    }

    internal void KeepAcrossLoads(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        if (root.scene == Persistent || root.isTemplate) return;
        root.scene?.roots.Remove(root);
        Persistent.roots.Add(root);
        root.SetSceneRecursive(Persistent);
    }

    /// <summary>The scene new root objects go into: the one being built, else the active one.</summary>
    internal Scene TargetScene => building ?? active ?? Persistent;
    private Scene? building;

    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        int i = 0;
        while (i < pending.Count)
        {
            var load = pending[i];
            if (load.Progress < 0.9f)
            {
                load.Progress = Math.Min(0.9f, load.Progress + BackgroundProgressPerFrame);
                i++;
                continue;
            }
            if (!load.AllowActivation) { i++; continue; }
            pending.RemoveAt(i);
            Activate(load);
            // Loads requested by the new scene's set-up run from the next frame on.
            return;
        }
    }

    private void Activate(SceneLoad load)
    {
        foreach (var s in loaded)
            for (int r = s.roots.Count - 1; r >= 0; r--)
                host.DestroyNow(s.roots[r]);
        loaded.Clear();

        var entry = registry[load.SceneIndex];
        var scene = new Scene(load.SceneIndex, entry.Name);
        loaded.Add(scene);
        active = scene;
        building = scene;
        host.BeginBatch();
        bool built = false;
        try
        {
            entry.Build(host);
            built = true;
        }
        finally
        {
            building = null;
            host.EndBatch(!built);
        }
        load.Progress = 1f;
        load.IsDone = true;
        SceneActivated?.Invoke(scene);
    }

    /// <summary>The loads that are waiting, in order.</summary>
    public IReadOnlyList<SceneLoad> PendingLoads => pending;
}
