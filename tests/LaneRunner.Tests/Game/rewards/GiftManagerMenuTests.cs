/*
 * Plays through the menu's timed coin gift by clicking its buttons in a MenuFixture and then
 * reading labels, wallet, settings and save file. The gift button opens a panel, claiming draws an
 * amount that is paid after a count-up, and LASTSAVEDATE in the settings marks the start of the
 * wait for the next gift. Two kinds of time are in play: f.T steps run the scene and its
 * animations, while f.Clock.Advance moves the clock that the wait is measured by. Reloading scene
 * 1, or starting a second fixture on the same data folder, stands for coming back later.
 */
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Rewards;

public class GiftManagerMenuTests
{
    /// <summary>
    /// Looks the component up on each call, so after a scene load it finds the one in the current
    /// menu, not one held from before.
    /// </summary>
    private static GiftManager Gift(MenuFixture f) => f.T.Host.FindComponent<GiftManager>()!;
    private static UiButton GiftButton(MenuFixture f) => f.Object("GiftButton").GetComponent<UiButton>()!;

    [Fact]
    public void First_launch_offers_the_gift_at_once()
    {
        using var f = new MenuFixture();
        Assert.Equal("Open!", Gift(f).TextBotonRecompensa!.Text);
        Assert.True(GiftButton(f).Interactable);
        Assert.True(f.Object("GiftButton").GetComponent<AnimationController>()!.Enabled);
        Assert.False(Gift(f).GiftPanel!.Enabled);
    }

    [Fact]
    public void The_gift_is_a_mystery_until_claimed_and_then_celebrates_with_a_single_way_out()
    {
        using var f = new MenuFixture();
        f.T.Click("GiftButton");
        // Held across the claim on purpose: the same picture changes its sprite from "gift" to
        // "gift-open".
        var picture = f.Object("GiftPicture").GetComponent<UiImage>()!;
        Assert.True(UiSystem.IsShown(f.Object("GiftMystery")));
        Assert.Null(f.T.Host.FindObject("GiftAmountRow"));
        Assert.Equal("gift", picture.Sprite!.Name);
        Assert.Equal("Close", f.Object("CloseGiftButtonLabel").GetComponent<UiText>()!.Text);
        // A wrapped box that says what it holds, no question mark; its two buttons well apart.
        Assert.Equal("Coins are inside. Claim them!", f.Object("GiftMystery").GetComponent<UiText>()!.Text);
        var claimRect = UiSystem.ElementOf(f.Object("ClaimGiftButton"))!.LayoutRect;
        var closeRect = UiSystem.ElementOf(f.Object("CloseGiftButton"))!.LayoutRect;
        // Y grows downwards, so this is the gap between the bottom of the claim button and the top
        // of the close button. A claim button at 100 with height 50 needs the close button at 170
        // or lower on the screen.
        Assert.True(closeRect.Y - (claimRect.Y + claimRect.Height) >= 20, $"claim {claimRect} and close {closeRect} nearly touch");

        f.T.Click("ClaimGiftButton");
        f.T.StepSeconds(0.3f);
        Assert.Null(f.T.Host.FindObject("GiftMystery"));
        Assert.True(UiSystem.IsShown(f.Object("GiftAmountRow")));
        Assert.Equal("gift-open", picture.Sprite!.Name);
        Assert.True(f.Object("GiftRays").GetComponent<UiImage>()!.Alpha > 0.5f);
        // The claim button has gone; the one button left closes the panel.
        Assert.Null(f.T.Host.FindObject("ClaimGiftButton"));
        Assert.Equal("Great!", f.Object("CloseGiftButtonLabel").GetComponent<UiText>()!.Text);
        f.T.Click("CloseGiftButton");
        Assert.False(Gift(f).GiftPanel!.Enabled);
    }

    [Fact]
    public void Closing_during_the_count_up_still_pays_and_starts_the_next_interval()
    {
        using var f = new MenuFixture();
        var gift = Gift(f);
        f.Gm.Wallet.Load(40);
        f.T.Click("GiftButton");
        Assert.True(gift.GiftPanel!.Enabled);
        Assert.Equal("0", gift.textMonedasRecompensa!.Text);
        f.T.Click("ClaimGiftButton");
        // The amount is already fixed when the claim is clicked, before any coins are paid, so it
        // can be read here for the later sums. The range includes both ends.
        int amount = gift.monedasRecompensa;
        Assert.InRange(amount, 25, 150);
        Assert.False(gift.BotonPedirRecompensa!.ActiveSelf);
        f.T.StepSeconds(0.4f);
        // Still the old balance after 0.4 seconds, which proves that the close below falls inside
        // the count-up.
        Assert.Equal(40, f.Gm.coins);

        f.T.Click("CloseGiftButton");
        Assert.False(gift.GiftPanel.Enabled);
        Assert.True(f.T.Host.Settings.HasKey("LASTSAVEDATE"));
        Assert.False(GiftButton(f).Interactable);
        Assert.Equal("03:59:59", gift.TextBotonRecompensa!.Text);

        // The count-up has to finish with the panel closed. The exact sum also shows that closing
        // and finishing do not both pay.
        f.T.StepSeconds(1);
        Assert.Equal(40 + amount, f.Gm.coins);
        Assert.Equal((40 + amount).ToString(), f.Menu.coinsText!.Text);
        Assert.Equal(amount.ToString(), gift.textMonedasRecompensa.Text);
    }

    [Fact]
    public void Coming_back_to_the_menu_takes_off_the_time_spent_away()
    {
        using var f = new MenuFixture();
        // The panel is closed without claiming, and that alone starts the wait.
        f.T.Click("GiftButton");
        f.T.Click("CloseGiftButton");
        // Ten seconds short of the interval reads as 00:00:09, just as a fresh wait reads 03:59:59
        // at once.
        f.Clock.Advance(MenuScene.GiftInterval - 10);
        f.T.Host.Scenes.LoadNow(1);
        f.T.Step(2);
        Assert.Equal("00:00:09", Gift(f).TextBotonRecompensa!.Text);
        Assert.False(GiftButton(f).Interactable);
    }

    [Fact]
    public void A_paid_gift_is_in_the_save_file()
    {
        using var f = new MenuFixture();
        f.Gm.Wallet.Load(10);
        f.T.Click("GiftButton");
        f.T.Click("ClaimGiftButton");
        // Long enough for the count-up to end. The panel is still open and the test asks for no
        // save, so the payment itself must have led to one.
        f.T.StepSeconds(1.2f);
        Assert.Equal(10 + Gift(f).monedasRecompensa, f.ReadSave().coins);
    }

    [Fact]
    public void A_claimed_gift_is_not_paid_again_after_the_game_is_closed_with_the_panel_open()
    {
        // A folder shared by several fixtures, so each later one starts from what the first left
        // on disk. It is removed in the finally block, after the fixtures are disposed.
        string dir = Path.Combine(Path.GetTempPath(), "lr-gift-" + Guid.NewGuid().ToString("N"));
        try
        {
            int balance;
            using (var f = new MenuFixture(dataDir: dir))
            {
                f.Gm.Wallet.Load(10);
                f.T.Click("GiftButton");
                f.T.Click("ClaimGiftButton");
                f.T.StepSeconds(1.2f);
                balance = 10 + Gift(f).monedasRecompensa;
                Assert.Equal(balance, f.Gm.coins);
                Assert.True(Gift(f).GiftPanel!.Enabled);
                // On disk already, so even a crash here cannot give the gift twice.
                Assert.Contains("LASTSAVEDATE", File.ReadAllText(f.T.Host.Settings.FilePath));
                Assert.Equal(balance, f.ReadSave().coins);
            }

            // The third launch catches a second one that looks right but leaves behind a state
            // that would pay again.
            for (int launch = 2; launch <= 3; launch++)
            {
                using var f = new MenuFixture(dataDir: dir);
                Assert.Equal(balance, f.Gm.coins);
                Assert.False(GiftButton(f).Interactable);
                Assert.Equal("03:59:59", Gift(f).TextBotonRecompensa!.Text);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(2025, 3, 14, 13)] // claimed, then the clock was set back an hour
    [InlineData(9999, 12, 31, 23)] // an edited value
    public void A_gift_date_ahead_of_the_clock_counts_as_now_and_holds_the_gift_back_one_interval_only(int year, int month, int day, int hour)
    {
        // The setting holds the date as the decimal text of ToBinary, which also keeps the local
        // kind.
        long ahead = new DateTime(year, month, day, hour, 0, 0, DateTimeKind.Local).ToBinary();
        // The value has to be in place before the menu starts, because the date is judged then.
        // Taken at its word, the year 9999 would lock the gift for good.
        using var f = new MenuFixture(beforeStart: t => t.Host.Settings.SetText("LASTSAVEDATE", ahead.ToString()));
        Assert.Equal("03:59:59", Gift(f).TextBotonRecompensa!.Text);
        Assert.False(GiftButton(f).Interactable);
        Assert.Single(f.T.Host.Log.Recent, l => l.Contains("ahead of the clock"));

        f.Clock.Advance(MenuScene.GiftInterval);
        f.T.Host.Scenes.LoadNow(1);
        f.T.Step(2);
        Assert.Equal("Open!", Gift(f).TextBotonRecompensa!.Text);
        Assert.True(GiftButton(f).Interactable);
        // Still one line after the second load: the date was no longer ahead of the clock, so the
        // first load's correction held and the wait was not started again.
        Assert.Single(f.T.Host.Log.Recent, l => l.Contains("ahead of the clock"));
    }
}
