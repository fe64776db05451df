/*
 * Tests what happens to the contents of a track segment when it is placed again: coin groups get
 * their coins back, items are moved to a lane, and knocked props are stood up. CoinGroup and
 * KnockableProp assemble the objects inside Host.Build, and the tests then activate, disturb and
 * re-place them. The order of activation matters for coins, because a group records its layout
 * when it is shown and restores that layout later.
 */
using System.Numerics;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Track;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Tracks;

public class ActiveGameObjectChildTests
{
    /// <summary>
    /// Builds a hidden group whose coins stand 1.5 apart in depth, so coin 2 is at z = 3. The group
    /// is switched off before the coins and the component are added, so the layout is recorded only
    /// once a test activates it.
    /// </summary>
    private static (SceneObject Group, ActiveGameObjectChild Coins) CoinGroup(TrackFixture t, int count)
    {
        SceneObject group = null!;
        ActiveGameObjectChild coins = null!;
        t.Host.Build(() =>
        {
            var seg = t.Host.CreateObject("Segment");
            group = t.Host.CreateObject("Group", seg);
            group.SetActive(false);
            var list = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                list[i] = t.Host.CreateObject("Coin" + i, group);
                list[i].LocalPosition = new Vector3(0, 0.6f, i * 1.5f);
                list[i].AddComponent<Coin>();
            }
            coins = group.AddComponent<ActiveGameObjectChild>();
            coins.CoinObject = list;
        });
        return (group, coins);
    }

    [Fact]
    public void A_group_placed_again_brings_back_taken_and_pulled_coins_at_their_recorded_places()
    {
        using var t = new TrackFixture();
        var runner = t.Runner(new Vector3(0, 0, -20));
        var (group, coins) = CoinGroup(t, 3);
        group.SetActive(true);
        t.Step();
        Assert.Same(group, coins.CoinObject[0].GetComponent<Coin>()!.transformParent);

        // One coin taken, one pulled by the magnet under another parent.
        coins.CoinObject[0].SetActive(false);
        var spawner = t.Host.CreateObject("Spawner");
        spawner.Position = new Vector3(0, 0, -20);
        var pulled = coins.CoinObject[1];
        // From here the coin's local position is measured from the spawner, not from the group.
        pulled.SetParent(spawner);
        pulled.Position = new Vector3(0.3f, 0.5f, -19);
        runner.magnetCoins.Add(pulled);

        // Restoring writes the recorded local position without changing the parent. The pulled
        // coin therefore gets (0, 0.6, 1.5) relative to the spawner at z = -20, which is z = -18.5
        // in the world.
        coins.SetActivateGameObjectChild(true);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(coins.CoinObject[i].ActiveSelf);
            Assert.Equal(new Vector3(0, 0.6f, i * 1.5f), coins.CoinObject[i].LocalPosition);
        }
        // The reset leaves the magnet's hold alone: the coin keeps its new parent and its entry in
        // the runner's list.
        Assert.Same(spawner, pulled.Parent);
        Assert.Contains(pulled, runner.magnetCoins);

        coins.SetActivateGameObjectChild(false);
        Assert.All(coins.CoinObject, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void The_layout_is_recorded_each_time_the_group_is_shown()
    {
        using var t = new TrackFixture();
        var (group, coins) = CoinGroup(t, 2);
        group.SetActive(true);
        // Moved while the group is visible, so the recorded layout is older than this change and
        // the reset undoes it.
        coins.CoinObject[1].LocalPosition = new Vector3(1.4f, 0.6f, 3);
        coins.SetActivateGameObjectChild(true);
        Assert.Equal(new Vector3(0, 0.6f, 1.5f), coins.CoinObject[1].LocalPosition);

        group.SetActive(false);
        // The same move made while hidden is picked up by the next activation and becomes the
        // layout that is restored.
        coins.CoinObject[1].LocalPosition = new Vector3(1.4f, 0.6f, 3);
        group.SetActive(true);
        coins.SetActivateGameObjectChild(true);
        Assert.Equal(new Vector3(1.4f, 0.6f, 3), coins.CoinObject[1].LocalPosition);
    }

    [Fact]
    public void Lane_placement_draws_the_three_lanes_evenly_and_keeps_height_and_depth()
    {
        using var t = new TrackFixture(seed: 11);
        var seg = t.Host.CreateObject("Segment");
        seg.Position = new Vector3(0, 0, 100);
        var item = t.Host.CreateObject("Item", seg);
        var lane = item.AddComponent<ChangeLane>();
        var counts = new Dictionary<float, int>();
        for (int i = 0; i < 900; i++)
        {
            // Starting off-lane each round shows that the lane is set outright and not added to
            // the old x. The segment stands at z = 100, so a kept depth of 12 reads as 112 in the
            // world.
            item.LocalPosition = new Vector3(0.3f, 0.25f, 12);
            lane.PositionLane();
            var p = item.Position;
            Assert.Equal(0.25f, p.Y, 4);
            Assert.Equal(112, p.Z, 4);
            // Keys are exact floats, so a lane that was off by a rounding error would show up as
            // an additional key.
            counts[p.X] = counts.GetValueOrDefault(p.X) + 1;
        }
        Assert.Equal(new[] { -1.4f, 0f, 1.4f }, counts.Keys.Order().ToArray());
        // An even split of 900 draws is 300 a lane; the range allows 20 percent either way, and
        // the fixed seed keeps the result repeatable.
        Assert.All(counts.Values, n => Assert.InRange(n, 240, 360));
    }

    /// <summary>
    /// The clip sits on the prop but poses its child model, turning it about X at 3 radians a
    /// second. Over its 0.5 seconds that makes 1.5 radians, the angle the test looks for after a
    /// hit.
    /// </summary>
    private static (SceneObject Prop, ClipPlayer Clips) KnockableProp(TrackFixture t)
    {
        SceneObject prop = null!;
        ClipPlayer clips = null!;
        t.Host.Build(() =>
        {
            prop = t.Host.CreateObject("Prop");
            prop.Tag = "Obstacle";
            prop.AddComponent<LaneRunner.Platform.Physics.BoxCollider>().Size = new Vector3(1, 1, 0.4f);
            var model = t.Host.CreateObject("Model", prop);
            clips = prop.AddComponent<ClipPlayer>();
            var knock = new AnimationClip("Knock", 0.5f, static (m, time) => m.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, time * 3));
            clips.AddClip(knock);
            clips.DefaultClip = knock;
            clips.PoseTarget = model;
            prop.AddComponent<AnimacionColision>()._animation = clips;
            prop.AddComponent<ChangeLane>();
        });
        return (prop, clips);
    }

    [Fact]
    public void A_knocked_prop_is_rewound_to_its_first_frame_when_placed_and_an_unhit_one_keeps_its_pose()
    {
        using var t = new TrackFixture();
        var (prop, clips) = KnockableProp(t);
        var model = prop.Children[0];
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1);
        var untouched = model.LocalRotation;
        // Placing a prop that was never hit must not start or rewind the clip, or this hand-set
        // pose would be lost.
        prop.GetComponent<ChangeLane>()!.PositionLane();
        Assert.Equal(untouched, model.LocalRotation);
        Assert.False(clips.IsPlaying);

        // Positions are taken from the prop because the placement above may have put it on another
        // lane. The runner starts clear of the collider and is moved into it after a step.
        var runner = t.Runner(prop.Position + new Vector3(0, -0.5f, -5));
        t.Step();
        runner.SceneObject.Position = prop.Position - new Vector3(0, 0.5f, 0);
        t.StepSeconds(0.5f);
        // The W of a rotation is the cosine of half its angle, so this recovers the 1.5 radians of
        // the finished knock.
        Assert.Equal(1.5f, 2 * MathF.Acos(model.LocalRotation.W), 2);

        prop.GetComponent<ChangeLane>()!.PositionLane();
        t.StepSeconds(0.3f);
        // Played back from its end at speed -1, the clip would still show 0.2 * 3 = 0.6 radians
        // after 0.3 seconds, so the model must reach the first frame sooner than a full reverse
        // run would take it.
        Assert.Equal(Quaternion.Identity, model.LocalRotation);
        Assert.Equal(-1, clips.GetSpeed("Knock"));
    }
}
