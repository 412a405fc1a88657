namespace RailFist.Engine.Storage;

/// <summary>The stored settings in an SQLite file (settings.db in the data folder).</summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "settings.db";

    /// <summary>Opens (or creates) the store in a data folder. A broken file is moved aside and a fresh store starts.</summary>
    public static SqlitePrefs Open(string dataDir) => throw new NotImplementedException();

    public int GetInt(string key, int defaultValue = 0) => throw new NotImplementedException();
    public void SetInt(string key, int value) => throw new NotImplementedException();
    public float GetFloat(string key, float defaultValue = 0f) => throw new NotImplementedException();
    public void SetFloat(string key, float value) => throw new NotImplementedException();
    public string GetString(string key, string defaultValue = "") => throw new NotImplementedException();
    public void SetString(string key, string value) => throw new NotImplementedException();
    public bool HasKey(string key) => throw new NotImplementedException();
    public void DeleteKey(string key) => throw new NotImplementedException();
    public void Dispose() { }
}
