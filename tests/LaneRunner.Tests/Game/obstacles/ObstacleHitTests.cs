/*
 * Brings the real runner into contact with copies of the game's obstacle templates and checks
 * lives, protection and the obstacle's reaction together. PutOnRunner places a copy on the runner,
 * a step or two lets the contact happen, and ReactionState turns the obstacle's condition into a
 * word to compare. Other tests hit the runner through the fixture to follow the protection after a
 * revival or a quit, and the last one runs the whole program and reads its trace. Timing matters
 * throughout, because a fresh run begins protected and a contact in that time has no effect.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Obstacles;

/// <summary>The real runner, with its protection, meeting copies of the game's own obstacle templates.</summary>
public class ObstacleHitTests
{
    /// <summary>
    /// The templates are made inside Build, like every other object set up here, and handed out
    /// through the captured variable.
    /// </summary>
    private static SceneObject[] Templates(RunFixture f)
    {
        SceneObject[] templates = null!;
        f.Host.Build(() => templates = ObstacleTemplates.Create(f.Host));
        return templates;
    }

    /// <summary>A copy of the template, set up far ahead, then moved so that its hit box sits on the runner.</summary>
    private static SceneObject PutOnRunner(RunFixture f, SceneObject template)
    {
        SceneObject copy = null!;
        f.Host.Build(() => copy = f.Host.Copy(template));
        // At 200 units ahead the copy can run its first step without touching the runner. Only
        // then is it moved into contact.
        copy.Position = f.Runner.Position + new Vector3(0, 0, 200);
        f.Step();
        var boxes = new List<LaneRunner.Platform.Physics.BoxCollider>();
        copy.GetComponentsInChildren(boxes);
        var box = boxes[0];
        var target = f.Runner.Position + new Vector3(0, 0.8f, 0.3f);
        var center = box.SceneObject.Position + box.Center;
        // The hit box may sit on a child, away from the copy's root, so the root is shifted by the
        // distance between the box's centre and the target. If the centre lies 0.5 to the right of
        // the target, the whole copy moves 0.5 to the left. The centre is a plain sum, which holds
        // for a box whose object is neither turned nor scaled.
        copy.Position += new Vector3(target.X - center.X, target.Y - center.Y, target.Z - center.Z);
        return copy;
    }

    /// <summary>
    /// Each kind shows its reaction differently: a walker by no longer moving, a missile by its
    /// animation state, a cat line by being in Dead or not, and a prop by whether its clip is
    /// playing. The first component found decides, and a copy with none of the first three must be
    /// a prop.
    /// </summary>
    private static string ReactionState(SceneObject copy)
    {
        if (copy.GetComponentInChildren<PatrollingObstacle>() is { } w) return w.m_Moving ? "moving" : w.animator!.CurrentStateName ?? "no state";
        if (copy.GetComponentInChildren<Missile>() is { } m) return m.anim!.CurrentStateName ?? "no state";
        if (copy.GetComponentInChildren<CatLineObstacule>() is { } c) return c.animator!.CurrentStateName == "Dead" ? "Dead" : "sitting";
        var prop = copy.GetComponentInChildren<AnimacionColision>()!;
        return prop._animation!.IsPlaying ? prop._animation.DefaultClip!.Name : "standing";
    }

    [Theory]
    [InlineData("WalkerLow", "Dead", "moving")]
    [InlineData("MissileFast", "Death", ObstacleTemplates.MissileIdle)]
    [InlineData("CatsAcross", "Dead", "sitting")]
    [InlineData("BarrierLane", "BarrierFall", null)]
    public void A_hit_that_costs_a_life_makes_the_obstacle_react_and_reset_as_its_kind_does(string name, string reaction, string? afterReset)
    {
        using var f = new RunFixture();
        var template = Array.Find(Templates(f), t => t.Name == name)!;
        f.StartRunning();
        // Three seconds outlast the protection that a run starts with; the assertion below guards
        // that, since otherwise the contact would cost nothing.
        f.StepTo(f.Now, 3);
        Assert.False(f.Gm.invicible);

        var copy = PutOnRunner(f, template);
        f.Step(2);

        Assert.Equal(2, f.P.currentLife);
        Assert.True(f.Gm.invicible);   // the hit's own protection started first
        Assert.Equal(reaction, ReactionState(copy));
        if (afterReset == null) return;   // a prop is rewound by its segment's next pass
        // Obstacles that reset do so five seconds after the hit, so 5.1 lands just past it.
        f.StepTo(f.Now, 5.1);
        Assert.Equal(afterReset, ReactionState(copy));
    }

    [Fact]
    public void An_obstacle_met_during_the_protection_neither_costs_a_life_nor_reacts()
    {
        using var f = new RunFixture();
        var walker = Array.Find(Templates(f), t => t.Name == "WalkerLow")!;
        f.StartRunning();
        f.StepTo(f.Now, 3);
        // This hit takes the first life and starts the protection. The walker then arrives 1.2 s
        // into it, so the count must stay at 2.
        f.Hit();
        f.StepTo(f.Now, 1.2);
        Assert.True(f.Gm.invicible);

        var copy = PutOnRunner(f, walker);
        f.Step(2);
        Assert.Equal(2, f.P.currentLife);
        Assert.Equal("moving", ReactionState(copy));
    }

    /// <summary>After another chance: (seconds after the revival, whether the run has started by then).</summary>
    [Theory]
    [InlineData(0.2, false)]
    [InlineData(2.5, false)]
    [InlineData(3.5, true)]
    [InlineData(4.9, true)]
    public void A_revived_runner_is_protected_through_its_countdown_and_its_first_two_seconds_of_running(double at, bool running)
    {
        // With a single life one hit ends the run, and Begin then revives the runner. The rows
        // place a second hit on both sides of the countdown's end, which falls between 2.5 and 3.5
        // s; in all of them the life must survive.
        using var f = new RunFixture(tune: p => p.maxLife = 1);
        f.StartRunning();
        f.StepTo(f.Now, 3);
        f.Hit();
        Assert.Equal(0, f.P.currentLife);
        f.P.Begin();
        double revived = f.Now;
        f.StepTo(revived, at);
        Assert.Equal(running, f.P.canMove);

        f.Hit();
        Assert.Equal(1, f.P.currentLife);
        Assert.False(f.Hud.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void A_revived_runner_shimmers_in_sight_early_in_its_run_and_is_open_to_hits_once_the_protection_ends()
    {
        using var f = new RunFixture(tune: p => p.maxLife = 1);
        f.StartRunning();
        f.StepTo(f.Now, 3);
        f.Hit();
        f.P.Begin();
        f.T.StepUntil(() => f.P.canMove, 400);
        double start = f.Now;
        bool hidden = false, shimmered = false;
        // Every step is sampled and the flags only accumulate, so one hidden frame is enough to
        // fail and one shimmering frame is enough to pass.
        while (f.Now < start + 2) { f.Step(); hidden |= !f.Model.ActiveSelf; shimmered |= f.Spawner.StartShimmer!.ActiveSelf; }
        Assert.False(hidden);
        Assert.True(shimmered);
        // The wait is computed from the runner's own invincibleTime, so it follows a change of
        // that setting.
        f.StepTo(start, 1 + f.P.invincibleTime + 0.1);
        Assert.False(f.Gm.invicible);
        f.Hit();
        Assert.Equal(0, f.P.currentLife);
    }

    [Fact]
    public void Quitting_during_the_protection_does_not_protect_the_next_run()
    {
        using var g = new GameTestHost(seed: 3, startScene: 2);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        g.StepUntil(() => gm.player.Alive() && gm.player.canMove, 600, "the run to start");
        // Makes sure that the run is really left while protected; without this the last assertion
        // would prove nothing.
        Assert.True(gm.invicible);
        g.Click("PauseButton");
        g.Click("QuitButton");
        g.WaitForScene(1);
        g.StepSeconds(1);
        g.Click("StartRunButton");
        g.WaitForScene(2);

        Assert.False(gm.player!.canMove);   // still counting down
        // The same manager reference is read before the quit and after the new start, so
        // protection left over in it would show here.
        Assert.False(gm.invicible);
    }
    [Fact]
    public void The_trace_tells_each_hit_with_the_obstacles_reaction_and_the_running_power_ups()
    {
        // A fresh GUID keeps runs of this test from sharing save data or traces.
        string dir = Path.Combine(Path.GetTempPath(), "lr-hits-" + Guid.NewGuid().ToString("N"));
        string trace = dir + ".jsonl";
        try
        {
            // Nobody steers: the runner meets obstacles until it falls (a usual run, not the gentle first).
            LaneRunner.Tests.EndToEnd.ScenarioKit.MarkFirstRunDone(dir);
            var run = LaneRunner.Tests.EndToEnd.ProgramRun.Start(
                ["--headless", "--data-dir", dir, "--scene", "2", "--seed", "2", "--frames", "1500", "--trace", trace], trace);
            Assert.Equal(0, run.ExitCode);
            Assert.Empty(LaneRunner.TraceShape.Problems(trace));

            var hits = run.Events("hit").ToList();
            // Exactly three hits are expected, in falling order of lives. That depends on what
            // seed 2 lays out within 1500 frames, so a change to how the track is generated may
            // call for another seed.
            Assert.Equal([2, 1, 0], hits.Select(h => h.GetProperty("lives").GetInt32()));
            var reacts = run.Events("react").ToList();
            // A hit and its reaction are paired by frame and obstacle name, so a reaction that
            // comes a frame late counts as missing.
            foreach (var hit in hits)
                Assert.Contains(reacts, r => r.GetProperty("frame").GetInt64() == hit.GetProperty("frame").GetInt64()
                    && r.GetProperty("name").GetString() == hit.GetProperty("obstacle").GetString());

            var states = run.Events("state").Where(e => e.TryGetProperty("lives", out _)).ToList();
            Assert.All(states, e => Assert.Equal(System.Text.Json.JsonValueKind.Object, e.GetProperty("powerUps").ValueKind));

            // The built-in player takes power-ups on its way; the first one's seconds left only fall until it ends.
            var steered = LaneRunner.Tests.EndToEnd.ProgramRun.Start(
                ["--headless", "--data-dir", dir, "--scene", "2", "--seed", "5", "--frames", "4000", "--autoplay", "--trace", trace], trace);
            var withPowerUps = steered.Events("state")
                .Where(e => e.TryGetProperty("powerUps", out var pu) && pu.EnumerateObject().Any()).ToList();
            Assert.NotEmpty(withPowerUps);
            string kind = withPowerUps[0].GetProperty("powerUps").EnumerateObject().First().Name;
            // Cuts out the first unbroken stretch of states that list this power-up. A later
            // pickup of the same kind, after a gap, is left out, because its time would start high
            // again.
            var left = steered.Events("state")
                .SkipWhile(e => !e.TryGetProperty("powerUps", out var pu) || !pu.TryGetProperty(kind, out _))
                .TakeWhile(e => e.GetProperty("powerUps").TryGetProperty(kind, out _))
                .Select(e => e.GetProperty("powerUps").GetProperty(kind).GetDouble()).ToList();
            Assert.All(left, v => Assert.InRange(v, 0, 10));
            // Equal neighbours pass, so 4.0, 3.5, 3.5 is fine while 3.5, 4.0 fails.
            Assert.True(left.SequenceEqual(left.OrderDescending()), "the seconds left only fall");
        }
        finally
        {
            // Directory.Delete throws when the folder is missing, hence the check; File.Delete
            // accepts a missing file in an existing folder.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            File.Delete(trace);
        }
    }
}
