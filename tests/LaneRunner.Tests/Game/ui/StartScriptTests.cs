/*
 * Drives the start scene as a player would, with keys and pad buttons: Enter leads to scene 1, a
 * bottom banner is there after two seconds, and the pad's back buttons lead to the quit button
 * without quitting. Each test builds its own host and waits for scene 0 before it sends input or
 * reads state.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class StartScriptTests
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

    [Theory]
    [InlineData(PadButton.B)]
    [InlineData(PadButton.Back)]
    public void Back_on_the_start_screen_goes_to_its_quit_button_and_only_confirm_quits(PadButton back)
    {
        using var t = new GameTestHost();
        t.WaitForScene(0);
        t.Input.Enqueue(h => h.Input.PressPad(back));
        t.Step();
        // Confirm acts on whatever has the focus, so the focus is checked before A is sent.
        Assert.Equal("ExitGameButton", t.Host.Ui.Focused?.SceneObject.Name);
        Assert.False(t.Host.QuitRequested);
        t.Input.Enqueue(h => h.Input.PressPad(PadButton.A));
        t.Step();
        Assert.True(t.Host.QuitRequested);
    }
}

