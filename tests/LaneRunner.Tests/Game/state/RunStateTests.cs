/*
 * Drives a fresh RunState through its writers and checks what it reports through events,
 * properties and the coins it hands over for banking. Each test builds its own instance, so no
 * value carries over between them. Within a test the order of calls matters: events are compared
 * as one ordered list, and a banking result depends on what was taken before.
 */
using LaneRunner.Game.State;

namespace LaneRunner.Tests.Game.State;

public class RunStateTests
{
    [Fact]
    public void Each_change_is_told_once_with_the_new_value()
    {
        var run = new RunState();
        var told = new List<string>();
        run.DistanceChanged += d => told.Add("distance " + d);
        run.CoinsChanged += c => told.Add("coins " + c);
        run.LivesChanged += l => told.Add("lives " + l);
        run.ProtectionChanged += p => told.Add("protected " + p);
        run.FinishedChanged += f => told.Add("finished " + f);
        run.EffectsChanged += () => told.Add("effects " + run.Invincible + " " + run.DoubleCoins);

        run.Begin(3);
        // A distance of 2.75 is told as 2, while Distance itself is compared as a float further
        // down.
        run.AddDistance(2.75f);
        run.AddCoins(2);
        run.SetProtected(true);
        run.SetInvincible(true);
        run.SetDoubleCoins(true);
        run.SetLives(2);
        run.SetFinished(true);

        // EffectsChanged carries no value, so its handler reads both flags, and the first entry
        // still shows DoubleCoins as False.
        Assert.Equal(["lives 3", "distance 2", "coins 2", "protected True", "effects True False", "effects True True", "lives 2", "finished True"], told);
    }

    [Fact]
    public void Banking_takes_only_what_was_not_banked_and_a_new_runner_starts_from_nothing()
    {
        var run = new RunState();
        run.AddCoins(5);
        Assert.Equal(5, run.TakeUnbanked());
        Assert.Equal(0, run.TakeUnbanked());
        run.AddCoins(2);
        // 7 coins collected less 5 already taken leaves 2.
        Assert.Equal(2, run.TakeUnbanked());

        run.SetInvincible(true);
        run.AddDistance(40);
        run.Begin(3);
        Assert.Equal((0f, 0, 0, 3, false), (run.Distance, run.Coins, run.BankedCoins, run.Lives, run.Invincible));
        // If Begin kept the old banked count of 7, this single coin could not come out as 1.
        run.AddCoins(1);
        Assert.Equal(1, run.TakeUnbanked());
    }

    [Fact]
    public void A_new_run_from_the_menu_is_not_over_and_not_protected()
    {
        var run = new RunState();
        run.SetFinished(true);
        run.SetProtected(true);
        run.Restart();
        Assert.False(run.Finished);
        Assert.False(run.Protected);
    }
}
