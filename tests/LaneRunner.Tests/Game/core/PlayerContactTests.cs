/*
 * Checks what happens when the runner touches coins and obstacles, using RunFixture to drop them
 * in its way and step simulated time. A hit costs a life and stops the runner, which then steers,
 * runs and finally loses protection; the tests sample that timeline relative to the moment Hit
 * returns. Protection is also granted at the start of a run, so tests that need a hit to count
 * first step three seconds ahead. The last life leads to the game-over panel and delayed banking,
 * or to another chance through Begin.
 */
using System.Numerics;
using LaneRunner.Game.Track;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

public class PlayerContactTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_coin_is_hidden_and_counts_one_or_two_with_the_multiplier(bool multiplier, int per)
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.P.Run.SetDoubleCoins(multiplier);
        var a = f.Coin();
        f.Step();
        Assert.False(a.ActiveSelf);
        Assert.Equal(per, f.P.coins);
        f.Coin();
        f.Step();
        Assert.Equal(2 * per, f.P.coins);
        Assert.Equal(3, f.P.currentLife);
    }

    [Fact]
    public void A_pulled_coin_goes_back_to_its_group_when_collected()
    {
        using var f = new RunFixture();
        f.StartRunning();
        var group = f.Host.CreateObject("Group");
        var coin = f.Coin(group);
        coin.AddComponent<Coin>();
        // Lifted 50 units so that the runner cannot collect it during the step that lets the coin
        // note its group.
        coin.Position += new Vector3(0, 50, 0);
        f.Step(); // out of reach, the coin records its group before its first frame
        // Puts the coin in the state of one being pulled: detached from its group, listed in
        // magnetCoins and within the runner's reach.
        coin.SetParent(null, true);
        coin.Position = f.Runner.Position + new Vector3(0, 0.8f, 0);
        f.P.magnetCoins.Add(coin);
        f.Step();
        Assert.Empty(f.P.magnetCoins);
        // Collecting has to undo the detachment and clear the list entry, so that the coin is
        // hidden under its group again.
        Assert.Same(group, coin.Parent);
        Assert.False(coin.ActiveSelf);
    }

    [Fact]
    public void The_magnet_pulls_its_coins_towards_the_runner()
    {
        using var f = new RunFixture();
        f.StartRunning();
        var coin = f.Host.CreateObject("FarCoin");
        coin.Position = f.Runner.Position + new Vector3(1.4f, 1, 8);
        f.P.magnetCoins.Add(coin);
        float before = Vector3.Distance(coin.Position, f.Runner.Position);
        f.Step(3);
        // The coin starts about 8.2 units away and must be more than one unit nearer after three
        // steps.
        Assert.True(Vector3.Distance(coin.Position, f.Runner.Position) < before - 1f);
    }

    /// <summary>
    /// After a hit (not the last life), in seconds: (time, canMove, running at minSpeed, protected).
    /// </summary>
    [Theory]
    [InlineData(0.05, false, false, true)]
    [InlineData(0.7, false, false, true)]
    [InlineData(0.8, true, false, true)]
    [InlineData(1.05, true, true, true)]
    [InlineData(2.45, true, true, true)]
    [InlineData(2.6, true, true, false)]
    public void After_a_hit_the_runner_stops_then_steers_then_runs_then_loses_protection(double at, bool canMove, bool running, bool protectedNow)
    {
        using var f = new RunFixture();
        f.StartRunning();
        // Waits out the protection given at the start, which would otherwise make the hit count
        // for nothing.
        f.StepTo(f.Now, 3);
        double t0 = f.Hit();
        Assert.Equal(2, f.P.currentLife);
        Assert.True(f.Spawner.CrashParticle!.ActiveSelf);
        f.StepTo(t0, at);
        Assert.Equal(canMove, f.P.canMove);
        Assert.Equal(running ? f.P.minSpeed : 0f, f.P.speed);
        Assert.Equal(protectedNow, f.Gm.invicible);
        // The crash effect shows for half a second: on at 0.05, off from the 0.7 row onwards.
        Assert.Equal(at < 0.5, f.Spawner.CrashParticle.ActiveSelf);
        if (!protectedNow) Assert.True(f.Model.ActiveSelf);
    }

    [Fact]
    public void A_later_hit_blinks_and_protects_for_as_long_as_the_first()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.StepTo(f.Now, 3);
        // The second round shows that the timers start afresh: lives go from 3 to 2 and then to 1,
        // with the same stop, blink and protection each time.
        for (int hit = 0; hit < 2; hit++)
        {
            double t0 = f.Hit();
            Assert.Equal(2 - hit, f.P.currentLife);
            f.StepTo(t0, 1.05);
            Assert.True(f.Gm.invicible);
            Assert.Equal(f.P.minSpeed, f.P.speed);
            bool sawHidden = false;
            // Protection lasts one second plus invincibleTime after the hit. The loop stops 0.05
            // seconds short of that, and the check after it looks 0.1 seconds beyond, which leaves
            // room for frame steps.
            while (f.Now < t0 + 1 + f.P.invincibleTime - 0.05) { f.Step(); sawHidden |= !f.Model.ActiveSelf; }
            Assert.True(sawHidden);
            f.StepTo(t0, 1 + f.P.invincibleTime + 0.1);
            Assert.False(f.Gm.invicible);
            Assert.True(f.Model.ActiveSelf);
            f.StepTo(f.Now, 1);
        }
    }

    [Fact]
    public void While_protected_an_obstacle_changes_nothing()
    {
        using var f = new RunFixture();
        f.StartRunning();
        Assert.True(f.Gm.invicible);   // the first second and invincibleTime after the start
        f.Hit();
        Assert.Equal(3, f.P.currentLife);
        Assert.True(f.P.canMove);
        f.StepTo(f.Now, 3);
        // Sets the flag directly once the start's protection has run out, so the second half does
        // not depend on that timer.
        f.P.Run.SetInvincible(true);
        f.Hit();
        Assert.Equal(3, f.P.currentLife);
        Assert.False(f.Spawner.CrashParticle!.ActiveSelf);
    }

    [Fact]
    public void The_model_blinks_during_protection_and_is_shown_after_it()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.StepTo(f.Now, 3);
        double t0 = f.Hit();
        f.StepTo(t0, 1.02);
        bool sawHidden = false, sawShown = false;
        while (f.Now < t0 + 1 + f.P.invincibleTime - 0.05)
        {
            f.Step();
            if (f.Model.ActiveSelf) sawShown = true; else sawHidden = true;
        }
        Assert.True(sawHidden && sawShown);
        f.StepTo(t0, 1 + f.P.invincibleTime + 0.1);
        Assert.True(f.Model.ActiveSelf);
    }

    [Fact]
    public void A_pause_mid_blink_shows_the_runner_and_protection_cleared_early_ends_the_blink()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.StepTo(f.Now, 3);
        double t0 = f.Hit();
        f.StepTo(t0, 1.02);
        var blink = f.Runner.GetComponent<LaneRunner.Game.Core.ProtectionBlink>()!;
        while (!blink.Hidden) f.Step();
        Assert.False(f.Model.ActiveSelf);

        // With the time scale at 0 the blink timer stands still, so the model has to be shown
        // explicitly or it would stay invisible for the whole pause.
        f.Host.Clock.TimeScale = 0;
        f.Step();
        Assert.True(f.Model.ActiveSelf);
        f.Host.Clock.TimeScale = 1;

        while (!blink.Hidden) f.Step();
        // Ends protection in a hidden phase, the case in which the model could be left switched
        // off.
        f.P.Run.SetProtected(false);
        f.Step(2);
        Assert.True(f.Model.ActiveSelf);
        Assert.False(blink.Hidden);
        Assert.False(f.P.Run.Protected);
    }

    [Fact]
    public void With_no_blink_time_protection_lasts_one_second_and_never_hides_the_model()
    {
        // With invincibleTime at 0 only the fixed first second of protection is left, so it holds
        // at 0.98 and is gone by 1.05.
        using var f = new RunFixture(tune: p => p.invincibleTime = 0);
        f.StartRunning();
        f.StepTo(f.Now, 2);
        double t0 = f.Hit();
        while (f.Now < t0 + 0.98) { f.Step(); Assert.True(f.Model.ActiveSelf); Assert.True(f.Gm.invicible); }
        f.StepTo(t0, 1.05);
        Assert.False(f.Gm.invicible);
        Assert.True(f.Model.ActiveSelf);
    }

    [Fact]
    public void The_third_hit_kills_and_without_a_video_the_coins_are_banked_two_seconds_later()
    {
        using var f = new RunFixture();
        f.Gm.Wallet.Load(100);
        f.StartRunning();
        f.Coin(); f.Step();
        // Takes the first two of three lives, waiting before each hit until the previous
        // protection is over.
        for (int i = 0; i < 2; i++)
        {
            f.StepTo(f.Now, 3);
            f.Hit();
        }
        Assert.Equal(1, f.P.currentLife);
        f.StepTo(f.Now, 3);
        double t0 = f.Hit();
        Assert.Equal(0, f.P.currentLife);
        Assert.True(f.Gm.m_Finished);
        Assert.False(f.Gm.invicible);
        Assert.False(f.P.canMove);
        Assert.Equal(0f, f.P.speed);
        Assert.True(f.Hud.gameOverPanel!.ActiveSelf);
        Assert.True(f.Spawner.KoParticle!.ActiveSelf);

        // A walker reaching the fallen runner does not kill it twice.
        f.Hit();
        Assert.Equal(0, f.P.currentLife);

        // Banking comes two seconds after the death: still 100 at 1.95, then 101 with the one
        // coin. The look at 4 seconds shows that it is not paid again.
        f.StepTo(t0, 1.95);
        Assert.Equal(100, f.Gm.coins);
        f.StepTo(t0, 2.05);
        Assert.Equal(101, f.Gm.coins);
        f.StepTo(t0, 4);
        Assert.Equal(101, f.Gm.coins);
    }

    [Fact]
    public void Another_chance_restarts_with_one_life_and_keeps_the_run()
    {
        // With a single life the first hit already kills.
        using var f = new RunFixture(tune: p => p.maxLife = 1);
        f.StartRunning();
        f.Coin(); f.Step();
        f.StepTo(f.Now, 3);
        f.Hit();
        float score = f.P.score;
        // Begin on a dead runner gives one life back and hides the panel and the knock-out effect
        // at once, while m_Finished stays set and movement waits about three seconds.
        f.P.Begin();
        Assert.Equal(1, f.P.currentLife);
        Assert.False(f.Hud.gameOverPanel!.ActiveSelf);
        Assert.False(f.Spawner.KoParticle!.ActiveSelf);
        Assert.True(f.Gm.m_Finished);
        double t0 = f.Now;
        f.StepTo(t0, 2.9);
        Assert.False(f.P.canMove);
        Assert.Equal(0f, f.P.speed);
        f.StepTo(t0, 3.05);
        Assert.True(f.P.canMove);
        Assert.Equal(f.P.minSpeed, f.P.speed);
        Assert.True(f.Gm.invicible);
        Assert.Equal(1, f.P.coins);
        // The score carries on from its value at death; up to one point may be added in the first
        // moments of running.
        Assert.InRange(f.P.score, score, score + 1f);
    }

    [Fact]
    public void An_extra_life_has_no_upper_bound()
    {
        using var f = new RunFixture();
        f.StartRunning();
        // Starts from 3 lives, so two extra ones must give 5 instead of stopping at the starting
        // number.
        f.P.SumaUnaVida();
        f.P.SumaUnaVida();
        Assert.Equal(5, f.P.currentLife);
    }
}
