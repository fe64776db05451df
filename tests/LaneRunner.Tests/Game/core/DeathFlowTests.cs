/*
 * Checks how a run's coins reach the wallet when the runner goes back to the menu. The tests call
 * IrMenu on a Player, step past its delay and compare the manager's balance with the coins
 * collected.
 */
using LaneRunner.Game.Core;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

public class DeathFlowTests
{
    [Fact]
    public void The_death_flow_sits_beside_the_runner_from_its_set_up()
    {
        using var f = new RunFixture();
        Assert.NotNull(f.Runner.GetComponent<DeathFlow>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Returns_to_the_menu_pay_the_run_once_and_later_coins_go_straight_to_the_balance(int returns)
    {
        using var f = new RunFixture();
        f.Gm.Wallet.Load(100);
        f.StartRunning();
        f.Coin(); f.Step();
        f.Coin(); f.Step();
        // With two calls pending the payout must still happen once: 100 + 2 coins = 102, not 104.
        for (int i = 0; i < returns; i++) f.P.IrMenu(0.1f);
        f.StepTo(f.Now, 0.3);
        Assert.Equal(102, f.Gm.coins);

        // The game scene is still there while the menu loads, and the runner still runs into coins.
        f.Coin(); f.Step();
        Assert.Equal(3, f.P.coins);
        Assert.Equal(103, f.Gm.coins);
    }

    [Fact]
    public void A_runner_that_never_started_still_banks_its_coins_on_the_way_to_the_menu()
    {
        using var f = new RunFixture();
        f.Gm.Wallet.Load(10);
        var idle = f.Host.CreateObject("Idle").AddComponent<Player>();
        // Disabled before any step, so the player is never started. Its 7 coins must still be
        // added to the 10 in the wallet, giving 17.
        idle.Enabled = false;
        idle.Run.SetCoins(7);
        idle.IrMenu(0);
        f.Step(3);
        Assert.Equal(17, f.Gm.coins);
    }
}
