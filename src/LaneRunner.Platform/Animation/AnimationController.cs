/*
 * Plays animations on an object by moving through the states of a graph. Each Step advances the
 * time in the current state, sends the clip events passed on the way, takes the first transition
 * in list order whose tests hold, and sets the pose. Game code steers it by setting parameters,
 * which are all kept as floats under a hash of their name, or by calling Play. Every change to a
 * new state goes through Enter, which restarts the time and sets the first pose before it tells
 * the state's behaviours.
 */
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on its object: named parameters (bool, float, integer,
/// trigger), the current state and its time, transitions (a trigger is consumed by the transition
/// it fires), state-entry behaviours, clip events and the current clip's pose.
/// </summary>
public sealed class AnimationController : Component
{
    /// <summary>
    /// Bools and triggers are stored as 0 or 1 and integers as floats, so integers beyond
    /// 16,777,216 may be rounded.
    /// </summary>
    private Dictionary<int, float> values = new();
    private Dictionary<int, string> names = new();
    private AnimationGraph? graph;
    private AnimationState? current;
    private float stateTime;

    /// <summary>The identifier of a parameter name; the same for every controller and every run.</summary>
    public static int ParameterId(string name)
    {
        // This is 32-bit FNV-1a taken over UTF-16 units; the multiplication has to wrap, and would
        // throw in a checked build without this block.
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>The object whose pose the clips set; by default the controller's own.</summary>
    public SceneObject? PoseTarget { get; set; }

    /// <summary>Steps on real time rather than game time: a screen's own fades go on while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>
    /// Assigning a graph drops the old parameters and state, even if it is the same graph. A
    /// disabled controller gets only the defaults; OnEnabled enters the first state later.
    /// </summary>
    public AnimationGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            values.Clear();
            names.Clear();
            current = null;
            if (value == null) return;
            foreach (var p in value.Parameters)
            {
                int id = ParameterId(p.Key);
                values[id] = p.Value.Default;
                names[id] = p.Key;
            }
            if (IsActiveAndEnabled) EnterDefault();
        }
    }

    public string? CurrentStateName => current?.Name;
    /// <summary>Length in seconds of the clip of the current state (layer 0), or 0.</summary>
    public float CurrentClipLength => (current ?? StartState())?.Clip.Length ?? 0f;
    /// <summary>
    /// Not wrapped for loops: 3 seconds into a 2-second clip gives 1.5. A clip without length gives
    /// 0.
    /// </summary>
    public float NormalizedTime => current == null || current.Clip.Length <= 0 ? 0 : stateTime / current.Clip.Length;

    private AnimationState? StartState() => graph != null && graph.States.TryGetValue(graph.DefaultState, out var s) ? s : null;

    protected internal override void OnCopied()
    {
        // The copy needs dictionaries of its own, or a parameter set on it would also change the
        // source.
        values = new Dictionary<int, float>(values);
        names = new Dictionary<int, string>(names);
    }

    protected internal override void OnEnabled()
    {
        // A controller that already has a state goes on from where it was instead of starting
        // over.
        if (current == null) EnterDefault();
    }

    private void EnterDefault()
    {
        var s = StartState();
        if (s != null) Enter(s);
    }

    // ----- parameters -----
    public void SetBool(string name, bool v) => SetBool(ParameterId(name), v);
    public void SetBool(int id, bool v) => values[id] = v ? 1 : 0;
    public bool GetBool(string name) => GetBool(ParameterId(name));
    /// <summary>
    /// A parameter that was never set reads as false, and as 0 in the number getters.
    /// </summary>
    public bool GetBool(int id) => values.TryGetValue(id, out var v) && v != 0;
    public void SetFloat(string name, float v) => values[ParameterId(name)] = v;
    public void SetFloat(int id, float v) => values[id] = v;
    public float GetFloat(string name) => GetFloat(ParameterId(name));
    public float GetFloat(int id) => values.TryGetValue(id, out var v) ? v : 0;
    public void SetInteger(string name, int v) => values[ParameterId(name)] = v;
    public void SetInteger(int id, int v) => values[id] = v;
    public int GetInteger(string name) => GetInteger(ParameterId(name));
    public int GetInteger(int id) => values.TryGetValue(id, out var v) ? (int)v : 0;
    public void SetTrigger(string name) => values[ParameterId(name)] = 1;
    /// <summary>
    /// Stays set until a transition that tests it fires; setting it twice before then counts once.
    /// </summary>
    public void SetTrigger(int id) => values[id] = 1;

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string stateName)
    {
        // An unknown name leaves the current state running. Naming the current state restarts it
        // and calls its behaviours again.
        if (graph == null || !graph.States.TryGetValue(stateName, out var s)) return;
        Enter(s);
    }

    private void Enter(AnimationState s)
    {
        current = s;
        stateTime = 0;
        // The pose comes before the behaviours, so that one of them may call Play without its pose
        // being overwritten here.
        ApplyPose();
        var info = new AnimationStateInfo(s.Name, s.Clip.Length, s.Speed);
        foreach (var b in s.Behaviours) b.OnStateEnter(this, info, 0);
    }

    internal void Step(float dt)
    {
        if (graph == null) return;
        if (current == null) EnterDefault();
        if (current == null) return;
        float speed = current.Speed;
        // The parameter scales the state's speed: speed 2 with a parameter of 0.5 runs at 1. Left
        // at 0, it holds the state still.
        if (current.SpeedParameter != null) speed *= GetFloat(current.SpeedParameterId);
        float before = stateTime;
        stateTime += dt * speed;
        // Sent before the transitions are tried, so events passed in a state's last frame are not
        // lost, and a parameter set by an event counts in this same step.
        FireEvents(current.Clip, before, stateTime);

        // One transition per frame at most, so each state is seen for at least one pose.
        var transitions = graph.Transitions;
        for (int ti = 0; ti < transitions.Count; ti++)
        {
            var t = transitions[ti];
            if (t.From != null && t.From != current.Name) continue;
            // A transition without From applies in any state, but must not keep re-entering its
            // own target.
            if (t.From == null && t.To == current.Name) continue;
            // Exit time is in clip lengths, so 1.5 waits for one and a half passes; a clip without
            // length counts as 0.
            if (t.ExitTime is float exit && (current.Clip.Length <= 0 ? 0 : stateTime / current.Clip.Length) < exit) continue;
            // All conditions are checked before any trigger is cleared, so a transition that fails
            // leaves its triggers set for others.
            if (!Holds(t)) continue;
            var conditions = t.Conditions;
            for (int i = 0; i < conditions.Length; i++)
                if (conditions[i].Mode == ConditionMode.Trigger) values[t.ConditionIds[i]] = 0;
            if (graph.States.TryGetValue(t.To, out var next)) { Enter(next); return; }
        }
        ApplyPose();
    }

    /// <summary>
    /// True only if every condition holds, hence also when there are none. ConditionIds runs
    /// parallel to Conditions, index by index.
    /// </summary>
    private bool Holds(Transition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            ref readonly var c = ref conditions[i];
            float v = values.TryGetValue(t.ConditionIds[i], out var x) ? x : 0;
            bool ok = c.Mode switch
            {
                ConditionMode.IsTrue or ConditionMode.Trigger => v != 0,
                ConditionMode.IsFalse => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.EqualsInt => (int)v == (int)c.Threshold,
                ConditionMode.NotEqualsInt => (int)v != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ApplyPose()
    {
        if (current?.Clip.Pose is not { } pose) return;
        float t = stateTime;
        float len = current.Clip.Length;
        // At 2.5 seconds a looping 2-second clip shows 0.5, while one that does not loop holds its
        // end pose at 2.
        if (len > 0) t = current.Clip.Loop ? Cycle.Wrap(t, len) : Math.Clamp(t, 0, len);
        if (t < 0) t += len;
        pose(PoseTarget ?? SceneObject, t);
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        // Nothing is sent while time stands still or runs backwards.
        if (clip.Events.Count == 0 || to <= from) return;
        float len = clip.Length;
        // A method called from here must not change the clip's event list, as that would break the
        // enumeration.
        foreach (var e in clip.Events)
        {
            bool crossed;
            if (clip.Loop && len > 0)
            {
                // Count the event once per pass of the loop.
                float a = Cycle.Wrap(from, len), b = a + (to - from);
                // The start is excluded and the end included, so an event on the border of two
                // steps is sent once. Going from 1.75 to 2.25 in a 2-second loop, an event at 0.25
                // is found by the second test, as 2.25. The last test catches an event at 0 on
                // entry.
                crossed = (e.Time > a && e.Time <= b) || (e.Time + len > a && e.Time + len <= b) || (from == 0 && e.Time == 0);
            }
            else crossed = (e.Time > from || (from == 0 && e.Time == 0)) && e.Time <= to;
            if (crossed) SendEvent(e.MethodName);
        }
    }

    private void SendEvent(string method)
    {
        var list = SceneObject.components;
        // Walks by index, since a called method may add components, which would make a foreach
        // throw.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // An earlier call in this loop may have destroyed this component.
            if (c.IsDestroyed) continue;
            ComponentTypes.Method(c.GetType(), method)?.Invoke(c);
        }
    }
}
