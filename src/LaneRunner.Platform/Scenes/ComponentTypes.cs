using System.Collections.Concurrent;
using System.ComponentModel;

namespace LaneRunner.Platform.Scenes;

/// <summary>A component's parameterless method, reachable by its name.</summary>
public readonly record struct NamedMethod(string Name, Action<Component> Call);

/// <summary>The callbacks a component type overrides, so the frame walks only those that do something in a phase.</summary>
[Flags]
internal enum Phases
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
    Gui = 8,
    AppPaused = 16,
    FocusChanged = 32,
    All = PhysicsStep | Frame | AfterFrame | Gui | AppPaused | FocusChanged,
}

/// <summary>
/// What the engine knows of each component type without reflection: the callbacks it overrides,
/// its methods by name, how to re-point its reference fields in a copy and how to fill the
/// collaborators it declares (<see cref="NeedsAttribute"/>). Each assembly's table is
/// generated at build time and registers itself when the assembly loads, one entry per declared
/// type; a type's answer combines its own entry with its base types'.
/// </summary>
public static class ComponentTypes
{
    private sealed record Entry(string[]? Overrides, NamedMethod[]? Methods, Action<Component, CopyMap>? Remap, Action<Component, Wiring>? Wire);

    internal sealed class Info
    {
        public Phases Phases;
        public readonly Dictionary<string, Action<Component>> Methods = new(StringComparer.Ordinal);
        public Action<Component, CopyMap>[] Remaps = [];
        public Action<Component, Wiring>[] Wires = [];
        public bool Registered;
    }

    private static readonly ConcurrentDictionary<Type, Entry> entries = new();
    private static readonly ConcurrentDictionary<Type, Info> resolved = new();
    private static readonly ConcurrentDictionary<Type, Action> initialisers = new();

    /// <summary>Called by the generated tables only, for a type with statics of its own: runs its static initialiser.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void RegisterStatics(Type type, Action initialise) => initialisers[type] = initialise;

    /// <summary>Called by the generated tables only.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type type, string[]? overrides, NamedMethod[]? methods, Action<Component, CopyMap>? remap,
        Action<Component, Wiring>? wire = null)
    {
        entries[type] = new Entry(overrides, methods, remap, wire);
        resolved.Clear();
    }

    internal static Info Of(Type type)
    {
        if (resolved.TryGetValue(type, out var info)) return info;
        return resolved.GetOrAdd(type, Resolve);
    }

    private static Info Resolve(Type type)
    {
        var info = new Info();
        var remaps = new List<Action<Component, CopyMap>>();
        var wires = new List<Action<Component, Wiring>>();
        bool any = false;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // The type's statics (animation keys, names) are set up now, as its first component is
            // made with the scene, rather than at the first use of one in the middle of a run: the
            // first run of a type's initialiser costs that frame an allocation.
            if (initialisers.TryGetValue(t, out var initialise)) initialise();
            if (!entries.TryGetValue(t, out var e))
            {
                // A type built without the table: walk it in every phase rather than miss a callback.
                info.Phases = Phases.All;
                continue;
            }
            any = true;
            if (e.Overrides != null)
                foreach (var name in e.Overrides) info.Phases |= PhaseOf(name);
            if (e.Methods != null)
                foreach (var m in e.Methods) info.Methods.TryAdd(m.Name, m.Call); // the most derived wins
            if (e.Remap != null) remaps.Add(e.Remap);
            if (e.Wire != null) wires.Add(e.Wire);
        }
        info.Registered = any;
        info.Remaps = remaps.ToArray();
        // A base type's collaborators first, as its constructor would come first.
        wires.Reverse();
        info.Wires = wires.ToArray();
        return info;
    }

    private static Phases PhaseOf(string callback) => callback switch
    {
        nameof(Component.OnPhysicsStep) => Phases.PhysicsStep,
        nameof(Component.OnFrame) => Phases.Frame,
        nameof(Component.OnAfterFrame) => Phases.AfterFrame,
        nameof(Component.OnGui) => Phases.Gui,
        nameof(Component.OnAppPaused) => Phases.AppPaused,
        nameof(Component.OnFocusChanged) => Phases.FocusChanged,
        _ => Phases.None,
    };

    /// <summary>The parameterless method of this name on the type or its bases, or null.</summary>
    internal static Action<Component>? Method(Type type, string name) =>
        Of(type).Methods.TryGetValue(name, out var call) ? call : null;
}

/// <summary>Originals to copies while a tree is copied; the generated tables call it for each reference field.</summary>
public sealed class CopyMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object or component of the copied tree, a fresh array for an array, else the value itself.</summary>
    public object? Map(object? value)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var m)) return m;
        if (value is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (copy.Rank == 1 && value is object?[] refs)
                for (int i = 0; i < refs.Length; i++) ((object?[])copy)[i] = Element(refs[i]);
            return copy;
        }
        return value;
    }

    /// <summary>A fresh array, so copies never share one; its elements pointed at the copies.</summary>
    public T[]? CopyArray<T>(T[]? value)
    {
        if (value == null) return null;
        var copy = (T[])value.Clone();
        if (!typeof(T).IsValueType)
            for (int i = 0; i < copy.Length; i++) copy[i] = (T)Element(copy[i])!;
        return copy;
    }

    /// <summary>A fresh list, so copies never share one; its elements pointed at the copies.</summary>
    public List<T>? CopyList<T>(List<T>? value)
    {
        if (value == null) return null;
        var copy = new List<T>(value.Count);
        bool refs = !typeof(T).IsValueType;
        foreach (var e in value) copy.Add(refs ? (T)Element(e)! : e);
        return copy;
    }

    /// <summary>For fields typed as a sequence interface: lists and arrays are copied, anything else kept.</summary>
    public object? CopySequence<T>(object? value) => value switch
    {
        List<T> list => CopyList(list),
        T[] arr => CopyArray(arr),
        _ => Map(value),
    };

    private object? Element(object? e) => e != null && map.TryGetValue(e, out var m) ? m : e;
}
