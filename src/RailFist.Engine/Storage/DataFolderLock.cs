using RailFist.Engine.Logging;

namespace RailFist.Engine.Storage;

/// <summary>
/// A lock on the data folder held for the life of the process, so a second copy of the game on the same
/// folder knows it is there instead of overwriting the first copy's progress and log.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "railfist.lock";

    FileStream? stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock. Null with inUse set when another process (or another store of this one) holds it;
    /// null without inUse when the folder cannot hold a lock file at all (read-only), which is logged.
    /// </summary>
    public static DataFolderLock? Take(string dataDir, out bool inUse)
    {
        inUse = false;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            // On Unix .NET backs FileShare.None with an exclusive flock, which the system drops when the process dies.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return TakeReadOnly(path, out inUse);
        }
        catch (IOException e) when (File.Exists(path))
        {
            // A read-only folder or file gives an UnauthorizedAccessException; an IOException on an existing lock file is a holder.
            inUse = true;
            Log.Info($"data folder lock {path}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"data folder lock {path} cannot be made: {e.Message}");
            return null;
        }
    }

    /// <summary>In a folder we may not write, an existing lock file can still be locked through a read-only handle.</summary>
    static DataFolderLock? TakeReadOnly(string path, out bool inUse)
    {
        inUse = false;
        try
        {
            if (File.Exists(path)) return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException)
        {
            inUse = true;
            return null;
        }
        Log.Warning($"data folder lock {path} cannot be made: the folder is not writable");
        return null;
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
