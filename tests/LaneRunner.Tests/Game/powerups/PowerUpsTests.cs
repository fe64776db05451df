/*
 * Tests the rules of the power-ups in a HudWorld: durations, restarts, the pause at a death, the
 * HUD icons, the magnet's catch and the gifts of an extra life. A test usually takes a pickup by
 * its index, brings the runner to it with Touch, lets seconds pass and compares the pickup's
 * _active and _sinceTime with the player's flags and the HUD. Pickup gives the same object again
 * for the same index, so a second one of a kind has to come from SecondPickup. Checks of time
 * stand a little before and after the expected moment, because time moves in steps.
 */
using System.Numerics;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Powerups;

public class PowerUpsTests
{
    /// <summary>
    /// These are the indexes handed to Pickup, in the order the first test checks. Felt chooses its
    /// trial by them too, so a change of order has to be made in both places.
    /// </summary>
    private const int ExtraLife = 0, Magnet = 1, Multiplier = 2, Invincibility = 3;

    [Fact]
    public void Pickups_get_their_kind_duration_and_icon_by_index()
    {
        using var w = new HudWorld();
        Assert.Equal(
            [(PowerUps.TypePowerUps.EXTRALIFE, 1f, Sprites.ExtraLife), (PowerUps.TypePowerUps.MAGNETIC_COIN, 10f, Sprites.Magnet),
             (PowerUps.TypePowerUps.SCORE_MULTIPLAYER, 10f, Sprites.Multiplier), (PowerUps.TypePowerUps.INVINCIBILITY, 8f, Sprites.Shield)],
            Enumerable.Range(0, 4).Select(i => (w.Pickup(i).typeOfPowerUps, w.Pickup(i).duration, w.Pickup(i).icon!)));
    }

    [Fact]
    public void A_second_pickup_of_a_running_kind_restarts_the_first_and_vanishes()
    {
        using var w = new HudWorld();
        var first = w.Pickup(Magnet);
        w.Touch(first);
        Assert.True(first._active);
        w.T.StepSeconds(4);
        Assert.InRange(first._sinceTime, 3.9f, 4.1f);

        var second = w.SecondPickup(Magnet);
        w.Touch(second);
        // The first pickup's time goes back to nearly zero while the second never becomes active.
        // The upper bound of 0.06 seconds leaves room for the few steps taken since the touch.
        Assert.InRange(first._sinceTime, 0, 0.06f);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.False(second._active);
        Assert.Single(w.Ui._buttonPowerUps);
        Assert.Equal(1, w.PowerUpIcons);
        Assert.InRange(w.Icon(0).slider!.Value, 0.99f, 1f);

        // It now runs a full duration from the refresh.
        w.T.StepSeconds(9.8f);
        // On its old time the first pickup would have ended 6 seconds after the refresh. Still
        // running at 9.8 and over at 10.1 shows a full new 10 seconds.
        Assert.True(first._active);
        w.T.StepSeconds(0.3f);
        Assert.False(first._active);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Empty(w.Ui._buttonPowerUps);
    }

    [Fact]
    public void A_power_up_stops_at_the_death_keeps_its_time_through_the_game_over_and_another_chance_goes_on_with_it()
    {
        using var w = new HudWorld();
        var x2 = w.Pickup(Multiplier);
        w.Touch(x2);
        w.T.StepSeconds(3);
        // _sinceTime counts up, so this holds the roughly 3 seconds already used; what remains is
        // 10 - left, as the wait further down has it.
        float left = x2._sinceTime;
        var icon = w.Icon(0);
        float bar = icon.slider!.Value;

        // Down, as the death leaves the runner: the game-over panel, the results, a video for another chance.
        // (This world's runner is held still: it would run on into the other pickups.)
        w.Player.Run.SetLives(0);
        w.Player.Enabled = false;
        w.Player.SceneObject.GetComponent<LaneRunner.Platform.Physics.RigidBody>()!.Velocity = System.Numerics.Vector3.Zero;
        // Twenty seconds is twice the whole duration, so a timer that went on would have ended the
        // effect. The comparisons below have no tolerance: even one step of progress would fail
        // them.
        w.T.StepSeconds(20);
        Assert.True(x2._active);
        Assert.Equal(left, x2._sinceTime);
        Assert.Equal(bar, icon.slider.Value);
        Assert.True(w.Player._doblePuntuacion);

        w.Player.Enabled = true;
        w.Player.Begin(); // another chance: its countdown too leaves the time alone
        w.T.StepSeconds(2.5f);
        Assert.Equal(left, x2._sinceTime);
        // The 0.6 seconds see out the rest of the countdown, then the remaining time runs to 0.2
        // seconds before its end. With 3 seconds used that is 0.6 + 7 - 0.2 = 7.4 seconds; the 0.4
        // that follow cross the end.
        w.T.StepSeconds(0.6f + (10 - left) - 0.2f);
        Assert.True(x2._active);
        w.T.StepSeconds(0.4f);
        Assert.False(x2._active);
        Assert.False(w.Player._doblePuntuacion);
    }

    [Fact]
    public void The_icon_shows_the_pickups_picture_and_the_time_left_then_goes_half_a_second_after_the_end()
    {
        using var w = new HudWorld();
        var magnet = w.Pickup(Magnet);
        w.Touch(magnet);
        var icon = w.Icon(0);
        Assert.Same(Sprites.Magnet, icon.icon!.Sprite);
        // A quarter of the magnet's 10 seconds gone leaves the bar at 0.75. The tolerance of 0.01
        // is a tenth of a second on that scale.
        w.T.StepSeconds(2.5f - 2 * w.T.Clock.Seconds);
        Assert.Equal(0.75f, icon.slider!.Value, 0.01f);

        w.T.StepSeconds(7.5f + 0.1f);
        // About 0.1 seconds after the end the bar is empty but the icon still stands; half a
        // second later it is gone too.
        Assert.Equal(0, icon.slider.Value);
        Assert.Equal(1, w.PowerUpIcons);
        w.T.StepSeconds(0.5f);
        Assert.Equal(0, w.PowerUpIcons);
    }

    [Fact]
    public void A_later_power_up_shows_on_the_icon_an_ended_one_left_with_its_own_picture_name_and_a_full_bar()
    {
        using var w = new HudWorld();
        w.Touch(w.Pickup(Magnet));
        var icon = w.Icon(0);
        w.T.StepSeconds(10f + PowerUpUI.LingerSeconds + 0.1f);
        Assert.Equal(0, w.PowerUpIcons);
        // Counted after the icon has been hidden, so that a new icon object made for the next
        // power-up would show as a higher number.
        int objects = w.T.Host.LiveObjectCount;

        w.Touch(w.Pickup(Invincibility));
        w.T.Step();
        // The same object, shown again: a run's power-ups make no new ones.
        Assert.Same(icon, w.Icon(0));
        Assert.Equal(objects, w.T.Host.LiveObjectCount);
        Assert.Equal(1, w.PowerUpIcons);
        Assert.Same(Sprites.Shield, icon.icon!.Sprite);
        Assert.Equal("Shield", icon.label!.Text);
        Assert.InRange(icon.slider!.Value, 0.99f, 1f);
        // The magnet's bar ended in its warning colours, so the fill has to be set back when the
        // icon is used again.
        Assert.Equal(icon.barColor, icon.slider.FillColor);

        // And it goes again half a second after this one ends.
        w.T.StepSeconds(8f + 0.1f);
        Assert.Equal(1, w.PowerUpIcons);
        w.T.StepSeconds(PowerUpUI.LingerSeconds);
        Assert.Equal(0, w.PowerUpIcons);
    }

    [Fact]
    public void The_magnet_catches_at_most_twenty_coins_a_frame_and_the_rest_once_fewer_are_inside()
    {
        using var w = new HudWorld();
        var placed = new List<LaneRunner.Platform.Scenes.SceneObject>();
        // The 25 coins stand one apart from x -12 to 12, five units ahead of where the touch
        // leaves the runner. The coin at z -70 is 30 units ahead and out of reach.
        for (int i = 0; i < 25; i++) placed.Add(w.Coin(new Vector3(-12 + i, 1, -95)));
        var outside = w.Coin(new Vector3(0, 1, -70));
        w.Touch(w.Pickup(Magnet)); // leaves the runner at z -100, with the coins inside its box

        var caught = w.Player.magnetCoins;
        Assert.Equal(20, caught.Count);
        // A coin listed twice could make up the number, so the distinct ones are counted as well.
        Assert.Equal(20, caught.Distinct().Count());
        Assert.All(caught, c => Assert.Same(w.Spawner.SceneObject.Parent, c.Parent));
        w.T.Step();
        // Caught coins still inside the box go on taking up the limit, so another step adds none
        // of the five waiting.
        Assert.Equal(20, caught.Count);

        // Collected coins leave the box (the runner hides them); then the others are reported.
        for (int i = 0; i < 10; i++) caught[i].SetActive(false);
        w.T.Step();
        // With 10 of the 20 hidden, 10 caught and 5 waiting coins are inside, 15 in all and under
        // the limit, so the five come in. The hidden ones stay listed here, which gives 25.
        Assert.Equal(25, caught.Count);
        Assert.DoesNotContain(outside, caught);
    }

    [Fact]
    public void Coins_pulled_in_by_the_magnet_while_the_multiplier_runs_count_two_each()
    {
        using var w = new HudWorld();
        for (int i = 0; i < 3; i++) w.Coin(new Vector3(i, 1, -95));
        w.Touch(w.Pickup(Multiplier));
        // The multiplier has to be running before the magnet starts to pull, or the first coins
        // would count one each.
        w.T.StepSeconds(1);
        w.Touch(w.Pickup(Magnet));
        Assert.True(w.Pickup(Magnet)._active, "magnet");
        Assert.True(w.Player._doblePuntuacion);
        Assert.Equal(2, w.PowerUpIcons);
        // Three coins at two each make 6. Waiting for the total, not for a set time, leaves the
        // flight of the coins free to take as long as it needs.
        w.T.StepUntil(() => w.Player.coins == 6, 600, "three pulled coins counted twice");
        Assert.Empty(w.Player.magnetCoins);
    }

    [Fact]
    public void Invincibility_holds_the_runners_flag_for_its_duration()
    {
        using var w = new HudWorld();
        w.Touch(w.Pickup(Invincibility));
        Assert.True(w.Player._invincible);
        // 7.8 and then 8.1 seconds stand on either side of the 8-second duration.
        w.T.StepSeconds(7.8f);
        Assert.True(w.Player._invincible);
        w.T.StepSeconds(0.3f);
        Assert.False(w.Player._invincible);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 5)]
    [InlineData(4, 5)]
    public void The_extra_life_gives_a_life_below_three_and_five_coins_otherwise(int lives, int coinsGiven)
    {
        using var w = new HudWorld();
        w.Player.Run.SetLives(lives);
        w.Player.Run.SetCoins(10);
        // The HUD is brought to 10 beforehand, so the text compared at the end can only reach 15
        // through the pickup itself.
        w.Ui.UpdateCoins(10);
        w.Touch(w.Pickup(ExtraLife));
        Assert.Equal(10 + coinsGiven, w.Player.coins);
        // The coins tell which gift was due: none means a life, so 2 lives become 3, while 3 lives
        // stay 3 and the coins go from 10 to 15.
        int livesAfter = coinsGiven > 0 ? lives : lives + 1;
        Assert.Equal(livesAfter, w.Player.currentLife);
        // The hearts show the new count at once.
        for (int i = 0; i < 3; i++) Assert.Equal(i < livesAfter, w.Ui.lifeHearts[i].Color.R > 0.5f);
        // Its coins come the way every coin does, so the HUD's count shows them at once.
        Assert.Equal((10 + coinsGiven).ToString(), w.Ui.coinText!.Text);
    }

    [Fact]
    public void Coins_of_an_extra_life_taken_after_the_run_was_banked_still_reach_the_balance()
    {
        using var w = new HudWorld();
        w.Gm.Wallet.Load(100);
        w.Player.Run.SetLives(3);
        w.Player.Run.SetCoins(10);
        // Going to the menu banks the run: the 100 in the wallet and the run's 10 make the 110
        // below.
        w.Player.IrMenu(0);
        w.T.Step(3);
        Assert.Equal(110, w.Gm.coins);

        // At three lives the pickup gives 5 coins. The balance must rise by those alone, to 115;
        // banking the run's 15 a second time would make it 125.
        w.Touch(w.Pickup(ExtraLife));
        Assert.Equal(15, w.Player.coins);
        Assert.Equal(115, w.Gm.coins);
    }

    [Fact]
    public void An_extra_life_while_another_is_listed_gives_nothing()
    {
        using var w = new HudWorld();
        w.Player.Run.SetLives(3);
        w.Touch(w.Pickup(ExtraLife));
        Assert.Equal(5, w.Player.coins);
        // The first extra life is still in the HUD's list at this point, so the second adds
        // neither coins nor a list entry.
        w.Touch(w.SecondPickup(ExtraLife));
        Assert.Equal(5, w.Player.coins);
        Assert.Single(w.Ui._buttonPowerUps);
    }

    [Fact]
    public void Only_the_runner_picks_a_pickup_up()
    {
        using var w = new HudWorld();
        // A pickup knows the runner by its tag, so without it the same touch must start nothing.
        w.Player.SceneObject.Tag = "Untagged";
        w.Touch(w.Pickup(Magnet));
        Assert.False(w.Pickup(Magnet)._active);
        Assert.Equal(0, w.PowerUpIcons);
    }
    /// <summary>
    /// Whether the runner feels the kind's effect now, as the player would see it: a coin counts two, an
    /// obstacle costs no life, a coin in reach flies to the runner.
    /// </summary>
    private static bool Felt(HudWorld w, int kind)
    {
        // The trial objects are placed from the runner's present position, because the runner may
        // have moved since the pickup was touched.
        var at = w.Player.SceneObject.Position;
        switch (kind)
        {
            case Multiplier:
            {
                int before = w.Player.coins;
                w.Coin(at + new Vector3(0, 1, 0));
                // The coin lies on the runner and is collected within these two steps; a gain of 1
                // would be the plain value, 2 the doubled one.
                w.T.Step(2);
                return w.Player.coins - before == 2;
            }
            case Invincibility:
            {
                int before = w.Player.currentLife;
                var wall = w.Host.CreateObject("Wall");
                wall.Tag = "Obstacle";
                wall.Position = at + new Vector3(0, 1, 0);
                wall.AddComponent<LaneRunner.Platform.Physics.BoxCollider>();
                w.T.Step(2);
                // The wall is removed at once, so that it cannot meet the runner again when the
                // effect is tried a second time.
                w.Host.DestroyNow(wall);
                return w.Player.currentLife == before;
            }
            default:
            {
                // Five units ahead is too far to be collected by touch but within the magnet's
                // box, so only a pull can put the coin in the list.
                var coin = w.Coin(at + new Vector3(0, 1, 5));
                w.T.Step();
                bool pulled = w.Player.magnetCoins.Contains(coin);
                // Hiding the coin and stepping once clears it away, so it is not left in reach for
                // the next trial.
                coin.SetActive(false);
                w.T.Step();
                return pulled;
            }
        }
    }

    /// <summary>Left shown, the pickup runs its own effect; the runner must stop feeling it at the duration.</summary>
    [Theory]
    [InlineData(Multiplier, 10f)]
    [InlineData(Invincibility, 8f)]
    [InlineData(Magnet, 10f)]
    public void An_effect_is_felt_until_its_duration_and_not_after(int index, float duration)
    {
        using var w = new HudWorld();
        var pickup = w.Pickup(index);
        w.Touch(pickup);
        // The trial itself takes only a step or two, so the effect still has nearly 0.3 seconds
        // left afterwards and the 0.4 seconds below carry it past the end.
        w.T.StepSeconds(duration - 0.3f);
        Assert.True(Felt(w, index), "felt before the end");

        w.T.StepSeconds(0.4f);
        Assert.False(pickup._active);
        Assert.False(Felt(w, index), "felt after the end");
    }

    /// <summary>The segment's next pass hides a pickup whose effect runs; the effect must still end on time.</summary>
    [Theory]
    [InlineData(Invincibility, 8f)]
    [InlineData(Multiplier, 10f)]
    [InlineData(Magnet, 10f)]
    public void An_effect_ends_at_its_duration_after_its_pickup_was_hidden(int index, float duration)
    {
        using var w = new HudWorld();
        var pickup = w.Pickup(index);
        w.Touch(pickup);
        w.T.StepSeconds(1);
        // The pickup is hidden one second in, so its time has to go on being counted while its own
        // object is inactive.
        pickup.SceneObject.SetActive(false);

        // One second has passed already, so this stops 0.2 seconds before the end. The bar then
        // stands at 0.2 / 8 = 0.025 or 0.2 / 10 = 0.02, inside the range checked below.
        w.T.StepSeconds(duration - 1.2f);
        Assert.True(pickup._active);
        Assert.InRange(w.Icon(0).slider!.Value, 0.01f, 0.05f);
        w.T.StepSeconds(0.3f);
        Assert.False(pickup._active);
        Assert.False(w.Player._invincible);
        Assert.False(w.Player._doblePuntuacion);
        Assert.Empty(w.Ui._buttonPowerUps);
        Assert.False(pickup.SceneObject.ActiveSelf);
        // The effect ended about 0.1 seconds ago, so 0.6 more is past the half second the icon
        // lingers.
        w.T.StepSeconds(0.6f);
        Assert.Equal(0, w.PowerUpIcons);
    }
}
