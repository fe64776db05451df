/*
 * Plays the menu's timed gift through its real buttons and checks the labels, coins, settings and
 * save file that result. Each test opens its own MenuFixture, whose wall clock stands still until
 * Advance moves it, while stepped frames drive the panel and the coin count-up.
 */
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.UI;

namespace LaneRunner.Tests.Menu;

/// <summary>
/// GameManager.gm is static and the fixture assigns it, so these tests share a collection, which
/// xUnit does not run in parallel with itself.
/// </summary>
[Collection("Game")]
public class MenuGiftTests
{
    private static GiftManager Gift(MenuFixture f) => f.T.Host.FindComponent<GiftManager>()!;
    private static UiButton GiftButton(MenuFixture f) => f.Object("GiftButton").GetComponent<UiButton>()!;

    [Fact]
    public void First_launch_offers_the_gift_at_once()
    {
        using var f = new MenuFixture();
        Assert.Equal("00:00:00", Gift(f).TextBotonRecompensa!.Text);
        Assert.True(GiftButton(f).Interactable);
        Assert.True(f.Object("GiftButton").GetComponent<AnimationController>()!.Enabled);
        Assert.False(Gift(f).GiftPanel!.Enabled);
    }

    [Fact]
    public void Closing_during_the_count_up_still_pays_and_starts_the_next_interval()
    {
        using var f = new MenuFixture();
        var gift = Gift(f);
        f.Gm.coins = 40;
        f.T.Click("GiftButton");
        Assert.True(gift.GiftPanel!.Enabled);
        Assert.Equal("0", gift.textMonedasRecompensa!.Text);
        f.T.Click("ClaimGiftButton");
        int amount = gift.monedasRecompensa;
        Assert.InRange(amount, 25, 150);
        Assert.False(gift.BotonPedirRecompensa!.ActiveSelf);
        // 0.4 seconds ends inside the count-up: the balance is still 40, so the panel closes
        // before anything is paid.
        f.T.StepSeconds(0.4f);
        Assert.Equal(40, f.Gm.coins);

        f.T.Click("CloseGiftButton");
        Assert.False(gift.GiftPanel.Enabled);
        Assert.True(f.T.Host.Settings.HasKey("LASTSAVEDATE"));
        Assert.False(GiftButton(f).Interactable);
        Assert.Equal("03:59:59", gift.TextBotonRecompensa!.Text);

        f.T.StepSeconds(1);
        Assert.Equal(40 + amount, f.Gm.coins);
        Assert.Equal((40 + amount).ToString(), f.Menu.coinsText!.Text);
        Assert.Equal(amount.ToString(), gift.textMonedasRecompensa.Text);
    }

    [Fact]
    public void Coming_back_to_the_menu_takes_off_the_time_spent_away()
    {
        using var f = new MenuFixture();
        f.T.Click("GiftButton");
        // Closed without a claim, and the interval runs all the same.
        f.T.Click("CloseGiftButton");
        // Leaves 10 seconds by the wall clock. The frames stepped after the load take off a
        // fraction more, so the label reads 09.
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
        f.Gm.coins = 10;
        f.T.Click("GiftButton");
        f.T.Click("ClaimGiftButton");
        // Long enough for the count-up to finish, as the coins are only paid at its end.
        f.T.StepSeconds(1.2f);
        Assert.Equal(10 + Gift(f).monedasRecompensa, f.ReadSave().coins);
    }
}
