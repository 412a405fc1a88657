namespace RailFist.Engine.Platform;

/// <summary>
/// What the running host tells the game about the machine: the local wall clock (the gift timer) and
/// the data folder (the game-over photo). Each host sets both when it builds its scene.
/// </summary>
public static class HostPlatform
{
    public static IWallClock Clock { get; set; } = new SystemWallClock();

    /// <summary>The data folder, or none (a test host without files): then nothing is written.</summary>
    public static string? DataDir { get; set; }
}
