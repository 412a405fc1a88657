using RailFist.Engine.Logging;
using RailFist.Game.Items;
using RailFist.Game.Story;

namespace RailFist.Game.Menus;

/// <summary>The reward video of the title and game-over screens: a watched video pays 200 souls.</summary>
public static class AdVideo
{
    public const int Reward = 200;
    const int GiftsOpenedStat = 11;

    /// <summary>The video was watched to the end.</summary>
    public static void Watched()
    {
        Log.Info("执行");
        GameServices.Active.Screens!.isOpenGameOver = false;
        // The souls and the counted gift are stored as one.
        using (RailFist.Engine.Storage.Prefs.Transaction())
        {
            GameServices.Active.Souls!.Earn(Reward, true);
            var stats = GameServices.Active.Stats!;
            stats.Add(GiftsOpenedStat, 1);
            stats.UpdateStats();
        }
        GameServices.Active.Reveal!.GotCoin(Reward);
    }
}
