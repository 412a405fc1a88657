using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Game.Items;

namespace RailFist.Game.Match;

/// <summary>The endless run's score and the souls won in it; books the best score when the run ends.</summary>
public sealed class EndlessScore : Component
{

    public int point;
    public int pointWithoutCoins;
    public int coinsWon;
    /// <summary>Souls held when the run started; 0 while no run is counted.</summary>
    public int coinAmount;

    static int Souls => GameServices.Active.Souls!.Balance;

    /// <summary>An endless run starts, its count set: the missions take their start.</summary>
    public event Action? Started;

    /// <summary>An endless run ended with its points: the statistics keep a new best.</summary>
    public event Action<int>? Scored;

    /// <summary>An enemy died in an endless run, its points counted: the missions count it by its kind.</summary>
    public event Action<EnemyKind>? EnemyKilled;

    /// <summary>Tells <see cref="EnemyKilled"/> of an enemy killed in an endless run.</summary>
    public void BookKill(EnemyKind kind) => EnemyKilled?.Invoke(kind);

    public void OnStarted()
    {
        coinAmount = Souls;
        Started?.Invoke();
        point = 0;
        pointWithoutCoins = 0;
    }

    public void OnNormalEnemyKilled() => AddPoints(100);

    public void OnSpecialEnemyKilled() => AddPoints(150);

    void AddPoints(int amount)
    {
        if (!this.Game.Run!.GameStarted) return;
        point = Saturating.Add(point, amount);
        pointWithoutCoins = Saturating.Add(pointWithoutCoins, amount);
    }

    /// <summary>Souls won in the running run, or in the last one when none is counted.</summary>
    public int CoinsWon() => coinAmount != 0 ? Souls - coinAmount : coinsWon;

    public void OnGameOver()
    {
        coinsWon = Souls - coinAmount;
        coinAmount = 0;
        Scored?.Invoke(point);
    }
}
