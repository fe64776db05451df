using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform;

/// <summary>
/// Asks the processor for the memory of the components a walk will call a few calls ahead, and of
/// their objects' transforms. They lie wherever the heap put them, and in a large scene the
/// processor does not guess where the next one is: a walk would wait on memory at each call.
/// </summary>
internal static class MemoryPrefetch
{
    // How far ahead of the call a walk asks for a component's memory, and for its object's transform:
    // the object is found through the component, which has been asked for 8 calls earlier by then.
    private const int ComponentAhead = 16, ObjectAhead = 8;

    /// <summary>
    /// Hints the component <see cref="ComponentAhead"/> places after <paramref name="next"/> and the
    /// transform of the one <see cref="ObjectAhead"/> after it. Only a hint: the addresses are never
    /// read through here, and one that the collector has moved since costs nothing.
    /// </summary>
    public static unsafe void Ahead(List<Component> list, int next)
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
}
