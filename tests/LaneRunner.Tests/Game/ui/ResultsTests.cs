using LaneRunner.Game.UI;
using LaneRunner.Platform.UI;

using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class ResultsTests
{
    private static string Text(HudWorld w, string name) => w.Host.FindObject(name)!.GetComponent<UiText>()!.Text;
    /// <summary>
    /// A badge that does not exist counts as not shown.
    /// </summary>
    private static bool NewBestShown(HudWorld w) => w.Host.FindObject("NewBestBadge") is { } b && UiSystem.IsShown(b);

    private static void Die(HudWorld w, float distance, int coins)
    {
        w.Player.Run.SetDistance(distance);
        w.Player.Run.SetCoins(coins);
        w.Ui.gameOverPanel!.SetActive(true);
        w.T.Step();
    }

    [Theory]
    // stored best (-1: none yet), distance run, "New best!" shown, best stored after; a first run is a best
    [InlineData(-1, 120.7f, true, 120)]
    [InlineData(100, 120.7f, true, 120)]
    [InlineData(120, 120.7f, false, 120)]
    [InlineData(300, 120.7f, false, 300)]
    public void Game_over_shows_the_run_and_the_best_distance_and_says_new_best_when_beaten_or_first(int stored, float distance, bool newBest, int bestAfter)
    {
        using var w = new HudWorld();
        if (stored >= 0) w.Host.Settings.SetInt(GameOverResults.BESTDISTANCEKEY, stored);
        Die(w, distance, 7);

        Assert.Equal("120m", Text(w, "ResultDistanceValue"));
        Assert.Equal("7", Text(w, "ResultCoinsValue"));
        Assert.Equal(bestAfter + "m", Text(w, "ResultBestValue"));
        Assert.Equal(newBest, NewBestShown(w));
        Assert.Equal(bestAfter, w.Host.Settings.GetInt(GameOverResults.BESTDISTANCEKEY));
        // The best goes to the settings file at once, not to the save file.
        w.Host.FileWriter.Flush();
        Assert.Contains(GameOverResults.BESTDISTANCEKEY, File.ReadAllText(w.Host.Settings.FilePath));
    }

    [Fact]
    public void After_another_chance_the_run_is_still_measured_against_the_best_from_before_it()
    {
        using var w = new HudWorld();
        w.Host.Settings.SetInt(GameOverResults.BESTDISTANCEKEY, 100);
        Die(w, 150, 3);
        Assert.True(NewBestShown(w));
        // Closing the panel stands for the run going on; the second Die then opens it again with
        // the longer distance.
        w.Ui.gameOverPanel!.SetActive(false);
        Die(w, 400, 9);
        Assert.True(NewBestShown(w));
        Assert.Equal("400m", Text(w, "ResultBestValue"));
        Assert.Equal(400, w.Host.Settings.GetInt(GameOverResults.BESTDISTANCEKEY));
    }

    [Fact]
    public void The_card_and_the_distance_mission_agree_on_the_run_in_the_frame_it_ends()
    {
        using var w = new HudWorld();
        var m = w.Gm.GetMission(0);
        Assert.IsType<LaneRunner.Game.Progress.SingleRun>(m);
        m.RunStart();
        w.Player.Run.SetDistance(100);
        w.T.Step();
        // The last metre comes in the frame of the death, after the mission's own update.
        Die(w, 148.6f, 2);
        Assert.Equal("148m", Text(w, "ResultDistanceValue"));
        Assert.EndsWith("148 / " + m.max, Text(w, "ResultMission0"));
    }

    [Fact]
    public void Game_over_shows_how_far_each_mission_got()
    {
        using var w = new HudWorld();
        var m = w.Gm.GetMission(0);
        m.progress = m.max / 4;
        m.currentProgress = 0;
        // The first mission is a distance in one run: the run's distance is its progress.
        Die(w, m.max / 4, 1);
        var bar = w.Host.FindObject("ResultMission0")!.Parent!.FindChild("ResultMissionBar0")!.GetComponent<UiSlider>()!;
        Assert.Equal(0.25f, bar.Value, 0.01f);
        Assert.Contains(m.GetMissionDescription(), Text(w, "ResultMission0"));
        Assert.EndsWith(m.max / 4 + " / " + m.max, Text(w, "ResultMission0"));
    }

    [Fact]
    public void A_coin_picked_up_flies_to_the_counter_and_the_counter_pulses()
    {
        using var w = new HudWorld();
        var icon = w.Host.FindObject("CoinIcon")!.GetComponent<UiImage>()!;
        float size = icon.Size.X;
        w.Ui.UpdateCoins(1);
        Assert.True(w.Ui.CoinsInFlight);
        // The flight is sampled on both sides of its end: under way after 0.3 s, over after 0.65
        // s.
        w.T.StepSeconds(0.3f);
        Assert.True(w.Ui.CoinsInFlight);
        w.T.StepSeconds(0.35f);
        Assert.False(w.Ui.CoinsInFlight);
        w.T.Step(3);
        Assert.True(icon.Size.X > size, "the counter should pulse when the coin lands");
        // The pulse has to die away and leave the icon at its first size, or it would grow with
        // each coin.
        w.T.StepSeconds(0.5f);
        Assert.Equal(size, icon.Size.X, 0.01f);

        // A new run's count going back to 0 sends nothing flying.
        w.Ui.UpdateCoins(0);
        Assert.False(w.Ui.CoinsInFlight);
    }

    [Fact]
    public void The_focus_ring_around_watch_replay_stays_clear_of_the_figures_names()
    {
        using var w = new HudWorld();
        Die(w, 150, 3);
        var watch = w.Host.FindObject("WatchReplayButton")!.GetComponent<UiButton>()!;
        var r = watch.ScreenRect;
        float scale = r.Height / watch.Size.Y;
        // The ring's gap, its line and its dark edge reach about 9 px past the button at this height.
        float ringBottom = r.Y + r.Height + 9 * scale;
        foreach (var name in new[] { "ResultDistanceLabel", "ResultCoinsLabel", "ResultBestLabel" })
        {
            var label = w.Host.FindObject(name)!.GetComponent<UiText>()!;
            var t = label.ScreenRect;
            float lineTop = t.Y + t.Height / 2 - label.FontSize * scale / 2;
            Assert.True(ringBottom <= lineTop, $"{name}: ring to {ringBottom:0.0}, its line from {lineTop:0.0}");
        }
        // The daily run's date beside it, on the same edge, ends before the ring begins.
        var date = w.Host.FindObject("ResultDailyDate")!.GetComponent<UiText>()!.ScreenRect;
        Assert.True(date.X + date.Width <= r.X - 9 * scale, $"the date to {date.X + date.Width:0.0}, the ring from {r.X - 9 * scale:0.0}");
    }
}
