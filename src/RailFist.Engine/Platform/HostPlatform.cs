namespace RailFist.Engine.Platform;

/// <summary>
/// What the running host tells the game about the machine: the local wall clock (the gift timer) and
/// the data folder (the game-over photo). Each host sets both when it builds its scene; they belong to
/// the running game (<see cref="Hosting.EngineContext"/>).
/// </summary>
public static class HostPlatform
{
    public static IWallClock Clock
    {
        get => Hosting.EngineContext.Current.WallClock;
        set => Hosting.EngineContext.Current.WallClock = value;
    }

    /// <summary>The data folder, or none (a test host without files): then nothing is written.</summary>
    public static string? DataDir
    {
        get => Hosting.EngineContext.Current.DataDir;
        set => Hosting.EngineContext.Current.DataDir = value;
    }
}
