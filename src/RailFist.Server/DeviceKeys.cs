using System.Security.Cryptography;
using System.Text;

namespace RailFist.Server;

/// <summary>
/// Binds each device id to a key of its own. The first request in which a device speaks as itself and
/// claims no key binds its id to a new random key, sent back in the <see cref="Header"/> reply header;
/// from then on a request that speaks as that device must carry the key in the same request header. The
/// store keeps only the key's SHA-256. The protocol's own fields stay as they are.
/// </summary>
public static class DeviceKeys
{
    /// <summary>The request header that carries a device's key, and the reply header that hands a new one out.</summary>
    public const string Header = "X-Device-Key";
    /// <summary>On a refusal: "unknown" (the id is bound to no key, yet one was claimed) or "mismatch".</summary>
    public const string RefusedHeader = "X-Device-Key-Refused";
    const int MaxKeyLength = 128;

    public enum Outcome { Accepted, Issued, Unknown, Mismatch }

    public readonly record struct Check(Outcome Outcome, string? IssuedKey)
    {
        public bool Allowed => Outcome is Outcome.Accepted or Outcome.Issued;
    }

    public static string NewKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>Whether <paramref name="claimed"/> is the key <paramref name="id"/> is bound to; never binds (for requests that follow a record upload).</summary>
    public static async Task<bool> MatchesAsync(ILeaderboardStore store, string id, string? claimed)
    {
        if (claimed == null || claimed.Length > MaxKeyLength) return false;
        string? held = await store.DeviceKeyHashAsync(id);
        return held != null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(claimed)), Encoding.ASCII.GetBytes(held));
    }

    /// <summary>Whether <paramref name="claimed"/> (the header's value, or null) may speak as <paramref name="id"/>; binds the id when it is free and nothing was claimed.</summary>
    public static async Task<Check> CheckAsync(ILeaderboardStore store, string id, string? claimed)
    {
        string? held = await store.DeviceKeyHashAsync(id);
        if (held == null)
        {
            if (claimed != null) return new Check(Outcome.Unknown, null);
            string key = NewKey();
            if (await store.BindDeviceKeyAsync(id, Hash(key))) return new Check(Outcome.Issued, key);
            // Another request bound it a moment ago; this one has not got that key.
            return new Check(Outcome.Mismatch, null);
        }
        if (claimed == null || claimed.Length > MaxKeyLength) return new Check(Outcome.Mismatch, null);
        bool same = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(claimed)), Encoding.ASCII.GetBytes(held));
        return new Check(same ? Outcome.Accepted : Outcome.Mismatch, null);
    }
}
