namespace RailFist.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all. On Linux without a display (no X, no Wayland and no other
/// video driver chosen for SDL) the window would open nowhere and the program would run unseen.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one line to print when there is no display, or null when there is one (or the platform is not Linux).</summary>
    public static string? Missing(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux) return null;
        static bool Set(string? v) => !string.IsNullOrEmpty(v);
        if (Set(environment("DISPLAY")) || Set(environment("WAYLAND_DISPLAY")) || Set(environment("SDL_VIDEODRIVER"))) return null;
        return "RailFist: no display (DISPLAY and WAYLAND_DISPLAY are unset); start it from a desktop session, or run scripts/play, which uses xvfb-run";
    }

    public static string? Missing() => Missing(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
}
