using RailFist.Engine.Core;
using RailFist.Engine.Storage;

namespace RailFist.Game.Save;

/// <summary>A part of the game that keeps in memory what it stores only now and then, and stores it at a save point.</summary>
public interface ISavedAtSavePoint
{
    /// <summary>Writes what is kept in memory; the save point has a transaction open around it.</summary>
    void SaveAtSavePoint();
}

/// <summary>
/// Saves what the game keeps in memory between its own writes, in one transaction: whatever the scene's
/// <see cref="ISavedAtSavePoint"/> parts hold (the run's booking keeps the statistics, the souls picked up
/// in a run and the mission set), then any writes the file was too busy to take. The hosts call it when
/// the window closes or loses the focus, and the pause screen when a run is paused, so a closed window
/// mid-run loses nothing of the run.
/// </summary>
public static class SavePoint
{
    public static void Save(Scene scene)
    {
        // The window saves whatever scene it shows: a developer scene without the game has nothing to save.
        var components = scene.Components;
        bool any = false;
        for (int i = 0; i < components.Count && !any; i++) any = components[i] is ISavedAtSavePoint;
        if (any)
        {
            using var transaction = Prefs.Transaction();
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ISavedAtSavePoint part) part.SaveAtSavePoint();
        }
        Prefs.Current.Flush();
    }
}
