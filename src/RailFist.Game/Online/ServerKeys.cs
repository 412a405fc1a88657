using RailFist.Engine.Logging;

namespace RailFist.Game.Online;

/// <summary>
/// The key each server bound this device's id to, by server address. The server makes the key on the
/// device's first contact and hands it out once; the game sends it with every leaderboard request.
/// </summary>
public interface IServerKeys
{
    string? Get(string server);

    /// <summary>Keeps a key for a server (null forgets it).</summary>
    void Set(string server, string? key);
}

/// <summary>Keys kept for the life of the process (tests, and a host without a data folder).</summary>
public sealed class MemoryServerKeys : IServerKeys
{
    readonly Dictionary<string, string> keys = new();

    public string? Get(string server)
    {
        lock (keys) return keys.GetValueOrDefault(server);
    }

    public void Set(string server, string? key)
    {
        lock (keys)
        {
            if (key == null) keys.Remove(server);
            else keys[server] = key;
        }
    }
}

/// <summary>
/// Keys kept in the data folder's <see cref="FileName"/>: one line per server, the key, a space, the
/// server's address; readable by the owner only. A line that cannot be read is logged and kept as it is;
/// a file that cannot be written leaves the key in memory for this session (logged).
/// </summary>
public sealed class ServerKeyFile : IServerKeys
{
    public const string FileName = "server-keys";
    public const int MaxKeyLength = 128;

    readonly string path;
    readonly MemoryServerKeys keys = new();
    readonly List<(string Server, string Key)> order = new();
    readonly List<string> unreadable = new();

    public ServerKeyFile(string dataDir)
    {
        path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return;
            foreach (var line in File.ReadAllLines(path))
            {
                if (line.Length == 0) continue;
                int space = line.IndexOf(' ');
                string key = space > 0 ? line[..space] : "", server = space > 0 ? line[(space + 1)..] : "";
                if (!IsKey(key) || !Uri.TryCreate(server, UriKind.Absolute, out _))
                {
                    Log.Warning($"server keys: an unreadable line in {path} is kept as it is and not used");
                    unreadable.Add(line);
                    continue;
                }
                Remember(server, key);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"server keys: {path} cannot be read ({e.Message}); the leaderboard may refuse this device until it can");
        }
    }

    /// <summary>A key as servers make them: 1–128 of A–Z a–z 0–9 - _.</summary>
    public static bool IsKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxKeyLength) return false;
        foreach (char c in key) if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    void Remember(string server, string? key)
    {
        order.RemoveAll(e => e.Server == server);
        if (key != null) order.Add((server, key));
        keys.Set(server, key);
    }

    public string? Get(string server) => keys.Get(server);

    public void Set(string server, string? key)
    {
        lock (order)
        {
            if (key != null && !IsKey(key)) { Log.Warning("server keys: a malformed key from the server is not kept"); return; }
            if (keys.Get(server) == key) return;
            Remember(server, key);
            var lines = unreadable.Concat(order.Select(e => e.Key + " " + e.Server)).ToArray();
            var tmp = path + ".tmp";
            try
            {
                File.WriteAllLines(tmp, lines);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                File.Move(tmp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"server keys: {path} cannot be written ({e.Message}); the key is kept for this session only");
            }
        }
    }
}
