/*
 * Checks the generated track by building it in a test host and either running along it or
 * inspecting its objects. The first test moves a runner over the segments and watches each one
 * leap ahead as the road is recycled. Others work out from collider boxes whether an obstacle can
 * be passed, and where coins lie. The last two repeat the build over many seeds to show that the
 * required obstacle kinds turn up in normal and first runs.
 */
using System.Numerics;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Track;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;
using Segment = LaneRunner.Game.Track.Track;

namespace LaneRunner.Tests.Game.Scenes;

public class TrackContentTests
{
    /// <summary>
    /// Distance from the runner back to the camera along Z; a segment may move only once its
    /// contents are behind that point.
    /// </summary>
    private const float CameraBehind = 6.5f;

    /// <summary>
    /// Largest Z among the object and all its descendants, found by recursion. It compares
    /// positions, not the extent of meshes or colliders.
    /// </summary>
    private static float FarthestZ(SceneObject o)
    {
        float z = o.Position.Z;
        foreach (var c in o.Children) z = MathF.Max(z, FarthestZ(c));
        return z;
    }

    [Fact]
    public void Segments_jump_ahead_only_once_all_they_carry_is_behind_the_camera_and_the_road_always_reaches_far_ahead()
    {
        using var t = new TrackFixture(seed: 21);
        // Filled inside the Build callback, which is why it can be declared as null here.
        Segment[] segments = null!;
        t.Host.Build(() => segments = TrackContent.Build(t.Host, null));
        var runner = t.Runner(Vector3.Zero);
        runner.canMove = true;
        runner.SceneObject.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 25);
        t.Step();
        var before = new float[segments.Length];
        var farthest = new float[segments.Length];
        int jumps = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            for (int k = 0; k < segments.Length; k++)
            {
                // Taken before the step, because a jump carries the contents along and their old
                // places could not be read afterwards.
                before[k] = segments[k].SceneObject.Position.Z;
                farthest[k] = FarthestZ(segments[k].SceneObject);
            }
            t.Step();
            float cameraZ = runner.SceneObject.Position.Z - CameraBehind;
            float roadEnd = float.MinValue;
            for (int k = 0; k < segments.Length; k++)
            {
                float z = segments[k].SceneObject.Position.Z;
                roadEnd = MathF.Max(roadEnd, z + TrackContent.SegmentLength);
                // An exact comparison works here, as a segment that was not moved keeps the very
                // same value.
                if (z == before[k]) continue;
                jumps++;
                // A jump covers three segment lengths, putting the segment in front of the others
                // without a gap or an overlap.
                Assert.Equal(before[k] + 3 * TrackContent.SegmentLength, z);
                Assert.True(farthest[k] < cameraZ, $"segment {k} still had something at z {farthest[k]} with the camera at {cameraZ}");
            }
            // Checked on every frame, so the road may not run short even for the moment before a
            // jump.
            Assert.True(roadEnd - runner.SceneObject.Position.Z > 95, $"road ends {roadEnd - runner.SceneObject.Position.Z} ahead");
        }
        // Without enough jumps the checks inside the loop would hardly have been exercised.
        Assert.True(jumps >= 14, $"{jumps} jumps");
    }

    [Fact]
    public void Every_obstacle_leaves_a_way_through_by_jumping_sliding_or_changing_lane()
    {
        using var t = new TrackFixture();
        SceneObject[] templates = null!;
        t.Host.Build(() => templates = ObstacleTemplates.Create(t.Host));
        Assert.True(templates.Length >= 8);
        var colliders = new List<BoxCollider>();
        foreach (var template in templates)
        {
            colliders.Clear();
            template.GetComponentsInChildren(colliders);
            Assert.NotEmpty(colliders);
            bool laned = template.GetComponent<ChangeLane>() != null;
            foreach (var box in colliders)
            {
                Assert.True(box.IsTrigger);
                Assert.Equal("Obstacle", box.SceneObject.Tag);
                var patrol = box.SceneObject.GetComponent<PatrollingObstacle>();
                // A patrolling obstacle is treated as filling its whole path, so its offset widens
                // the box on both sides.
                float sweep = patrol?.laneOffset ?? 0;
                var at = box.SceneObject.LocalPosition;
                if (box.SceneObject.GetComponent<MissileHitRelay>() != null) at.Y = 0.75f; // its flight height
                float bottom = at.Y + box.Center.Y - box.Size.Y / 2, top = bottom + box.Size.Y;
                float left = at.X + box.Center.X - box.Size.X / 2 - sweep, right = at.X + box.Center.X + box.Size.X / 2 + sweep;
                // A box can be jumped if its top is under 1.0 and slid under if its bottom is at
                // 1.25 or more. One spanning y 0 to 0.8 is jumped; one spanning 0 to 2 leaves only
                // changing lane.
                bool jump = top < 1.0f, slide = bottom >= 1.25f;
                // The runner is taken as 0.4 wide to each side of a lane's centre. A box from x
                // -0.5 to 0.5 blocks only the middle lane: the left one ends at -1.0 and the right
                // one starts at 1.0.
                int freeLanes = 0;
                foreach (float lane in new[] { -1.4f, 0f, 1.4f })
                    if (lane + 0.4f < left || lane - 0.4f > right) freeLanes++;
                // With ChangeLane the box's own x says little about where it will stand, so only
                // its width counts: it must stay under one lane step plus the runner's width, 2.2.
                bool dodge = laned ? right - left < 1.4f + 0.8f : freeLanes > 0;
                Assert.True(jump || slide || dodge, $"{template.Name}: y {bottom}..{top}, x {left}..{right}");
            }
        }
    }

    [Fact]
    public void Coin_groups_hold_triggered_coins_on_the_coin_layer_within_eight_units()
    {
        using var t = new TrackFixture();
        SceneObject[] groups = null!;
        t.Host.Build(() => groups = CoinGroups.Create(t.Host));
        Assert.True(groups.Length >= 3);
        foreach (var g in groups)
        {
            var coins = g.GetComponent<ActiveGameObjectChild>()!.CoinObject;
            Assert.NotEmpty(coins);
            foreach (var coin in coins)
            {
                Assert.Equal(LaneRunner.Game.Core.GameLayers.Coins, coin.Layer);
                Assert.NotNull(coin.GetComponent<Coin>());
                Assert.NotNull(coin.GetComponent<CoinRotation>());
                Assert.True(coin.GetComponent<BoxCollider>()!.IsTrigger);
                // Measured from the group's own origin: coins run forward from it, and across they
                // stay between the centres of the outer lanes.
                Assert.InRange(coin.LocalPosition.Z, 0, 8);
                Assert.InRange(MathF.Abs(coin.LocalPosition.X), 0, 1.4f);
            }
        }
    }
    [Fact]
    public void Every_run_meets_every_kind_of_obstacle()
    {
        var kinds = new HashSet<ObstacleKind>();
        for (int seed = 1; seed <= 200; seed++)
        {
            using var t = new TrackFixture(seed);
            // Marks the first run as done, so the segments are those of a normal run; the next
            // test leaves this unset on purpose.
            t.Host.Settings.SetInt(Comfort.FirstRunDoneKey, 1);
            Segment[] segments = null!;
            t.Host.Build(() => segments = TrackContent.Build(t.Host, null));
            t.Step();
            // Emptied for each seed, or a kind met in an earlier run would cover for one missing
            // now.
            kinds.Clear();
            // Only active items count, and power-ups and coin groups are left out by their
            // components because they are not obstacles.
            foreach (var segment in segments)
                foreach (var item in segment.newObstacles)
                    if (item.ActiveSelf && item.GetComponent<LaneRunner.Game.Powerups.PowerUps>() == null
                        && item.GetComponent<ActiveGameObjectChild>() == null)
                        kinds.Add(ObstacleTemplates.KindOf(item));
            // Only kinds flagged MetEveryRun are demanded; the others may be absent from a run.
            foreach (var kind in ObstacleTemplates.Kinds.Where(k => k.MetEveryRun).Select(k => k.Kind))
                Assert.True(kinds.Contains(kind), $"seed {seed}: no {kind} among {string.Join(", ", kinds)}");
        }
    }

    [Fact]
    public void A_first_runs_segments_draw_for_each_kind_a_template_the_first_run_shows()
    {
        for (int seed = 1; seed <= 100; seed++)
        {
            using var t = new TrackFixture(seed);
            Segment[] segments = null!;
            t.Host.Build(() => segments = TrackContent.Build(t.Host, null));
            // Guards the premise: with a normal run's course the checks below would say nothing
            // about first runs.
            Assert.True(t.Host.FindComponent<FirstRunCourse>()!.Active, "not a first run");
            // Looks at the templates held by segments with exactly two obstacles, and keeps those
            // a first run would show. No frame is stepped, so this tests what can be drawn and not
            // what was placed.
            var shown = segments.Where(s => s.Obstacles.Length == 2).SelectMany(s => s.Obstacles)
                .Where(FirstRunCourse.ShowsFirst).Select(o => ObstacleTemplates.KindOf(o)).ToHashSet();
            foreach (var kind in ObstacleTemplates.Kinds.Where(k => k.MetEveryRun).Select(k => k.Kind))
                Assert.True(shown.Contains(kind), $"seed {seed}: a first run's pairs hold no {kind} it would show");
        }
    }
}
