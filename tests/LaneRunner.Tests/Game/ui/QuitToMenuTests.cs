/*
 * Quits a run through the pause panel and follows it through the loading screen to the menu, scene
 * 1. The run's objects live on while the loading screen shows, so the tests act in that gap: one
 * sends pause requests, which must not stop the clock or the sound, and the other picks up coins,
 * which must still be paid out. InARun starts from a known balance, and Quit leaves the change of
 * scene under way for the test to step through.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>Leaving a run for the menu from the pause panel, in the real scenes.</summary>
public class QuitToMenuTests
{
    private static LaneRunner.Tests.Harness.GameTestHost InARun(int balance)
    {
        var t = new LaneRunner.Tests.Harness.GameTestHost(startScene: 2);
        t.WaitForScene(2);
        // Loaded once the scene is up, so that the sums start from this balance and not from what
        // the save held.
        GameManager.gm!.Wallet.Load(balance);
        return t;
    }

    private static void Quit(LaneRunner.Tests.Harness.GameTestHost t)
    {
        t.Click("PauseButton");
        t.Click("QuitButton");
    }

    private static void WaitForLoadingScreen(LaneRunner.Tests.Harness.GameTestHost t) =>
        t.StepUntil(() => LevelChanger.instance!.IsLoading, 60, "the loading screen");

    /// <summary>
    /// Five ways to ask for a pause, each right after Quit and again under the loading screen: ten
    /// cases.
    /// </summary>
    public static TheoryData<string, bool> PauseRequests()
    {
        var d = new TheoryData<string, bool>();
        foreach (var how in new[] { "escape", "p", "pause request", "focus-lost", "app-paused" })
            foreach (bool loading in new[] { false, true }) d.Add(how, loading);
        return d;
    }

    [Theory]
    [MemberData(nameof(PauseRequests))]
    public void Pause_requests_after_quit_are_ignored_and_the_menu_comes(string how, bool duringLoadingScreen)
    {
        using var t = InARun(0);
        Quit(t);
        if (duringLoadingScreen) WaitForLoadingScreen(t);
        switch (how)
        {
            case "escape": t.PressKey(Key.Escape); break;
            case "p": t.PressKey(Key.P); break;
            case "pause request": t.Input.Enqueue(h => h.Input.PauseRequested = true); break;
            case "focus-lost": t.Host.RaiseFocusChanged(false); break;
            case "app-paused": t.Host.RaiseAppPaused(true); break;
        }
        t.Step();
        // A pause taken here would leave the time scale at 0 with the run already being left.
        Assert.Equal(1, t.Host.Clock.TimeScale);
        Assert.False(t.Host.Audio.Paused);

        t.WaitForScene(1, 300);
        Assert.Equal(1, t.Host.Clock.TimeScale);
    }

    private static void PickUpCoin(LaneRunner.Tests.Harness.GameTestHost t, Player runner)
    {
        var coin = t.Host.CreateObject("LooseCoin");
        coin.Layer = Player.k_CoinsLayerIndex;
        // The half-unit box is put within the runner's body, so the next physics step finds them
        // touching.
        coin.Position = runner.SceneObject.Position + new Vector3(0, 0.8f, 0);
        coin.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        // Two frames hold at least one physics step.
        t.Step(2);
        Assert.False(coin.ActiveSelf);
    }

    [Fact]
    public void Coins_the_hud_counts_after_quit_reach_the_balance_and_the_save()
    {
        using var t = InARun(balance: 40);
        var runner = GameManager.gm!.player!;
        var hud = t.Host.FindComponent<UIManager>()!;
        PickUpCoin(t, runner);
        Quit(t);
        WaitForLoadingScreen(t);
        PickUpCoin(t, runner);
        PickUpCoin(t, runner);
        // One coin before quitting and two after it; the balance is not in this count.
        Assert.Equal("3", hud.coinText!.Text);

        t.WaitForScene(1, 300);
        // 40 + 3 = 43, in memory and then in the file.
        Assert.Equal(43, GameManager.gm.coins);
        Assert.Equal(43, SaveFile.Load(GameManager.gm.filePath, _ => { }).Data!.coins);
    }
}
