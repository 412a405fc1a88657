using RailFist.Engine.Logging;

namespace RailFist.Engine.Platform;

/// <summary>The local wall clock, injectable so tests can move it (the gift timer reads it).</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

/// <summary>The machine's own clock: the one place in the engine that reads it.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the real clock is read here and nowhere else
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that stands still until a test moves it.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) => Now = start;
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Opens a link with the desktop's opener (never through a shell).</summary>
public interface ILinkOpener
{
    void Open(string url);
}

/// <summary>The desktop systems whose own place for a program's data the game follows.</summary>
public enum HostSystem { Linux, Windows, MacOS }

/// <summary>
/// The data folder: --data-dir, else RAILFIST_DATA_DIR, else the system's own place for a program's data:
/// Linux (and other Unix) $XDG_DATA_HOME/railfist, else ~/.local/share/railfist; Windows
/// %APPDATA%\RailFist; macOS ~/Library/Application Support/RailFist. Never the program's own folder,
/// so a game unpacked where it cannot write still saves. It holds settings.db, the photo, the device id and the log.
/// </summary>
public static class DataFolder
{
    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, CurrentSystem, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <param name="home">The user's home folder (empty when unknown: the temporary folder stands in).</param>
    public static string Resolve(string? commandLineDir, HostSystem system, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var env = environment("RAILFIST_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) home = Path.GetTempPath();
        switch (system)
        {
            case HostSystem.Windows:
                var appData = environment("APPDATA");
                if (string.IsNullOrWhiteSpace(appData) || !Path.IsPathRooted(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, "RailFist");
            case HostSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", "RailFist");
            default:
                var xdg = environment("XDG_DATA_HOME");
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "railfist");
                return Path.Combine(home, ".local", "share", "railfist");
        }
    }

    /// <summary>Creates the folder if needed. Returns false (logged) when it cannot be made.</summary>
    public static bool Ensure(string dir)
    {
        try { Directory.CreateDirectory(dir); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data folder {dir} cannot be created: {e.Message}");
            return false;
        }
    }
}

/// <summary>The device identifier: a random id made once and kept in the data folder.</summary>
public static class DeviceId
{
    public const string FileName = "device-id";

    public static string GetOrCreate(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (IsValid(text)) return text;
                Log.Warning("device id file unreadable, making a new id");
            }
            var id = Guid.NewGuid().ToString("N");
            var tmp = path + ".tmp";
            try
            {
                File.WriteAllText(tmp, id);
                File.Move(tmp, path, overwrite: true);
            }
            catch (Exception) when (Discard(tmp))
            {
                // Discard never returns true: the half-made file is gone and the failure goes on below.
            }
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"device id cannot be stored: {(IsDiskFull(e) ? "the disk is full" : e.Message)}");
            return "0000000000000000";
        }
    }

    /// <summary>ENOSPC (28) on Unix, ERROR_DISK_FULL (112) or ERROR_HANDLE_DISK_FULL (39) on Windows.</summary>
    public static bool IsDiskFull(Exception e) => e is IOException && (e.HResult & 0xFFFF) is 28 or 112 or 39;

    static bool Discard(string tmp)
    {
        try { File.Delete(tmp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    static bool IsValid(string text)
    {
        if (text.Length < 8 || text.Length > 64) return false;
        foreach (char c in text) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
