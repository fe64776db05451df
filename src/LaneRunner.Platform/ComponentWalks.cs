using System.Diagnostics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;

namespace LaneRunner.Platform;

/// <summary>
/// Which components each phase of a host's frame walks: every live component, the per-phase lists
/// of those that can run now, those waiting for their first frame, how a component joins and leaves
/// the lists (also during a walk), and the walk itself.
/// </summary>
internal sealed class ComponentWalks
{
    private readonly GameHost host;
    private readonly GameLog log;
    private readonly bool rethrow;

    /// <summary>Every component of the loaded scenes, destroyed ones included until the next <see cref="Compact"/>, in creation order.</summary>
    public readonly List<Component> All = new(1024);
    // One list per phase, of only the components whose type overrides that callback and that can run
    // now (set up, enabled and shown), in creation order. A component joins when it is set up or
    // shown again and leaves when hidden or destroyed, so hidden parts cost the walks nothing.
    public readonly List<Component> PhysicsStep = new(64);
    public readonly List<Component> Frame = new(256);
    public readonly List<Component> AfterFrame = new(32);
    // The app events and the GUI pass call the enabled ones of these lists; no join or leave.
    public readonly List<Component> Paused = new(16);
    public readonly List<Component> Focus = new(16);
    public readonly List<Component> Gui = new(4);
    private readonly List<Component> firstFramePending = new(256);
    private readonly List<Component> firstFrameWalk = new(256);
    // Set when a component may have become ready for its first frame (made, shown or enabled), so
    // the pending ones, mostly parts of hidden objects, are not walked in frames where none can be.
    private bool firstFrameMaybeReady;
    // How many live components each phase list could hold at once: the lists keep room for all of
    // them, so that showing a part mid-run never grows a list (a copy of thousands of references).
    private int physicsStepTotal, frameTotal, afterFrameTotal;
    // The list being walked and the index of the next one to call there, kept right as components
    // join or leave it during the walk.
    private List<Component>? walking;
    private int walkNext;
    private bool dirty;

    public ComponentWalks(GameHost host, GameLog log, bool rethrow)
    {
        this.host = host;
        this.log = log;
        this.rethrow = rethrow;
    }

    /// <summary>A new live component: listed, and waiting for its first frame.</summary>
    public void Add(Component c)
    {
        All.Add(c);
        var p = c.phases;
        if ((p & Phases.AppPaused) != 0) Paused.Add(c);
        if ((p & Phases.FocusChanged) != 0) Focus.Add(c);
        if ((p & Phases.PhysicsStep) != 0) PhysicsStep.EnsureCapacity(++physicsStepTotal);
        if ((p & Phases.Frame) != 0) Frame.EnsureCapacity(++frameTotal);
        if ((p & Phases.AfterFrame) != 0) AfterFrame.EnsureCapacity(++afterFrameTotal);
        firstFramePending.Add(c);
        firstFrameWalk.EnsureCapacity(firstFramePending.Count);
        firstFrameMaybeReady = true;
    }

    /// <summary>The component was told it is created: the GUI pass calls it from now on.</summary>
    public void Created(Component c)
    {
        dirty = true;
        if ((c.phases & Phases.Gui) != 0) Gui.Add(c);
    }

    /// <summary>A component waiting for its first frame may be able to have it now.</summary>
    public void MaybeReady() => firstFrameMaybeReady = true;

    /// <summary>Components were destroyed: they leave every list at the next <see cref="Compact"/>.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>
    /// Gives their first frame to the components waiting that can run now, and puts them in the walks.
    /// Set-ups may create further components; those are set up in the same pass.
    /// </summary>
    public void RunFirstFrames()
    {
        if (!firstFrameMaybeReady) return;
        firstFrameMaybeReady = false;
        int round = 0;
        for (; round < 16 && firstFramePending.Count > 0; round++)
        {
            firstFrameWalk.Clear();
            firstFrameWalk.AddRange(firstFramePending);
            firstFramePending.Clear();
            bool any = false;
            foreach (var c in firstFrameWalk)
            {
                if (c.destroyed) continue;
                if (!c.createdCalled || !c.IsActiveAndEnabled) { firstFramePending.Add(c); continue; }
                c.firstFrameDone = true;
                Join(c);
                any = true;
                host.Call(c, static x => x.OnFirstFrame());
            }
            if (!any) break;
        }
        // Stopped with rounds left to do: carried on next frame.
        if (round == 16) firstFrameMaybeReady = true;
    }

    /// <summary>Drops the destroyed components from every list; true when there were any to drop.</summary>
    public bool Compact()
    {
        if (!dirty) return false;
        dirty = false;
        All.RemoveAll(static c => c.destroyed);
        firstFramePending.RemoveAll(static c => c.destroyed);
        PhysicsStep.RemoveAll(static c => c.destroyed);
        Frame.RemoveAll(static c => c.destroyed);
        AfterFrame.RemoveAll(static c => c.destroyed);
        Paused.RemoveAll(static c => c.destroyed);
        Focus.RemoveAll(static c => c.destroyed);
        Gui.RemoveAll(static c => c.destroyed);
        physicsStepTotal = frameTotal = afterFrameTotal = 0;
        foreach (var c in All)
        {
            if ((c.phases & Phases.PhysicsStep) != 0) physicsStepTotal++;
            if ((c.phases & Phases.Frame) != 0) frameTotal++;
            if ((c.phases & Phases.AfterFrame) != 0) afterFrameTotal++;
        }
        return true;
    }

    /// <summary>
    /// Calls one phase's callback on the components of its list, in creation order. Those that join
    /// the list during the walk are called when they come after the one being called, as they would
    /// be in a walk over every component. A failing component is logged and the walk goes on with the next one.
    /// </summary>
    public void Walk(List<Component> list, Phases phase)
    {
        walking = list;
        walkNext = 0;
        Component? current = null;
        while (true)
        {
            // One protected region for the whole walk rather than one per call.
            try
            {
                while (walkNext < list.Count)
                {
                    MemoryPrefetch.Ahead(list, walkNext);
                    var c = current = list[walkNext++];
                    // The list holds only what can run now: a component leaves it as it is hidden,
                    // switched off or destroyed, even by the one called before it.
                    Debug.Assert(c.enabledCallbackState && !c.destroyed);
                    if (phase == Phases.Frame) c.OnFrame();
                    else if (phase == Phases.PhysicsStep) c.OnPhysicsStep();
                    else c.OnAfterFrame();
                }
                walking = null;
                return;
            }
            catch (Exception e) when (!rethrow)
            {
                log.Write($"error in {current!.GetType().Name} on {current.owner?.Name}", e);
            }
        }
    }

    /// <summary>The index of the first component made after <paramref name="order"/>.</summary>
    private static int IndexAfter(List<Component> list, long order)
    {
        int a = 0, b = list.Count;
        while (a < b)
        {
            int m = (a + b) >>> 1;
            if (list[m].creationOrder <= order) a = m + 1; else b = m;
        }
        return a;
    }

    /// <summary>The component can run now: it joins the walks of the phases its type overrides.</summary>
    public void Join(Component c)
    {
        var p = c.phases;
        if ((p & Phases.PhysicsStep) != 0) Join(PhysicsStep, c);
        if ((p & Phases.Frame) != 0) Join(Frame, c);
        if ((p & Phases.AfterFrame) != 0) Join(AfterFrame, c);
    }

    /// <summary>The component was hidden, switched off or destroyed: it leaves the walks.</summary>
    public void Leave(Component c)
    {
        var p = c.phases;
        if ((p & Phases.PhysicsStep) != 0) Leave(PhysicsStep, c);
        if ((p & Phases.Frame) != 0) Leave(Frame, c);
        if ((p & Phases.AfterFrame) != 0) Leave(AfterFrame, c);
    }

    private void Join(List<Component> list, Component c)
    {
        int at = IndexAfter(list, c.creationOrder - 1);
        if (at < list.Count && list[at] == c) return;
        list.Insert(at, c);
        // One made before the one being called was passed already: it runs from the next walk.
        if (list == walking && at < walkNext) walkNext++;
    }

    private void Leave(List<Component> list, Component c)
    {
        int at = IndexAfter(list, c.creationOrder - 1);
        if (at >= list.Count || list[at] != c) return;
        list.RemoveAt(at);
        if (list == walking && at < walkNext) walkNext--;
    }
}
