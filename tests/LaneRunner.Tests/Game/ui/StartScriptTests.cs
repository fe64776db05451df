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
        mission.progress = mission.max;
        f.Menu.SetMission();
        Assert.True(f.Menu.rewardButton[slot].ActiveSelf);
        Assert.Equal(mission.max + " / " + mission.max, f.Menu.missionProgress[slot].Text);
        f.Gm.coins = 30;
        int reward = mission.reward;

        f.T.Click("RewardButton" + slot);

        Assert.Equal(30 + reward, f.Gm.coins);
        Assert.Equal((30 + reward).ToString(), f.Menu.coinsText!.Text);
        Assert.False(f.Menu.rewardButton[slot].ActiveSelf);
        var fresh = f.Gm.GetMission(slot);
        Assert.Equal("0 / " + fresh.max, f.Menu.missionProgress[slot].Text);
        var saved = f.ReadSave();
        Assert.Equal(30 + reward, saved.coins);
        Assert.Equal(fresh.max, saved.max[slot]);
        Assert.Equal(0, saved.progress[slot]);
    }
}

public class SoundToggleTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    public void Sound_button_flips_the_stored_setting(int? stored, int after)
    {
        using var t = new GameTestHost();
        if (stored is int s) t.Host.Settings.SetInt("CONST_SOUND_ACTIVE", s);
        t.WaitForScene(0);
        var script = t.Host.FindComponent<StartScript>()!;
        Assert.Same(stored is null or 1 ? script.soundOn : script.soundOff, script.botonSound!.Icon);

        t.Click("SoundButton");

        Assert.Equal(after, t.Host.Settings.GetInt("CONST_SOUND_ACTIVE", -1));
        Assert.Equal(after, AudioManager.am!.activeSound);
        Assert.Same(after == 1 ? script.soundOn : script.soundOff, script.botonSound.Icon);
        Assert.Equal("AudioManager.am.activeSound: " + after, t.Host.Log.Recent[^1]);
        Assert.Equal(after == 1, AudioManager.am.musicSource!.IsPlaying);
    }
}

public class StartScreenTests
{
    [Fact]
    public void Enter_on_the_start_screen_leads_to_the_menu()
    {
        using var t = new GameTestHost();
        t.WaitForScene(0);
        t.PressKey(Key.Enter);
        t.WaitForScene(1);
        Assert.NotNull(t.Host.FindComponent<LaneRunner.Game.UI.Menu>());
    }

    [Fact]
    public void Start_screen_asks_for_the_bottom_banner()
    {
        using var t = new GameTestHost();
        t.WaitForScene(0);
        t.StepSeconds(2);
        Assert.NotNull(t.Host.Ads.CurrentBanner);
        Assert.Equal(LaneRunner.Platform.Services.AdPosition.Bottom, t.Host.Ads.CurrentBanner!.Position);
    }
}

public class CoinPayoutTests
{
    private static void WatchCoinVideo(MenuFixture f)
    {
        var ads = LaneRunner.Game.Rewards.GoogleMobileAdsScript.Instance!;
        f.T.StepUntil(ads.IsReadyRewardCoin, 600, "a loaded coin video");
        ads.MostrarRewardCoins();
        f.T.StepSeconds(5.1f);
        f.T.Click("AdCloseButton");
        f.T.Step();
    }

    [Fact]
    public void A_watched_coin_video_is_in_the_save_at_once()
    {
        using var f = new MenuFixture();
        f.Gm.coins = 100;
        f.Gm.Save();
        WatchCoinVideo(f);
        Assert.Equal(120, f.Gm.coins);
        Assert.Equal("120", f.Menu.coinsText!.Text);
        Assert.Equal(120, f.ReadSave().coins);
    }

    [Theory]
    [InlineData("run")]
    [InlineData("mission reward")]
    [InlineData("coin video")]
    [InlineData("gift")]
    public void Every_payout_stops_at_the_largest_balance_instead_of_wrapping(string source)
    {
        using var f = new MenuFixture();
        f.Gm.coins = int.MaxValue - 3;
        switch (source)
        {
            case "run":
                var runner = f.T.Host.CreateObject("Runner").AddComponent<Player>();
                runner.Enabled = false;
                runner.coins = 50;
                runner.IrMenu(0);
                f.T.StepSeconds(2);
                break;
            case "mission reward":
                var mission = f.Gm.GetMission(0);
                mission.progress = mission.max;
                f.Menu.SetMission();
                f.T.Click("RewardButton0");
                break;
            case "coin video":
                WatchCoinVideo(f);
                break;
            case "gift":
                f.T.Click("GiftButton");
                f.T.Click("ClaimGiftButton");
                f.T.StepSeconds(1.2f);
                break;
        }
        Assert.Equal(int.MaxValue, f.Gm.coins);
        Assert.Equal(int.MaxValue, f.ReadSave().coins);
    }
}
