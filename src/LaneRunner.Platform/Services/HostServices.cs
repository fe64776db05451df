using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Services;

/// <summary>A service that the host ticks once a frame, on unscaled time, and disposes with itself.</summary>
public interface IHostService : IDisposable
{
    void Tick();
}

/// <summary>
/// A host's services by type: registered once where the host is wired (the program, the persistent
/// scene's builder), resolved where needed. A lookup is an array index, so resolving every frame
/// costs nothing and allocates nothing.
/// </summary>
public sealed class HostServices : IDisposable
{
    private object?[] slots = new object?[16];
    private readonly List<IHostService> ticked = new(4);

    /// <summary>Registers the one service of type <typeparamref name="T"/>; a second, different one is a wiring fault.</summary>
    public void Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        var old = Get<T>();
        if (old != null && !ReferenceEquals(old, service))
            throw new InvalidOperationException($"a {typeof(T).Name} is already registered");
        Set(service);
    }

    /// <summary>Registers <paramref name="service"/> unless a live one is registered already; true when it was.</summary>
    public bool Offer<T>(T service) where T : class
    {
        var old = Get<T>();
        if (old != null && !ReferenceEquals(old, service) && !(old is Component c && !c.Alive())) return false;
        Set(service);
        return true;
    }

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    /// <summary>Puts <paramref name="service"/> in <typeparamref name="T"/>'s place, for services that change hands (a scene's own copy).</summary>
    public void Set<T>(T? service) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length)
        {
            if (service == null) return;
            Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        }
        if (slots[i] is IHostService oldTicked && !ReferenceEquals(oldTicked, service)) ticked.Remove(oldTicked);
        slots[i] = service;
        if (service is IHostService h && !ticked.Contains(h)) ticked.Add(h);
    }

    /// <summary>The registered <typeparamref name="T"/>, made and registered on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        var s = Get<T>();
        if (s == null) Set(s = new T());
        return s;
    }

    /// <summary>Ticks the per-frame services in the order they were registered.</summary>
    internal void Tick()
    {
        for (int i = 0; i < ticked.Count; i++) ticked[i].Tick();
    }

    public void Dispose()
    {
        for (int i = ticked.Count - 1; i >= 0; i--) ticked[i].Dispose();
        ticked.Clear();
    }

    // One index per service type for the whole process; the slots themselves belong to each host.
    private static int typeCount;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref typeCount) - 1;
    }
}
