/*
 * Checks delayed calls, routines and physics steps by moving a TestHost forward in small steps and
 * counting what its components did. Probe notes events in its Journal as "label:event" and counts
 * its pings in Calls. Faulty throws from inside the scheduler's pass and Destroyer removes objects
 * during it, to show that the remaining calls still run once each and in order. Tests that take a
 * failure either way run with rethrow on and off: on, Step throws the error; off, it is logged.
 */
using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Timing;

public class SchedulerTests
{
    /// <summary>
    /// The first step gets the probe's start over with, and clearing the journal leaves only what
    /// the test causes. The caller owns the host and must dispose it.
    /// </summary>
    private static (TestHost, Probe) One()
    {
        var t = new TestHost();
        var p = t.Host.CreateObject("p").AddComponent<Probe>();
        t.Step();
        p.Journal.Clear();
        return (t, p);
    }

    [Fact]
    public void Delayed_calls_and_routines_stand_still_while_time_is_stopped()
    {
        var (t, p) = One();
        using var _ = t;
        p.CallLater(nameof(Probe.Ping), 0.5f);
        p.StartRoutine("tick", p.Ticker(1f));
        p.StartRoutine("step", p.EveryFrame());
        // StartRoutine runs a routine up to its first wait at once, so both entries are there
        // before any step.
        Assert.Equal(["p:tick", "p:step"], p.Journal);
        t.Host.Clock.TimeScale = 0;
        // Three seconds would be enough for the 0.5 s call and the 1 s tick, but with a time scale
        // of 0 none of it counts towards them.
        t.StepSeconds(3);
        Assert.Equal(0, p.Calls);
        Assert.Equal(1, p.Journal.Count(j => j == "p:tick"));
        Assert.Equal(1, p.Journal.Count(j => j == "p:step"));
        Assert.DoesNotContain("p:physics", p.Journal);
        t.Host.Clock.TimeScale = 1;
        // A little over 0.5 s leaves room for frame rounding. With the next 0.5 s the total is
        // 1.05 s, just past the tick's 1 s.
        t.StepSeconds(0.55f);
        Assert.Equal(1, p.Calls);
        t.StepSeconds(0.5f);
        Assert.Equal(2, p.Journal.Count(j => j == "p:tick"));
    }

    [Fact]
    public void Several_pending_calls_of_one_name_each_run_and_unknown_names_fail_at_once()
    {
        var (t, p) = One();
        using var _ = t;
        p.CallLater(nameof(Probe.Ping), 0.1f);
        p.CallLater(nameof(Probe.Ping), 0.2f);
        t.StepSeconds(0.3f);
        Assert.Equal(2, p.Calls);
        // The name is checked when the call is asked for, so the mistake shows at the caller and
        // not when the delay is over.
        var e = Assert.Throws<ArgumentException>(() => p.CallLater("NoSuchMethod", 1));
        Assert.Contains("Probe", e.Message);
        Assert.Contains("NoSuchMethod", e.Message);
    }

    /// <summary>A delayed call and a routine that fail as a faulty component's would.</summary>
    internal sealed class Faulty : Component
    {
        public int Booms, Steps;
        /// <summary>
        /// Counted before the throw, so a call that was wrongly run again would show as 2.
        /// </summary>
        public void Boom() { Booms++; throw new InvalidOperationException("boom"); }
        public IEnumerator<Wait> FailsOnSecondStep()
        {
            Steps++;
            yield return Wait.Seconds(0.1f);
            Steps++;
            throw new InvalidOperationException("routine boom");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_call_that_throws_runs_once_and_the_calls_behind_it_run_once_on_time(bool rethrow)
    {
        using var t = new TestHost(rethrow: rethrow);
        var p = t.Host.CreateObject("p").AddComponent<Probe>();
        var f = t.Host.CreateObject("f").AddComponent<Faulty>();
        t.Step();
        p.CallLater(nameof(Probe.Ping), 0.1f);
        f.CallLater(nameof(Faulty.Boom), 0.1f);
        // The failing call sits between two pings due at the same time, so the second shows
        // whether the pass goes on after a throw.
        p.CallLater(nameof(Probe.Ping), 0.1f);
        p.CallLater(nameof(Probe.Ping), 1f);
        f.StartRoutine("bad", f.FailsOnSecondStep());
        p.StartRoutine("tick", p.Ticker(0.25f));
        int logged = t.Host.Log.Recent.Count;

        int errors = 0;
        // Counts 60 steps to a second, so 0.15 s is 9 steps. A step that throws still counts as
        // one, and errors adds up over both runs.
        int Run(float seconds)
        {
            for (int i = (int)MathF.Round(seconds * 60); i > 0; i--)
            {
                try { t.Step(); }
                catch (InvalidOperationException) { errors++; }
            }
            return errors;
        }

        Run(0.15f);
        // The calls beside the failing one ran by then, once each.
        Assert.Equal(2, p.Calls);
        Run(2);
        // Tests see each error once; players' games log it and go on.
        Assert.Equal(rethrow ? 2 : 0, errors);
        Assert.Equal(1, f.Booms);
        Assert.Equal(2, f.Steps);
        // Two pings at 0.1 s and one at 1 s.
        Assert.Equal(3, p.Calls);
        Assert.Equal(0, t.Host.Scheduler.PendingCallCount);
        // In 2.15 s a 0.25 s ticker gives one tick at the start and up to 8 more; asking for 8
        // leaves room for frame rounding.
        Assert.True(p.Journal.Count(j => j == "p:tick") >= 8, "the other routine stopped");
        if (!rethrow)
        {
            // One line each, with where it happened.
            var lines = t.Host.Log.Recent.Skip(logged).ToList();
            // Only lines added since the count was taken are looked at: one for the call and one
            // for the routine.
            Assert.Equal(2, lines.Count);
            Assert.Contains(lines, l => l.Contains("boom") && l.Contains(nameof(Faulty.Boom)) && l.Contains(" at "));
            Assert.Contains(lines, l => l.Contains("routine boom") && l.Contains(nameof(Faulty.FailsOnSecondStep)));
        }
    }

    /// <summary>A delayed call that destroys other objects (and perhaps its own) at once.</summary>
    internal sealed class Destroyer : Component
    {
        public List<SceneObject> Victims = new();
        public void Destroy()
        {
            // DestroyNow acts at once, so calls are taken from the queue while the scheduler is
            // still working through it.
            foreach (var v in Victims) Host.DestroyNow(v);
        }
    }

    /// <summary>
    /// Every letter of <paramref name="queue"/> is one delayed call of that object, all due in the
    /// same pass and queued in that order (with + it is due a little later); K is the call that
    /// destroys <paramref name="victims"/> (K among them destroys the destroyer too). Object c is
    /// a child of v.
    /// </summary>
    [Theory]
    [InlineData("a K v b", "v", "a b")]
    [InlineData("v K a v", "v", "v a")]
    [InlineData("K v w a v w", "v w", "a")]
    [InlineData("a v K c b c", "v", "a v b")]
    [InlineData("K a K v b", "K v", "a b")]
    [InlineData("b K a", "a b", "b")]
    [InlineData("v+ a+ K b", "v", "b a")]
    public void A_call_that_destroys_objects_whose_calls_are_due_skips_theirs_and_runs_every_other_once(string queue, string victims, string expected)
    {
        foreach (bool rethrow in new[] { true, false })
        {
            using var t = new TestHost(rethrow: rethrow);
            var ran = new List<string>();
            var objects = new Dictionary<string, SceneObject>();
            foreach (var name in new[] { "a", "b", "v", "w" })
                objects[name] = t.Host.CreateObject(name);
            objects["c"] = t.Host.CreateObject("c");
            // Destroying v takes c with it, so c's calls must go too although c is not named among
            // the victims.
            objects["c"].SetParent(objects["v"]);
            var probes = new Dictionary<string, Probe>();
            foreach (var (name, o) in objects)
            {
                var p = o.AddComponent<Probe>();
                p.Label = name;
                // All probes share one list, which makes the order between objects visible.
                p.Journal = ran;
                probes[name] = p;
            }
            var k = t.Host.CreateObject("K").AddComponent<Destroyer>();
            // Entered under its own name so that K can be among its own victims.
            objects["K"] = k.SceneObject;
            foreach (var name in victims.Split(' ')) k.Victims.Add(objects[name]);
            t.Step();
            ran.Clear();
            int logged = t.Host.Log.Recent.Count;

            foreach (var call in queue.Split(' '))
            {
                float delay = call.EndsWith('+') ? 0.3f : 0.1f;
                string name = call.TrimEnd('+');
                if (name == "K") k.CallLater(nameof(Destroyer.Destroy), delay);
                else probes[name].CallLater(nameof(Probe.Ping), delay);
            }
            // Past 0.1 s but short of 0.3 s: the plain calls have had their turn and those with +
            // are still waiting. For "v+ a+ K b" with victim v, only a+ remains, so the count is
            // 1.
            t.StepSeconds(0.15f);
            // Nothing of the destroyed objects is left waiting.
            Assert.Equal(queue.Split(' ').Count(c => c.EndsWith('+') && !victims.Split(' ').Contains(c.TrimEnd('+'))),
                t.Host.Scheduler.PendingCallCount);
            t.StepSeconds(0.3f);

            // Cuts the five characters of ":ping" off each entry, leaving the object's name.
            var pings = ran.Where(j => j.EndsWith(":ping")).Select(j => j[..^5]).ToList();
            var expectedPings = expected.Split(' ').ToList();
            // Order counts as well as number. For "v K a v" with victim v, the first v runs before
            // K, the second is dropped and a still runs, giving "v a".
            Assert.Equal(expectedPings, pings);
            foreach (var name in victims.Split(' ')) Assert.True(objects[name].IsDestroyed);
            // Nothing failed.
            Assert.Equal(0, t.Host.Scheduler.PendingCallCount);
            Assert.Equal(logged, t.Host.Log.Recent.Count);
            // More time passes to show that no call comes back for a second run.
            t.StepSeconds(0.5f);
            Assert.Equal(expectedPings.Count, ran.Count(j => j.EndsWith(":ping")));
        }
    }

    [Fact]
    public void A_routine_stopped_by_name_runs_no_further_and_others_go_on()
    {
        var (t, p) = One();
        using var _ = t;
        p.StartRoutine("a", p.EveryFrame());
        p.StartRoutine("b", p.Ticker(0.1f));
        p.StopRoutine("a");
        // EveryFrame already wrote an entry when it was started, so the journal is cleared after
        // the stop to leave only later steps.
        p.Journal.Clear();
        t.StepSeconds(0.5f);
        Assert.DoesNotContain("p:step", p.Journal);
        Assert.Contains("p:tick", p.Journal);
    }

    [Fact]
    public void A_long_stall_is_capped_and_the_physics_backlog_dropped()
    {
        var (t, p) = One();
        using var _ = t;
        // Short of a second: a slow frame, counted up to the cap (a longer gap is a sleep and counts nothing).
        t.Clock.Seconds = 0.9f;
        t.Step();
        // The 0.9 s gap is passed on as 0.25 s.
        Assert.Equal(0.25f, t.Host.Clock.DeltaTime, 4);
        Assert.Equal(GameHost.MaxFixedStepsPerFrame, p.Journal.Count(j => j == "p:physics"));
        t.Clock.Seconds = 0.02f;
        p.Journal.Clear();
        t.Step();
        // Had the unused time from the long frame been kept, this short frame would run several
        // physics steps to catch up, not one.
        Assert.Equal(1, p.Journal.Count(j => j == "p:physics"));
    }
}
