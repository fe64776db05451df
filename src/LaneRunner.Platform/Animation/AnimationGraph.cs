namespace LaneRunner.Platform.Animation;

public enum ParameterKind { Bool, Float, Int, Trigger }

public enum ConditionMode { IsTrue, IsFalse, Greater, Less, EqualsInt, NotEqualsInt, Trigger }

public readonly record struct Condition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A state of an animation controller: a clip, a speed (optionally times a float parameter) and entry behaviours.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Name of a float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter
    {
        get => speedParameter;
        set { speedParameter = value; SpeedParameterId = value == null ? 0 : AnimationController.ParameterId(value); }
    }

    private string? speedParameter;
    // Worked out once, so that stepping a controller hashes no names.
    internal int SpeedParameterId { get; private set; }
    public List<StateBehaviour> Behaviours { get; } = new();
}

/// <summary>A move from one state (or from any state when <see cref="From"/> is null) to another when all conditions hold.</summary>
public sealed class Transition
{
    public Transition(string? from, string to, params Condition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ConditionIds = new int[conditions.Length];
        for (int i = 0; i < conditions.Length; i++) ConditionIds[i] = AnimationController.ParameterId(conditions[i].Parameter);
    }

    // The conditions' parameter ids, worked out once, so that stepping a controller hashes no names.
    internal readonly int[] ConditionIds;

    public string? From { get; }
    public string To { get; }
    public Condition[] Conditions { get; }
    /// <summary>When set, the transition waits until the source state has played this fraction of its clip.</summary>
    public float? ExitTime { get; init; }
}

/// <summary>The shared definition of a controller: parameters, states and transitions. Controllers keep their own state.</summary>
public sealed class AnimationGraph
{
    public AnimationGraph(string defaultState) => DefaultState = defaultState;

    public string DefaultState { get; }
    public Dictionary<string, AnimationState> States { get; } = new();
    public List<Transition> Transitions { get; } = new();
    public Dictionary<string, (ParameterKind Kind, float Default)> Parameters { get; } = new();

    public AnimationGraph State(AnimationState s)
    {
        States[s.Name] = s;
        return this;
    }

    public AnimationGraph State(string name, AnimationClip clip, float speed = 1f, string? speedParameter = null, params StateBehaviour[] behaviours)
    {
        var s = new AnimationState(name, clip) { Speed = speed, SpeedParameter = speedParameter };
        s.Behaviours.AddRange(behaviours);
        return State(s);
    }

    public AnimationGraph Parameter(string name, ParameterKind kind, float defaultValue = 0)
    {
        Parameters[name] = (kind, defaultValue);
        return this;
    }

    public AnimationGraph Move(string? from, string to, params Condition[] conditions)
    {
        Transitions.Add(new Transition(from, to, conditions));
        return this;
    }

    public AnimationGraph MoveAfter(string from, string to, float exitTime, params Condition[] conditions)
    {
        Transitions.Add(new Transition(from, to, conditions) { ExitTime = exitTime });
        return this;
    }
}

/// <summary>Behaviour attached to a state; told when its controller enters that state.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(AnimationController animator, AnimationStateInfo stateInfo, int layerIndex) { }
}

public readonly record struct AnimationStateInfo(string Name, float Length, float Speed);
