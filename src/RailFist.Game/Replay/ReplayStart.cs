using RailFist.Engine.Platform;
using RailFist.Engine.Resources;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Replay;

/// <summary>What a session starts from, taken as the scene is built, and what a run came to when it ended.</summary>
public static class ReplayStart
{
    /// <summary>Every stored value the game can read at launch: the fixed keys and each item's owned flag.</summary>
    public static List<ReplayPref> ReadPrefs(IPrefs store)
    {
        var keys = new List<string>();
        foreach (var entry in SaveKeys.All) keys.Add(entry.Key);
        var config = ItemConfigReader.Read(ContentStore.LoadText(ItemCatalogue.ConfigResource), out _);
        foreach (var category in config.weaponCategories)
            for (int i = 0; i < category.weapons.Count; i++) keys.Add(SaveKeys.OwnedKey(Weapon.IdFor(category, i)));
        foreach (var hat in config.hats) keys.Add(SaveKeys.OwnedKey(hat.id));

        var prefs = new List<ReplayPref>();
        var seen = new HashSet<string>();
        foreach (var key in keys)
        {
            if (!seen.Add(key) || !store.HasKey(key)) continue;
            // A key is kept in the one kind the store holds it in; the others read as their defaults.
            int i = store.GetInt(key, int.MinValue);
            if (i != int.MinValue || store.GetInt(key, int.MaxValue) == int.MinValue) { prefs.Add(new ReplayPref(key, 0, i, 0f, "")); continue; }
            float f = store.GetFloat(key, float.NaN);
            if (!float.IsNaN(f)) { prefs.Add(new ReplayPref(key, 1, 0, f, "")); continue; }
            string? s = store.GetString(key, "\0none");
            if (s != "\0none") prefs.Add(new ReplayPref(key, 2, 0, 0f, s));
        }
        return prefs;
    }

    /// <summary>A store holding exactly the replay's values.</summary>
    public static MemoryPrefs Store(Replay replay)
    {
        var store = new MemoryPrefs();
        foreach (var p in replay.Prefs)
        {
            if (p.Kind == 0) store.SetInt(p.Key, p.Int);
            else if (p.Kind == 1) store.SetFloat(p.Key, p.Float);
            else store.SetString(p.Key, p.Text);
        }
        return store;
    }

    /// <summary>What the run on screen has come to: read the same way when it is recorded and when it is played again.</summary>
    public static ReplayOutcome Outcome() => new(
        GameServices.Active.Run!.IsEndless,
        GameServices.Active.Story!.levelCompleted,
        GameServices.Active.Score!.point,
        GameServices.Active.Enemies!.killCount,
        GameServices.Active.Story!.level);
}

/// <summary>The session's wall clock: its start plus the real seconds the scene has run, so a replay sees the same times.</summary>
public sealed class SessionWallClock : IWallClock
{
    readonly DateTime start;
    readonly Func<double> seconds;

    public SessionWallClock(DateTime start, Func<double> seconds)
    {
        this.start = start;
        this.seconds = seconds;
    }

    public DateTime Start => start;

    public DateTime Now => start + TimeSpan.FromSeconds(seconds());
}
