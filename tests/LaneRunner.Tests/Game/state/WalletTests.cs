/*
 * Exercises the wallet's balance and price list together: loading, adding, spending and buying.
 * Each test loads the state it needs into a new Wallet, then compares the returned result with the
 * balance or prices left behind, so a refused payment must also leave them untouched.
 */
using LaneRunner.Game.State;

namespace LaneRunner.Tests.Game.State;

public class WalletTests
{
    /// <summary>
    /// int.MaxValue - 3 plus 10 would wrap to a negative number in plain int arithmetic; the
    /// expected result stays at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(int.MaxValue - 3, 10, int.MaxValue)]
    [InlineData(-17, 7, -10)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void Add_stops_at_the_ends_of_the_balance_and_tells_the_new_balance(int balance, int amount, int expected)
    {
        var w = new Wallet();
        w.Load(balance);
        var told = new List<int>();
        // Subscribing after Load keeps the loaded balance out of the list.
        w.BalanceChanged += told.Add;
        w.Add(amount);
        Assert.Equal(expected, w.Balance);
        Assert.Equal([expected], told);
    }

    /// <summary>
    /// A price of -1 answers an index outside the list, and a balance of -17 cannot buy even at
    /// price 0.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true, 0, 100)]
    [InlineData(400, 2, true, 0, 0)]
    [InlineData(150, 1, true, 0, 0)]
    [InlineData(149, 1, false, 150, 149)]
    [InlineData(-17, 0, false, 0, -17)]
    [InlineData(1000, 3, false, -1, 1000)]
    [InlineData(1000, -1, false, -1, 1000)]
    public void Buying_pays_the_price_once_and_owns_the_character(int balance, int character, bool bought, int priceAfter, int balanceAfter)
    {
        var w = new Wallet();
        w.SetPrices([0, 150, 400]);
        w.Load(balance);
        Assert.Equal(bought, w.Buy(character));
        Assert.Equal(priceAfter, w.PriceOf(character));
        Assert.Equal(balanceAfter, w.Balance);
        if (bought) Assert.True(w.Buy(character), "an owned character is free");
    }

    [Fact]
    public void A_saves_prices_replace_this_builds_and_extra_ones_are_dropped()
    {
        var w = new Wallet();
        var fresh = new[] { 0, 150, 400 };
        w.SetPrices(fresh);
        w.LoadPrices([0, 0, 400, 99]);
        Assert.Equal(new[] { 0, 0, 400 }, w.Prices);
        // The caller's array keeps 150, so loading wrote to the wallet's own copy.
        Assert.Equal(150, fresh[1]);
    }

    [Fact]
    public void Spending_more_than_the_balance_takes_nothing()
    {
        var w = new Wallet();
        w.Load(30);
        Assert.False(w.Spend(31));
        Assert.False(w.Spend(-1));
        Assert.True(w.Spend(30));
        Assert.Equal(0, w.Balance);
    }
}
