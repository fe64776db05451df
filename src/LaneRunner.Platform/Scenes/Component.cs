using System.Diagnostics.CodeAnalysis;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Platform.Scenes;

/// <summary>What becomes of a later copy of a component its host keeps one of (<see cref="Component.KeepFirstCopy{T}"/>).</summary>
public enum LaterCopy
{
    /// <summary>Destroyed at the end of the frame: its own set-up may still run before then.</summary>
    DestroyAtFrameEnd,
    /// <summary>Destroyed at once: nothing of it may run.</summary>
    DestroyNow,
}

/// <summary>
/// A behaviour attached to a scene object. The host calls the virtual methods below; each frame
/// runs in this order, all of it in <see cref="GameHost.RunFrame"/>:
/// <list type="number">
/// <item>input (keys, touches, scripted events, button clicks, app pause and focus events), then
///   the host's ticking services (<see cref="Services.IHostService"/>), then work queued from other threads;</item>
/// <item>pending scene activation (the old scene's objects are destroyed, the new scene is built);</item>
/// <item><see cref="OnFirstFrame"/> for every enabled component that has not had it yet, in creation
///   order, including those created by other first-frame set-ups;</item>
/// <item>fixed physics steps (0.02 s each, as many as scaled time allows, at most a few):
///   <see cref="OnPhysicsStep"/>, rigid-body integration, then <see cref="OnTriggerContact"/>;</item>
/// <item><see cref="OnFrame"/>;</item>
/// <item>delayed calls and timed routines that are due (only while the time scale is above 0),
///   then animation controllers;</item>
/// <item><see cref="OnAfterFrame"/>;</item>
/// <item>end-of-frame destroys;</item>
/// <item>drawing (3D, UI, <see cref="OnGui"/>, overlays), then audio.</item>
/// </list>
/// Components created or shown during a phase join the walks from the next phase that starts
/// after them (each walk covers the components that existed when it began); objects destroyed
/// during a walk are skipped from then on. A phase walks only the components whose type overrides
/// its callback.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    // The owner's host, kept beside the component's own fields: a component's frame reads the clock
    // through it, and the owner's fields lie in other cache lines.
    internal GameHost? host;
    internal bool enabledSelf = true;
    internal bool createdCalled;
    internal bool firstFrameDone;
    internal bool enabledCallbackState; // whether OnEnabled was the last of enabled/disabled delivered
    internal bool destroyed;
    internal long creationOrder;
    internal Phases phases = Phases.All;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached.");

    public GameHost Host => host ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>Game clock: frame time is already multiplied by the time scale.</summary>
    public GameClock Time => Host.Clock;
    public InputState Input => Host.Input;
    public GameRandom Random => Host.Random;

    public bool IsDestroyed => destroyed;

    /// <summary>Whether this component itself is switched on; it runs only when its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            owner?.watcher?.ShownOrHidden(owner);
            owner?.Host.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !destroyed && enabledSelf && owner != null && owner.ActiveInHierarchy;

    // ----- callbacks -----
    /// <summary>Right after the component is added (after the whole scene or copy is built, when it is part of one).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>
    /// The rule for a component its host keeps one of (a service of the host, read through a static
    /// field): the first copy is kept and registered as the host's <typeparamref name="T"/>; a later
    /// copy, while the first lives, is destroyed, at the end of the frame or at once as the service
    /// chooses, and false is returned. Called from <see cref="OnCreated"/>.
    /// </summary>
    protected bool KeepFirstCopy<T>(LaterCopy later) where T : class
    {
        if (this is not T self) throw new InvalidOperationException(GetType().Name + " is not a " + typeof(T).Name);
        if (Host.Services.Offer(self)) return true;
        if (later == LaterCopy.DestroyNow) Host.DestroyNow(SceneObject);
        else Host.Destroy(SceneObject);
        return false;
    }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, before the component's first <see cref="OnFrame"/>.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerContact(Physics.BoxCollider other) { }
    protected internal virtual void OnAppPaused(bool paused) { }
    protected internal virtual void OnFocusChanged(bool hasFocus) { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnGui(ImmediateGui gui) { }
    /// <summary>After this component was made as a copy of a template's component; deep-copy private state here.</summary>
    protected internal virtual void OnCopied() { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    // ----- conveniences -----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();

    /// <summary>Calls this component's own parameterless method <paramref name="methodName"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void CallLater(string methodName, float delaySeconds) => Host.Scheduler.CallLater(this, methodName, delaySeconds);

    /// <summary>Starts a timed routine; its first step runs at once.</summary>
    public void StartRoutine(string name, IEnumerator<Wait> routine) => Host.Scheduler.StartRoutine(this, name, routine);
    public void StopRoutine(string name) => Host.Scheduler.StopRoutine(this, name);

    public T? FindComponent<T>() where T : class => Host.FindComponent<T>();

    public void Log(string line) => Host.Log.Write(line);

    public override string ToString() => $"{GetType().Name} on {owner?.Name ?? "(detached)"}";
}

public static class Liveness
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this Component? c) => c is not null && !c.destroyed && c.owner is { IsDestroyed: false };
    public static bool Alive([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;
}
