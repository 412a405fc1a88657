using RailFist.Engine.Logging;

namespace RailFist.Engine.Storage;

/// <summary>The one check every store makes on a key before using it.</summary>
static class PrefsKey
{
    /// <summary>False (and a log line) for a null or empty key, which is a bug in the caller, not a crash.</summary>
    public static bool IsValid(string? key, string operation)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        Log.Error($"stored settings: {operation} with an empty key ignored");
        return false;
    }
}
