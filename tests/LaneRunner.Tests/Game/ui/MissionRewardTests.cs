/*
 * Checks the mission cards of the menu: collecting a finished mission's reward, and showing
 * progress too large for an int. The tests change the mission held by the game manager, call
 * SetMission to redraw the cards, and read the reward button and progress text. Without that call
 * the cards would still show the old numbers.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>Menu and start-screen rules that lean on the game manager and the audio manager.</summary>
public class MissionRewardTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Collecting_a_reward_pays_replaces_the_mission_and_saves(int slot)
    {
        using var f = new MenuFixture();
        var mission = f.Gm.GetMission(slot);
        Assert.NotNull(mission);
        // Finishes the mission by hand, which is what makes its reward button appear.
        mission.progress = mission.max;
        f.Menu.SetMission();
        Assert.True(f.Menu.rewardButton[slot].ActiveSelf);
        Assert.Equal(mission.max + " / " + mission.max, f.Menu.missionProgress[slot].Text);
        f.Gm.Wallet.Load(30);
        // Read before the click, because collecting puts a new mission in the slot.
        int reward = mission.reward;

        f.T.Click("RewardButton" + slot);

        Assert.Equal(30 + reward, f.Gm.coins);
        Assert.Equal((30 + reward).ToString(), f.Menu.coinsText!.Text);
        Assert.False(f.Menu.rewardButton[slot].ActiveSelf);
        // Fetched again to get the replacement, which starts at 0 and may have a different max.
        var fresh = f.Gm.GetMission(slot);
        Assert.Equal("0 / " + fresh.max, f.Menu.missionProgress[slot].Text);
        var saved = f.ReadSave();
        Assert.Equal(30 + reward, saved.coins);
        Assert.Equal(fresh.max, saved.max[slot]);
        Assert.Equal(0, saved.progress[slot]);
    }

    /// <summary>
    /// Progress is the sum of the saved and current parts. 2147483647 + 1 wraps to a negative
    /// number as an int and would hide the reward; as a long it is 2147483648, past the max of
    /// 1000. The last case, 500 + 499 = 999, falls one short.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, 1000, true)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, true)]
    [InlineData(500, 499, 1000, false)]
    public void Saved_progress_past_the_largest_int_still_offers_the_reward(int progress, int current, int max, bool offered)
    {
        using var f = new MenuFixture();
        var mission = f.Gm.GetMission(0);
        mission.progress = progress;
        mission.currentProgress = current;
        mission.max = max;
        f.Menu.SetMission();
        Assert.Equal(offered, f.Menu.rewardButton[0].ActiveSelf);
        Assert.Equal(((long)progress + current) + " / " + max, f.Menu.missionProgress[0].Text);
    }
}
