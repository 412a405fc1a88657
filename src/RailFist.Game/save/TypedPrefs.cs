using RailFist.Engine.Storage;

namespace RailFist.Game.Save;

/// <summary>Bools, int arrays and string arrays on top of the stored settings, in their stored encodings.</summary>
public sealed class TypedPrefs
{
    readonly IPrefs store;

    public TypedPrefs(IPrefs store) => this.store = store;

    /// <summary>The typed layer over the running game's store.</summary>
    public static TypedPrefs Current => new(Prefs.Current);

    public bool GetBool(string key, bool defaultValue) => store.HasKey(key) ? store.GetInt(key, 0) == 1 : defaultValue;
    public void SetBool(string key, bool value) => store.SetInt(key, value ? 1 : 0);

    public int[] GetIntArray(string key) => throw new NotImplementedException();
    public bool SetIntArray(string key, int[] values) => throw new NotImplementedException();
    public string[] GetStringArray(string key) => throw new NotImplementedException();
    public bool SetStringArray(string key, string?[] values) => throw new NotImplementedException();
}
