/*
 * Tests GiftManager alone, on a hand-built set of objects instead of the menu scene, so that the
 * time left and the gift range can be chosen freely. The fixture saves the date at the clock's
 * present moment and never advances that clock, so only stepped frames shorten the countdown. The
 * countdown tests read the text and the Live flag, while the claim tests call PedirRecompensa
 * directly and look at the amount drawn.
 */
using System.Globalization;
using LaneRunner.Game.Core;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Rewards;

public class GiftManagerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly MutableClock Clock = MutableClock.Local();
        public readonly TestHost T;
        public readonly GiftManager Gift;
        public readonly UiText Countdown;
        public readonly UiButton Button;
        public readonly AnimationController Animator;

        public Fixture(float timeLeft, float min = 25, float max = 150, int seed = 1234)
        {
            // A TimeMaster left in the static field by an earlier test would make the one created
            // below a duplicate, and a duplicate is destroyed as soon as it is added.
            TimeMaster.instance = null;
            T = new TestHost(seed: seed, frameTime: 0.25f, now: () => Clock.Now);
            var tm = T.Host.CreateObject("TimeMaster").AddComponent<TimeMaster>();
            tm.SaveDate(); // the last close is now, so the whole interval is left
            var ui = T.Host.CreateObject("Ui");
            ui.AddComponent<UiLayer>();
            var b = T.Host.CreateObject("GiftButton", ui);
            Button = b.AddComponent<UiButton>();
            Button.Interactable = false;
            Animator = b.AddComponent<AnimationController>();
            Animator.Enabled = false;
            Countdown = T.Host.CreateObject("Countdown", ui).AddComponent<UiText>();
            var panel = T.Host.CreateObject("Panel");
            var layer = panel.AddComponent<UiLayer>();
            Gift = T.Host.CreateObject("Gift").AddComponent<GiftManager>();
            Gift.timerTime = timeLeft;
            Gift.minMonedasRecompensa = min;
            Gift.maxMonedasRecompensa = max;
            Gift.BotonRecompensa = b;
            Gift.TextBotonRecompensa = Countdown;
            Gift.GiftPanel = layer;
            Gift.textMonedasRecompensa = T.Host.CreateObject("Amount", panel).AddComponent<UiText>();
            Gift.BotonPedirRecompensa = T.Host.CreateObject("Claim", panel);
            // The first frame the manager sees. The fields above have to be set before it, because
            // the countdown starts from timerTime here.
            T.Step();
        }

        /// <summary>
        /// True needs all three signs of an open gift together, so a false Live shows only that at
        /// least one of them is off.
        /// </summary>
        public bool Live => Button.Interactable && Animator.Enabled && Gift.recompesaActiva;

        public void Dispose()
        {
            TimeMaster.instance = null;
            T.Dispose();
        }
    }

    /// <summary>
    /// The first step takes a whole second off, then drops the fraction: 3725.4 becomes 3724.4 and
    /// shows 01:02:04. A days field appears only from a full day up, so 86400 already shows
    /// 23:59:59. At 0.5 the result would be negative and the text stays at zero.
    /// </summary>
    [Theory]
    [InlineData(3600 + 120 + 5.4f, "01:02:04")]
    [InlineData(86400 + 3600 + 60 + 1, "01:01:01:00")]
    [InlineData(86400, "23:59:59")]
    [InlineData(1.5f, "00:00:00")]
    [InlineData(0.5f, "00:00:00")]
    public void Countdown_text_after_the_first_step(float timeLeft, string shown)
    {
        using var f = new Fixture(timeLeft);
        Assert.Equal(shown, f.Countdown.Text);
        Assert.False(f.Live);
        Assert.False(f.Gift.GiftPanel!.Enabled);
    }

    [Fact]
    public void Countdown_goes_down_one_per_second_and_then_makes_the_gift_available()
    {
        using var f = new Fixture(9.5f + 1);
        Assert.Equal("00:00:09", f.Countdown.Text);
        f.T.StepSeconds(1);
        Assert.Equal("00:00:08", f.Countdown.Text);
        // The 10.5 seconds went to 9.5 on the first step and 8.5 a second later; nine more bring
        // them to -0.5. The text stops at zero, and the gift opens only on the tick after that.
        f.T.StepSeconds(9);
        Assert.Equal("00:00:00", f.Countdown.Text);
        Assert.False(f.Live);
        f.T.StepSeconds(1);
        Assert.True(f.Live);
        Assert.Equal("Open!", f.Countdown.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Claims_fall_between_the_smallest_and_largest_gift(int seed)
    {
        using var f = new Fixture(1, seed: seed);
        for (int i = 0; i < 200; i++)
        {
            f.Gift.PedirRecompensa();
            // Each claim starts a count-up. It is stopped by name so that the next claim does not
            // run beside it; the amount is already fixed.
            f.Gift.StopRoutine("CountTo");
            Assert.InRange(f.Gift.monedasRecompensa, 25, 150);
        }
    }

    [Fact]
    public void Equal_smallest_and_largest_gift_always_pays_that_amount()
    {
        // With both ends equal the range holds a single value, so the draw must neither fail nor
        // step outside it.
        using var f = new Fixture(1, min: 25, max: 25);
        for (int i = 0; i < 20; i++)
        {
            f.Gift.PedirRecompensa();
            f.Gift.StopRoutine("CountTo");
            Assert.Equal(25, f.Gift.monedasRecompensa);
        }
    }
}
