/*
 * Checks the comfort settings in play: a game speed below 100 percent scales speed throughout a
 * run, and a relaxed run goes on after hits without losing lives. The first test compares two
 * RunFixture runners side by side, one slowed and one usual. The other two play through a whole
 * GameTestHost from scene 2, writing the settings before they wait for the start signal, then
 * stepping frame by frame and checking the player's public state.
 */
using LaneRunner.Game.Core;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Shell;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

/// <summary>The assists: a slower game speed and relaxed runs.</summary>
public sealed class AssistTests
{
    [Theory]
    [InlineData(70)]
    [InlineData(80)]
    [InlineData(90)]
    [InlineData(100)]
    [InlineData(55)]   // not offered: read as the nearest choice
    public void Game_speed_scales_the_start_the_ramp_and_the_cap_together(int percent)
    {
        // Computes the factor the game should arrive at: 80 gives 0.8, while 55 is raised to 70
        // and gives 0.7.
        float f = Math.Clamp(percent, 70, 100) / 100f;
        using var usual = new RunFixture();
        using var run = new RunFixture(tune: p => p.Host.Settings.SetInt(Comfort.GameSpeedKey, percent));
        foreach (var r in new[] { usual, run }) r.StartRunning();
        Assert.Equal(usual.P.speed * f, run.P.speed, 3);
        // Both runners get the same number of raises, so the ratio can be compared after each one.
        // Forty are enough to reach the cap, which the last assertion relies on.
        for (int i = 0; i < 40; i++)
        {
            usual.P.IncreaseSpeed();
            run.P.IncreaseSpeed();
            Assert.Equal(usual.P.speed * f, run.P.speed, 3);
            Assert.True(run.P.speed <= usual.P.maxSpeed * f + 1e-4f);
        }
        Assert.Equal(usual.P.maxSpeed * f, run.P.speed, 3);
    }

    [Fact]
    public void A_run_at_seventy_percent_never_goes_faster_than_seventy_percent_of_the_usual_cap()
    {
        using var g = new GameTestHost(seed: 11, startScene: 2, autoplay: true);
        g.Host.Settings.SetInt(Comfort.GameSpeedKey, 70);
        // Relaxed, so that hits cannot end the run before the 100 simulated seconds are over.
        g.Host.Settings.SetInt(Comfort.RelaxedKey, 1);
        g.Host.Settings.SetInt(Comfort.FirstRunDoneKey, 1);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        g.StepUntil(() => gm.player.Alive() && gm.player.canMove, 600, "the start signal");
        var p = gm.player!;
        // The usual cap is 30, so the limit here is 0.7 * 30 = 21.
        float cap = 0.7f * 30f, fastest = 0;
        for (int i = 0; i < 60 * 100; i++)
        {
            g.Step();
            fastest = MathF.Max(fastest, p.speed);
        }
        Assert.True(fastest <= cap + 1e-3f, $"went at {fastest}, over {cap}");
        // Guards against passing by staying slow: the runner must get beyond 0.7 * 10 * 1.5 = 10.5
        // at some point.
        Assert.True(fastest > 0.7f * 10f * 1.5f, $"never sped up past {fastest}");
    }

    [Fact]
    public void A_relaxed_run_never_ends_by_itself_keeps_its_lives_and_banks_its_coins_when_ended_from_the_pause_panel()
    {
        using var g = new GameTestHost(seed: 6, startScene: 2);
        g.Host.Settings.SetInt(Comfort.RelaxedKey, 1);
        g.Host.Settings.SetInt(Comfort.FirstRunDoneKey, 1);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        g.StepUntil(() => gm.player.Alive() && gm.player.canMove, 600, "the start signal");
        var p = gm.player!;
        int balanceBefore = gm.coins, hits = 0;
        bool wasDown = false;
        // Nobody steers for two minutes: the runner runs into whatever stands in the middle lane.
        for (int i = 0; i < 60 * 120; i++)
        {
            g.Step();
            // A hit leaves the runner unable to move and at speed 0 for many frames. Counting only
            // the change from up to down makes one stop count as one hit.
            bool down = !p.canMove && p.speed == 0;
            if (down && !wasDown) hits++;
            wasDown = down;
            Assert.Equal(p.maxLife, p.currentLife);
            Assert.False(gm.m_Finished);
        }
        // Without a few real hits the life checks in the loop would prove nothing.
        Assert.True(hits >= 3, $"only {hits} hits in two minutes");
        Assert.Equal(2, g.Host.Scenes.ActiveSceneIndex);
        Assert.False(((LaneRunner.Game.UI.UIManager)p.Hud!).gameOverPanel!.ActiveSelf);

        // Read before quitting, as the lower bound for what must reach the balance.
        int runCoins = p.coins;
        g.Click("PauseButton");
        g.Click("QuitButton");
        g.WaitForScene(1);
        // Banked as usual; a coin or two taken on the way out goes to the balance as well.
        Assert.InRange(gm.coins, balanceBefore + runCoins, balanceBefore + runCoins + 10);
    }
}
