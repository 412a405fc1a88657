using RailFist.Engine.Logging;

namespace RailFist.Game.Save;

/// <summary>
/// The player's switches (sound, music, weather, blood, notifications), kept in the stored settings
/// under their usual keys. The values are read once when the object is made; a change is stored at
/// once and announced through <see cref="Changed"/>. Rules read these values; the menu switches show
/// and flip them.
/// </summary>
public sealed class GameSettings
{
    static readonly string[] Keys =
        [SaveKeys.ToggleSound, SaveKeys.ToggleMusic, SaveKeys.ToggleWeather, SaveKeys.ToggleBlood, SaveKeys.ToggleNotifications];

    readonly TypedPrefs prefs;
    readonly Dictionary<string, bool> values = new();

    /// <summary>Raised after a setting changed, with its key and new value.</summary>
    public event Action<string, bool>? Changed;

    public GameSettings(TypedPrefs prefs)
    {
        this.prefs = prefs;
        foreach (var key in Keys) values[key] = prefs.GetBool(key, true);
    }

    public bool Sound { get => Get(SaveKeys.ToggleSound); set => Set(SaveKeys.ToggleSound, value); }
    public bool Music { get => Get(SaveKeys.ToggleMusic); set => Set(SaveKeys.ToggleMusic, value); }
    public bool Weather { get => Get(SaveKeys.ToggleWeather); set => Set(SaveKeys.ToggleWeather, value); }
    public bool Blood { get => Get(SaveKeys.ToggleBlood); set => Set(SaveKeys.ToggleBlood, value); }
    public bool Notifications { get => Get(SaveKeys.ToggleNotifications); set => Set(SaveKeys.ToggleNotifications, value); }

    /// <summary>Whether <paramref name="key"/> names one of these settings.</summary>
    public static bool Knows(string key) => Array.IndexOf(Keys, key) >= 0;

    public bool Get(string key)
    {
        if (values.TryGetValue(key, out bool on)) return on;
        Log.Warning($"settings: unknown switch '{key}'; reading it as on");
        return true;
    }

    public void Set(string key, bool value)
    {
        if (!values.ContainsKey(key))
        {
            Log.Warning($"settings: unknown switch '{key}'; not kept");
            return;
        }
        prefs.SetBool(key, value);
        if (values[key] == value) return;
        values[key] = value;
        Changed?.Invoke(key, value);
    }
}
