/*
 * Plays short runs in a HudWorld and checks that the lives, coins and distance on screen keep up
 * with the runner. Each test builds its own world and first calls Run, except the last, which
 * needs no moving runner. Hit then costs a life through a real collision, and Hearts turns the
 * heart images into a short string to compare. The tests act on the runner or the scene and read
 * only the HUD's own fields, so a missed change notice shows up as stale text or colour.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>The HUD shows the runner's lives, coins and distance by following the runner's changes.</summary>
public class HudFollowsRunnerTests
{
    private static readonly Color White = new(1, 1, 1, 1), Black = new(0, 0, 0, 1);

    /// <summary>
    /// Steps the world until the runner can move and is no longer invincible. Call it before a Hit
    /// that must count, since a wall met under protection would cost no life.
    /// </summary>
    private static void Run(HudWorld w)
    {
        w.T.StepUntil(() => w.Player.canMove && !w.Gm.invicible, 600, "the run to start unprotected");
    }

    private static void Hit(HudWorld w)
    {
        // The wall is put onto the runner, raised 0.8, half of its 1.6 height. After two steps it
        // is destroyed, so that one call stands for one hit and nothing is left to run into later.
        var o = w.Host.CreateObject("Wall");
        o.Tag = "Obstacle";
        o.Position = w.Player.SceneObject.Position + new Vector3(0, 0.8f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1.6f, 1);
        w.T.Step(2);
        w.Host.DestroyNow(o);
    }

    /// <summary>
    /// Gives one letter per heart, in the order of lifeHearts. A colour that is neither white nor
    /// black becomes "?", which matches no expected string and so fails the test.
    /// </summary>
    private static string Hearts(HudWorld w)
    {
        var s = "";
        foreach (var h in w.Ui.lifeHearts) s += h.Color == White ? "W" : h.Color == Black ? "B" : "?";
        return s;
    }

    /// <summary>
    /// Hearts go out from the right: one hit turns WWW into WWB, an extra life brings back WWW, and
    /// another chance after death gives a single life, WBB.
    /// </summary>
    [Theory]
    [InlineData("hit", "WWB")]
    [InlineData("hit then extra life", "WWW")]
    [InlineData("death then another chance", "WBB")]
    public void Hearts_follow_hits_extra_lives_and_another_chance(string what, string expected)
    {
        using var w = new HudWorld();
        Run(w);
        switch (what)
        {
            case "hit":
                Hit(w);
                break;
            case "hit then extra life":
                Hit(w);
                Assert.Equal("WWB", Hearts(w));
                w.Touch(w.Pickup(0));
                break;
            case "death then another chance":
                for (int i = 0; i < 3; i++)
                {
                    Hit(w);
                    // Waits out the protection after the first and second hit only; the third
                    // takes the last life, so there is no run left to wait for.
                    if (i < 2) Run(w);
                }
                Assert.Equal("BBB", Hearts(w));
                w.Player.Begin();
                break;
        }
        Assert.Equal(expected, Hearts(w));
    }

    /// <summary>
    /// Two coins count 1 each, or 2 each with the doubling on, hence "2" and "4".
    /// </summary>
    [Theory]
    [InlineData(false, "2")]
    [InlineData(true, "4")]
    public void The_coin_count_follows_every_coin_taken(bool multiplier, string expected)
    {
        using var w = new HudWorld();
        Run(w);
        w.Player.Run.SetDoubleCoins(multiplier);
        for (int i = 0; i < 2; i++)
        {
            w.Coin(w.Player.SceneObject.Position + new Vector3(0, 0.8f, 0));
            w.T.Step(2);
        }
        Assert.Equal(expected, w.Ui.coinText!.Text);
    }

    [Fact]
    public void The_distance_follows_the_run_frame_by_frame()
    {
        using var w = new HudWorld();
        Run(w);
        for (int i = 0; i < 90; i++)
        {
            w.T.Step();
            // The cast drops the fraction, so 12.9 reads "12m". Comparing after every step also
            // catches a HUD that lags one frame behind.
            Assert.Equal((int)w.Player.score + "m", w.Ui.scoreText!.Text);
        }
        // Without real progress the loop could pass on an unchanging "0m".
        Assert.True(w.Player.score > 10);
    }

    [Fact]
    public void The_HUD_shows_the_runs_coins_as_they_change_and_a_HUD_that_is_gone_no_longer_listens()
    {
        using var w = new HudWorld();
        // The HUD is told to follow a second, disabled player, yet coins added to the world's own
        // player must still reach the coin text.
        var other = w.Host.CreateObject("Other").AddComponent<Player>();
        other.Enabled = false;
        w.Ui.Follow(other);
        w.Player.AddCoins(3);
        Assert.Equal("3", w.Ui.coinText!.Text);
        // The text object is still held here after its HUD is destroyed. Were the HUD still
        // listening, the 4 further coins would change the "3".
        w.Host.DestroyNow(w.Ui.SceneObject);
        w.Player.AddCoins(4);
        Assert.Equal("3", w.Ui.coinText.Text);
    }
}
