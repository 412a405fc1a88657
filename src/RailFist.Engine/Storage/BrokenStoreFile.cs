using System.Globalization;
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;

namespace RailFist.Engine.Storage;

/// <summary>Moves an unreadable settings file out of the way, keeping it for a bug report instead of deleting it.</summary>
static class BrokenStoreFile
{
    static readonly string[] companions = { "-wal", "-shm" };
    static readonly byte[] header = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// True for a non-empty file that does not start like an SQLite database. Judged before SQLite opens it,
    /// because SQLite would discard a -wal/-shm lying next to such a file, and those go aside with it.
    /// </summary>
    public static bool IsForeign(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length == 0) return false;
            var start = new byte[header.Length];
            return file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length
                || !start.AsSpan().SequenceEqual(header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing or unreadable: SQLite creates it, or reports why it cannot.
            return false;
        }
    }

    /// <summary>
    /// Renames path to path.broken-yyyyMMdd-HHmmss (with -1, -2... if that name is taken) and its -wal/-shm
    /// alongside it under the same new name, so SQLite can still open the pair. Returns the new name, or null
    /// (logged) when the file cannot be moved.
    /// </summary>
    public static string? MoveAside(string path, IWallClock clock)
    {
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".broken-" + stamp;
        for (int n = 1; Taken(target); n++) target = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            foreach (var suffix in companions)
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored settings: the unreadable file {path} cannot be moved aside: {e.Message}");
            return null;
        }
    }

    static bool Taken(string target)
    {
        if (File.Exists(target)) return true;
        foreach (var suffix in companions)
            if (File.Exists(target + suffix)) return true;
        return false;
    }
}
