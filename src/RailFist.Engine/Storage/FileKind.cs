using System.Runtime.InteropServices;

namespace RailFist.Engine.Storage;

/// <summary>
/// What a path names, judged without opening it: opening a named pipe to look inside waits for a writer
/// for ever, and a device or a folder is no settings file either.
/// </summary>
static partial class FileKind
{
    const int atCurrentFolder = -100, statxType = 0x1;
    const int typeMask = 0xF000, regular = 0x8000, folder = 0x4000, pipe = 0x1000, socket = 0xC000, charDevice = 0x2000, blockDevice = 0x6000;

    // glibc by its run-time name first (a bare "libc" may find only the linker script of the dev package), then by the plain name.
    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    static extern int StatxGlibc(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int StatxLibc(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    static int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer)
    {
        try { return StatxGlibc(dirfd, path, flags, mask, buffer); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return StatxLibc(dirfd, path, flags, mask, buffer);
        }
    }

    /// <summary>Null when the path is missing or a regular file (or a link to one); else what it is, for the log.</summary>
    public static string? NotRegular(string path)
    {
        int? mode = Mode(path);
        if (mode is int m)
        {
            return (m & typeMask) switch
            {
                regular => null,
                folder => "a folder",
                pipe => "a named pipe",
                socket => "a socket",
                charDevice or blockDevice => "a device",
                _ => "not a regular file",
            };
        }
        // No statx (another system): a folder is still told apart; anything else is taken as a file.
        return Directory.Exists(path) ? "a folder" : null;
    }

    /// <summary>The st_mode of path following links, or null when it is missing or cannot be asked.</summary>
    static int? Mode(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // struct statx keeps its mode at byte 28 on every architecture, unlike struct stat.
            var buffer = new byte[256];
            if (Statx(atCurrentFolder, path, 0, statxType, buffer) != 0) return null;
            return BitConverter.ToUInt16(buffer, 28);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }
}
