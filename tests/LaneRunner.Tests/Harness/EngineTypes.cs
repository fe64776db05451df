using LaneRunner.Platform.Scenes;

namespace LaneRunner.Tests.Harness;

/// <summary>A base type with its own callback, a private method reached by name and private state.</summary>
public abstract class Mover : Component
{
    public List<string> Journal = new();
    private readonly List<SceneObject> visited = new();
    public IReadOnlyList<SceneObject> Visited => visited;
    public void Visit(SceneObject o) => visited.Add(o);

    protected internal override void OnFrame() => Journal.Add("frame");
    private void Arrive() => Journal.Add("arrive");
}

public sealed class Walker : Mover
{
    private SceneObject? target;
    public SceneObject? Target { get => target; set => target = value; }
    public Component? Partner { get; set; }
    protected internal override void OnAfterFrame() => Journal.Add("after");
}

/// <summary>Overrides nothing the frame walks.</summary>
public sealed class Inert : Component
{
    public int Created;
    protected internal override void OnCreated() => Created++;
}

/// <summary>In its update, adds a component and destroys another, to show when each takes effect.</summary>
public sealed class Meddler : Component
{
    public List<string> Journal = null!;
    public Probe? Victim;
    public Probe? Spawned;
    public bool Failing;

    protected internal override void OnFrame()
    {
        Journal.Add("m:frame");
        if (Failing) throw new InvalidOperationException("meddler fails");
        if (Victim == null) return;
        Host.DestroyNow(Victim.SceneObject);
        Victim = null;
        {
            Spawned = Host.CreateObject("spawned").AddComponent<Probe>();
            Spawned.Label = "s";
            Spawned.Journal = Journal;
        }
    }
}
