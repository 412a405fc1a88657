using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace RailFist.Server;

/// <summary>
/// What the server accepts. Every parameter is checked before anything is stored: integers are plain
/// decimals in range, device ids bounded ASCII, names 4–16 ASCII letters (the game's own rule),
/// package ids dotted identifiers. A request that breaks a rule is answered 400 and changes nothing.
/// </summary>
public static class RequestRules
{
    public const int MaxIdLength = 64;
    public const int MinNameLength = 4, MaxNameLength = 16;
    public const int MaxScore = 100_000_000, MaxCoinCombo = 100_000, MaxBelt = 100;
    public const int MaxQueryLength = 1024;

    public static bool IsDeviceId(string? v)
    {
        if (string.IsNullOrEmpty(v) || v.Length > MaxIdLength) return false;
        foreach (char c in v) if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    public static bool IsName(string? v)
    {
        if (v == null || v.Length < MinNameLength || v.Length > MaxNameLength) return false;
        foreach (char c in v) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    /// <summary>A store package id: dot-separated identifiers of ASCII letters, digits and '_', each starting with a letter.</summary>
    public static bool IsPackageId(string? v)
    {
        if (string.IsNullOrEmpty(v) || v.Length > 128) return false;
        var parts = v.Split('.');
        if (parts.Length < 2) return false;
        foreach (var p in parts)
        {
            if (p.Length == 0 || !char.IsAsciiLetter(p[0])) return false;
            foreach (char c in p) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        }
        return true;
    }

    /// <summary>A plain decimal in [min, max]: no sign other than '-', no spaces, no exponent, at most 10 digits.</summary>
    public static bool TryInt(string? v, int min, int max, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(v) || v.Length > 11) return false;
        for (int i = 0; i < v.Length; i++)
            if (!(char.IsAsciiDigit(v[i]) || (i == 0 && v[i] == '-' && v.Length > 1))) return false;
        if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l) || l < min || l > max) return false;
        value = (int)l;
        return true;
    }

    /// <summary>The single value of a query parameter; null when absent; false when given more than once.</summary>
    public static bool TrySingle(IQueryCollection q, string key, out string? value)
    {
        value = null;
        if (!q.TryGetValue(key, out var values)) return true;
        if (values.Count != 1) return false;
        value = values[0];
        return true;
    }

    public static bool TryRankingType(string? v, out RankingType type)
    {
        switch (v)
        {
            case "beltLevel": type = RankingType.BeltLevel; return true;
            case "coinCombo": type = RankingType.CoinCombo; return true;
            case "score": type = RankingType.Score; return true;
            default: type = RankingType.Score; return false;
        }
    }
}
