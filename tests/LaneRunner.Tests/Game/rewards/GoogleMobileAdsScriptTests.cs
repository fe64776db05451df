/*
 * Exercises the ads manager on a simulated host: an interstitial gated by a stored call count,
 * rewarded videos for an extra life and for coins, banners, and a duplicate manager. A test builds
 * a HudWorld, steps time past the load delay where it needs a ready ad, then calls the manager or
 * clicks a HUD button by name. Results are read back from the ad host, clock, settings, log and
 * HUD. Where threads matter, a WorkLog wraps the manager's hand-over to the main thread, so that a
 * test can check both what was posted and where it ran. Posted work needs a further step before
 * its effect shows.
 */
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Rewards;

public class GoogleMobileAdsScriptTests
{
    /// <summary>
    /// Settings key of the stored call count, which has to match the key the manager uses. Reads
    /// pass -1 as the default, so a count that was never written cannot be mistaken for a reset to
    /// 0.
    /// </summary>
    private const string Counter = "N_VECES_MOTRAR_INTERSTITIAL";

    /// <summary>Records where each piece of the ads manager's event work was handed over and where it ran.</summary>
    private sealed class WorkLog
    {
        public readonly List<string> Ran = new();
        public readonly List<int> PostedFrom = new();
        public readonly List<int> RanOn = new();

        /// <summary>
        /// Install it before the ad event under test is raised, because work posted earlier goes
        /// through the previous delegate and is not recorded.
        /// </summary>
        public WorkLog(HudWorld w)
        {
            w.Ads.postToMainThread = work =>
            {
                // Read outside the posted closure, so this is the thread that raised the ad event;
                // the id read inside the closure is the thread that runs the work.
                PostedFrom.Add(Environment.CurrentManagedThreadId);
                w.Host.MainThread.Post(() =>
                {
                    RanOn.Add(Environment.CurrentManagedThreadId);
                    // The name comes from the delegate's target method, so the manager must hand
                    // over named methods. Renaming GiveExtraLife, or wrapping it in a lambda,
                    // breaks the expected lists.
                    Ran.Add(work.Method.Name);
                    work();
                });
            };
        }
    }

    /// <summary>
    /// A call adds one to the count and tries to show once the result passes 3. Stored 2 becomes 3
    /// and shows nothing; stored 3 becomes 4, shows, and is reset to 0. If no ad has loaded the 4
    /// stays, so a later call can try again. With nothing stored the failed attempt leaves 5, so a
    /// missing count already lies past the limit and the very first call can show.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0, true)]
    [InlineData(null, false, 5, false)]
    [InlineData(2, true, 3, false)]
    [InlineData(3, true, 0, true)]
    [InlineData(3, false, 4, false)]
    [InlineData(0, true, 1, false)]
    public void The_counted_interstitial_shows_once_the_count_passes_three(int? stored, bool loads, int storedAfter, bool shown)
    {
        using var w = new HudWorld(ads: new AdNetworkOptions { NeverLoad = !loads });
        if (stored is int s) w.Host.Settings.SetInt(Counter, s);
        w.T.StepSeconds(1.1f);
        w.Ads.MostrarInterstitialCadaVariasVeces();
        Assert.Equal(storedAfter, w.Host.Settings.GetInt(Counter, -1));
        Assert.Equal(shown, w.Host.Ads.Showing is InterstitialAd);
    }

    [Fact]
    public void After_a_shown_interstitial_three_calls_pass_and_the_fourth_shows_the_fresh_one()
    {
        using var w = new HudWorld();
        w.T.StepSeconds(1.1f);
        w.Ads.MostrarInterstitialCadaVariasVeces();
        Assert.True(w.Host.Ads.IsShowingAd);
        // Game time stands still while the ad is up, and closing it must restore the scale to 1.
        Assert.Equal(0, w.Host.Clock.TimeScale);
        w.T.Step();
        w.T.Click("AdCloseButton");
        Assert.Equal(1, w.Host.Clock.TimeScale);
        // The ad just shown is used up, so its replacement needs the load time again before it can
        // be ready.
        w.T.StepSeconds(1.1f);
        Assert.True(w.Ads.IsReadyinterstitial());
        // The reset count climbs 1, 2, 3 without an ad, although one is ready; the next call makes
        // it 4, shows the ad and writes 0.
        for (int expected = 1; expected <= 3; expected++)
        {
            w.Ads.MostrarInterstitialCadaVariasVeces();
            Assert.Equal(expected, w.Host.Settings.GetInt(Counter, -1));
            Assert.False(w.Host.Ads.IsShowingAd);
        }
        w.Ads.MostrarInterstitialCadaVariasVeces();
        Assert.True(w.Host.Ads.IsShowingAd);
        Assert.Equal(0, w.Host.Settings.GetInt(Counter, -1));
    }

    [Fact]
    public void An_extra_life_video_watched_to_the_end_gives_the_reward_then_loads_a_fresh_ad_on_close_all_on_the_main_thread()
    {
        using var w = new HudWorld();
        w.T.StepSeconds(1.1f);
        var log = new WorkLog(w);
        int main = Environment.CurrentManagedThreadId;
        Assert.True(w.Ads.IsReadyRewardExtralife());
        // Kept so that the ad on screen, and later its replacement, can be compared by reference.
        var watched = w.Ads.rewardedAdExtralife;

        w.Ui.MostrarPanelAds(true);
        w.Ui.gameOverPanel!.SetActive(true);
        w.T.Click("WatchVideoButton");
        Assert.Same(watched, w.Host.Ads.Showing);
        // Just past the point where the reward is earned. The log holds only the reward here,
        // which shows it is given while the ad is still open and not on close.
        w.T.StepSeconds(5.1f);
        Assert.Equal(["GiveExtraLife"], log.Ran);

        w.T.Click("AdCloseButton");
        w.T.Step();
        Assert.Equal(["GiveExtraLife", "ReplaceExtraLifeAd"], log.Ran);
        Assert.NotSame(watched, w.Ads.rewardedAdExtralife);
        // Assert.All passes on an empty list; the check of the two logged names above is what
        // gives this one something to test.
        Assert.All(log.RanOn, id => Assert.Equal(main, id));
        // The events must arrive off the main thread, or the check that the work ran on it would
        // prove nothing about the hand-over.
        Assert.All(log.PostedFrom, id => Assert.NotEqual(main, id));
        Assert.Equal(1, w.Host.Clock.TimeScale);
        Assert.False(w.Host.Audio.Paused);
    }

    [Fact]
    public void An_extra_life_video_closed_before_the_reward_gives_nothing_and_is_not_ready_until_the_fresh_ad_loads()
    {
        using var w = new HudWorld();
        w.T.StepSeconds(1.1f);
        var log = new WorkLog(w);
        w.Ui.ClickBotonVerVideo();
        w.T.StepSeconds(2);
        // Before it closes, it says what skipping costs, on a button that is no warning colour.
        string Shown(string name) => w.Host.FindObject(name)!.GetComponent<LaneRunner.Platform.UI.UiText>()!.Text;
        Assert.Equal("Skip", Shown("AdCloseLabel"));
        Assert.Equal("Skip now and the reward is lost.", Shown("AdSkipWarning"));
        var face = w.Host.FindObject("AdCloseButton")!.GetComponent<LaneRunner.Platform.UI.UiButton>()!.Color;
        // Red may exceed blue by less than 0.1: a face with red 0.9 and blue 0.3 fails, a grey one
        // passes.
        Assert.True(face.R < face.B + 0.1f, "the skip button is red " + face);
        w.T.Click("AdCloseButton");
        w.T.Step();
        Assert.Equal(["ReplaceExtraLifeAd"], log.Ran);
        Assert.False(w.Ads.IsReadyRewardExtralife());
        // Checks both sides of the load delay: still not ready after 0.8 s, ready once 1.1 s have
        // passed.
        w.T.StepSeconds(0.8f);
        Assert.False(w.Ads.IsReadyRewardExtralife());
        w.T.StepSeconds(0.3f);
        Assert.True(w.Ads.IsReadyRewardExtralife());
        Assert.Contains("HandleRewardedAdLoaded event received", w.Host.Log.Recent);
    }

    /// <summary>The runner died with the offer up; the video is its only way back into the run.</summary>
    [Theory]
    [InlineData(5.1f, 1)]  // watched to the end: another chance with one life
    [InlineData(2f, 0)]    // closed before the reward: still dead, the game over stays
    public void The_extra_life_video_gives_the_dead_runner_one_life_only_when_watched_to_the_end(float watched, int lives)
    {
        using var w = new HudWorld();
        // Past the run's own start, so that only a reward can start it again.
        w.T.StepSeconds(3.2f);
        // As the last hit leaves it.
        w.Player.Run.SetLives(0);
        w.Player.canMove = false;
        w.Ui.UpdateLives(0);
        w.Gm.Run.SetFinished(true);
        w.Ui.gameOverPanel!.SetActive(true);
        w.Ui.MostrarPanelAds(true);

        w.T.Click("WatchVideoButton");
        w.T.StepSeconds(watched);
        w.T.Click("AdCloseButton");
        w.T.Step();

        Assert.Equal(lives, w.Player.currentLife);
        // A heart counts as lit when its red channel is above one half, so the first heart must
        // agree with the single life given or withheld.
        Assert.Equal(lives > 0, w.Ui.lifeHearts[0].Color.R > 0.5f);
        Assert.Equal(lives == 0, w.Ui.gameOverPanel.ActiveSelf);
        // The run goes on from the countdown only after a reward.
        w.T.StepSeconds(3.1f);
        Assert.Equal(lives > 0, w.Player.canMove);
    }

    [Fact]
    public void The_coin_video_credits_on_the_main_thread_and_is_replaced_on_close()
    {
        using var w = new HudWorld();
        w.T.StepSeconds(1.1f);
        var log = new WorkLog(w);
        int main = Environment.CurrentManagedThreadId;
        w.Ads.MostrarRewardCoins();
        w.T.StepSeconds(5.1f);
        w.T.Click("AdCloseButton");
        w.T.Step();
        Assert.Equal(["GiveCoins", "ReplaceCoinAd"], log.Ran);
        Assert.All(log.RanOn, id => Assert.Equal(main, id));
        // Only one step has passed since the close, so the replacement exists but has not loaded
        // yet.
        Assert.False(w.Ads.IsReadyRewardCoin());
    }

    [Fact]
    public void A_show_request_for_an_ad_that_has_not_loaded_does_nothing()
    {
        using var w = new HudWorld(ads: new AdNetworkOptions { NeverLoad = true });
        // Longer than a normal load takes, so the ads are missing because loading fails and not
        // because the test asked too early.
        w.T.StepSeconds(2);
        w.Ui.ClickBotonVerVideo();
        w.Ads.MostrarRewardCoins();
        w.Ads.MostrarInterstitial();
        Assert.False(w.Host.Ads.IsShowingAd);
        Assert.Equal(1, w.Host.Clock.TimeScale);
    }

    [Fact]
    public void Test_mode_uses_the_networks_test_identifiers_and_the_requests_name_the_test_devices()
    {
        using var w = new HudWorld();
        Assert.Equal(AdTestIds.App, w.Host.Ads.AppId);
        Assert.Equal(AdTestIds.Interstitial, w.Ads.interstitial!.UnitId);
        Assert.Equal(AdTestIds.Rewarded, w.Ads.rewardedAdExtralife!.UnitId);
        Assert.Equal(AdTestIds.Rewarded, w.Ads.rewardedAdCoins!.UnitId);
        // The banner is created on request, unlike the other three ads, so it has to be asked for
        // before its unit id can be read.
        w.Ads.PerdirBannerBotton();
        Assert.Equal(AdTestIds.Banner, w.Ads.bannerView!.UnitId);
        Assert.Matches("^[0-9A-F]{32}$", AdsSetup.TestDeviceId);
    }

    [Fact]
    public void A_new_banner_request_replaces_the_old_banner_and_hiding_removes_it()
    {
        using var w = new HudWorld();
        w.Ads.PerdirBannerBotton();
        // Held before the second request, since that request overwrites bannerView and the old
        // banner could no longer be checked for destruction.
        var first = w.Ads.bannerView!;
        w.Ads.PerdirBannerTop();
        Assert.True(first.IsDestroyed);
        Assert.Same(w.Ads.bannerView, w.Host.Ads.CurrentBanner);
        Assert.Equal(AdPosition.Top, w.Ads.bannerView!.Position);
        w.Ads.OcultarBanner();
        Assert.Null(w.Host.Ads.CurrentBanner);
    }

    [Fact]
    public void A_second_ads_manager_goes_and_the_first_keeps_its_ads()
    {
        using var w = new HudWorld();
        var first = w.Ads;
        var ad = first.rewardedAdExtralife;
        var second = AdsSetup.Build(w.Host);
        // The duplicate is removed as the host steps, so its state is checked only afterwards. The
        // surviving manager must also keep the same ad object, which shows the duplicate did not
        // make it reload.
        w.T.Step(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GoogleMobileAdsScript.Instance);
        Assert.Same(ad, first.rewardedAdExtralife);
    }
}
