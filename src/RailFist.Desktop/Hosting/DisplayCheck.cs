using System.Runtime.InteropServices;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. On Linux without a display (no X, no Wayland and no other
/// video driver chosen for SDL), or with a DISPLAY naming an X server that does not answer, the window
/// would open nowhere and the program would run unseen.
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// The one line to print when there is no display, or null when there is one (or the platform is
    /// not Linux). <paramref name="xAnswers"/> tells whether the X server a DISPLAY value names answers.
    /// </summary>
    public static string? Missing(Func<string, string?> environment, bool isLinux, Func<string, bool> xAnswers)
    {
        if (!isLinux) return null;
        static bool Set(string? v) => !string.IsNullOrEmpty(v);
        if (Set(environment("SDL_VIDEODRIVER")) || Set(environment("WAYLAND_DISPLAY"))) return null;
        string? display = environment("DISPLAY");
        if (!Set(display)) return "RailFist: no display (DISPLAY and WAYLAND_DISPLAY are unset); start it from a desktop session, or run scripts/play, which uses xvfb-run";
        if (xAnswers(display!)) return null;
        return $"RailFist: no display (no X server answers at DISPLAY={RailFist.Engine.Logging.Log.Quote(display)}); start it from a desktop session, or run scripts/play, which uses xvfb-run";
    }

    public static string? Missing() => Missing(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), XServerAnswers);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr OpenDisplayFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int CloseDisplayFn(IntPtr display);

    /// <summary>
    /// Whether the X server named by <paramref name="display"/> lets a client in (the X library's own
    /// check, as the window's would be). Where the X library cannot be loaded this cannot be told, and
    /// the window is left to try.
    /// </summary>
    public static bool XServerAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return true;
            var connection = Marshal.GetDelegateForFunctionPointer<OpenDisplayFn>(open)(display);
            if (connection == IntPtr.Zero) return false;
            Marshal.GetDelegateForFunctionPointer<CloseDisplayFn>(close)(connection);
            return true;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
