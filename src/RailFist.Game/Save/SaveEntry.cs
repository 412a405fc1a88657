using RailFist.Engine.Platform;

namespace RailFist.Game.Save;

/// <summary>
/// One saved value: its key, kind, the value a missing key stands for, and what it means. Default is an int,
/// float, string, bool, int[] or string[] matching the kind. When DefaultIsNow is set the default is the
/// current local date-time instead (as text in <see cref="SaveKeys.FormatTime"/> form): ask DefaultAt.
/// </summary>
public sealed record SaveEntry(string Key, SaveKind Kind, object? Default, string Meaning, bool DefaultIsNow = false)
{
    /// <summary>The default as an owner reading this key at the given moment sees it.</summary>
    public object? DefaultAt(IWallClock clock) => DefaultIsNow ? SaveKeys.FormatTime(clock.Now) : Default;
}
