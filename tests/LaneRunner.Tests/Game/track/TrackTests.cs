/*
 * Runs track segments in a TrackFixture and checks how they fill, place and recycle their
 * obstacles, coin groups and pickups. A segment is configured first and sets itself up during the
 * following step, which also makes the first placing pass; later passes come from
 * PositionateObstacles or from a runner's contact. Random results are checked in one of two ways:
 * a script queues exact draws, or a long seeded run is counted against loose limits. Slot
 * positions follow from the segment's length divided by its slot count.
 */
using System.Numerics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Tracks;

public class TrackTests
{
    /// <summary>
    /// Reduces each item to the first letter of its name, so a whole layout compares as one string,
    /// such as PGOGOG.
    /// </summary>
    private static string Kinds(List<SceneObject> items)
    {
        var s = new char[items.Count];
        for (int i = 0; i < items.Count; i++) s[i] = items[i].Name[0];
        return new string(s);
    }

    /// <summary>
    /// Each pair makes two slots, so 3 pairs give six letters. Pickups replace only the first O,
    /// and zero pairs leave the list empty even with pickups on.
    /// </summary>
    [Theory]
    [InlineData(1, false, "OG")]
    [InlineData(3, false, "OGOGOG")]
    [InlineData(1, true, "PG")]
    [InlineData(3, true, "PGOGOG")]
    [InlineData(0, true, "")]
    public void Set_up_fills_the_slots_in_alternation_with_the_pickup_first(int pairs, bool pickups, string layout)
    {
        using var t = new TrackFixture();
        var seg = t.Segment(pairs, pickups);
        t.Step();
        Assert.Equal(layout, Kinds(seg.newObstacles));
        foreach (var item in seg.newObstacles) Assert.Same(seg.SceneObject, item.Parent);
    }

    [Fact]
    public void Pairs_are_the_truncated_draw_so_the_upper_bound_needs_an_exact_draw()
    {
        using var t = new TrackFixture();
        var r = t.Script();
        // The draw of 3.999 from the range 2 to 4 is cut to 3 pairs, hence 6 slots. Rounding would
        // give 4 pairs and 8 slots.
        r.Floats.Enqueue(3.999f);
        var seg = t.Segment(0, false);
        seg.numberOfObstacles = new Vector2(2, 4);
        t.Step();
        Assert.Equal(6, seg.newObstacles.Count);
    }

    [Fact]
    public void Without_pickups_obstacles_spread_coins_follow_and_the_last_group_never_shows()
    {
        using var t = new TrackFixture();
        var seg = t.Segment(3, pickups: false, length: 60);
        t.Step();
        // Pass 0 is the placement made during set-up, so PositionateObstacles is called only from
        // pass 1 on.
        for (int pass = 0; pass < 4; pass++)
        {
            if (pass > 0) seg.PositionateObstacles();
            var items = seg.newObstacles;
            int c = items.Count;
            for (int i = 0; i < c - 1; i++)
            {
                float z = items[i].LocalPosition.Z;
                Assert.True(items[i].ActiveSelf, $"pass {pass} slot {i} shown");
                if (i % 2 == 0)
                {
                    // With 6 slots over 60 units each share is 10, so slot 0 lies in 9 to 10, slot
                    // 2 in 29 to 30 and slot 4 in 49 to 50. The odd slots sit 0.5 behind their
                    // obstacle, for example 9.4 and 9.9.
                    float z0 = 60f / c * (i + 1) - 1;
                    Assert.InRange(z, z0, z0 + 1);
                    Assert.Equal(0, items[i].LocalPosition.X);
                }
                else Assert.Equal(items[i - 1].LocalPosition.Z + 0.5f, z, 4);
            }
            Assert.False(items[c - 1].ActiveSelf);
        }
    }

    [Fact]
    public void With_pickups_passes_alternate_and_the_last_group_is_placed_only_on_odd_passes()
    {
        using var t = new TrackFixture();
        var seg = t.Segment(3, pickups: true, length: 60);
        t.Step();
        var items = seg.newObstacles;
        int c = items.Count;

        // First pass: coin groups spread, obstacles follow, the last group takes the last spread slot.
        for (int i = 1; i < c; i += 2) Assert.InRange(items[i].LocalPosition.Z, 60f / c * (i + 1) - 1, 60f / c * (i + 1));
        for (int i = 2; i < c; i += 2) Assert.Equal(items[i - 1].LocalPosition.Z + 0.5f, items[i].LocalPosition.Z, 4);
        // The last index is 5, so its share ends at 60 / 6 * 6 = 60 and the spread starts one unit
        // before that.
        Assert.InRange(items[c - 1].LocalPosition.Z, 59, 60);
        Assert.True(items[c - 1].ActiveSelf);

        // Second pass: the group after the pickup slot follows it even though that slot is hidden; the last group is left alone.
        var lastBefore = items[c - 1].LocalPosition;
        // The hidden coin serves as a marker: a pass that places this group again turns its coins
        // back on, so a coin still hidden after the second pass shows that the group was skipped.
        items[c - 1].Children[0].SetActive(false); // a coin taken from it
        seg.PositionateObstacles();
        Assert.False(items[0].ActiveSelf);
        // Slot 0 still gets a position while hidden, and the group in slot 1 is measured from it.
        Assert.Equal(items[0].LocalPosition.Z + 0.5f, items[1].LocalPosition.Z, 4);
        for (int i = 2; i < c - 1; i += 2) Assert.InRange(items[i].LocalPosition.Z, 60f / c * (i + 1) - 1, 60f / c * (i + 1));
        for (int i = 3; i < c - 1; i += 2) Assert.Equal(items[i - 1].LocalPosition.Z + 0.5f, items[i].LocalPosition.Z, 4);
        Assert.Equal(lastBefore, items[c - 1].LocalPosition);
        Assert.False(items[c - 1].Children[0].ActiveSelf);

        // Third pass: like the first again, and the taken coin is back.
        seg.PositionateObstacles();
        Assert.InRange(items[c - 1].LocalPosition.Z, 59, 60);
        Assert.True(items[c - 1].Children[0].ActiveSelf);
    }

    [Fact]
    public void The_first_pass_shows_no_pickup_and_one_more_than_a_second_later_shows_one_for_certain()
    {
        using var t = new TrackFixture();
        var seg = t.Segment(2, pickups: true);
        t.Step();
        Assert.False(seg.newObstacles[0].ActiveSelf);
        foreach (var p in seg.PowerUps!) Assert.False(p.ActiveSelf);

        // The step past one second comes before the script is installed, so the queued value is
        // left for the placing pass.
        t.StepSeconds(1.05f);
        var r = t.Script();
        r.Values.Enqueue(1.0f);
        seg.PositionateObstacles();
        var shown = seg.newObstacles[0];
        Assert.True(shown.ActiveSelf);
        Assert.Contains(shown, seg.PowerUps);
        // The pickup slot has its own range at the segment's start, 0 to 1, and not the
        // share-based one of the other slots.
        Assert.InRange(shown.LocalPosition.Z, 0, 1);

        // The clock was restarted by that pickup: a pass right after shows none.
        seg.PositionateObstacles();
        Assert.False(seg.newObstacles[0].ActiveSelf);
    }

    /// <summary>
    /// FloatBound picks which end of the range the draw returns. With three pickups and full lives
    /// the range runs from 1.0 to 3.0, and a lost life lowers its start to 0. An exact 3.0 would
    /// index past the array, so the expected index is held at 2.
    /// </summary>
    [Theory]
    [InlineData(3, false, 1)]  // lives full: the lowest draw is 1.0
    [InlineData(2, false, 0)]  // a life lost: the extra life can come
    [InlineData(2, true, 2)]   // a draw of exactly 3.0 stays on the last of three pickups
    [InlineData(3, true, 2)]
    public void The_pickup_draw_holds_back_the_extra_life_while_lives_are_full(int lives, bool upper, int expected)
    {
        using var t = new TrackFixture();
        var runner = t.Runner(new Vector3(0, 0, -50));
        // Begin fills the lives to maxLife, then SetLives lowers them for the rows with a life
        // lost.
        runner.Run.Begin(runner.maxLife = 3);
        runner.Run.SetLives(lives);
        var seg = t.Segment(2, pickups: true, pickupCount: 3);
        t.Step();
        t.StepSeconds(1.1f);
        var r = t.Script();
        r.Values.Enqueue(0.5f);
        r.FloatBound = upper;
        seg.PositionateObstacles();
        Assert.Same(seg.PowerUps![expected], seg.newObstacles[0]);
        Assert.True(seg.newObstacles[0].ActiveSelf);
    }

    [Fact]
    public void With_lives_full_pickup_zero_never_comes()
    {
        using var t = new TrackFixture(seed: 99);
        var runner = t.Runner(new Vector3(0, 0, -50));
        runner.Run.Begin(runner.maxLife = 3);
        var seg = t.Segment(2, pickups: true, pickupCount: 4);
        t.Step();
        var seen = new int[4];
        for (int i = 0; i < 300; i++)
        {
            // Each pass needs more than a second since the last pickup, or no new one would be
            // drawn.
            t.StepSeconds(1.1f);
            seg.PositionateObstacles();
            seen[Array.IndexOf(seg.PowerUps!, seg.newObstacles[0])]++;
        }
        Assert.Equal(0, seen[0]);
        // Every other pickup the segment carries comes, the last one too.
        Assert.True(seen[1] > 70 && seen[2] > 70 && seen[3] > 70, $"{seen[1]} {seen[2]} {seen[3]}");
    }

    [Fact]
    public void A_runner_contact_moves_the_segment_three_lengths_ahead_speeds_up_and_places_again_half_a_second_later()
    {
        using var t = new TrackFixture();
        var seg = t.Segment(2, pickups: false, length: 60, at: new Vector3(2, 1, 0));
        var runner = t.Runner(new Vector3(0, 0, -30));
        runner.speed = 20;
        runner.maxSpeed = 30;
        t.Step();
        var first = seg.newObstacles[0].LocalPosition;

        runner.SceneObject.Position = new Vector3(0, 0, 60);
        t.Step(2);
        // Three lengths of 60 are added to Z, and the starting offsets of 2 and 1 in X and Y are
        // dropped to 0.
        Assert.Equal(new Vector3(0, 0, 180), seg.SceneObject.Position);
        Assert.Equal(21.4f, runner.speed, 4);
        // The move is immediate but the items keep their local places until the delay has run out.
        Assert.Equal(first, seg.newObstacles[0].LocalPosition);

        var r = t.Script();
        // The queued draw is chosen to differ from the first Z, so an unchanged position cannot be
        // put down to an equal draw.
        r.Floats.Enqueue(first.Z == 19f ? 19.5f : 19f);
        t.StepSeconds(0.5f);
        Assert.NotEqual(first, seg.newObstacles[0].LocalPosition);
    }

    /// <summary>
    /// 28 * 1.07 = 29.96 stays below the cap of 30, while 29 * 1.07 = 31.03 is cut to it. The raise
    /// is a factor, so a standing runner stays at 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 10.7f)]
    [InlineData(28f, 29.96f)]
    [InlineData(29f, 30f)]
    [InlineData(30f, 30f)]
    [InlineData(0f, 0f)]
    public void Each_contact_raises_the_speed_by_seven_percent_up_to_the_cap(float before, float after)
    {
        using var t = new TrackFixture();
        var seg = t.Segment(1, pickups: false, length: 60);
        var runner = t.Runner(new Vector3(0, 0, -30));
        runner.speed = before;
        runner.maxSpeed = 30;
        t.Step();
        runner.SceneObject.Position = new Vector3(0, 0, 60);
        t.Step(2);
        Assert.Equal(after, runner.speed, 4);
        Assert.Equal(180, seg.SceneObject.Position.Z);
    }

    [Fact]
    public void Contacts_of_anything_but_the_runner_are_ignored()
    {
        using var t = new TrackFixture();
        var seg = t.Segment(1, pickups: false, length: 60);
        t.Step();
        t.Stranger(new Vector3(0, 0, 60));
        // Forty steps also outlast the half-second wait of a real contact, giving a wrongly
        // accepted one time to show.
        t.Step(40);
        Assert.Equal(Vector3.Zero, seg.SceneObject.Position);
    }

    [Fact]
    public void The_template_choice_never_repeats_at_once_and_a_single_template_is_chosen_again()
    {
        using var t = new TrackFixture(seed: 5);
        var seg = t.Segment(0, pickups: false);
        t.Step();
        // -1 stands for no previous choice, so the first draw may be any of the three.
        int previous = -1;
        var seen = new int[3];
        for (int i = 0; i < 600; i++)
        {
            int k = seg.IndexObject(previous, 3);
            Assert.NotEqual(previous, k);
            seen[k]++;
            previous = k;
        }
        // 600 choices over three templates average 200 each; the limit of 120 catches a strong
        // bias.
        Assert.All(seen, n => Assert.True(n > 120));

        Assert.Equal(0, seg.IndexObject(-1, 1));
        // With one template there is nothing else to pick, so the rule against repeating gives way
        // and 0 comes back.
        Assert.Equal(0, seg.IndexObject(0, 1));
    }

    [Fact]
    public void A_segment_with_a_single_obstacle_template_still_sets_up()
    {
        using var t = new TrackFixture();
        var seg = t.Segment(3, pickups: false);
        // The array is swapped before the first step because set-up reads it there.
        seg.Obstacles = [seg.Obstacles[0]];
        t.Step();
        Assert.Equal("OGOGOG", Kinds(seg.newObstacles));
    }
}
