using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Items;

/// <summary>
/// The souls, the game's currency: the balance, read from the store as the scene wakes, what is earned
/// and what is spent. A purchase that writes more than the balance (the price with what it buys)
/// holds one store transaction around its spending and its other writes, so a kill keeps all or none.
/// </summary>
public sealed class SoulWallet : Component
{

    /// <summary>The souls the player has.</summary>
    public int Balance { get; private set; }

    protected override void Awake()
    {
        Balance = Prefs.GetInt(SaveKeys.Coins, 0);
        if (Balance < 0)
        {
            Log.Warning($"souls: stored balance {Balance} is negative; starting from 0");
            Balance = 0;
        }
    }

    /// <summary>Adds <paramref name="amount"/> souls (never past the largest int); <paramref name="save"/> stores the balance at once.</summary>
    public void Earn(int amount, bool save)
    {
        Balance = Saturating.Add(Balance, amount);
        if (save) Save();
    }

    /// <summary>Takes <paramref name="price"/> souls; the caller has checked the balance covers it.</summary>
    public void Spend(int price, bool save)
    {
        Balance -= price;
        if (save) Save();
    }

    /// <summary>Stores the balance as it is now.</summary>
    public void Save() => Prefs.SetInt(SaveKeys.Coins, Balance);
}
