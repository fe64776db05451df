/*
 * Checks how an AnimationController walks its graph: triggers and conditions, entry behaviours,
 * clip events and playback speed. Each test builds a small graph, gives it to a controller on a
 * bare object and steps a TestHost, since states and clip time only move with frames. EnterCounter
 * and Listener count the calls that the controller makes into them.
 */
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Animation;

public sealed class EnterCounter : StateBehaviour
{
    public int Entered;
    public override void OnStateEnter(AnimationController animator, AnimationStateInfo stateInfo, int layerIndex) => Entered++;
}

/// <summary>
/// The clip event finds Salta by its method name on a component of the animated object, so this has
/// to sit on the same object as the controller.
/// </summary>
public sealed class Listener : Component
{
    public int Jumps;
    public void Salta() => Jumps++;
}

public class AnimationControllerTests
{
    /// <summary>
    /// Builds a looping "run" state with an event at 0.25 seconds and a "dead" state whose entries
    /// are counted. The move to "dead" names no source state, so a Dead trigger left set could
    /// enter it again. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost, AnimationController, EnterCounter, Listener) Controller()
    {
        var t = new TestHost();
        var counter = new EnterCounter();
        var graph = new AnimationGraph("run")
            .Parameter("Dead", ParameterKind.Trigger)
            .Parameter("Replay", ParameterKind.Trigger)
            .State("run", new AnimationClip("run", 0.5f, loop: true).WithEvent(0.25f, nameof(Listener.Salta)))
            .State("dead", new AnimationClip("dead", 2f), behaviours: counter)
            .Move(null, "dead", new Condition("Dead", ConditionMode.Trigger))
            .Move("dead", "run", new Condition("Replay", ConditionMode.Trigger));
        var o = t.Host.CreateObject("animated");
        var listener = o.AddComponent<Listener>();
        var a = o.AddComponent<AnimationController>();
        a.Graph = graph;
        return (t, a, counter, listener);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires_and_entry_behaviours_run()
    {
        var (t, a, counter, _) = Controller();
        using var _t = t;
        t.Step();
        Assert.Equal("run", a.CurrentStateName);
        Assert.Equal(0.5f, a.CurrentClipLength);
        a.SetTrigger("Dead");
        t.Step();
        Assert.Equal("dead", a.CurrentStateName);
        Assert.Equal(2f, a.CurrentClipLength);
        Assert.Equal(1, counter.Entered);
        Assert.False(a.GetBool("Dead"));
        // Consumed: staying in "dead" does not enter it again.
        t.Step(10);
        Assert.Equal(1, counter.Entered);
        a.SetTrigger("Replay");
        t.Step();
        Assert.Equal("run", a.CurrentStateName);
    }

    [Fact]
    public void Clip_events_call_the_method_on_the_objects_components_once_per_loop()
    {
        var (t, _, _, listener) = Controller();
        using var _t = t;
        // The event falls at 0.25 and 0.75 seconds of the 0.5-second loop, and the next would come
        // at 1.25, so just over one second gives two calls.
        t.StepSeconds(1.01f);
        Assert.Equal(2, listener.Jumps);
        // StepSeconds counts frames by the unscaled frame time, so 60 frames still run below while
        // the clip stands still.
        t.Host.Clock.TimeScale = 0;
        t.StepSeconds(1);
        Assert.Equal(2, listener.Jumps);
    }

    /// <summary>
    /// The 2.7 row shows that EqualsInt drops the fraction, as rounding would give 3 and miss the
    /// threshold of 2. IsTrue and IsFalse read the float as a flag, and their threshold plays no
    /// part.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(ConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(ConditionMode.EqualsInt, 2f, 2.7f, true)]
    [InlineData(ConditionMode.NotEqualsInt, 2f, 2f, false)]
    [InlineData(ConditionMode.IsTrue, 0f, 1f, true)]
    [InlineData(ConditionMode.IsFalse, 0f, 1f, false)]
    public void A_transition_moves_only_when_its_parameters_meet_every_condition(ConditionMode mode, float threshold, float value, bool moves)
    {
        using var t = new TestHost();
        var graph = new AnimationGraph("idle")
            .Parameter("Speed", ParameterKind.Float)
            .Parameter("Armed", ParameterKind.Bool)
            .State("idle", new AnimationClip("idle", 1f, loop: true))
            .State("go", new AnimationClip("go", 1f, loop: true))
            .Move("idle", "go", new Condition("Armed", ConditionMode.IsTrue), new Condition("Speed", mode, threshold));
        var a = t.Host.CreateObject("animated").AddComponent<AnimationController>();
        a.Graph = graph;
        a.SetFloat("Speed", value);
        // Armed is still false, so even the rows whose Speed condition holds must stay in "idle".
        // This proves that one met condition out of two is not enough.
        t.Step(2);
        Assert.Equal("idle", a.CurrentStateName); // the other condition does not hold yet
        a.SetBool("Armed", true);
        t.Step();
        Assert.Equal(moves ? "go" : "idle", a.CurrentStateName);
    }

    [Fact]
    public void A_state_plays_at_its_speed_times_the_parameter_it_names_now()
    {
        using var t = new TestHost();
        var state = new AnimationState("run", new AnimationClip("run", 100f));
        var graph = new AnimationGraph("run")
            .Parameter("Slow", ParameterKind.Float, 0.5f)
            .Parameter("Fast", ParameterKind.Float, 3f)
            .State(state);
        // Set after the state joined the graph: the controller has to read speed from this same
        // object while playing, not from values taken at the start.
        state.Speed = 2f;
        state.SpeedParameter = "Slow";
        var a = t.Host.CreateObject("animated").AddComponent<AnimationController>();
        a.Graph = graph;
        t.Step();
        // Turns the normalized time back into clip seconds by the clip's length of 100. The three
        // calls play 1, 6 and 2 seconds (2 x 0.5, 2 x 3, then 2 alone), far from the clip's end.
        float Played(float seconds)
        {
            float before = a.NormalizedTime * 100f;
            t.StepSeconds(seconds);
            return a.NormalizedTime * 100f - before;
        }
        Assert.Equal(1f, Played(1f), 3);
        // Named again after the start: the new parameter counts from then on.
        state.SpeedParameter = "Fast";
        Assert.Equal(6f, Played(1f), 3);
        state.SpeedParameter = null;
        Assert.Equal(2f, Played(1f), 3);
    }
}
