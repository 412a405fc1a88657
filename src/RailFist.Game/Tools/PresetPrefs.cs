using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Tools;

/// <summary>
/// A store seen through a few preset values: the presets answer for their keys and keep what is written
/// to them in memory; every other key is the store's own. A developer scene sets up what it needs
/// (no lessons, no first launch) without changing the player's saved progress.
/// </summary>
public sealed class PresetPrefs : IPrefs
{
    readonly IPrefs store;
    readonly MemoryPrefs presets = new();

    public PresetPrefs(IPrefs store, IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float>? floats = null)
    {
        this.store = store;
        foreach (var (key, value) in ints) presets.SetInt(key, value);
        if (floats != null) foreach (var (key, value) in floats) presets.SetFloat(key, value);
    }

    /// <summary>
    /// Puts a later launch with the lessons through (and <paramref name="floats"/>) in front of the current
    /// store, in memory: a developer scene on a new data folder shows itself, not the first launch's lessons.
    /// </summary>
    public static void LaterLaunch(IReadOnlyDictionary<string, int>? ints = null, IReadOnlyDictionary<string, float>? floats = null)
    {
        var all = new Dictionary<string, int> { [SaveKeys.FirstStart] = 0, [SaveKeys.TutorialIndex] = 5 };
        if (ints != null) foreach (var (key, value) in ints) all[key] = value;
        Prefs.Current = new PresetPrefs(Prefs.Current, all, floats);
    }

    IPrefs For(string key) => presets.HasKey(key) ? presets : store;

    /// <summary>The presets live in memory; the store behind them may have writes waiting.</summary>
    public void Flush() => store.Flush();

    public int GetInt(string key, int defaultValue = 0) => For(key).GetInt(key, defaultValue);
    public void SetInt(string key, int value) => For(key).SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => For(key).GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => For(key).SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => For(key).GetString(key, defaultValue);
    public void SetString(string key, string value) => For(key).SetString(key, value);
    public bool HasKey(string key) => presets.HasKey(key) || store.HasKey(key);
    public void DeleteKey(string key) => For(key).DeleteKey(key);

    public void BeginTransaction()
    {
        store.BeginTransaction();
        presets.BeginTransaction();
    }

    public void EndTransaction()
    {
        presets.EndTransaction();
        store.EndTransaction();
    }
}
