/*
 * Checks the run's HUD in a HudWorld: hearts, number texts, the start countdown and its sound,
 * pausing and resuming, and the return to the menu after a give-up or a quit. The pause tests read
 * the state that pausing shares with the whole host, the clock's time scale and the audio's paused
 * flag, beside the panel itself. The return tests compare the scheduler's count of pending calls
 * before and after, which shows whether one more return was asked for.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class UIManagerTests
{
    private static readonly Color White = new(1, 1, 1, 1), Black = new(0, 0, 0, 1);

    [Theory]
    [InlineData(3, "WWW")]
    [InlineData(2, "WWB")]
    [InlineData(1, "WBB")]
    [InlineData(0, "BBB")]
    [InlineData(-2, "BBB")]
    [InlineData(5, "WWW")]
    public void Hearts_are_white_for_each_life_and_black_for_the_rest(int lives, string expected)
    {
        using var w = new HudWorld();
        // Starting from one life makes the cases change hearts both ways: 3 must turn two black
        // hearts white, and 0 must turn the first one black. Counts outside 0 to 3 show as the
        // nearest end.
        w.Ui.UpdateLives(1);
        w.Ui.UpdateLives(lives);
        for (int i = 0; i < 3; i++)
            Assert.Equal(expected[i] == 'W' ? White : Black, w.Ui.lifeHearts[i].Color);
    }

    [Fact]
    public void Coins_and_distance_show_as_plain_numbers_the_distance_in_metres()
    {
        using var w = new HudWorld();
        w.Ui.UpdateCoins(7);
        w.Ui.UpdateScore(125);
        Assert.Equal("7", w.Ui.coinText!.Text);
        Assert.Equal("125m", w.Ui.scoreText!.Text);
    }

    [Fact]
    public void Countdown_shows_four_then_counts_three_two_one_go_and_hides_itself()
    {
        using var w = new HudWorld();
        var text = w.Ui.goCountDown!.GetComponent<UiText>()!;
        // The runner's own countdown at its set-up runs out first.
        w.T.StepUntil(() => !w.Ui.goCountDown.ActiveSelf, 600);
        // The first text is there at once, before any frame is stepped.
        w.Ui.StarUICountDown();
        Assert.Equal("4", text.Text);
        (float at, string shown)[] timeline = [(0.2f, "3"), (0.7f, "2"), (1.7f, "1"), (2.7f, "GO!")];
        float elapsed = 0;
        foreach (var (at, shown) in timeline)
        {
            // The timeline holds times since the start, while StepSeconds takes a length, so the
            // steps are 0.2, 0.5, 1 and 1 seconds.
            w.T.StepSeconds(at - elapsed);
            elapsed = at;
            Assert.Equal(shown, text.Text);
        }
        // At about 3.1 seconds the countdown is hidden, but its text stays as it was.
        w.T.StepSeconds(0.4f);
        Assert.False(w.Ui.goCountDown.ActiveSelf);
        Assert.Equal("GO!", text.Text);

        // The next countdown starts from the top again.
        w.Ui.StarUICountDown();
        Assert.Equal("4", text.Text);
        // One frame is enough to leave the 4, so a test that wants to see it must read it before
        // stepping.
        w.T.Step();
        Assert.Equal("3", text.Text);
    }

    [Fact]
    public void Countdown_stands_still_while_paused_and_goes_on_after_resume()
    {
        using var w = new HudWorld();
        var text = w.Ui.goCountDown!.GetComponent<UiText>()!;
        w.Ui.StarUICountDown();
        w.T.StepSeconds(1.2f);
        Assert.Equal("2", text.Text);
        w.Ui.Pause();
        // Had these five seconds counted, the countdown would be over. As they do not, the 1.2
        // seconds after the resume make 2.4 in all, which shows 1, and one more second passes the
        // end.
        w.T.StepSeconds(5);
        Assert.Equal("2", text.Text);
        Assert.True(w.Ui.goCountDown.ActiveSelf);
        w.T.Click("ResumeButton");
        w.T.StepSeconds(1.2f);
        Assert.Equal("1", text.Text);
        w.T.StepSeconds(1f);
        Assert.False(w.Ui.goCountDown.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Countdown_sound_waits_for_the_start_delay_and_obeys_the_sound_setting(int activeSound, bool plays)
    {
        using var w = new HudWorld(activeSound);
        var channel = w.Ui.goCountDown!.GetComponent<AudioChannel>()!;
        // The channel gets its clip before the countdown starts, so that there is something to
        // play and a playback time to measure.
        channel.Clip = new SoundClip("beep", new float[44100]);
        w.Ui.StarUICountDown();
        Assert.Equal(plays, channel.IsPlaying);
        // The channel reports that it plays while its time still stands at 0, which is the start
        // delay. After one second 0.2 to 0.4 seconds have played, so the delay lasts between 0.6
        // and 0.8 seconds.
        Assert.Equal(0, channel.PlaybackTime);
        w.T.StepSeconds(1f);
        Assert.Equal(plays, channel.PlaybackTime > 0.2f && channel.PlaybackTime < 0.4f);
    }

    public static TheoryData<string> PauseTriggers => new() { "button", "escape", "focus-lost", "app-paused" };

    /// <summary>
    /// A key press is only read on the next frame, hence the step after Escape; the two host events
    /// are raised directly and must take effect without one. Each name in PauseTriggers needs a
    /// case here, since an unknown name does nothing and the refusal test would still pass.
    /// </summary>
    private static void AskForPause(HudWorld w, string how)
    {
        switch (how)
        {
            case "button": w.T.Click("PauseButton"); break;
            case "escape": w.T.PressKey(Key.Escape); w.T.Step(); break;
            case "focus-lost": w.Host.RaiseFocusChanged(false); break;
            case "app-paused": w.Host.RaiseAppPaused(true); break;
        }
    }

    [Theory]
    [MemberData(nameof(PauseTriggers))]
    public void Pause_stops_time_and_sound_and_shows_the_panel_until_resume(string how)
    {
        using var w = new HudWorld();
        AskForPause(w, how);
        Assert.Equal(0, w.Host.Clock.TimeScale);
        Assert.True(w.Host.Audio.Paused);
        Assert.True(w.Ui.pausePanel!.ActiveSelf);

        // Coming back to the app does not resume by itself.
        w.Host.RaiseFocusChanged(true);
        w.Host.RaiseAppPaused(false);
        // Ten frames give a late resume the chance to show itself before time is checked again.
        w.T.Step(10);
        Assert.Equal(0, w.Host.Clock.TimeScale);

        w.T.Click("ResumeButton");
        Assert.Equal(1, w.Host.Clock.TimeScale);
        Assert.False(w.Host.Audio.Paused);
        Assert.False(w.Ui.pausePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_pause_key_resumes_from_the_pause_panel(Key key)
    {
        using var w = new HudWorld();
        w.T.PressKey(key);
        w.T.Step();
        Assert.True(w.Ui.pausePanel!.ActiveSelf);
        w.T.PressKey(key);
        w.T.Step();
        Assert.False(w.Ui.pausePanel.ActiveSelf);
        Assert.Equal(1, w.Host.Clock.TimeScale);
        Assert.False(w.Host.Audio.Paused);
    }

    [Theory]
    [MemberData(nameof(PauseTriggers))]
    public void Pause_is_refused_after_the_runners_death(string how)
    {
        using var w = new HudWorld();
        // The death is set up by hand, as a finished run with its panel open, so no obstacle has
        // to be hit first.
        w.Gm.Run.SetFinished(true);
        w.Ui.gameOverPanel!.SetActive(true);
        AskForPause(w, how);
        Assert.Equal(1, w.Host.Clock.TimeScale);
        Assert.False(w.Host.Audio.Paused);
        Assert.False(w.Ui.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void Pause_is_refused_while_the_sound_is_already_paused()
    {
        using var w = new HudWorld();
        // Sound that is already paused makes Pause do nothing at all: time keeps its scale and the
        // panel stays shut.
        w.Host.Audio.Paused = true;
        w.Ui.Pause();
        Assert.Equal(1, w.Host.Clock.TimeScale);
        Assert.False(w.Ui.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void Give_up_pressed_twice_counts_the_interstitial_twice_and_asks_for_the_menu_once()
    {
        using var w = new HudWorld(ads: new() { NeverLoad = true });
        w.Gm.Run.SetFinished(true);
        w.Ui.gameOverPanel!.SetActive(true);
        w.Ui.MostrarPanelAds(true);
        // Other calls may already be waiting, so only the difference from this count says what the
        // give-up added.
        int before = w.Host.Scheduler.PendingCallCount;

        w.T.Click("GiveUpButton");
        Assert.Equal(5, w.Host.Settings.GetInt("N_VECES_MOTRAR_INTERSTITIAL", -1));
        int afterFirst = w.Host.Scheduler.PendingCallCount;
        // The offer is gone after the first press; a second one can only come in the same frame.
        w.Ui.ClickGameOver();
        Assert.Equal(6, w.Host.Settings.GetInt("N_VECES_MOTRAR_INTERSTITIAL", -1));

        Assert.Equal(1, afterFirst - before);
        // The second press raises the counter to 6 but adds no pending call, so only one return to
        // the menu is waiting.
        Assert.Equal(afterFirst, w.Host.Scheduler.PendingCallCount);
    }

    [Fact]
    public void After_giving_up_the_offer_stays_hidden_through_the_interstitial_until_the_menu()
    {
        using var w = new HudWorld();
        // With the counter at 3, this give-up opens an interstitial, which the check after the
        // click confirms.
        w.Host.Settings.SetInt("N_VECES_MOTRAR_INTERSTITIAL", 3);
        w.T.StepSeconds(1.1f);
        w.Gm.Run.SetFinished(true);
        w.Ui.gameOverPanel!.SetActive(true);
        w.Ui.MostrarPanelAds(true);

        w.T.Click("GiveUpButton");
        Assert.True(w.Host.Ads.IsShowingAd);
        w.T.StepSeconds(0.5f);
        w.T.Click("AdCloseButton");
        // The offer is checked before each step, so the first check falls right after the close
        // click; the loop ends when the scene changes or after 90 frames.
        for (int i = 0; i < 90 && w.Host.Scenes.ActiveSceneIndex == HudWorld.SceneIndex; i++)
        {
            Assert.False(w.Ui.PanelAdsVideo!.ActiveInHierarchy, $"the offer is back {i} frames after the ad");
            w.T.Step();
        }
    }

    [Fact]
    public void Quit_from_the_pause_panel_resumes_at_once_and_asks_for_the_menu_only_once()
    {
        using var w = new HudWorld();
        w.T.Click("PauseButton");
        // Counted after the pause has opened, so that only the quit's own call makes the
        // difference.
        int before = w.Host.Scheduler.PendingCallCount;
        w.T.Click("QuitButton");
        Assert.Equal(1, w.Host.Clock.TimeScale);
        Assert.False(w.Host.Audio.Paused);
        // The panel stays up although time and sound run again, so Escape is pressed below with
        // the panel still open and must not stop time.
        Assert.True(w.Ui.pausePanel!.ActiveSelf);
        int afterQuit = w.Host.Scheduler.PendingCallCount;

        // Neither the pause key nor a give-up can hold or double the return now.
        w.T.PressKey(Key.Escape);
        w.T.Step();
        Assert.Equal(1, w.Host.Clock.TimeScale);
        // Called directly, this takes the give-up path while the quit's return is pending; the
        // count must not grow.
        w.Ui.ClickGameOver();
        Assert.Equal(1, afterQuit - before);
        Assert.Equal(afterQuit, w.Host.Scheduler.PendingCallCount);
    }

    [Fact]
    public void Labels_keep_their_english_scene_texts_without_localisation()
    {
        using var w = new HudWorld(withLocalization: false);
        // Texts are compared in order, so a label added to one list needs its text at the same
        // place in the other.
        Assert.Equal(
            ["Pause", "Resume", "Main menu", "Get another chance?", "Watch video", "Menu"],
            new[] { w.Ui.titlePause, w.Ui.resume, w.Ui.mainMenu, w.Ui.getAnotherChance, w.Ui.wathVideo, w.Ui.menu }.Select(t => t!.Text));
    }
}

