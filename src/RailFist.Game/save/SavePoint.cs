using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Story;

namespace RailFist.Game.Save;

/// <summary>
/// Saves what the game keeps in memory between its own writes, in one transaction: the statistics, which
/// a run books only at its end, the souls picked up in a run, the mission set, and any writes the file was
/// too busy to take. The hosts call it when the window closes or loses the focus, and the pause screen
/// when a run is paused, so a closed window mid-run loses nothing of the run.
/// </summary>
public static class SavePoint
{
    public static void Save()
    {
        // The window saves whatever scene it shows: a developer scene without the game has no statistics.
        var stats = StatManager.instance;
        if (stats != null)
        {
            using var transaction = Prefs.Transaction();
            // A run still going has kills and points its end has not booked yet: store them as that end would.
            var match = SceneManager.instance!;
            bool running = match.gameStarted;
            int kills = running ? NpcManager.instance!.killCount : 0;
            int point = running && match.isEndless ? EndlessManager.instance!.point : 0;
            stats.UpdateStats(kills, point);
            Items.MonetizationManager.instance?.SaveCoins();
            MissionManager.instance?.SaveMissions();
        }
        (Prefs.Current as SqlitePrefs)?.Flush();
    }
}
