using System.ComponentModel;
using System.Text;

namespace LaneRunner.Platform.Scenes;

/// <summary>
/// A collaborator the component cannot do without. The field is filled when the component is
/// wired (the end of the batch that made it, or at once outside one), before its
/// <see cref="Component.OnCreated"/>: by the value a builder already put there, else by the host's
/// service of the field's type, else by the first component of that type in the loaded scenes.
/// When none is there, wiring fails with a <see cref="WiringException"/> naming the component, the
/// field's type and the scene, rather than leaving a null for a later frame to trip over.
/// Declare the field non-nullable (<c>[Needs] private GameManager gm = null!;</c>); the generated
/// table does the filling, and refuses a nullable, static or read-only field at build time.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class NeedsAttribute : Attribute;

/// <summary>
/// A collaborator the component uses when it is there: filled the same way as a
/// <see cref="NeedsAttribute"/> field, and left null when none is found. Declare the field nullable.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class OptionalAttribute : Attribute;

/// <summary>One needed collaborator that wiring did not find.</summary>
public sealed record MissingNeed(Type Component, string ObjectName, string Field, Type Needed, string Scene)
{
    public override string ToString() =>
        $"{Component.Name} on '{ObjectName}' in scene '{Scene}' needs {Needed.Name} (its field '{Field}'): the host offers none and no loaded scene has one";
}

/// <summary>
/// Components were wired without a collaborator they declared with <see cref="NeedsAttribute"/>.
/// Thrown where the scene, the copy or the component was made; none of the batch's components
/// were set up.
/// </summary>
public sealed class WiringException : InvalidOperationException
{
    public WiringException(IReadOnlyList<MissingNeed> missing) : base(Describe(missing)) => Missing = missing;

    public IReadOnlyList<MissingNeed> Missing { get; }

    private static string Describe(IReadOnlyList<MissingNeed> missing)
    {
        if (missing.Count == 1) return missing[0].ToString();
        var sb = new StringBuilder(missing.Count + " needed collaborators are missing:");
        foreach (var m in missing) sb.Append("\n  ").Append(m);
        return sb.ToString();
    }
}

/// <summary>
/// Fills the declared collaborators of the components being wired; the generated tables call it
/// for each <see cref="NeedsAttribute"/> and <see cref="OptionalAttribute"/> field. One a host,
/// allocating nothing unless something is missing.
/// </summary>
public sealed class Wiring
{
    private readonly GameHost host;
    private List<MissingNeed>? missing;

    internal Wiring(GameHost host) => this.host = host;

    /// <summary>Called by the generated tables only.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T Need<T>(Component who, T? current, string field) where T : class
    {
        var found = Find(current);
        if (found != null) return found;
        var o = who.owner;
        (missing ??= new()).Add(new MissingNeed(who.GetType(), o?.Name ?? "(detached)", field, typeof(T),
            o?.scene?.Name ?? host.Scenes.TargetScene.Name));
        return null!;
    }

    /// <summary>Called by the generated tables only.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T? Want<T>(T? current) where T : class => Find(current);

    private T? Find<T>(T? current) where T : class
    {
        if (IsLive(current)) return current;
        var service = host.Services.Get<T>();
        if (IsLive(service)) return service;
        return host.FindComponent<T>();
    }

    private static bool IsLive(object? value) => value is Component c ? c.Alive() : value != null;

    /// <summary>Wires one component; its own base types' fields too.</summary>
    internal void Wire(Component c)
    {
        var wires = ComponentTypes.Of(c.GetType()).Wires;
        for (int i = 0; i < wires.Length; i++) wires[i](c, this);
    }

    /// <summary>Forgets what is missing, for a batch whose builder already failed.</summary>
    internal void Forget() => missing = null;

    /// <summary>Throws for what the components wired since the last call lacked, and forgets it.</summary>
    internal void ThrowIfMissing()
    {
        if (missing is not { Count: > 0 } m) return;
        missing = null;
        throw new WiringException(m);
    }
}
