/*
 * Drives the menu by clicks, keys and pad presses and checks buying, the not-enough-coins dialog,
 * the coin video, focus and the counting balance. Each test has its own MenuFixture, which gives
 * the host, the game manager, the menu and the save file. The usual path is to pick a character,
 * set the balance with Wallet.Load, click the start button and read the result. The balance is set
 * after the fixture is up and before the click that spends it. What the menu redraws by itself is
 * read after a further step.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class MenuTests
{
    /// <summary>
    /// At a price of 150, a balance of 150 buys: coins and cost both drop to 0. A balance of 149
    /// changes neither, opens the dialog and leaves the save file as it was.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_at_a_balance_equal_to_the_price_and_one_below(int balanceOverPrice, bool bought)
    {
        using var f = new MenuFixture();
        f.T.Click("NextCharacterButton");
        int price = f.Gm.characterCost[1];
        // A cost of 0 means owned, which would make both cases meaningless.
        Assert.True(price > 0);
        f.Gm.Wallet.Load(price + balanceOverPrice);
        // Taken after Wallet.Load, so that only a write caused by the click can make a difference.
        var fileBefore = f.SaveBytes();

        f.T.Click("StartRunButton");

        Assert.Equal(bought ? 0 : price - 1, f.Gm.coins);
        Assert.Equal(bought ? 0 : price, f.Gm.characterCost[1]);
        Assert.Equal(!bought, f.Menu.panelNoMoney!.ActiveSelf);
        if (!bought) Assert.Equal(fileBefore, f.SaveBytes());
    }

    [Fact]
    public void An_owned_character_starts_without_taking_coins()
    {
        using var f = new MenuFixture();
        f.Gm.Wallet.Load(7);
        f.T.Click("StartRunButton");
        Assert.Equal(7, f.Gm.coins);
        Assert.False(f.Menu.panelNoMoney!.ActiveSelf);
    }

    /// <summary>
    /// Ownership is stored as a cost of 0. The 5 coins above the price show that the balance after
    /// payment was saved, not the one before.
    /// </summary>
    [Fact]
    public void A_purchase_is_in_the_save_file()
    {
        using var f = new MenuFixture();
        f.T.Click("NextCharacterButton");
        f.Gm.Wallet.Load(f.Gm.characterCost[1] + 5);
        f.T.Click("StartRunButton");
        var saved = f.ReadSave();
        Assert.Equal(5, saved.coins);
        Assert.Equal(0, saved.characterCost[1]);
    }

    /// <summary>
    /// The character costs 150, so with 21 coins 129 are missing. The video row is shown in both
    /// cases; only its state and wording depend on whether a video is loaded.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Not_enough_coins_says_how_many_more_and_offers_the_video_when_it_is_loaded_or_says_none_is_yet(bool loaded)
    {
        using var f = new MenuFixture();
        // Replaces the menu's question to the ads, so the test decides the answer.
        f.Menu.coinVideoReady = () => loaded;
        f.T.Click("NextCharacterButton");
        f.Gm.Wallet.Load(21);
        f.T.Click("StartRunButton");
        f.T.Step();

        Assert.True(f.Menu.panelNoMoney!.ActiveSelf);
        Assert.True(UiSystem.IsShown(f.Menu.buttonGetMoney!.FindDescendant("CoinVideoButton")!));
        Assert.Equal(loaded, f.Menu.coinVideoButton!.Interactable);
        Assert.Equal(loaded ? "Watch a video" : "No video yet", f.Menu.nocoinsVervideo!.Text);
        Assert.Equal("You need 129 more coins for this character.\n"
            + (loaded ? "Watch a short video and get some for free!" : "No video is ready yet. Try again in a moment."), f.Menu.nocoinsMesaje!.Text);
        // The dialog takes the clicks and keys that would reach the menu behind it.
        var next = f.Object("NextCharacterButton").GetComponent<UiButton>()!;
        Assert.Null(f.T.Host.Ui.ButtonAt(next.ScreenRect.Center));
        // Right would move on to another character if the key got through, so the index must stay
        // at 1.
        f.T.PressKey(Key.Right);
        f.T.Step();
        Assert.Equal(1, f.Menu.characterIndex);

        // One way out: the offer inside the dialog closes with it.
        f.T.Click("CloseNoMoneyButton");
        Assert.False(f.Menu.panelNoMoney.ActiveSelf);
        Assert.False(f.Menu.buttonGetMoney.ActiveSelf);
        f.T.Step();
        Assert.Same(next, f.T.Host.Ui.ButtonAt(next.ScreenRect.Center));
    }

    [Fact]
    public void Dialog_follows_the_ads_manager_about_the_coin_video()
    {
        using var f = new MenuFixture();
        f.T.StepSeconds(2); // long enough for the local ad network to load
        f.T.Click("NextCharacterButton");
        f.Gm.Wallet.Load(0);
        f.T.Click("StartRunButton");
        var ads = GoogleMobileAdsScript.Instance;
        // Asks the ads manager itself instead of expecting a fixed answer; with no manager, the
        // row must be off.
        bool ready = ads != null && ads.IsReadyRewardCoin();
        Assert.Equal(ready, f.Menu.coinVideoButton!.Interactable);
    }

    [Theory]
    [InlineData(0, "Enter: run", false)]
    [InlineData(1, "Enter: buy", true)]
    public void The_hint_names_what_Enter_does_and_a_character_to_buy_stands_as_a_silhouette(int index, string enter, bool dark)
    {
        using var f = new MenuFixture();
        for (int i = 0; i < index; i++) f.T.Click("NextCharacterButton");
        f.T.Step();
        Assert.EndsWith(enter, f.Object("KeysHint").GetComponent<UiText>()!.Text);
        var shapes = new List<LaneRunner.Platform.Rendering.ShapeRenderer>();
        // The same renderers are checked again after the purchase, so they must get their own
        // colours back.
        f.Menu.characters[index].GetComponentsInChildren(shapes);
        Assert.NotEmpty(shapes);
        Assert.All(shapes, s => Assert.Equal(dark, s.Material.Color.R == f.Menu.lockedColor.R && s.Material.Color.B == f.Menu.lockedColor.B));

        // Bought, it is seen in its own colours the next time it is shown.
        if (!dark) return;
        // Adds the exact price to the balance, so that Buy can't be refused for lack of coins.
        f.Gm.Wallet.Load(f.Gm.coins + f.Gm.characterCost[index]);
        Assert.True(f.Gm.Wallet.Buy(index));
        // Buy goes straight to the wallet, past the menu, so the character has to be left and
        // shown again before its colours and the hint are read.
        f.T.Click("PreviousCharacterButton");
        f.T.Click("NextCharacterButton");
        Assert.EndsWith("Enter: run", f.Object("KeysHint").GetComponent<UiText>()!.Text);
        Assert.DoesNotContain(shapes, s => s.Material.Color == f.Menu.lockedColor);
    }

    [Fact]
    public void The_menus_back_button_leads_to_the_start_screen()
    {
        using var f = new MenuFixture();
        f.T.Click("MenuBackButton");
        f.T.WaitForScene(0);
        Assert.NotNull(f.T.Host.FindObject("ExitGameButton"));
    }

    [Fact]
    public void After_the_gift_the_focus_is_beside_the_gift_button_so_left_and_right_do_not_change_the_character()
    {
        using var f = new MenuFixture();
        var ui = f.T.Host.Ui;
        f.T.Step();
        // Opens the gift with the pad rather than a click, since the test is about where focus
        // goes afterwards.
        Assert.True(ui.Focus(f.Object("GiftButton").GetComponent<UiButton>()!));
        f.T.Input.Enqueue(h => h.Input.PressPad(PadButton.A));
        f.T.Step();
        Assert.True(f.T.Host.FindComponent<LaneRunner.Game.Rewards.GiftManager>()!.GiftPanel!.Enabled);
        f.T.Click("ClaimGiftButton");
        f.T.StepSeconds(2);
        f.T.Click("CloseGiftButton");
        f.T.Step(2);
        Assert.NotEqual("StartRunButton", ui.Focused?.SceneObject.Name);
        Assert.InRange(ui.Focused!.LayoutRect.Y, 0, 120); // on the top row, beside the gift
        // From the start button, left would change the character; from the top row it only moves
        // the focus, so the index stays 0.
        f.T.Input.Enqueue(h => h.Input.PressPad(PadButton.DpadLeft));
        f.T.Step();
        Assert.Equal(0, f.Menu.characterIndex);
    }

    [Fact]
    public void Back_from_a_run_its_coins_count_up_into_the_balance_once()
    {
        using var f = new MenuFixture();
        f.Gm.Wallet.Load(150);
        // The 150 already includes these 50, so the count must start at 150 - 50 = 100 and end at
        // 150.
        f.Gm.lastRunCoins = 50; // as the run's return banks them
        // Loads the menu scene again, because the count begins when the menu opens.
        f.T.Host.Scenes.LoadNow(1);
        f.T.Step();
        var balance = f.T.Host.FindObject("BalanceText")!.GetComponent<UiText>()!;
        var seen = new List<int>();
        for (int i = 0; i < 90; i++) { seen.Add(int.Parse(balance.Text)); f.T.Step(); }
        // The first reading comes one step after loading, so a little of the count may already
        // have run.
        Assert.InRange(seen[0], 100, 105);
        Assert.Equal(150, seen[^1]);
        // More than 10 different values rule out a jump straight to the end; the loop below rules
        // out any step back.
        Assert.True(seen.Distinct().Count() > 10, "the balance should count up where the player sees it");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // Clearing the amount is what makes the count happen once: if it stayed at 50, the next
        // visit would start from 100 again.
        Assert.Equal(0, f.Gm.lastRunCoins);

        // The next visit shows the balance as it is.
        f.T.Host.Scenes.LoadNow(1);
        f.T.Step(2);
        Assert.Equal("150", f.T.Host.FindObject("BalanceText")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_video_that_loads_while_the_dialog_is_open_turns_its_row_live()
    {
        using var f = new MenuFixture();
        // The lambda reads this variable on every call, so changing it later acts as a video
        // finishing its load while the dialog is open.
        bool ready = false;
        f.Menu.coinVideoReady = () => ready;
        f.T.Click("NextCharacterButton");
        f.Gm.Wallet.Load(0);
        f.T.Click("StartRunButton");
        f.T.Step();
        Assert.False(f.Menu.coinVideoButton!.Interactable);
        ready = true;
        // One step is enough, so the menu has to ask again while the dialog is open and not just
        // on opening it.
        f.T.Step();
        Assert.True(f.Menu.coinVideoButton.Interactable);
        Assert.EndsWith("Watch a short video and get some for free!", f.Menu.nocoinsMesaje!.Text);
        f.T.Click("CoinVideoButton");
        Assert.False(f.Menu.panelNoMoney!.ActiveSelf);
    }

    [Fact]
    public void Coins_from_a_video_are_announced_with_the_new_balance()
    {
        using var f = new MenuFixture();
        // The balance is loaded with the reward already in it; the call only announces the 20 and
        // must not add them again.
        f.Gm.Wallet.Load(120);
        f.Menu.MostrarMonedasObtenidasPorAnuncios(20);
        Assert.True(f.Menu.buttonGetMoney!.ActiveSelf);
        Assert.Equal("20", f.Menu.textMonedas!.Text);
        Assert.Equal("120", f.Menu.coinsText!.Text);
    }

    /// <summary>
    /// When FindObject returns null, the name is looked up under buttonGetMoney, so a hidden row
    /// gives false instead of ending the test.
    /// </summary>
    private static bool Shown(MenuFixture f, string name) => UiSystem.IsShown(f.T.Host.FindObject(name) ?? f.Menu.buttonGetMoney!.FindDescendant(name)!);

    /// <summary>
    /// The offer and the coins-received message share the buttonGetMoney panel, so the test checks
    /// at each stage which of their parts are visible.
    /// </summary>
    [Fact]
    public void The_coins_received_dialog_is_not_the_video_offer_and_counts_the_balance_up()
    {
        using var f = new MenuFixture();
        f.Menu.coinVideoReady = () => true;
        f.T.Click("NextCharacterButton");
        f.Gm.Wallet.Load(100);
        f.T.Click("StartRunButton");
        f.T.Step();
        Assert.True(Shown(f, "CoinVideoButton"));
        Assert.False(Shown(f, "CloseCoinsButton"));
        Assert.False(Shown(f, "RewardAmount"));

        // The video starts: the offer goes with its dialog.
        f.Menu.VideoRecompensadoMonedas2();
        Assert.False(f.Menu.buttonGetMoney!.ActiveSelf);

        // Stands for the paid reward: 100 + 20 = 120, so the shown balance must climb from about
        // 100 to 120.
        f.Gm.Wallet.Load(120);
        f.Menu.MostrarMonedasObtenidasPorAnuncios(20);
        f.T.Step();
        Assert.False(Shown(f, "CoinVideoButton"));
        Assert.True(Shown(f, "CloseCoinsButton"));
        Assert.Equal("+20", f.T.Host.FindObject("RewardAmount")!.GetComponent<UiText>()!.Text);
        var balance = f.T.Host.FindObject("RewardBalance")!.GetComponent<UiText>()!;
        var seen = new List<int> { int.Parse(balance.Text) };
        for (int i = 0; i < 90; i++) { f.T.Step(); seen.Add(int.Parse(balance.Text)); }
        Assert.InRange(seen[0], 100, 102);
        Assert.Equal(120, seen[^1]);
        Assert.True(seen.Distinct().Count() > 5, "the balance should count up where the player sees it");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);

        f.T.Click("CloseCoinsButton");
        Assert.False(f.Menu.buttonGetMoney.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Run!", false)]
    [InlineData(1, "Buy 150", true)]
    public void A_locked_character_shows_a_lock_and_its_price_on_the_start_button(int index, string caption, bool locked)
    {
        using var f = new MenuFixture();
        if (index > 0) f.T.Click("NextCharacterButton");
        Assert.Equal(caption, f.Menu.botonStart!.Text);
        // A missing lock object and a hidden one both give false, so the owned character passes
        // either way.
        Assert.Equal(locked, f.T.Host.FindObject("Lock" + index) is { } l && UiSystem.IsShown(l));
    }
}
