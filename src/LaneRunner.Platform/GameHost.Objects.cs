using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform;

/// <summary>The host's scene objects: making, copying, destroying, and telling components as they come, go, show and hide.</summary>
public sealed partial class GameHost
{
    private readonly List<(Component C, bool Enabled)> batch = new(256);
    private readonly List<SceneObject> destroyAtEnd = new(32);
    private int batchDepth;
    private long nextCreationOrder;
    private long nextObjectId;

    /// <summary>A new active object at the root of the scene being built or the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name) { id = nextObjectId++ };
        if (parent != null)
        {
            o.parent = parent;
            parent.children.Add(o);
            o.scene = parent.scene;
            o.isTemplate = parent.isTemplate;
        }
        else
        {
            var s = Scenes.TargetScene;
            o.scene = s;
            s.roots.Add(o);
        }
        o.RecomputeActive();
        if (!o.isTemplate) LiveObjectCount++;
        return o;
    }

    /// <summary>An object kept only to be copied: it is in no scene and its components get no callbacks.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var o = new SceneObject(this, name) { id = nextObjectId++, isTemplate = true };
        o.RecomputeActive();
        return o;
    }

    internal void Attach(SceneObject o, Component c)
    {
        if (o.destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {o.Name}.");
        c.owner = o;
        c.host = o.Host;
        c.creationOrder = nextCreationOrder++;
        c.phases = ComponentTypes.Of(c.GetType()).Phases;
        o.components.Add(c);
        Ui.ComponentChanged(c);
        if (o.isTemplate) return;
        Register(c);
    }

    private void Register(Component c)
    {
        walks.Add(c);
        if (batchDepth > 0) { batch.Add((c, false)); return; }
        wiring.Wire(c);
        wiring.ThrowIfMissing();
        Created(c);
    }

    private Wiring? wiringField;
    private Wiring wiring => wiringField ??= new Wiring(this);

    private void Created(Component c)
    {
        if (c.destroyed || c.createdCalled) return;
        c.createdCalled = true;
        walks.MaybeReady();
        Call(c, static x => x.OnCreated());
        if (c.destroyed) return;
        if (c.IsActiveAndEnabled && !c.enabledCallbackState)
        {
            c.enabledCallbackState = true;
            Call(c, static x => x.OnEnabled());
        }
        walks.Created(c);
    }

    /// <summary>Objects and components added inside a batch get their created and enabled calls when the batch ends, so builders can wire fields first.</summary>
    internal void BeginBatch() => batchDepth++;

    /// <param name="buildFailed">The builder threw: what it made is still set up, and its error is the one reported.</param>
    internal void EndBatch(bool buildFailed = false)
    {
        if (--batchDepth > 0) return;
        // Created calls may add more components (outside any batch now, so they run at once).
        var items = batch.ToArray();
        batch.Clear();
        // Every declared collaborator is found before any set-up runs, so a set-up reads what the
        // builder offered or made anywhere in the batch; a missing one stops the batch here.
        foreach (var (c, _) in items)
            if (!c.destroyed) wiring.Wire(c);
        if (buildFailed) wiring.Forget();
        else wiring.ThrowIfMissing();
        foreach (var (c, _) in items) Created(c);
    }

    /// <summary>Runs <paramref name="build"/> with created and enabled calls held until it returns.</summary>
    public void Build(Action build)
    {
        BeginBatch();
        bool built = false;
        try
        {
            build();
            built = true;
        }
        finally { EndBatch(!built); }
    }

    /// <summary>
    /// Copies a template (or any object) with its children and components. References between parts
    /// of the copied tree are pointed at the copies. The copy's local position, rotation and scale are
    /// the original's own values, taken relative to <paramref name="parent"/>.
    /// </summary>
    public SceneObject Copy(SceneObject original, SceneObject? parent = null)
    {
        SceneObject result = null!;
        Build(() => result = ObjectCopier.Copy(this, original, parent));
        return result;
    }

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.destroyed || o.destroyQueued) return;
        o.destroyQueued = true;
        destroyAtEnd.Add(o);
    }

    /// <summary>Destroys the object after a delay of game time.</summary>
    public void Destroy(SceneObject o, float delaySeconds)
    {
        if (o.destroyed) return;
        double due = Clock.Time + Math.Max(0, delaySeconds);
        for (int i = 0; i < delayedDestroys.Count; i++)
            if (delayedDestroys[i].Object == o)
            {
                // A later request never postpones an earlier one.
                if (due < delayedDestroys[i].Due) delayedDestroys[i] = (o, due);
                return;
            }
        delayedDestroys.Add((o, due));
    }

    private readonly List<(SceneObject Object, double Due)> delayedDestroys = new(8);

    /// <summary>Destroys the object and everything under it now.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        bool wasActive = o.ActiveInHierarchy;
        DestroyTree(o, wasActive);
        if (o.parent != null) { o.parent.children.Remove(o); o.parent = null; }
        else o.scene?.roots.Remove(o);
        walks.MarkDirty();
        Ui.StateChanged();
    }

    private void DestroyTree(SceneObject o, bool active)
    {
        bool here = active && o.activeSelf;
        for (int i = o.children.Count - 1; i >= 0; i--) DestroyTree(o.children[i], here);
        o.destroyed = true;
        o.activeCached = false;
        if (!o.isTemplate) LiveObjectCount--;
        foreach (var c in o.components)
        {
            if (c.destroyed) continue;
            if (c.createdCalled && c.enabledCallbackState)
            {
                c.enabledCallbackState = false;
                Call(c, static x => x.OnDisabled());
            }
            c.destroyed = true;
            if (c.firstFrameDone) walks.Leave(c);
            if (c.createdCalled) Call(c, static x => x.OnDestroyed());
            Scheduler.DropFor(c);
        }
        o.watcher?.ShownOrHidden(o);
        o.children.Clear();
    }

    internal void HierarchyActivityChanged(SceneObject root)
    {
        foreach (var c in root.components) RefreshEnabled(c);
        for (int i = 0; i < root.children.Count; i++) HierarchyActivityChanged(root.children[i]);
    }

    internal void RefreshEnabled(Component c)
    {
        // The UI's enabled flags and shown objects decide what the pointer and the focus reach.
        Ui.ComponentChanged(c);
        if (!c.createdCalled || c.destroyed) return;
        bool want = c.IsActiveAndEnabled;
        if (want == c.enabledCallbackState) return;
        c.enabledCallbackState = want;
        // Only a component still waiting for its first frame can have become ready: shown parts
        // that already had theirs (most shows in a run) leave the pending ones alone.
        if (want && !c.firstFrameDone) walks.MaybeReady();
        if (c.firstFrameDone)
        {
            if (want) walks.Join(c);
            else walks.Leave(c);
        }
        if (want) Call(c, static x => x.OnEnabled());
        else Call(c, static x => x.OnDisabled());
    }
}
