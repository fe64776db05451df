using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Platform;

/// <summary>What a host is made with. Everything has a headless default.</summary>
public sealed class HostOptions
{
    public IFrameTimeSource FrameTime { get; init; } = new ManualFrameTime();
    public IPlatformBackend? Backend { get; init; }
    public AppFolders? Folders { get; init; }
    public int? Seed { get; init; }
    public TraceWriter? Trace { get; init; }
    /// <summary>The local date-time the game sees; by default the start-up time plus unscaled time.</summary>
    public Func<DateTime>? LocalNow { get; init; }
    /// <summary>Write log lines to standard error too.</summary>
    public bool LogToStandardError { get; init; }
    /// <summary>Let exceptions from components escape (tests) instead of logging them and going on (players).</summary>
    public bool RethrowComponentErrors { get; init; }
}

/// <summary>
/// One game instance: the clock, the scenes, the queues and the platform services. Hosts share no
/// state, so tests can run several side by side. <see cref="RunFrame"/> runs one frame in the order
/// written on <see cref="Component"/>.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    private readonly List<Component> components = new(1024);
    private readonly List<Component> pausedWalk = new(16);
    private readonly List<Component> focusWalk = new(16);
    private readonly List<Component> firstFramePending = new(256);
    private readonly List<Component> firstFrameWalk = new(256);
    // Set when a component may have become ready for its first frame (made, shown or enabled), so
    // the pending ones, mostly parts of hidden objects, are not walked in frames where none can be.
    private bool firstFrameMaybeReady;
    private readonly List<(Component C, bool Enabled)> batch = new(256);
    private readonly List<SceneObject> destroyAtEnd = new(32);
    private readonly List<Component> guiComponents = new(4);
    private readonly IFrameTimeSource frameTime;
    private readonly Func<DateTime> localNow;
    private readonly bool rethrow;
    private int batchDepth;
    private long nextCreationOrder;
    private long nextObjectId;
    private float fixedAccumulator;
    private bool componentsDirty;

    public const int MaxFixedStepsPerFrame = 5;

    // The host that the game's static singleton fields resolve against. Async-local, not one global,
    // so that hosts on different test threads each see their own; it flows into the threads a host
    // starts (the ad network's events). Set when a host is made and at the start of each frame.
    private static readonly AsyncLocal<GameHost?> current = new();

    /// <summary>The host running a frame on this flow, or the last one made or run on it.</summary>
    public static GameHost? Current => current.Value;

    /// <summary>Makes this the <see cref="Current"/> host of the calling flow.</summary>
    public void MakeCurrent()
    {
        // Only a change allocates, so steady frames stay free.
        if (current.Value != this) current.Value = this;
    }

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        MakeCurrent();
        frameTime = options.FrameTime;
        rethrow = options.RethrowComponentErrors;
        Backend = options.Backend ?? new HeadlessBackend();
        Folders = options.Folders ?? AppFolders.ForUser(AppFolders.DefaultAppName);
        Trace = options.Trace;
        Log = new GameLog(Folders, Trace, options.LogToStandardError) { Problems = StorageProblems };
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        if (!rethrow) Scheduler.Failed = (c, e) => Log.Write($"error in a delayed call or routine of {c.GetType().Name} on {c.owner?.Name}: {e}");
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
        Settings = new SettingsStore(Path.Combine(Folders.SettingsDir, SettingsStore.FileName), Log, Folders.Files) { Problems = StorageProblems };
        MainThread = new MainThreadQueue();
        Audio = new AudioSystem(this, Backend.Audio);
        Ui = new UiSystem(this);
        Rendering = new RenderGlobals();
        Animation = new AnimationSystem();
        var start = DateTime.Now;
        localNow = options.LocalNow ?? (() => start.AddSeconds(Clock.UnscaledTime));
        Scenes.SceneActivated += s => Trace?.Scene(Clock.FrameCount, s.Index);
        Log.Frame = () => Clock.FrameCount;
    }

    public IPlatformBackend Backend { get; }
    public AppFolders Folders { get; }
    public GameLog Log { get; }
    public TraceWriter? Trace { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>This host's physics layers; nothing is named but the default until the game names its own.</summary>
    public Layers Layers { get; } = new();
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    /// <summary>The one shared random generator. Tests may swap it for a scripted one.</summary>
    public GameRandom Random { get; set; }
    public SettingsStore Settings { get; }
    /// <summary>Files of the game that could not be read or written, for the player to be told.</summary>
    public StorageProblems StorageProblems { get; } = new();
    public MainThreadQueue MainThread { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public RenderGlobals Rendering { get; }
    public AnimationSystem Animation { get; }
    /// <summary>
    /// The game's services and singletons, and the platform services (ads, game services) that the
    /// program wires in. Those that tick do so after input, right before the main-thread queue is drained.
    /// </summary>
    public HostServices Services { get; } = new();

    /// <summary>The game asked to end; the frame loop stops after this frame and saves on its way out.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The local wall-clock date-time (the gift timer's clock).</summary>
    public DateTime LocalNow => localNow();

    public int LiveObjectCount { get; private set; }

    // ----- objects -----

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
        components.Add(c);
        var p = c.phases;
        if ((p & Phases.AppPaused) != 0) pausedWalk.Add(c);
        if ((p & Phases.FocusChanged) != 0) focusWalk.Add(c);
        firstFramePending.Add(c);
        firstFrameMaybeReady = true;
        if (batchDepth > 0) { batch.Add((c, false)); return; }
        Created(c);
    }

    private void Created(Component c)
    {
        if (c.destroyed || c.createdCalled) return;
        c.createdCalled = true;
        firstFrameMaybeReady = true;
        Call(c, static x => x.OnCreated());
        if (c.destroyed) return;
        if (c.IsActiveAndEnabled && !c.enabledCallbackState)
        {
            c.enabledCallbackState = true;
            Call(c, static x => x.OnEnabled());
        }
        componentsDirty = true;
        if ((c.phases & Phases.Gui) != 0) guiComponents.Add(c);
    }

    /// <summary>Objects and components added inside a batch get their created and enabled calls when the batch ends, so builders can wire fields first.</summary>
    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Created calls may add more components (outside any batch now, so they run at once).
        var items = batch.ToArray();
        batch.Clear();
        foreach (var (c, _) in items) Created(c);
    }

    /// <summary>Runs <paramref name="build"/> with created and enabled calls held until it returns.</summary>
    public void Build(Action build)
    {
        BeginBatch();
        try { build(); }
        finally { EndBatch(); }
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
        componentsDirty = true;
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
            if (c.firstFrameDone) LeaveWalks(c);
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
        if (want && !c.firstFrameDone) firstFrameMaybeReady = true;
        if (c.firstFrameDone)
        {
            if (want) JoinWalks(c);
            else LeaveWalks(c);
        }
        if (want) Call(c, static x => x.OnEnabled());
        else Call(c, static x => x.OnDisabled());
    }

    // ----- finding -----

    /// <summary>The first component of this type in the loaded scenes, active ones first.</summary>
    public T? FindComponent<T>() where T : class
    {
        T? inactive = null;
        foreach (var c in components)
        {
            if (c.destroyed || c is not T t) continue;
            if (c.IsActiveAndEnabled) return t;
            inactive ??= t;
        }
        return inactive;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var c in components)
        {
            var o = c.owner!;
            if (!c.destroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var s in Scenes.Loaded)
            foreach (var r in s.roots)
            {
                var f = FindActive(r, name);
                if (f != null) return f;
            }
        foreach (var r in Scenes.Persistent.roots)
        {
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.activeSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    // ----- app events -----

    public void RaiseAppPaused(bool paused) => Broadcast(pausedWalk, paused, static (c, v) => c.OnAppPaused((bool)v!));
    public void RaiseFocusChanged(bool hasFocus) => Broadcast(focusWalk, hasFocus, static (c, v) => c.OnFocusChanged((bool)v!));

    private static readonly object BoxedTrue = true, BoxedFalse = false;

    private void Broadcast(List<Component> list, bool value, Action<Component, object?> call)
    {
        object boxed = value ? BoxedTrue : BoxedFalse;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled) Guard(c, call, boxed);
        }
    }

    // ----- the frame -----

    private float buildSeconds;
    private int excusedFrames;

    public void RunFrame()
    {
        MakeCurrent();
        var tap = InputTap;
        bool stepOnly = tap != null && tap.StepOnly;
        Clock.Advance(tap != null && tap.FrameTime is float recorded ? recorded : frameTime.NextFrameTime(), buildSeconds);
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try { RunFrameParts(tap, stepOnly); }
        finally
        {
            buildSeconds = excusedFrames > 0 ? (float)System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalSeconds : 0;
            if (excusedFrames > 0) excusedFrames--;
        }
    }

    private void RunFrameParts(IInputTap? tap, bool stepOnly)
    {
        // Input.
        Input.BeginFrame();
        // A frame that only steps (a replay run ahead) takes no live input: the window's keys
        // are told once a drawn frame, and would be read twice.
        if (!stepOnly)
        {
            Backend.PollInput(this, Input);
            InputScript?.Apply(this, Clock.FrameCount);
            Ui.HandlePointer();
            Ui.HandleNavigation();
        }
        // Back from a sleep: as if the app had been paused and resumed, so a run waits on its pause panel.
        if (Clock.Stalled)
        {
            RaiseAppPaused(true);
            RaiseAppPaused(false);
        }
        tap?.AfterInput(this);
        Services.Tick();
        MainThread.Drain();

        // Scene activation, then first-frame set-ups.
        int sceneBefore = Scenes.ActiveSceneIndex;
        Scenes.ProcessPending();
        RunFirstFrames();
        // A new scene's frame and the next (its first drawing makes its meshes) take long on the game's own work:
        // that time is never taken for a sleep of the machine.
        if (Scenes.ActiveSceneIndex != sceneBefore) excusedFrames = 2;

        // Fixed steps.
        fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= GameClock.FixedStep - 1e-6f)
        {
            if (steps == MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            fixedAccumulator -= GameClock.FixedStep;
            steps++;
            Walk(physicsWalk, Phases.PhysicsStep);
            Physics.Step(GameClock.FixedStep);
        }

        // Per-frame updates.
        Walk(frameWalk, Phases.Frame);

        // Delayed calls and routines, then animation.
        try { Scheduler.RunDue(); }
        catch (Exception e) when (!rethrow) { Log.Write("error in a timed routine or delayed call", e); }
        Animation.Update(this, Clock.DeltaTime);

        // After-all updates.
        Walk(afterFrameWalk, Phases.AfterFrame);

        // End-of-frame destroys.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, due) = delayedDestroys[i];
            if (o.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Clock.Time + 1e-9 >= due) { delayedDestroys.RemoveAt(i); Destroy(o); }
        }
        for (int i = 0; i < destroyAtEnd.Count; i++) DestroyNow(destroyAtEnd[i]);
        destroyAtEnd.Clear();
        Compact();
        Settings.FlushIfChanged();

        // Drawing and audio.
        Ui.Layout();
        Ui.BeginGui();
        for (int i = 0; i < guiComponents.Count; i++)
        {
            var g = guiComponents[i];
            if (g.IsActiveAndEnabled) Call(g, static x => x.OnGui(x.Host.Ui.Gui));
        }
        if (!stepOnly) Backend.Render(this);
        Audio.Update(Clock.UnscaledDeltaTime);
        Trace?.MaybeState(this);
        FrameEnded?.Invoke();
    }

    /// <summary>Records or replays the input the game sees, each frame after the UI has taken its part (see <see cref="IInputTap"/>).</summary>
    public IInputTap? InputTap { get; set; }

    /// <summary>What the fixed steps have not yet used of the frame times; a replay starts from the recorded value.</summary>
    public float FixedAccumulator
    {
        get => fixedAccumulator;
        set => fixedAccumulator = value is >= 0 and < GameClock.FixedStep ? value : 0;
    }

    /// <summary>Scripted input events, applied right after the backend's input each frame.</summary>
    public IInputScript? InputScript { get; set; }

    /// <summary>Raised at the very end of each frame.</summary>
    public event Action? FrameEnded;

    private void RunFirstFrames()
    {
        if (!firstFrameMaybeReady) return;
        firstFrameMaybeReady = false;
        // Set-ups may create further components; those are set up in the same pass.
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
                JoinWalks(c);
                any = true;
                Call(c, static x => x.OnFirstFrame());
            }
            if (!any) break;
        }
        // Stopped with rounds left to do: carried on next frame.
        if (round == 16) firstFrameMaybeReady = true;
    }

    private void Compact()
    {
        if (!componentsDirty) return;
        componentsDirty = false;
        components.RemoveAll(static c => c.destroyed);
        firstFramePending.RemoveAll(static c => c.destroyed);
        physicsWalk.RemoveAll(static c => c.destroyed);
        frameWalk.RemoveAll(static c => c.destroyed);
        afterFrameWalk.RemoveAll(static c => c.destroyed);
        pausedWalk.RemoveAll(static c => c.destroyed);
        focusWalk.RemoveAll(static c => c.destroyed);
        guiComponents.RemoveAll(static c => c.destroyed);
        Ui.Refresh(components);
        Animation.Refresh(components);
        Audio.Refresh(components);
        Rendering.Refresh(components);
    }

    private void Call(Component c, Action<Component> action)
    {
        // A component made, switched or destroyed outside a frame (by a test, a tool, a builder of
        // another host) still sees its own host's singletons while its callback runs.
        var outer = current.Value;
        if (outer != this) current.Value = this;
        try
        {
            if (rethrow) { action(c); return; }
            try { action(c); }
            catch (Exception e) { Log.Write($"error in {c.GetType().Name} on {c.owner?.Name}", e); }
        }
        finally
        {
            if (outer != this) current.Value = outer;
        }
    }

    internal void Guard(Component c, Action<Component, object?> action, object? arg)
    {
        if (rethrow) { action(c, arg); return; }
        try { action(c, arg); }
        catch (Exception e) { Log.Write($"error in {c.GetType().Name} on {c.owner?.Name}", e); }
    }

    public void Dispose()
    {
        Settings.FlushIfChanged();
        Services.Dispose();
        Log.Dispose();
        if (current.Value == this) current.Value = null;
    }
}
