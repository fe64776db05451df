using System.Collections.Immutable;
using LaneRunner.Platform;

namespace LaneRunner.Game.State;

/// <summary>
/// The player's coins between runs and the characters' prices. The balance is written here only:
/// <see cref="Add"/> stops at the largest balance instead of wrapping round, <see cref="Spend"/>
/// never goes below zero, and <see cref="Buy"/> is the purchase rule. One a host.
/// </summary>
public sealed class Wallet
{
    /// <summary>The wallet of this host, made on first use.</summary>
    public static Wallet Of(GameHost host) => host.Services.GetOrAdd<Wallet>();

    public int Balance { get; private set; }

    /// <summary>
    /// Each character's price in carousel order; 0 once owned. Read-only to everyone else: written through
    /// <see cref="SetPrices"/>, <see cref="LoadPrices"/> and <see cref="Buy"/> only.
    /// </summary>
    public ImmutableArray<int> Prices { get; private set; } = [];

    /// <summary>The balance changed; carries the new one.</summary>
    public event Action<int>? BalanceChanged;

    /// <summary>The balance as a save holds it.</summary>
    public void Load(int balance) => Set(balance);

    /// <summary>The prices of a fresh game; those a save holds come in through <see cref="LoadPrices"/>.</summary>
    public void SetPrices(int[] prices) => Prices = [.. prices];

    /// <summary>Saved prices, over this build's; prices of characters this build does not have are dropped.</summary>
    public void LoadPrices(int[] saved)
    {
        var prices = Prices.ToBuilder();
        int n = Math.Min(saved.Length, prices.Count);
        for (int i = 0; i < n; i++) prices[i] = saved[i];
        Prices = prices.ToImmutable();
    }

    public void Add(int amount) => Set((int)Math.Clamp((long)Balance + amount, int.MinValue, int.MaxValue));

    /// <summary>Takes <paramref name="amount"/> when the balance holds it; false, and nothing taken, when it does not.</summary>
    public bool Spend(int amount)
    {
        if (amount < 0 || amount > Balance) return false;
        Set(Balance - amount);
        return true;
    }

    /// <summary>The price of a character, or -1 for one this build does not have.</summary>
    public int PriceOf(int character) => character >= 0 && character < Prices.Length ? Prices[character] : -1;

    /// <summary>Pays for a character and makes it owned (an owned one costs nothing); false when the balance is short.</summary>
    public bool Buy(int character)
    {
        int price = PriceOf(character);
        if (price < 0 || !Spend(price)) return false;
        Prices = Prices.SetItem(character, 0);
        return true;
    }

    private void Set(int balance)
    {
        Balance = balance;
        BalanceChanged?.Invoke(balance);
    }
}
