using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Platform;

/// <summary>The host's frame: <see cref="RunFrame"/> runs its parts in the order written on <see cref="Component"/>.</summary>
public sealed partial class GameHost
{
    private readonly IFrameTimeSource frameTime;
    private float fixedAccumulator;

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
        FileWriter.Tell();

        // Scene activation, then first-frame set-ups.
        int sceneBefore = Scenes.ActiveSceneIndex;
        Scenes.ProcessPending();
        walks.RunFirstFrames();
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
            walks.Walk(walks.PhysicsStep, Phases.PhysicsStep);
            Physics.Step(GameClock.FixedStep);
        }

        // Per-frame updates.
        walks.Walk(walks.Frame, Phases.Frame);

        // Delayed calls and routines, then animation.
        try { Scheduler.RunDue(); }
        catch (Exception e) when (!rethrow) { Log.Write("error in a timed routine or delayed call", e); }
        Animation.Update(this, Clock.DeltaTime);

        // After-all updates.
        walks.Walk(walks.AfterFrame, Phases.AfterFrame);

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
        var gui = walks.Gui;
        for (int i = 0; i < gui.Count; i++)
        {
            var g = gui[i];
            if (g.IsActiveAndEnabled) Call(g, static x => x.OnGui(x.Host.Ui.Gui));
        }
        // A scene that came in this frame is drawn for the first time below, which builds its meshes
        // and has the driver compile what it draws with: whatever its loading left is let go first.
        if (Scenes.ActiveSceneIndex != sceneBefore) NewSceneReadyToDraw?.Invoke();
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

    /// <summary>Raised in the frame a scene becomes active, after its set-ups and updates, just before it is first drawn.</summary>
    public event Action? NewSceneReadyToDraw;

    private void Compact()
    {
        if (!walks.Compact()) return;
        var components = walks.All;
        Ui.Refresh(components);
        Animation.Refresh(components);
        Audio.Refresh(components);
        Rendering.Refresh(components);
    }

    internal void Call(Component c, Action<Component> action)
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
}
