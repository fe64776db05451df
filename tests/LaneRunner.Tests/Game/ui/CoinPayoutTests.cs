/*
 * Pays coins into the wallet through the menu, the reward video and a finished run, then compares
 * the live balance with the save read back from storage. MenuFixture supplies the running game,
 * and time is stepped by hand so that videos, gifts and scene changes can finish before the check.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class CoinPayoutTests
{
    private static void WatchCoinVideo(MenuFixture f)
    {
        var ads = LaneRunner.Game.Rewards.GoogleMobileAdsScript.Instance!;
        f.T.StepUntil(ads.IsReadyRewardCoin, 600, "a loaded coin video");
        ads.MostrarRewardCoins();
        // The video needs its playing time to pass before its close button is clicked.
        f.T.StepSeconds(5.1f);
        f.T.Click("AdCloseButton");
        f.T.Step();
    }

    [Fact]
    public void A_watched_coin_video_is_in_the_save_at_once()
    {
        using var f = new MenuFixture();
        f.Gm.Wallet.Load(100);
        f.Gm.Save();
        WatchCoinVideo(f);
        Assert.Equal(120, f.Gm.coins);
        Assert.Equal("120", f.Menu.coinsText!.Text);
        // The earlier Save stored 100, so 120 here must have been written by the payout itself.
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
        // Only 3 coins fit below int.MaxValue, so a larger payout must be clamped.
        f.Gm.Wallet.Load(int.MaxValue - 3);
        switch (source)
        {
            case "run":
                StandIns.ForRunner(f.T.Host);
                var runner = f.T.Host.CreateObject("Runner").AddComponent<Player>();
                // Disabled, the runner does not play by itself; only IrMenu acts on its coins.
                runner.Enabled = false;
                runner.Run.SetCoins(50);
                runner.IrMenu(0);
                f.T.StepSeconds(2);
                break;
            case "mission reward":
                var mission = f.Gm.GetMission(0);
                // Full progress followed by SetMission refreshes the row before its reward button
                // is clicked.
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
