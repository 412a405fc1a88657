using RailFist.Engine.Logging;

namespace RailFist.Engine.Storage;

/// <summary>
/// The stored settings: int, float and string values by key. Every write is kept at once, unless the
/// store had to keep it waiting (see <see cref="Flush"/>). Reads take the default the caller passes when
/// the key is missing or holds another kind.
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

    /// <summary>
    /// Opens a transaction: the writes made until the matching <see cref="EndTransaction"/> reach the store
    /// as one, so a crash or a kill leaves either all of them or none. Reads see them at once. Transactions
    /// nest: only the outermost end writes. Use it through <see cref="PrefsTransactions.Transaction"/>.
    /// </summary>
    void BeginTransaction();

    /// <summary>Ends the innermost transaction; the outermost one writes what was written inside it as one.</summary>
    void EndTransaction();

    /// <summary>
    /// Tries again the writes the store had to keep waiting (its file was busy), so they are kept before the
    /// game is left: the game calls it at a save point (the window closing or losing the focus, a pause).
    /// A store that keeps every write at once (the memory store) does nothing; one in front of another
    /// store passes it on. It never throws: a write that still cannot be made stays waiting.
    /// </summary>
    void Flush();
}

/// <summary>A transaction as a scope: <c>using (prefs.Transaction()) { ... }</c>. A struct, so it allocates nothing.</summary>
public readonly struct PrefsTransaction : IDisposable
{
    readonly IPrefs? store;

    internal PrefsTransaction(IPrefs store)
    {
        this.store = store;
        store.BeginTransaction();
    }

    public void Dispose() => store?.EndTransaction();
}

public static class PrefsTransactions
{
    /// <summary>Opens a transaction on the store that ends (and, outermost, writes) when the scope is disposed.</summary>
    public static PrefsTransaction Transaction(this IPrefs store) => new(store);
}

/// <summary>The store the running game uses (its <see cref="Hosting.EngineContext"/>); the host sets it before the scene is built.</summary>
public static class Prefs
{
    static IPrefs Store => Hosting.EngineContext.Current.Prefs;

    public static IPrefs Current
    {
        get => Hosting.EngineContext.Current.Prefs;
        set => Hosting.EngineContext.Current.Prefs = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetString(string key, ReadOnlySpan<char> value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    /// <summary>A transaction on the running game's store: what is written in it is kept as one.</summary>
    public static PrefsTransaction Transaction() => Store.Transaction();
}

/// <summary>
/// A store in memory, for tests and for a game whose data folder cannot be written. A write is kept at once;
/// a transaction only groups writes for <see cref="Committed"/>, which tells what reached the store together.
/// </summary>
public sealed class MemoryPrefs : IPrefs
{
    readonly Dictionary<string, object> values = new();
    readonly HashSet<string> written = new(StringComparer.Ordinal);
    int depth;

    /// <summary>
    /// Raised with the keys that reached the store as one: a lone write's key, or every key written in an
    /// outermost transaction. The set is reused: copy it to keep it.
    /// </summary>
    public event Action<IReadOnlySet<string>>? Committed;

    /// <summary>Raised with each write's key as it is made, inside a transaction or not (a test counts writes by it).</summary>
    public event Action<string>? Written;

    public void BeginTransaction() => depth++;

    /// <summary>Nothing waits here: every write is kept at once.</summary>
    public void Flush() { }

    public void EndTransaction()
    {
        if (depth == 0)
        {
            Log.Error("stored settings: a transaction ended that was never begun; ignored");
            return;
        }
        if (--depth > 0) return;
        if (written.Count > 0) Committed?.Invoke(written);
        written.Clear();
    }

    public int GetInt(string key, int defaultValue = 0) => Find(key, "GetInt") is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Put(key, value, "SetInt");
    public float GetFloat(string key, float defaultValue = 0f) => Find(key, "GetFloat") is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => Put(key, value, "SetFloat");
    public string GetString(string key, string defaultValue = "") => Find(key, "GetString") is string s ? s : defaultValue;
    public void SetString(string key, string value) => Put(key, value ?? "", "SetString");
    public bool HasKey(string key) => Find(key, "HasKey") != null;

    public void DeleteKey(string key)
    {
        if (!PrefsKey.IsValid(key, "DeleteKey")) return;
        values.Remove(key);
        Wrote(key);
    }

    object? Find(string key, string operation) =>
        PrefsKey.IsValid(key, operation) && values.TryGetValue(key, out var v) ? v : null;

    void Put(string key, object value, string operation)
    {
        if (!PrefsKey.IsValid(key, operation)) return;
        values[key] = value;
        Wrote(key);
    }

    void Wrote(string key)
    {
        Written?.Invoke(key);
        if (Committed == null) return;
        written.Add(key);
        if (depth > 0) return;
        Committed.Invoke(written);
        written.Clear();
    }
}
