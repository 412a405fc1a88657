namespace RailFist.Engine.Storage;

/// <summary>
/// The stored settings: int, float and string values by key. Every write is kept at once; there is no
/// flush. Reads take the default the caller passes when the key is missing or holds another kind.
/// </summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>Stores text given as characters (a value encoded into a reused buffer). A store that can
    /// hand them straight to its file makes no string; any other stores the string of them.</summary>
    void SetString(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());
    bool HasKey(string key);
    void DeleteKey(string key);
}

/// <summary>The store the running game uses (its <see cref="Hosting.EngineContext"/>); the host sets it before the scene is built.</summary>
public static class Prefs
{
    static IPrefs current => Hosting.EngineContext.Current.Prefs;

    public static IPrefs Current
    {
        get => Hosting.EngineContext.Current.Prefs;
        set => Hosting.EngineContext.Current.Prefs = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => current.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => current.SetString(key, value);
    public static bool HasKey(string key) => current.HasKey(key);
    public static void DeleteKey(string key) => current.DeleteKey(key);
}

/// <summary>A store in memory, for tests and for a game whose data folder cannot be written.</summary>
public sealed class MemoryPrefs : IPrefs
{
    readonly Dictionary<string, object> values = new();

    public int GetInt(string key, int defaultValue = 0) => Find(key, "GetInt") is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Put(key, value, "SetInt");
    public float GetFloat(string key, float defaultValue = 0f) => Find(key, "GetFloat") is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => Put(key, value, "SetFloat");
    public string GetString(string key, string defaultValue = "") => Find(key, "GetString") is string s ? s : defaultValue;
    public void SetString(string key, string value) => Put(key, value ?? "", "SetString");
    public bool HasKey(string key) => Find(key, "HasKey") != null;

    public void DeleteKey(string key)
    {
        if (PrefsKey.IsValid(key, "DeleteKey")) values.Remove(key);
    }

    object? Find(string key, string operation) =>
        PrefsKey.IsValid(key, operation) && values.TryGetValue(key, out var v) ? v : null;

    void Put(string key, object value, string operation)
    {
        if (PrefsKey.IsValid(key, operation)) values[key] = value;
    }
}
