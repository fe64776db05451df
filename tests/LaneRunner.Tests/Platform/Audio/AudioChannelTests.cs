using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Engine;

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

public class AnimationAndAudioTests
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

    private static SoundClip Tone(string name, float seconds) => new(name, Enumerable.Repeat(0.5f, (int)(seconds * 44100)).ToArray());

    [Fact]
    public void Playing_a_channel_cuts_its_clip_play_once_voices_cut_nothing_and_the_global_pause_stops_time()
    {
        using var t = new TestHost();
        var ch = t.Host.CreateObject("speaker").AddComponent<AudioChannel>();
        ch.Clip = Tone("music", 1f);
        ch.Play();
        ch.PlayOnce(Tone("coin", 0.2f));
        ch.PlayOnce(Tone("coin", 0.2f));
        Assert.Equal(3, t.Host.Audio.Mixer.ActiveVoiceCount);
        t.StepSeconds(0.3f);
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
        Assert.True(ch.IsPlaying);
        t.Host.Audio.Paused = true;
        t.StepSeconds(2);
        Assert.True(ch.IsPlaying);
        t.Host.Audio.Paused = false;
        t.StepSeconds(0.8f);
        Assert.False(ch.IsPlaying);
        ch.Clip = Tone("other", 1f);
        ch.Loop = true;
        ch.Play();
        ch.Play();
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
        t.StepSeconds(3);
        Assert.True(ch.IsPlaying);
    }

    [Fact]
    public void A_delayed_start_waits_in_audio_time()
    {
        using var t = new TestHost();
        var ch = t.Host.CreateObject("countdown").AddComponent<AudioChannel>();
        ch.Clip = Tone("beep", 0.5f);
        ch.PlayDelayed(0.7f);
        t.StepSeconds(0.6f);
        Assert.Equal(0, t.Host.Audio.Mixer.ActiveVoiceCount);
        t.StepSeconds(0.2f);
        Assert.Equal(1, t.Host.Audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void The_mixer_adds_voices_and_keeps_the_sum_in_range()
    {
        var mixer = new AudioMixer();
        var loud = new SoundClip("loud", Enumerable.Repeat(0.8f, 400).ToArray());
        mixer.Start(loud, 1f, loop: false);
        mixer.Start(loud, 1f, loop: false, oneShot: true);
        var buffer = new float[300];
        mixer.Mix(buffer);
        // The sum of 1.6 is brought under full scale, not flattened at it.
        Assert.Equal(1.6f, mixer.PeakBeforeLimiter, 4);
        Assert.All(buffer, s => Assert.InRange(s, 0f, 0.95f));
        Assert.True(buffer[^1] > 0.9f);
        mixer.Paused = true;
        mixer.Mix(buffer);
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }
}
