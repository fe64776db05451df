/*
 * Plays the game from scene 2 under fixed seeds to check what a newcomer meets: a quiet opening,
 * single-lane first obstacles and move prompts. StartRun brings each host to the moment the player
 * can move; the tests then step the clock and inspect the player, the colliders or the MovePrompts
 * panel. A fresh host counts as a first run until Comfort.FirstRunDoneKey is set or a run has
 * ended. Settings therefore have to be written before StartRun is called.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;
using Segment = LaneRunner.Game.Track.Track;

namespace LaneRunner.Tests.Game.Core;

/// <summary>A player's first run: open road at the start, each kind met first in one lane, and prompts of the moves.</summary>
public sealed class FirstRunTests
{
    /// <summary>
    /// Waits for the game scene and then for a living player that may move, up to 600 steps. The
    /// returned player is at the start signal, so callers read the clock right after it to measure
    /// from there.
    /// </summary>
    private static Player StartRun(GameTestHost g)
    {
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        g.StepUntil(() => gm.player.Alive() && gm.player.canMove, 600, "the start signal");
        return gm.player!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void An_unsteered_first_run_meets_nothing_for_six_seconds_after_the_start_signal(int seed)
    {
        using var g = new GameTestHost(seed: seed, startScene: 2);
        var p = StartRun(g);
        double go = g.Host.Clock.Time;
        // Stops at the first lost life or after 40 seconds. The next assertion tells the two
        // apart, so a run that meets nothing at all fails instead of passing the six-second check.
        g.StepUntil(() => p.currentLife < p.maxLife || g.Host.Clock.Time > go + 40, 4000);
        Assert.True(p.currentLife < p.maxLife, "an unsteered first run was never hit");
        Assert.True(g.Host.Clock.Time - go >= 6, $"first hit {g.Host.Clock.Time - go:0.00} s after the start signal");
    }

    [Fact]
    public void A_run_after_one_has_ended_is_a_usual_run_and_the_end_of_a_first_run_says_so()
    {
        using (var later = new GameTestHost(seed: 3, startScene: 2))
        {
            // Marks the first run as done before the scene starts, which is what must leave the
            // course inactive.
            later.Host.Settings.SetInt(Comfort.FirstRunDoneKey, 1);
            StartRun(later);
            Assert.False(later.Host.FindComponent<LaneRunner.Game.Track.FirstRunCourse>()!.Active);
        }
        using var g = new GameTestHost(seed: 3, startScene: 2);
        var p = StartRun(g);
        Assert.True(g.Host.FindComponent<LaneRunner.Game.Track.FirstRunCourse>()!.Active);
        // Leaving through the pause panel also counts as the end of a first run, so no death is
        // needed.
        g.Click("PauseButton");
        g.Click("QuitButton");
        g.WaitForScene(1);
        Assert.False(Comfort.IsFirstRun(g.Host));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    public void Each_kinds_first_obstacle_on_the_road_stands_in_one_lane(int seed)
    {
        using var g = new GameTestHost(seed: seed, startScene: 2, autoplay: true);
        g.Host.Settings.SetInt(Comfort.RelaxedKey, 1);
        var p = StartRun(g);
        var seen = new HashSet<ObstacleKind>();
        var colliders = new List<BoxCollider>();
        var parts = new List<BoxCollider>();
        double until = g.Host.Clock.Time + 60;
        // Stops after a minute or once four kinds have been measured, whichever comes first.
        while (g.Host.Clock.Time < until && seen.Count < 4)
        {
            g.Step();
            colliders.Clear();
            g.Host.Physics.CollidersInCreationOrder(colliders);
            float z = p.SceneObject.Position.Z;
            foreach (var c in colliders)
            {
                if (c.SceneObject.Tag != "Obstacle" || !c.IsActiveAndEnabled) continue;
                c.WorldBox.Bounds(out var min, out var max);
                // Looks only at obstacles whose near face is 20 to 30 units ahead of the runner.
                // With the runner at z = 100, a box starting at 125 is measured and one at 135
                // waits for a later frame.
                if (min.Z < z + 20 || min.Z > z + 30) continue;
                var item = ItemOf(c.SceneObject);
                var kind = ObstacleTemplates.KindOf(item);
                // Containers are left out before they can enter the set. Add returns false for a
                // kind already seen, so only the first item of each kind is measured.
                if (kind == ObstacleKind.Container || !seen.Add(kind)) continue;
                // All of the item's obstacle boxes still on the road, side by side.
                parts.Clear();
                item.GetComponentsInChildren(parts);
                // The range starts inside out, so the first active box sets both ends.
                float lo = float.MaxValue, hi = float.MinValue;
                foreach (var part in parts)
                {
                    if (part.SceneObject.Tag != "Obstacle" || !part.IsActiveAndEnabled) continue;
                    part.WorldBox.Bounds(out var a, out var b);
                    lo = MathF.Min(lo, a.X);
                    hi = MathF.Max(hi, b.X);
                }
                // The width covers all the item's boxes together. From -0.6 to 0.6 is 1.2 and
                // passes; boxes spread over neighbouring lanes make the span too wide.
                Assert.True(hi - lo < 1.4f, $"seed {seed}: the first {kind} ({item.Name}) spans {lo:0.0} to {hi:0.0}");
            }
        }
        // Keeps the test from passing on a road where hardly any kind turned up.
        Assert.True(seen.Count >= 3, $"seed {seed}: only {string.Join(", ", seen)} met in a minute");
    }

    /// <summary>
    /// Climbs from a collider's object to the whole item, which is the ancestor placed directly
    /// under a track segment. An object with no segment above it yields its topmost ancestor.
    /// </summary>
    private static SceneObject ItemOf(SceneObject o)
    {
        while (o.Parent != null && o.Parent.GetComponent<Segment>() == null) o = o.Parent;
        return o;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_obstacle_in_the_lane_prompts_its_move_once_unless_prompts_are_off(bool prompts)
    {
        using var g = new GameTestHost(seed: 4, startScene: 2);
        g.Host.Settings.SetInt(Comfort.PromptsKey, prompts ? 1 : 0);
        g.Host.Settings.SetInt(Comfort.RelaxedKey, 1);
        var p = StartRun(g);
        var hints = g.Host.FindComponent<MovePrompts>()!;
        double go = g.Host.Clock.Time;
        bool everShown = false;
        // Ends at the first prompt or after 25 seconds. The panel is watched separately from
        // Showing, so with prompts off a panel that flashed up without a move would be caught too.
        while (g.Host.Clock.Time < go + 25 && hints.Showing == null) { g.Step(); everShown |= hints.panel!.ActiveSelf; }
        if (!prompts)
        {
            Assert.False(everShown);
            Assert.Null(hints.Showing);
            return;
        }
        Assert.NotNull(hints.Showing);
        var move = hints.Showing!.Value;
        Assert.True(hints.panel!.ActiveSelf);
        // The arrow follows the move asked for: up for a jump, down for a slide, and left for any
        // other kind, matching the action pressed below.
        string expectedKey = move switch { MoveKind.Jump => "\u2191", MoveKind.Slide => "\u2193", _ => "\u2190" };
        Assert.Contains(expectedKey, hints.text!.Text);

        // The press is queued and handled by the host as it steps, so its effect is checked only
        // after two steps.
        g.Input.Enqueue(h => h.Input.PressAction(move switch
        {
            MoveKind.Jump => InputAction.Jump, MoveKind.Slide => InputAction.Slide, _ => InputAction.LaneLeft,
        }));
        g.Step(2);
        // Compares with the old move instead of null, because a prompt for a different move may
        // already have taken its place.
        Assert.NotEqual(move, hints.Showing);
        Assert.True(Comfort.PromptDone(g.Host, move));
    }

    [Fact]
    public void A_replay_of_a_run_that_was_prompted_shows_no_prompt()
    {
        using var g = new GameTestHost(seed: 4, startScene: 2);
        g.Host.Settings.SetInt(Comfort.RelaxedKey, 1);
        StartRun(g);
        var hints = g.Host.FindComponent<MovePrompts>()!;
        double go = g.Host.Clock.Time;
        while (g.Host.Clock.Time < go + 25 && hints.Showing == null) g.Step();
        // The recorded run must really have shown a prompt, otherwise a replay without one would
        // prove nothing.
        Assert.NotNull(hints.Showing);
        g.Step(120);

        var replays = LaneRunner.Game.Replay.Replays.Of(g.Host)!;
        var recorded = replays.FinishRecording()!;
        replays.Play(recorded, LaneRunner.Game.Replay.Replays.Origin.Results);
        // Playback does not begin at once, so this waits until the replay has advanced past its
        // start.
        g.StepUntil(() => replays.Position > 0, 1200, "the replay's first frame");
        // Looked up again so that the loop watches the prompts in the scene the replay runs in,
        // not the reference taken during the recorded run.
        hints = g.Host.FindComponent<MovePrompts>()!;
        bool everShown = false;
        while (replays.Playing && !replays.Ended) { g.Step(); everShown |= hints.panel!.ActiveSelf; }
        Assert.False(everShown);
    }
}
