using System.Reflection;

namespace RailFist.Game.Core;

/// <summary>
/// The game's version: the Version of Directory.Build.props (or the one scripts/package was given), as
/// every assembly of the game carries it. Shown on the settings tab and by --version, recorded in the save.
/// </summary>
public static class GameVersion
{
    /// <summary>"MAJOR.MINOR.PATCH", with a pre-release suffix when the build has one ("1.0.0-rc1").</summary>
    public static string Current { get; } = Read(typeof(GameVersion).Assembly);

    /// <summary>The line --version prints.</summary>
    public static string Line => "RailFist " + Current;

    static string Read(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) text = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build id after '+' (source revision) is not part of the version a player reads.
        int plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }
}
