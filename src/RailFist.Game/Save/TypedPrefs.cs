using System.Buffers.Binary;
using RailFist.Engine.Logging;
using RailFist.Engine.Storage;

namespace RailFist.Game.Save;

/// <summary>
/// Bools, int arrays and string arrays on top of the stored settings. The encodings are part of the saved
/// data, so they are fixed to the byte:
/// bool = int 1/0; int array = Base64 of [tag 1, each value as 4 bytes little-endian];
/// string array = Base64 of [tag 3, one length byte per string] + "|" + the strings run together.
/// </summary>
public sealed class TypedPrefs
{
    const byte intArrayTag = 1;
    const byte stringArrayTag = 3;
    const int maxStringLength = byte.MaxValue;

    readonly IPrefs store;

    public TypedPrefs(IPrefs store) => this.store = store;

    /// <summary>The typed layer over the running game's store.</summary>
    public static TypedPrefs Current
    {
        get
        {
            // The layer holds nothing but its store: the last one made is used again for the same store.
            var store = Prefs.Current;
            var made = lastMade;
            if (made == null || !ReferenceEquals(made.store, store)) lastMade = made = new TypedPrefs(store);
            return made;
        }
    }

    static TypedPrefs? lastMade;

    /// <summary>True exactly when the stored int is 1; a missing key (or one of another kind) gives the default.</summary>
    public bool GetBool(string key, bool defaultValue) => store.GetInt(key, defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool value) => store.SetInt(key, value ? 1 : 0);

    public int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => store.SetInt(key, value);

    public bool HasKey(string key) => store.HasKey(key);

    /// <summary>The stored array; empty when missing, and empty (logged) when the stored text is not one.</summary>
    public int[] GetIntArray(string key)
    {
        if (!store.HasKey(key)) return Array.Empty<int>();
        byte[]? block = FromBase64(store.GetString(key, ""));
        if (block == null || block.Length == 0 || block[0] != intArrayTag || (block.Length - 1) % 4 != 0)
            return Unreadable<int>(key, "int array", block == null ? "not Base64" : "not a tagged block of 4-byte values");

        var values = new int[(block.Length - 1) / 4];
        for (int i = 0; i < values.Length; i++)
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1 + 4 * i, 4));
        return values;
    }

    /// <summary>Stores the array; false (logged, nothing stored) for a null array.</summary>
    public bool SetIntArray(string key, int[] values)
    {
        if (values == null)
        {
            Log.Error($"stored settings: no int array given for \"{key}\", nothing stored");
            return false;
        }
        // A short array is packed on the stack: only the stored text is made.
        int size = 1 + 4 * values.Length;
        Span<byte> block = size <= 256 ? stackalloc byte[size] : new byte[size];
        block[0] = intArrayTag;
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(block.Slice(1 + 4 * i, 4), values[i]);
        // Encoded into a buffer kept for it: the file takes the characters, no string is made.
        int length = (size + 2) / 3 * 4;
        var chars = base64;
        if (chars == null || chars.Length < length) base64 = chars = new char[Math.Max(length, 128)];
        Convert.TryToBase64Chars(block, chars, out int written);
        store.SetString(key, chars.AsSpan(0, written));
        return true;
    }

    // One per thread, as the typed layer over any store may be used from any thread.
    [ThreadStatic] static char[]? base64;

    /// <summary>The stored strings; empty when missing, and empty (logged) when the stored text is not an array.</summary>
    public string[] GetStringArray(string key)
    {
        if (!store.HasKey(key)) return Array.Empty<string>();
        string text = store.GetString(key, "");
        // Base64 has no "|", so the first one ends the header even when the strings contain more.
        int bar = text.IndexOf('|', StringComparison.Ordinal);
        if (bar < 0) return Unreadable<string>(key, "string array", "no \"|\" after the header");
        byte[]? block = FromBase64(text.Substring(0, bar));
        if (block == null) return Unreadable<string>(key, "string array", "header not Base64");
        if (block.Length == 0 || block[0] != stringArrayTag) return Unreadable<string>(key, "string array", "header has the wrong tag");

        var values = new string[block.Length - 1];
        int at = bar + 1;
        for (int i = 0; i < values.Length; i++)
        {
            int length = block[i + 1];
            if (at + length > text.Length) return Unreadable<string>(key, "string array", "lengths run past the text");
            values[i] = text.Substring(at, length);
            at += length;
        }
        if (at != text.Length) Log.Warning($"stored settings: \"{key}\" has {text.Length - at} characters after its last string; ignored");
        return values;
    }

    /// <summary>
    /// Stores the strings. Any null entry, or one longer than 255 characters, fails the whole write:
    /// false, an error line, and the stored value stays as it was.
    /// </summary>
    public bool SetStringArray(string key, string?[] values)
    {
        if (values == null) return Refuse(key, "no array given");
        var block = new byte[1 + values.Length];
        block[0] = stringArrayTag;
        int total = 0;
        for (int i = 0; i < values.Length; i++)
        {
            string? s = values[i];
            if (s == null) return Refuse(key, $"entry {i} is missing");
            if (s.Length > maxStringLength) return Refuse(key, $"entry {i} has {s.Length} characters (at most {maxStringLength})");
            block[i + 1] = (byte)s.Length;
            total += s.Length;
        }
        var text = new System.Text.StringBuilder(Convert.ToBase64String(block), block.Length * 2 + 2 + total);
        text.Append('|');
        foreach (var s in values) text.Append(s);
        store.SetString(key, text.ToString());
        return true;
    }

    static byte[]? FromBase64(string text)
    {
        try { return Convert.FromBase64String(text); }
        catch (FormatException) { return null; }
    }

    static T[] Unreadable<T>(string key, string kind, string why)
    {
        Log.Error($"stored settings: \"{key}\" is not a stored {kind} ({why}); reading it as empty");
        return Array.Empty<T>();
    }

    static bool Refuse(string key, string why)
    {
        Log.Error($"stored settings: string array for \"{key}\" not stored: {why}");
        return false;
    }
}
