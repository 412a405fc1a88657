using System.Runtime.InteropServices;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Storage;

/// <summary>
/// A lock on the data folder held for the life of the process, so a second copy of the game on the same
/// folder knows it is there instead of overwriting the first copy's progress and log. It is held on the
/// lock file and, on Linux, on the folder itself: deleting the lock file while a copy runs (which frees a
/// lock held on that file alone) cannot let a second copy in.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "railfist.lock";

    FileStream? stream;
    int folderHandle;

    DataFolderLock(FileStream stream, int folderHandle)
    {
        this.stream = stream;
        this.folderHandle = folderHandle;
    }

    /// <summary>
    /// Takes the lock. Null with inUse set when another process (or another store of this one) holds it;
    /// null without inUse when the folder cannot hold a lock file at all (read-only), which is logged.
    /// </summary>
    public static DataFolderLock? Take(string dataDir, out bool inUse)
    {
        // A program this process starts holds a copy of every open descriptor from its fork to its exec, and with
        // it the lock of a store closed a moment ago: a holder is asked again a few times before it counts.
        for (int attempt = 1; ; attempt++)
        {
            var taken = TakeOnce(dataDir, report: attempt == busyAttempts, out inUse);
            if (taken != null || !inUse || attempt == busyAttempts) return taken;
            Thread.Sleep(busyPauseMilliseconds);
        }
    }

    const int busyAttempts = 8, busyPauseMilliseconds = 25;

    static DataFolderLock? TakeOnce(string dataDir, bool report, out bool inUse)
    {
        inUse = false;
        string path = Path.Combine(dataDir, FileName);
        int folder = FolderLock.Take(dataDir, out bool folderHeld);
        if (folderHeld)
        {
            inUse = true;
            if (report) Log.Info($"data folder lock {dataDir}: the folder is locked by another copy");
            return null;
        }
        var held = TakeFile(path, folder, report, out inUse);
        if (held == null) FolderLock.Release(folder);
        return held;
    }

    static DataFolderLock? TakeFile(string path, int folder, bool report, out bool inUse)
    {
        inUse = false;
        try
        {
            // On Unix .NET backs FileShare.None with an exclusive flock, which the system drops when the process dies.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), folder);
        }
        catch (UnauthorizedAccessException)
        {
            return TakeReadOnly(path, folder, out inUse);
        }
        catch (IOException e) when (File.Exists(path))
        {
            // A read-only folder or file gives an UnauthorizedAccessException; an IOException on an existing lock file is a holder.
            inUse = true;
            if (report) Log.Info($"data folder lock {path}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"data folder lock {path} cannot be made: {e.Message}");
            return null;
        }
    }

    /// <summary>In a folder we may not write, an existing lock file can still be locked through a read-only handle.</summary>
    static DataFolderLock? TakeReadOnly(string path, int folder, out bool inUse)
    {
        inUse = false;
        try
        {
            if (File.Exists(path)) return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), folder);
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
        FolderLock.Release(folderHandle);
        folderHandle = -1;
    }

    /// <summary>An exclusive flock on the folder's own descriptor (Linux); -1 where it cannot be had, and the file lock serves alone.</summary>
    static class FolderLock
    {
        const int readOnly = 0, closeOnExec = 0x80000, exclusive = 2, noWait = 4, wouldBlock = 11;

        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        static extern int OpenPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
        static extern int Flock(int fd, int operation);

        [DllImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
        static extern int CloseHandle(int fd);

        public static int Take(string dir, out bool heldElsewhere)
        {
            heldElsewhere = false;
            if (!OperatingSystem.IsLinux()) return -1;
            try
            {
                int fd = OpenPath(dir, readOnly | closeOnExec);
                if (fd < 0) return -1;
                if (Flock(fd, exclusive | noWait) == 0) return fd;
                heldElsewhere = Marshal.GetLastPInvokeError() == wouldBlock;
                CloseHandle(fd);
                return -1;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return -1;
            }
        }

        public static void Release(int fd)
        {
            if (fd >= 0) CloseHandle(fd);
        }
    }
}
