using System.Diagnostics;

namespace RailFist.Engine.Tests.Storage;

/// <summary>
/// Makes a file or folder unwritable for the length of a test, also for root (which ignores the mode
/// bits): the immutable attribute there, the mode bits otherwise.
/// </summary>
sealed class ReadOnlyPath : IDisposable
{
    readonly string path;
    readonly bool immutable;
    readonly UnixFileMode mode;

    public ReadOnlyPath(string path)
    {
        this.path = path;
        immutable = Environment.UserName == "root";
        if (immutable) Run("chattr", "+i", path);
        else if (!OperatingSystem.IsWindows())
        {
            mode = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }
    }

    public void Dispose()
    {
        if (immutable) Run("chattr", "-i", path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    public static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {errors}");
    }
}
