using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Timing;

/// <summary>Delayed calls by method name and timed routines, both counted in game time.</summary>
public sealed class Scheduler
{
    private struct DelayedCall
    {
        public Component Target;
        public Action<Component> Action;
        public double Due;
    }

    private sealed class Routine
    {
        public Component Owner = null!;
        public string Name = "";
        public IEnumerator<Wait> Body = null!;
        public double ResumeAt;
        public long NotBeforeFrame;
        public bool Stopped;
    }

    private readonly GameClock clock;
    private readonly List<DelayedCall> calls = new(64);
    private readonly List<Routine> routines = new(64);
    // Routines made ahead, so that starting one mid-run allocates nothing until this many run at once.
    private readonly Stack<Routine> spare = new(64);
    // While the due calls are walked, a destroy leaves the list alone (the walk skips destroyed
    // targets) and only asks for a sweep once the walk is over.
    private bool walkingCalls;
    private bool sweepCalls;

    private const int RoutinesAhead = 32;

    internal Scheduler(GameClock clock)
    {
        this.clock = clock;
        for (int i = 0; i < RoutinesAhead; i++) spare.Push(new Routine());
    }

    /// <summary>
    /// Told of a delayed call or routine step that threw; the call is dropped and the routine
    /// stopped, and the rest of the frame's work goes on. Without it the error is rethrown
    /// (tests), with the queue left whole.
    /// </summary>
    public Action<Component, Exception>? Failed { get; set; }

    public int PendingCallCount => calls.Count;

    /// <summary>Looks up a parameterless instance method by name in the build-time table of the type; fails at once for an unknown name.</summary>
    internal static Action<Component> Resolve(Type type, string methodName) =>
        ComponentTypes.Method(type, methodName)
        ?? throw new ArgumentException($"{type.Name} has no parameterless method named \"{methodName}\".", nameof(methodName));

    public void CallLater(Component target, string methodName, float delaySeconds)
    {
        var action = Resolve(target.GetType(), methodName);
        calls.Add(new DelayedCall { Target = target, Action = action, Due = clock.Time + Math.Max(0, delaySeconds) });
    }

    public void StartRoutine(Component owner, string name, IEnumerator<Wait> body)
    {
        var r = spare.Count > 0 ? spare.Pop() : new Routine();
        r.Owner = owner; r.Name = name; r.Body = body; r.Stopped = false;
        routines.Add(r);
        Step(r);
    }

    public void StopRoutine(Component owner, string name)
    {
        foreach (var r in routines)
            if (r.Owner == owner && r.Name == name) r.Stopped = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Stopped = true;
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var r in routines)
            if (!r.Stopped && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    private void Step(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch { r.Stopped = true; throw; }
        if (!more) { r.Stopped = true; return; }
        var w = r.Body.Current;
        r.ResumeAt = clock.Time + w.seconds;
        r.NotBeforeFrame = clock.FrameCount + 1;
    }

    /// <summary>Runs the calls and routine steps that are due. Work added meanwhile waits for a later frame.</summary>
    internal void RunDue()
    {
        if (clock.TimeScale <= 0) return;
        double now = clock.Time;
        int n = calls.Count;
        int write = 0;
        walkingCalls = true;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Target.IsDestroyed) continue;
            if (c.Due <= now + 1e-9)
            {
                // The call is already out of the queue, so one that throws runs once.
                try { c.Action(c.Target); }
                catch (Exception e)
                {
                    if (Failed == null)
                    {
                        // Keep everything not yet walked (and anything just added) for later frames.
                        calls.RemoveRange(write, i + 1 - write);
                        EndCallWalk();
                        throw;
                    }
                    Failed(c.Target, e);
                }
                continue;
            }
            calls[write++] = c;
        }
        // Calls added while running keep their order after the ones still waiting.
        int added = calls.Count - n;
        for (int i = 0; i < added; i++) calls[write + i] = calls[n + i];
        calls.RemoveRange(write + added, calls.Count - (write + added));
        EndCallWalk();

        n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.Stopped || r.Owner.IsDestroyed) continue;
            if (clock.FrameCount < r.NotBeforeFrame || r.ResumeAt > now + 1e-9) continue;
            try { Step(r); }
            catch (Exception e)
            {
                if (Failed == null) { PurgeStopped(); throw; }
                Failed(r.Owner, e);
            }
        }
        PurgeStopped();
    }

    internal void DropFor(Component c)
    {
        StopAll(c);
        if (walkingCalls) { sweepCalls = true; return; }
        for (int i = calls.Count - 1; i >= 0; i--) if (calls[i].Target == c) calls.RemoveAt(i);
    }

    private void EndCallWalk()
    {
        walkingCalls = false;
        if (!sweepCalls) return;
        sweepCalls = false;
        calls.RemoveAll(static c => c.Target.IsDestroyed);
    }

    private void PurgeStopped()
    {
        int write = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Stopped || r.Owner.IsDestroyed)
            {
                r.Body = null!; r.Owner = null!;
                spare.Push(r);
                continue;
            }
            routines[write++] = r;
        }
        routines.RemoveRange(write, routines.Count - write);
    }
}
