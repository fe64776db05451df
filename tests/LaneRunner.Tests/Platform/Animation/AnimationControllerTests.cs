using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Animation;

public sealed class EnterCounter : StateBehaviour
{
    public int Entered;
    public override void OnStateEnter(AnimationController animator, AnimationStateInfo stateInfo, int layerIndex) => Entered++;
}

public sealed class Listener : Component
{
    public int Jumps;
    public void Salta() => Jumps++;
}

public class AnimationControllerTests
{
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
        t.StepSeconds(1.01f);
        Assert.Equal(2, listener.Jumps);
        t.Host.Clock.TimeScale = 0;
        t.StepSeconds(1);
        Assert.Equal(2, listener.Jumps);
    }
}
