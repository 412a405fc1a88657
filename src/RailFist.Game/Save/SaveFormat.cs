using RailFist.Engine.Logging;
using RailFist.Engine.Storage;

namespace RailFist.Game.Save;

/// <summary>
/// What a save knows of the game that wrote it: "gameVersion", the version of the game that last opened it
/// for writing, and "saveFormat", the number of the key layout it holds (a save from before the number was
/// kept reads as format 1, today's layout).
///
/// When a key must change (its kind, its encoding or its meaning), it is not changed in place: the new
/// value gets a new key, <see cref="Current"/> goes up by one, and a step in <see cref="steps"/> fills the
/// new key from the old one. The old key stays as it was, so an older game that opens the save later
/// still finds what it reads. Each step runs once, on the first launch of a game whose format is higher
/// than the save's, in order.
///
/// A save of a higher format than this game knows (written by a newer game) is read as it is: no step
/// runs, its format number stays, and the keys this game does not know are left alone (no code deletes
/// a key it does not own), so the newer game finds them again.
/// </summary>
public static class SaveFormat
{
    public const string VersionKey = "gameVersion";
    public const string FormatKey = "saveFormat";

    /// <summary>The key layout this game writes.</summary>
    public const int Current = 1;

    /// <summary>The migration steps: the format each one brings a save to, and what it does. None yet.</summary>
    static readonly (int To, string What, Action<IPrefs> Apply)[] steps = [];

    /// <summary>
    /// Brings the save up to this game's format and records the game's version, at launch. Writes only
    /// what changed, so a second launch of the same game writes nothing.
    /// </summary>
    public static void Open(IPrefs store, string gameVersion) => Open(store, gameVersion, Current, steps);

    internal static void Open(IPrefs store, string gameVersion, int current, IReadOnlyList<(int To, string What, Action<IPrefs> Apply)> migrations)
    {
        int format = store.GetInt(FormatKey, 1);
        string lastVersion = store.GetString(VersionKey, "");
        if (format > current)
            Log.Warning($"save: written by a newer game ({Log.Quote(lastVersion)}, format {format}; this is {gameVersion}, format {current}): read as it is, its other keys kept");
        else
        {
            if (format < 1)
            {
                Log.Warning($"save: format {format} is not a format; reading it as format 1");
                format = 1;
            }
            foreach (var step in migrations)
            {
                if (step.To <= format || step.To > current) continue;
                Log.Info($"save: format {format} to {step.To}: {step.What}");
                step.Apply(store);
                format = step.To;
                store.SetInt(FormatKey, format);
            }
            if (store.GetInt(FormatKey, 0) != current) store.SetInt(FormatKey, current);
        }
        if (lastVersion != gameVersion)
        {
            if (lastVersion.Length > 0) Log.Info($"save: last written by {lastVersion}, now by {gameVersion}");
            store.SetString(VersionKey, gameVersion);
        }
    }
}
