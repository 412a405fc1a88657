using System.Globalization;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Tools;

/// <summary>One stored value given on a command line as KEY=KIND:VALUE.</summary>
public sealed record PrefPreset(string Key, string Kind, string Value)
{
    static readonly string[] kinds = { "int", "float", "string", "bool", "ints", "strings" };

    /// <summary>Reads KEY=KIND:VALUE; a malformed preset is a <see cref="FormatException"/> that says why.</summary>
    public static PrefPreset Parse(string? s)
    {
        if (s == null) throw new FormatException("--pref needs KEY=KIND:VALUE");
        int eq = s.IndexOf('=');
        int colon = eq < 0 ? -1 : s.IndexOf(':', eq);
        if (eq <= 0 || colon < 0) throw new FormatException($"a preset is KEY=KIND:VALUE, not '{s}'");
        string kind = s[(eq + 1)..colon];
        if (Array.IndexOf(kinds, kind) < 0) throw new FormatException($"unknown kind '{kind}' (int|float|string|bool|ints|strings)");
        var preset = new PrefPreset(s[..eq], kind, s[(colon + 1)..]);
        // The value is checked here, on a scratch store, so a bad preset stops the command line before any is stored.
        if (PrefPresetWriter.Apply(new MemoryPrefs(), new[] { preset }) is string problem) throw new FormatException(problem);
        return preset;
    }
}

/// <summary>Writes command-line presets into the store before the scene starts.</summary>
public static class PrefPresetWriter
{
    /// <summary>Writes every preset; returns null, or what was wrong with the first bad one (nothing after it is written).</summary>
    public static string? Apply(IPrefs store, IEnumerable<PrefPreset> presets)
    {
        var typed = new TypedPrefs(store);
        var inv = CultureInfo.InvariantCulture;
        foreach (var p in presets)
        {
            switch (p.Kind)
            {
                case "int":
                    if (!int.TryParse(p.Value, NumberStyles.Integer, inv, out int i)) return $"--pref {p.Key}: '{p.Value}' is not an int";
                    store.SetInt(p.Key, i);
                    break;
                case "float":
                    if (!float.TryParse(p.Value, NumberStyles.Float, inv, out float f) || !float.IsFinite(f)) return $"--pref {p.Key}: '{p.Value}' is not a float";
                    store.SetFloat(p.Key, f);
                    break;
                case "string":
                    store.SetString(p.Key, p.Value);
                    break;
                case "bool":
                    bool? b = p.Value switch { "true" or "1" => true, "false" or "0" => false, _ => null };
                    if (b == null) return $"--pref {p.Key}: '{p.Value}' is not true or false";
                    typed.SetBool(p.Key, b.Value);
                    break;
                case "ints":
                    var parts = p.Value.Length == 0 ? Array.Empty<string>() : p.Value.Split(',');
                    var values = new int[parts.Length];
                    for (int k = 0; k < parts.Length; k++)
                        if (!int.TryParse(parts[k], NumberStyles.Integer, inv, out values[k])) return $"--pref {p.Key}: '{parts[k]}' is not an int";
                    typed.SetIntArray(p.Key, values);
                    break;
                case "strings":
                    if (!typed.SetStringArray(p.Key, p.Value.Length == 0 ? Array.Empty<string>() : p.Value.Split('|')))
                        return $"--pref {p.Key}: a string is longer than 255 characters";
                    break;
            }
        }
        return null;
    }
}
