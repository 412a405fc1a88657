using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Game.Items;
using RailFist.Game.Story;

namespace RailFist.Game.Match;

/// <summary>The endless run's score and the souls won in it; books the best score when the run ends.</summary>
public sealed class EndlessManager : Component
{

    public int point;
    public int pointWithoutCoins;
    public int coinsWon;
    /// <summary>Souls held when the run started; 0 while no run is counted.</summary>
    public int coinAmount;

    static int Souls => GameServices.Active.Souls!.balance;

    public void OnStarted()
    {
        coinAmount = Souls;
        this.Game.Missions!.OnGameStart();
        point = 0;
        pointWithoutCoins = 0;
    }

    public void OnNormalEnemyKilled() => AddPoints(100);

    public void OnSpecialEnemyKilled() => AddPoints(150);

    void AddPoints(int amount)
    {
        if (!this.Game.Run!.gameStarted) return;
        point = Saturating.Add(point, amount);
        pointWithoutCoins = Saturating.Add(pointWithoutCoins, amount);
    }

    /// <summary>Souls won in the running run, or in the last one when none is counted.</summary>
    public int CoinsWon() => coinAmount != 0 ? Souls - coinAmount : coinsWon;

    public void OnGameOver()
    {
        coinsWon = Souls - coinAmount;
        coinAmount = 0;
        var stats = this.Game.Stats!;
        if (stats.stats.Count > StatManager.HighScore && point > stats.stats[StatManager.HighScore].value)
            stats.stats[StatManager.HighScore].UpdateStat(point);
    }
}
