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

/// <summary>
/// One game instance: the clock, the scenes, the queues and the platform services. Hosts share no
/// state, so tests can run several side by side. <see cref="RunFrame"/> runs one frame in the order
/// written on <see cref="Component"/>.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    // Which components each phase walks; the objects' and the frame's parts are in the files beside this one.
    private readonly ComponentWalks walks;
    private readonly Func<DateTime> localNow;
    private readonly bool rethrow;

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
        walks = new ComponentWalks(this, Log, rethrow);
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        if (!rethrow) Scheduler.Failed = (c, e) => Log.Write($"error in a delayed call or routine of {c.GetType().Name} on {c.owner?.Name}: {e}");
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
        FileWriter = new FileWriter(Log);
        Settings = new SettingsStore(Path.Combine(Folders.SettingsDir, SettingsStore.FileName), Log, Folders.Files) { Problems = StorageProblems, Writer = FileWriter };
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

    /// <summary>Writes the small files off the main thread (see <see cref="FileWriter"/>).</summary>
    public FileWriter FileWriter { get; }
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

    // ----- finding -----

    /// <summary>The first component of this type in the loaded scenes, active ones first.</summary>
    public T? FindComponent<T>() where T : class
    {
        T? inactive = null;
        foreach (var c in walks.All)
        {
            if (c.destroyed || c is not T t) continue;
            if (c.IsActiveAndEnabled) return t;
            inactive ??= t;
        }
        return inactive;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var c in walks.All)
            if (!c.destroyed && c is T t) into.Add(t);
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var c in walks.All)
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

    public void RaiseAppPaused(bool paused) => Broadcast(walks.Paused, paused, static (c, v) => c.OnAppPaused((bool)v!));
    public void RaiseFocusChanged(bool hasFocus) => Broadcast(walks.Focus, hasFocus, static (c, v) => c.OnFocusChanged((bool)v!));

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

    /// <summary>Writes what changed in the settings and waits for every file asked for (the settings, the achievements) to be written.</summary>
    public void FinishWrites()
    {
        Settings.FlushIfChanged();
        FileWriter.Flush();
    }

    public void Dispose()
    {
        FinishWrites();
        Services.Dispose();
        // A service that saves as it goes has written by now; the writer lets its thread go last.
        FileWriter.Dispose();
        Log.Dispose();
        if (current.Value == this) current.Value = null;
    }
}
