/*
 * Tests the obstacle components one at a time in a TrackFixture, with small objects built by hand
 * in place of the game's templates. Walker, CatLine and Prop build an obstacle 20 units ahead,
 * with silent clips and a short animation graph. The tests then move the listener or the runner,
 * or call Impacted directly, and step the time. Results are read from the animation state, the
 * audio channel and the position. Fields changed after building have to be set before the first
 * step if the obstacle is to start with them. Most waits are set around the five seconds between a
 * hit and the reset.
 */
using System.Numerics;
using LaneRunner.Game.Obstacles;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Obstacles;

public class ObstacleTests
{
    /// <summary>
    /// Shared by walkers and cat lines. A null source means any state, so a hit can interrupt
    /// whatever is playing, but Dead is left only through Reiniciar. An obstacle still in Dead has
    /// therefore not been reset.
    /// </summary>
    private static readonly AnimationGraph HitGraph = new AnimationGraph("Move")
        .Parameter("SpeedRatio", ParameterKind.Float, 1)
        .Parameter("Dead", ParameterKind.Trigger)
        .Parameter("Reiniciar", ParameterKind.Trigger)
        .State("Move", new AnimationClip("Move", 2f, loop: true), speedParameter: "SpeedRatio")
        .State("Dead", new AnimationClip("Dead", 0.5f))
        .Move(null, "Dead", new Condition("Dead", ConditionMode.Trigger))
        .Move("Dead", "Move", new Condition("Reiniciar", ConditionMode.Trigger));

    private static PatrollingObstacle Walker(TrackFixture t, bool animated = true, float laneOffset = 1f)
    {
        PatrollingObstacle walker = null!;
        t.Host.Build(() =>
        {
            var item = t.Host.CreateObject("Item");
            // The parent stands at the middle of the walk, so the walker's local X runs between
            // +laneOffset and -laneOffset.
            item.Position = new Vector3(0, 0, 20);
            var o = t.Host.CreateObject("Walker", item);
            o.Tag = "Obstacle";
            o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.6f, 0.5f);
            o.AddComponent<AudioChannel>();
            walker = o.AddComponent<PatrollingObstacle>();
            walker.laneOffset = laneOffset;
            // The samples are all zero, 400 of them at 8000 Hz, or 50 ms: enough for the channel
            // to report a clip and a playing state.
            walker.patrollingSound = [new SoundClip("walk", new float[400], 8000)];
            walker.hitClip = new SoundClip("hit", new float[400], 8000);
            if (animated)
            {
                var anim = o.AddComponent<AnimationController>();
                anim.Graph = HitGraph;
                walker.animator = anim;
            }
        });
        return walker;
    }

    /// <summary>
    /// The four ways in which a walker stops mattering to the player, each of which must silence
    /// its steps.
    /// </summary>
    public enum StepsEnd { Passed, Hidden, Hit, RunOver }

    [Theory]
    [InlineData(StepsEnd.Passed)]
    [InlineData(StepsEnd.Hidden)]
    [InlineData(StepsEnd.Hit)]
    [InlineData(StepsEnd.RunOver)]
    public void A_walkers_steps_start_once_it_is_placed_within_reach_and_stop_when_it_no_longer_counts(StepsEnd end)
    {
        using var t = new TrackFixture();
        t.SoundOn();
        var walker = Walker(t);
        var ch = walker.GetComponent<AudioChannel>()!;
        // With the walker at z = 20, a listener at -60 is 80 away and out of reach, while one at 0
        // is 20 away and within it.
        ch.SilentBeyond = 50;
        // Out of reach behind the fog: nothing yet.
        t.Host.Audio.Listener = new Vector3(0, 0, -60);
        t.Step(3);
        Assert.False(ch.IsPlaying);
        t.Host.Audio.Listener = new Vector3(0, 0, 0);
        t.Step();
        Assert.True(ch.IsPlaying);
        Assert.Equal("walk", ch.Clip!.Name);

        switch (end)
        {
            // Only 5 units past the walker, well inside the 50, so it is being passed that stops
            // the sound and not the distance.
            case StepsEnd.Passed: t.Host.Audio.Listener = new Vector3(0, 0, 25); break;
            case StepsEnd.Hidden: walker.SceneObject.SetActive(false); break;
            case StepsEnd.Hit: walker.Impacted(); break;
            case StepsEnd.RunOver: t.Manager.Run.SetFinished(true); break;
        }
        t.Step(2);
        // After a hit the channel may still be playing, but then it is the hit clip without a
        // loop. Only the looping walk clip counts as steps.
        Assert.False(ch.IsPlaying && ch.Clip!.Name == "walk" && ch.Loop, "the steps go on");
    }

    [Fact]
    public void Walkers_side_by_side_start_their_steps_at_different_points_of_the_loop()
    {
        using var t = new TrackFixture();
        t.SoundOn();
        t.Host.Audio.Listener = Vector3.Zero;
        // All three walkers share this one clip object, so their voices can be picked out of the
        // mixer by it. It lasts a full second, which leaves room for starting points that are
        // clearly apart.
        var clip = new SoundClip("walk", new float[8000], 8000);
        var starts = new List<double>();
        foreach (float x in new[] { -1.4f, 0f, 1.4f })
        {
            var w = Walker(t);
            w.patrollingSound = [clip];
            w.SceneObject.Position = new Vector3(x, 0, 20);
        }
        // A single step starts the voices and hardly advances them, so their positions still show
        // where each began.
        t.Step();
        foreach (var v in t.Host.Audio.Mixer.Voices)
            if (v.Active && v.Clip == clip) starts.Add(v.Position);
        Assert.True(starts.Count == 3, string.Join(",", starts));
        // Positions are grouped into blocks of 400 samples, or 50 ms, so starts that differ by a
        // few samples count as the same. Starts at 0, 2667 and 5333 would give blocks 0, 7 and 13.
        Assert.Equal(3, starts.Select(p => Math.Round(p / 400)).Distinct().Count());
    }

    /// <summary>
    /// With a width of 2 the pattern repeats every 4 units. At 3 the walk is on its way back, 4 - 3
    /// = 1; at 5.5 it is 1.5 into its second round; at 9 it is 1 into its third.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(9f, 1f)]
    public void The_walk_rises_to_the_full_width_and_falls_back(float walked, float offset)
    {
        Assert.Equal(offset, PatrollingObstacle.PingPong(walked, 2f), 4);
    }

    /// <summary>
    /// A lane offset of 1 makes the walk 2 wide, so a cycle there and back covers 4 units: 4 / 2 s
    /// gives a speed of 2, and 4 / 5 s gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 2f)]   // shortest cycle: 4 units in 2 s
    [InlineData(true, 5f, 0.8f)]  // longest: 4 units in 5 s
    public void A_walker_starts_at_its_right_end_and_walks_at_a_speed_from_its_cycle_time(bool upper, float cycle, float speed)
    {
        using var t = new TrackFixture();
        t.SoundOn();
        var r = t.Script();
        // The scripted random source returns one end of the requested range, which makes the drawn
        // cycle time the shortest or the longest.
        r.FloatBound = upper;
        var w = Walker(t);
        t.Step();
        var o = w.SceneObject;
        // One step has already been walked to the left: at speed 2 that is 1 - 2/60, about 0.967.
        Assert.Equal(1f + speed / 60f * -1f, o.LocalPosition.X, 3);
        Assert.Equal(2f / cycle, w.animator!.GetFloat("SpeedRatio"), 4); // one 2 s clip per cycle
        // Half a cycle, less the step already made, brings the walker to its left end; the other
        // half brings it back.
        t.StepSeconds(cycle / 2 - 1f / 60f);
        Assert.Equal(-1f, o.LocalPosition.X, 2);
        t.StepSeconds(cycle / 2);
        Assert.Equal(1f, o.LocalPosition.X, 2);
        Assert.True(o.GetComponent<AudioChannel>()!.IsPlaying);
        Assert.True(o.GetComponent<AudioChannel>()!.Loop);
    }

    [Fact]
    public void A_hit_walker_freezes_and_resumes_its_cycle_five_seconds_later_from_its_right_end()
    {
        using var t = new TrackFixture();
        t.SoundOn();
        var w = Walker(t);
        // The runner waits to the side, well away from the walker, and is put on it only once the
        // walk is under way.
        var runner = t.Runner(new Vector3(3, 0, 10));
        t.StepSeconds(0.7f);
        runner.SceneObject.Position = w.SceneObject.Position;
        t.Step(2);
        var frozen = w.SceneObject.LocalPosition;
        Assert.False(w.m_Moving);
        Assert.Equal("Dead", w.animator!.CurrentStateName);
        Assert.Equal("hit", w.SceneObject.GetComponent<AudioChannel>()!.Clip!.Name);
        Assert.False(w.SceneObject.GetComponent<AudioChannel>()!.Loop);
        // Together with the two steps above, this ends just short of five seconds after the hit;
        // the 0.2 s that follow cross it.
        t.StepSeconds(4.9f);
        Assert.Equal(frozen, w.SceneObject.LocalPosition);
        t.StepSeconds(0.2f);
        Assert.True(w.m_Moving);
        Assert.Equal("Move", w.animator.CurrentStateName);
    }

    /// <summary>
    /// Both rows wait six seconds, longer than the usual five, so a walker still standing was not
    /// merely slow to reset.
    /// </summary>
    [Theory]
    [InlineData(true, false)]   // the run was marked finished: no reset
    [InlineData(false, true)]   // no animator: no reset either
    public void Some_hit_walkers_stay_down(bool finished, bool withoutAnimator)
    {
        using var t = new TrackFixture();
        var w = Walker(t, animated: !withoutAnimator);
        // The run is marked finished before the contact, so the walker finds it so at the moment
        // it is hit.
        t.Manager.Run.SetFinished(finished);
        var runner = t.Runner(new Vector3(3, 0, 10));
        t.Step();
        runner.SceneObject.Position = w.SceneObject.Position;
        t.Step(2);
        Assert.False(w.m_Moving);
        t.StepSeconds(6f);
        Assert.False(w.m_Moving);
    }

    private static CatLineObstacule CatLine(TrackFixture t)
    {
        CatLineObstacule line = null!;
        t.Host.Build(() =>
        {
            var o = t.Host.CreateObject("Cats");
            o.Position = new Vector3(0, 0, 20);
            o.Tag = "Obstacle";
            o.AddComponent<BoxCollider>().Size = new Vector3(4, 0.6f, 0.6f);
            o.AddComponent<AudioChannel>();
            line = o.AddComponent<CatLineObstacule>();
            line.patrollingSound = [new SoundClip("meow", new float[400], 8000)];
            // The animator sits on a child, so its events arrive there too. AnimacionEvent passes
            // them on to the line through the catLine reference, which has to be set here.
            var rig = t.Host.CreateObject("Rig", o);
            var anim = rig.AddComponent<AnimationController>();
            anim.Graph = HitGraph;
            line.animator = anim;
            rig.AddComponent<AnimacionEvent>().catLine = line;
        });
        return line;
    }

    private static AnimacionColision Prop(TrackFixture t)
    {
        AnimacionColision prop = null!;
        t.Host.Build(() =>
        {
            var o = t.Host.CreateObject("Prop");
            o.Position = new Vector3(0, 0, 20);
            o.Tag = "Obstacle";
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.4f);
            var clips = o.AddComponent<ClipPlayer>();
            clips.DefaultClip = new AnimationClip("Knock", 0.5f);
            prop = o.AddComponent<AnimacionColision>();
            prop._animation = clips;
            prop._audiosource = o.AddComponent<AudioChannel>();
            // The crash sound is already on the channel. Unlike the walker and the cat line, the
            // prop is given no sound clip of its own.
            prop._audiosource.Clip = new SoundClip("crash", new float[400], 8000);
        });
        return prop;
    }

    public enum Kind { Walker, CatLine, Prop }

    /// <summary>
    /// Each kind gets the same four rows: one with nothing in the way, which must be a hit, and
    /// three that each change a single condition, so that a failing row names the guard that broke.
    /// </summary>
    [Theory]
    [InlineData(Kind.Walker, false, false, true, true)]
    [InlineData(Kind.Walker, true, false, true, false)]
    [InlineData(Kind.Walker, false, true, true, false)]
    [InlineData(Kind.Walker, false, false, false, false)]
    [InlineData(Kind.CatLine, false, false, true, true)]
    [InlineData(Kind.CatLine, true, false, true, false)]
    [InlineData(Kind.CatLine, false, true, true, false)]
    [InlineData(Kind.CatLine, false, false, false, false)]
    [InlineData(Kind.Prop, false, false, true, true)]
    [InlineData(Kind.Prop, true, false, true, false)]
    [InlineData(Kind.Prop, false, true, true, false)]
    [InlineData(Kind.Prop, false, false, false, false)]
    public void A_contact_is_a_hit_only_from_the_unprotected_runner(Kind kind, bool blinking, bool invincible, bool tagged, bool hit)
    {
        using var t = new TrackFixture();
        t.SoundOn();
        Component obstacle = kind switch { Kind.Walker => Walker(t), Kind.CatLine => CatLine(t), _ => Prop(t) };
        var runner = t.Runner(new Vector3(3, 0, 10));
        if (!tagged) runner.SceneObject.Tag = "Untagged";
        // The two protections live in different places: blinking belongs to the manager's run,
        // invincible to the runner's. Either one alone must prevent the hit, and both are set
        // before the contact.
        t.Manager.Run.SetProtected(blinking);
        runner.Run.SetInvincible(invincible);
        t.Step();
        runner.SceneObject.Position = obstacle.SceneObject.Position;
        t.Step(2);
        // A prop has no moving flag or hit state to read, so its reaction is its clip and its
        // sound playing together.
        bool reacted = obstacle switch
        {
            PatrollingObstacle w => !w.m_Moving,
            CatLineObstacule c => c.animator!.CurrentStateName == "Dead",
            AnimacionColision p => p._animation!.IsPlaying && p._audiosource!.IsPlaying,
            _ => false,
        };
        Assert.Equal(hit, reacted);
    }

    [Fact]
    public void A_hit_cat_line_resets_after_five_seconds_unless_the_run_is_over()
    {
        using var t = new TrackFixture();
        var line = CatLine(t);
        t.Step();
        // Calling Impacted directly skips the collision and its guards, so only the reaction and
        // its timer are under test.
        line.Impacted();
        t.Step();
        Assert.Equal("Dead", line.animator!.CurrentStateName);
        t.StepSeconds(5.1f);
        Assert.Equal("Move", line.animator.CurrentStateName);

        // The same line is hit a second time with the run finished. Six seconds later it must
        // still be in Dead, where the first hit had been undone after five.
        t.Manager.Run.SetFinished(true);
        line.Impacted();
        t.StepSeconds(6f);
        Assert.Equal("Dead", line.animator.CurrentStateName);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_cat_jump_event_meows_only_with_sound_on(bool soundOn, bool meows)
    {
        using var t = new TrackFixture();
        t.SoundOn(soundOn);
        var line = CatLine(t);
        t.Step();
        // Salta is called on the rig's component, but the meow is expected on the line's own
        // channel, so the link between the two is tested as well.
        line.animator!.SceneObject.GetComponent<AnimacionEvent>()!.Salta();
        var channel = line.SceneObject.GetComponent<AudioChannel>()!;
        Assert.Equal(meows, channel.IsPlaying);
        if (meows) Assert.Equal("meow", channel.Clip!.Name);
    }

    /// <summary>
    /// Run can be entered only from Idle, so a new flight needs a return to Idle first. Unlike in
    /// HitGraph, Reiniciar leads back from any state.
    /// </summary>
    private static readonly AnimationGraph MissileGraph = new AnimationGraph("Idle")
        .Parameter("Run", ParameterKind.Trigger)
        .Parameter("Death", ParameterKind.Trigger)
        .Parameter("Reiniciar", ParameterKind.Trigger)
        .State("Idle", new AnimationClip("Idle", 1f))
        .State("Run", new AnimationClip("Run", 1f))
        .State("Death", new AnimationClip("Death", 1f))
        .Move(null, "Death", new Condition("Death", ConditionMode.Trigger))
        .Move(null, "Idle", new Condition("Reiniciar", ConditionMode.Trigger))
        .Move("Idle", "Run", new Condition("Run", ConditionMode.Trigger));

    [Fact]
    public void A_missile_starts_its_flying_sound_once_a_flight_whatever_the_sound_setting_and_lets_its_impact_play_out()
    {
        using var t = new TrackFixture();
        // Sound is switched off on purpose: the flying sound is expected all the same.
        t.SoundOn(false);
        Missile missile = null!;
        t.Host.Build(() =>
        {
            var o = t.Host.CreateObject("Missile");
            o.AddComponent<AudioChannel>();
            var anim = o.AddComponent<AnimationController>();
            anim.Graph = MissileGraph;
            missile = o.AddComponent<Missile>();
            missile.anim = anim;
            // Ten seconds of samples, far longer than the one-second flight, so the sound can
            // neither run out nor wrap round by itself while it is measured.
            missile.movingSound = [new SoundClip("whoosh", new float[80000], 8000)];
            missile.impactedSound = new SoundClip("boom", new float[4000], 8000);
        });
        var channel = missile.SceneObject.GetComponent<AudioChannel>()!;
        t.StepUntil(() => channel.IsPlaying, 5, "the flight's sound");
        Assert.Equal("Run", missile.anim!.CurrentStateName);
        Assert.True(channel.Loop);
        // One start: it plays on through the flight instead of starting over each frame.
        float previous = channel.PlaybackTime;
        // A restart would throw the playback time back towards zero, so a strict rise over 30
        // steps, half a second, proves that the sound started once.
        for (int i = 0; i < 30; i++)
        {
            t.Step();
            Assert.True(channel.PlaybackTime > previous);
            previous = channel.PlaybackTime;
        }
        // The flight (1 s here) over, its sound ends; the next flight starts it again from the top.
        t.StepSeconds(0.6f);
        Assert.False(channel.IsPlaying);
        missile.anim.Play("Idle");
        t.StepUntil(() => channel.IsPlaying, 5, "the next flight's sound");
        // A start from the top can be at most about two frames old here; a sound resumed from the
        // last flight would be much further on.
        Assert.InRange(channel.PlaybackTime, 0, 2.5f / 60f);

        // Even in a finished run the missile must leave Death after five seconds, where walkers
        // and cat lines stay down.
        t.Manager.Run.SetFinished(true);
        missile.Impacted();
        Assert.Equal("boom", channel.Clip!.Name);
        // The impact clip lasts 4000 / 8000 = 0.5 s, so after 0.4 s it should still be playing,
        // close to 0.4 s in. A restart or a cut by the flying sound would show in the time or the
        // clip name.
        t.StepSeconds(0.4f);
        Assert.Equal("Death", missile.anim.CurrentStateName);
        Assert.Equal("boom", channel.Clip!.Name);
        Assert.True(channel.IsPlaying);
        Assert.InRange(channel.PlaybackTime, 0.35f, 0.45f);
        t.StepSeconds(5.1f);
        Assert.NotEqual("Death", missile.anim.CurrentStateName);
    }

    [Fact]
    public void The_random_variant_is_one_of_count_values_never_count()
    {
        // A fixed seed makes the draws repeatable, so the counts below can't fail by chance.
        using var t = new TrackFixture(seed: 3);
        var pick = new RandomAnimation { parameter = "Variant", count = 3 };
        var graph = new AnimationGraph("A").Parameter("Variant", ParameterKind.Int)
            .State("A", new AnimationClip("A", 1f), behaviours: pick);
        var o = t.Host.CreateObject("Animated");
        var anim = o.AddComponent<AnimationController>();
        anim.Graph = graph;
        // One slot more than the three allowed values, so that a wrong 3 is counted and reported
        // by the assertion instead of overrunning the array.
        var seen = new int[4];
        for (int i = 0; i < 300; i++)
        {
            // Entering the state runs its behaviour, so each Play draws a new variant.
            anim.Play("A");
            seen[anim.GetInteger("Variant")]++;
        }
        Assert.Equal(0, seen[3]);
        // An even spread of 300 draws gives about 100 for each value; 60 leaves room for chance
        // but catches a value that is rarely or never drawn.
        Assert.All(seen[..3], n => Assert.True(n > 60));
    }
}
