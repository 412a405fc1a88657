using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Items;

/// <summary>
/// The souls: the balance (read from "coins" at activation) and, later, the pickups, gifts and exam
/// retries. The match reads the balance and asks whether a pickup lies on the ground.
/// </summary>
public sealed class MonetizationManager : Component
{
    public static MonetizationManager? instance;

    public int coins;
    /// <summary>A soul pickup lies on the ground beside the fighter (none are placed yet).</summary>
    public bool coinSpawned;
    /// <summary>The side the pickup lies on, and where.</summary>
    public int coinSide = 1;
    public Vector3 coinPosition;
    public int highestCoinCombo;
    /// <summary>Pickups in a row in the running run (the soul combo).</summary>
    public int comboCount;

    protected override void Awake()
    {
        instance = this;
        coins = Prefs.GetInt(SaveKeys.Coins, 0);
        if (coins < 0)
        {
            Log.Warning($"souls: stored balance {coins} is negative; starting from 0");
            coins = 0;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnGameStart() { }
    /// <summary>Lays a soul pickup beside the fighter on a side (the pickups come with the soul economy).</summary>
    public void SpawnCoin(int side) { }
    public void OnGameOver() { }

    public void SaveCoins() => Prefs.SetInt(SaveKeys.Coins, coins);
}
