using RailFist.Engine.Hosting;

namespace RailFist.Game;

/// <summary>
/// What a host gives the game before and across its scenes, kept per running game on the engine's context (so two
/// games side by side never share it): the online addresses and clients, the replay switches, the window's display
/// options and pad, the settings the effects read while they draw, the tap listeners. A scene's managers are on its
/// <see cref="GameServices"/> instead. The game reads this object here and nowhere else.
/// </summary>
public sealed class HostParts
{
    /// <summary>This game's object, made on first use.</summary>
    public static HostParts Current
    {
        get
        {
            var context = EngineContext.Current;
            if (context.GameState is HostParts parts) return parts;
            var made = new HostParts();
            context.GameState = made;
            return made;
        }
    }

    internal Online.OnlineSettings.Values Online => online ??= new();
    Online.OnlineSettings.Values? online;

    /// <summary>How the host plays a replay file; null where it cannot (headless).</summary>
    public Action<byte[]>? WatchReplay;

    /// <summary>True while a replay is being played: the game it plays records nothing and keeps nothing.</summary>
    public bool ReplayOff;

    public Save.DisplayOptions? Display;
    public Save.PadRumble? Rumble;
    public Save.GameSettings? Settings;

    internal Match.HitImpact.ReducedFlashClock FlashClock => flashClock ??= new();
    Match.HitImpact.ReducedFlashClock? flashClock;

    internal Match.AttackAction? AttackPressed;
}
