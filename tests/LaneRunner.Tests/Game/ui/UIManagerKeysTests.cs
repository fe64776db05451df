/*
 * Works the run's panels by key and pad: backing out of the game-over offer, and opening, moving
 * through and leaving the pause panel. Each input goes through Press, which sends one press and
 * steps one frame, so an assertion after it sees the state that frame left.
 */
using LaneRunner.Platform.Input;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class UIManagerKeysTests
{
    private static void Press(HudWorld w, string input)
    {
        // The text is a device and an enum name, as in "pad B"; any device but "key" is read as
        // the pad, and an unknown name throws.
        var parts = input.Split(' ');
        if (parts[0] == "key") w.T.PressKey(Enum.Parse<Key>(parts[1]));
        else w.T.Input.Enqueue(h => h.Input.PressPad(Enum.Parse<PadButton>(parts[1])));
        w.T.Step();
    }

    [Theory]
    [InlineData("key Escape")]
    [InlineData("key Backspace")]
    [InlineData("pad B")]
    public void Back_at_the_game_over_gives_up_as_the_menu_button_does(string back)
    {
        using var w = new HudWorld(ads: new() { NeverLoad = true });
        w.Gm.Run.SetFinished(true);
        w.Ui.gameOverPanel!.SetActive(true);
        w.Ui.MostrarPanelAds(true);
        w.T.Step();
        Assert.Equal("WatchVideoButton", w.Host.Ui.Focused?.SceneObject.Name);

        Press(w, back);
        // A missing setting would read as -1; 5 is also what one click on the give-up button
        // leaves.
        Assert.Equal(5, w.Host.Settings.GetInt("N_VECES_MOTRAR_INTERSTITIAL", -1));
        // Escape pauses during a run, so here it must have left time running and the pause panel
        // shut.
        Assert.Equal(1, w.Host.Clock.TimeScale);
        Assert.False(w.Ui.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void The_pause_panel_is_worked_with_the_pad_and_confirm_never_pauses_a_run()
    {
        using var w = new HudWorld();
        Press(w, "pad A");
        Press(w, "key Enter");
        Assert.False(w.Ui.pausePanel!.ActiveSelf);

        Press(w, "pad Start");
        Assert.True(w.Ui.pausePanel.ActiveSelf);
        w.T.Step();
        Assert.Equal("ResumeButton", w.Host.Ui.Focused?.SceneObject.Name);
        Press(w, "pad DpadDown");
        Assert.Equal("QuitButton", w.Host.Ui.Focused?.SceneObject.Name);
        Press(w, "pad DpadUp");
        Press(w, "pad A");
        Assert.False(w.Ui.pausePanel.ActiveSelf);
        Assert.Equal(1, w.Host.Clock.TimeScale);

        // The second opening is left by B, without confirming on a button.
        Press(w, "pad Start");
        Press(w, "pad B");
        Assert.False(w.Ui.pausePanel.ActiveSelf);
        Assert.False(w.Host.Audio.Paused);
    }
}
