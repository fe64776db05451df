using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform;

/// <summary>
/// The host's walks: the per-phase lists of the components that can run now, how a component joins
/// and leaves them (also during a walk), and the walk itself with its memory prefetching.
/// </summary>
public sealed partial class GameHost
{
    // One list per phase, of only the components whose type overrides that callback and that can run
    // now (set up, enabled and shown), in creation order. A component joins when it is set up or
    // shown again and leaves when hidden or destroyed, so hidden parts cost the walks nothing.
    private readonly List<Component> physicsWalk = new(64);
    private readonly List<Component> frameWalk = new(256);
    private readonly List<Component> afterFrameWalk = new(32);
    // The list being walked and the index of the next one to call there, kept right as components
    // join or leave it during the walk.
    private List<Component>? walking;
    private int walkNext;

    /// <summary>
    /// Calls one phase's callback on the components of its list, in creation order. Those that join
    /// the list during the walk are called when they come after the one being called, as they would
    /// be in a walk over every component. A failing component is logged and the walk goes on with the next one.
    /// </summary>
    private void Walk(List<Component> list, Phases phase)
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
                    FetchAhead(list, walkNext);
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
                Log.Write($"error in {current!.GetType().Name} on {current.owner?.Name}", e);
            }
        }
    }

    // How far ahead of the call a walk asks for a component's memory, and for its object's transform:
    // the object is found through the component, which has been asked for 8 calls earlier by then.
    private const int ComponentAhead = 16, ObjectAhead = 8;

    /// <summary>
    /// Asks the processor for the memory of the components a few calls ahead, and of their objects'
    /// transforms. They lie wherever the heap put them, and in a large scene the processor does not
    /// guess where the next one is: a walk would wait on memory at each call. Only a hint: the
    /// addresses are never read through here, and one that the collector has moved since costs nothing.
    /// </summary>
    private static unsafe void FetchAhead(List<Component> list, int next)
    {
        if (!Sse.IsSupported) return;
        int count = list.Count;
        if (next + ComponentAhead < count)
        {
            var far = list[next + ComponentAhead];
            Sse.Prefetch0((void*)Unsafe.As<Component, nint>(ref far));
        }
        if (next + ObjectAhead < count && list[next + ObjectAhead].owner is { } o)
            Sse.Prefetch0(Unsafe.AsPointer(ref o.TransformFields));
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

    private void JoinWalks(Component c)
    {
        var p = c.phases;
        if ((p & Phases.PhysicsStep) != 0) Join(physicsWalk, c);
        if ((p & Phases.Frame) != 0) Join(frameWalk, c);
        if ((p & Phases.AfterFrame) != 0) Join(afterFrameWalk, c);
    }

    private void LeaveWalks(Component c)
    {
        var p = c.phases;
        if ((p & Phases.PhysicsStep) != 0) Leave(physicsWalk, c);
        if ((p & Phases.Frame) != 0) Leave(frameWalk, c);
        if ((p & Phases.AfterFrame) != 0) Leave(afterFrameWalk, c);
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
