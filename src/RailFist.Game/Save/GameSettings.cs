using RailFist.Engine.Logging;

namespace RailFist.Game.Save;

/// <summary>
/// The player's settings, kept in the stored settings: the switches (sound, music, weather, blood,
/// notifications under their usual keys; reduced flashes, screen shake and pad rumble), the levels
/// (music and effects volume, text size) and the key and pad bindings. The values are read once when
/// the object is made; a stored value that is not one the setting takes is logged and read as its
/// default. A change is stored at once and announced through <see cref="Changed"/> (switches) or
/// <see cref="LevelChanged"/> (levels). Rules read these values; the menu's rows show and change them.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Each switch with the value today's game has without a stored one.</summary>
    static readonly (string Key, bool Default)[] switches =
    [
        (SaveKeys.ToggleSound, true), (SaveKeys.ToggleMusic, true), (SaveKeys.ToggleWeather, true), (SaveKeys.ToggleBlood, true),
        (SaveKeys.ToggleNotifications, true), (SaveKeys.ReduceFlashes, false), (SaveKeys.ScreenShake, true), (SaveKeys.PadRumble, true),
    ];

    /// <summary>The five switches kept from the first version: stored as 1 for on and anything else for off, as ever.</summary>
    static readonly string[] firstSwitches =
        [SaveKeys.ToggleSound, SaveKeys.ToggleMusic, SaveKeys.ToggleWeather, SaveKeys.ToggleBlood, SaveKeys.ToggleNotifications];

    /// <summary>The volume steps the menu offers (any stored whole percent from 0 to 100 is kept).</summary>
    public static readonly int[] VolumeSteps = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];

    /// <summary>The text sizes, in percent of the usual.</summary>
    public static readonly int[] TextScales = [100, 125, 150];

    /// <summary>The running game's settings, for the effects that look at them while they draw.</summary>
    public static GameSettings? Current { get => HostParts.Current.Settings; set => HostParts.Current.Settings = value; }

    /// <summary>How much of its brightness a flash keeps when flashes are reduced.</summary>
    public const float ReducedFlash = 0.35f;

    /// <summary>Seconds between two reduced flashes at least: under three a second.</summary>
    public const float ReducedFlashGap = 0.34f;

    /// <summary>The brightness factor for a flash now: 1, or <see cref="ReducedFlash"/> when the player asked for fewer flashes.</summary>
    public static float FlashScale => Current is { ReduceFlashes: true } ? ReducedFlash : 1f;

    readonly TypedPrefs prefs;
    readonly Dictionary<string, bool> values = new();
    readonly Dictionary<string, int> levels = new();

    /// <summary>Raised after a switch changed, with its key and new value.</summary>
    public event Action<string, bool>? Changed;

    /// <summary>Raised after a level changed, with its key and new value.</summary>
    public event Action<string, int>? LevelChanged;

    /// <summary>Raised after a key or button binding changed.</summary>
    public event Action? BindingsChanged;

    public GameSettings(TypedPrefs prefs)
    {
        this.prefs = prefs;
        foreach (var (key, fallback) in switches) values[key] = ReadSwitch(key, fallback);
        levels[SaveKeys.MusicVolume] = ReadLevel(SaveKeys.MusicVolume, 100, v => v is >= 0 and <= 100);
        levels[SaveKeys.SoundVolume] = ReadLevel(SaveKeys.SoundVolume, 100, v => v is >= 0 and <= 100);
        levels[SaveKeys.TextScale] = ReadLevel(SaveKeys.TextScale, 100, v => Array.IndexOf(TextScales, v) >= 0);
        Keyboard = ReadBindings(SaveKeys.KeyBindings, InputBindings.KeyboardDefaults);
        Pad = ReadBindings(SaveKeys.PadBindings, InputBindings.PadDefaults);
    }

    public bool Sound { get => Get(SaveKeys.ToggleSound); set => Set(SaveKeys.ToggleSound, value); }
    public bool Music { get => Get(SaveKeys.ToggleMusic); set => Set(SaveKeys.ToggleMusic, value); }
    public bool Weather { get => Get(SaveKeys.ToggleWeather); set => Set(SaveKeys.ToggleWeather, value); }
    public bool Blood { get => Get(SaveKeys.ToggleBlood); set => Set(SaveKeys.ToggleBlood, value); }
    public bool Notifications { get => Get(SaveKeys.ToggleNotifications); set => Set(SaveKeys.ToggleNotifications, value); }
    /// <summary>Flashes are dimmed and kept under three a second.</summary>
    public bool ReduceFlashes { get => Get(SaveKeys.ReduceFlashes); set => Set(SaveKeys.ReduceFlashes, value); }
    public bool ScreenShake { get => Get(SaveKeys.ScreenShake); set => Set(SaveKeys.ScreenShake, value); }
    public bool PadRumble { get => Get(SaveKeys.PadRumble); set => Set(SaveKeys.PadRumble, value); }

    /// <summary>Music volume in percent (0 to 100), under the music switch.</summary>
    public int MusicVolume { get => GetLevel(SaveKeys.MusicVolume); set => SetLevel(SaveKeys.MusicVolume, value); }
    /// <summary>Effects volume in percent (0 to 100), under the sound switch.</summary>
    public int SoundVolume { get => GetLevel(SaveKeys.SoundVolume); set => SetLevel(SaveKeys.SoundVolume, value); }
    /// <summary>Text size of the heads-up and the panels, in percent: 100, 125 or 150.</summary>
    public int TextScale { get => GetLevel(SaveKeys.TextScale); set => SetLevel(SaveKeys.TextScale, value); }

    /// <summary>The keyboard keys bound to each action, by <see cref="InputBindings"/> index.</summary>
    public string[] Keyboard { get; private set; }
    /// <summary>The pad buttons bound to each action, by <see cref="InputBindings"/> index.</summary>
    public string[] Pad { get; private set; }

    /// <summary>Whether the player's last input came from a pad (set by the host, not stored): hints show the pad's buttons then.</summary>
    public bool PadLastUsed { get; set; }

    /// <summary>How the key or button bound to an action reads in a hint, for the device the player used last.</summary>
    public string HintFor(int action) => InputBindings.Glyph((PadLastUsed ? Pad : Keyboard)[action]);

    /// <summary>Whether <paramref name="key"/> names one of the switches.</summary>
    public static bool Knows(string key)
    {
        foreach (var (k, _) in switches) if (k == key) return true;
        return false;
    }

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

    public int GetLevel(string key)
    {
        if (levels.TryGetValue(key, out int v)) return v;
        Log.Warning($"settings: unknown level '{key}'; reading it as 100");
        return 100;
    }

    /// <summary>Sets a level; a volume is brought inside 0 to 100, a text size not offered is refused (logged).</summary>
    public void SetLevel(string key, int value)
    {
        if (!levels.TryGetValue(key, out int old))
        {
            Log.Warning($"settings: unknown level '{key}'; not kept");
            return;
        }
        if (key == SaveKeys.TextScale && Array.IndexOf(TextScales, value) < 0)
        {
            Log.Warning($"settings: text size {value} % is not offered; kept at {old} %");
            return;
        }
        if (key != SaveKeys.TextScale) value = Math.Clamp(value, 0, 100);
        prefs.SetInt(key, value);
        if (old == value) return;
        levels[key] = value;
        LevelChanged?.Invoke(key, value);
    }

    /// <summary>The next step after the level's value, wrapping round (the menu's row press).</summary>
    public void StepLevel(string key)
    {
        var steps = key == SaveKeys.TextScale ? TextScales : VolumeSteps;
        int now = GetLevel(key), next = steps[0];
        foreach (int s in steps)
        {
            if (s > now) { next = s; break; }
        }
        SetLevel(key, next);
    }

    /// <summary>Binds <paramref name="name"/> to an action of the keyboard or the pad; an action that had it takes this one's old key.</summary>
    public void Bind(bool pad, int action, string name)
    {
        var list = pad ? Pad : Keyboard;
        if ((uint)action >= (uint)list.Length || string.IsNullOrWhiteSpace(name) || name.Length > 32)
        {
            Log.Warning($"settings: binding {Log.Quote(name)} to action {action} refused");
            return;
        }
        var next = InputBindings.Bind(list, action, name);
        StoreBindings(pad, next);
    }

    /// <summary>Every keyboard and pad binding back to the defaults.</summary>
    public void ResetBindings()
    {
        StoreBindings(false, (string[])InputBindings.KeyboardDefaults.Clone());
        StoreBindings(true, (string[])InputBindings.PadDefaults.Clone());
    }

    void StoreBindings(bool pad, string[] next)
    {
        prefs.SetStringArray(pad ? SaveKeys.PadBindings : SaveKeys.KeyBindings, next);
        if (pad) Pad = next; else Keyboard = next;
        BindingsChanged?.Invoke();
    }

    bool ReadSwitch(string key, bool fallback)
    {
        if (Array.IndexOf(firstSwitches, key) >= 0) return prefs.GetBool(key, fallback);
        int stored = prefs.GetInt(key, fallback ? 1 : 0);
        if (prefs.HasKey(key) && stored == (fallback ? 1 : 0) && prefs.GetInt(key, fallback ? 0 : 1) != stored)
        {
            Log.Warning($"stored settings: \"{key}\" is not stored as a number; reading it as {(fallback ? "on" : "off")}");
            return fallback;
        }
        if (stored is 0 or 1) return stored == 1;
        Log.Warning($"stored settings: \"{key}\" is {stored}, not 0 or 1; reading it as {(fallback ? "on" : "off")}");
        return fallback;
    }

    int ReadLevel(string key, int fallback, Func<int, bool> valid)
    {
        int stored = prefs.GetInt(key, fallback);
        if (prefs.HasKey(key) && prefs.GetInt(key, fallback + 1) != stored)
        {
            Log.Warning($"stored settings: \"{key}\" is not stored as a number; reading it as {fallback}");
            return fallback;
        }
        if (valid(stored)) return stored;
        Log.Warning($"stored settings: \"{key}\" is {stored}, not a value it takes; reading it as {fallback}");
        return fallback;
    }

    string[] ReadBindings(string key, string[] defaults)
    {
        var stored = prefs.GetStringArray(key);
        if (stored.Length == 0) return (string[])defaults.Clone();
        if (InputBindings.Valid(stored, defaults.Length)) return stored;
        Log.Warning($"stored settings: \"{key}\" does not bind {defaults.Length} different keys; using the defaults");
        return (string[])defaults.Clone();
    }
}
