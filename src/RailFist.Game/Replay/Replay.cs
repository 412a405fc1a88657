namespace RailFist.Game.Replay;

/// <summary>Who played besides the recorded input: the game's automatic player does some things without a tap.</summary>
public enum ReplayPilot : byte
{
    None = 0,
    Auto = 1,
    Human = 2,
}

/// <summary>What a recorded run came to, as the game showed it when the run ended.</summary>
public readonly record struct ReplayOutcome(bool Endless, bool Won, int Score, int Kills, int Belt);

/// <summary>One stored value as the session read it at launch (kind 0 int, 1 float, 2 string).</summary>
public readonly record struct ReplayPref(string Key, byte Kind, int Int, float Float, string Text);

/// <summary>
/// A run as its session played it: the build and machine kind, the start (seed, stored values, screen,
/// clock, who played) and every input with its frame from launch, up to the frame the run ended in.
/// Playing the same input on the same start gives the same run: the rules' randomness is seeded and
/// nothing drawn reaches it.
/// </summary>
public sealed class Replay
{
    public string GameVersion = "";
    public string Architecture = "";
    public float Fps = 60f;
    public int ScreenWidth = 1920, ScreenHeight = 1080;
    public int Seed;
    /// <summary>The local wall clock at launch (its ticks); the session's clock runs on from it with the frames.</summary>
    public long WallStartTicks;
    public ReplayPilot Pilot;
    public int PilotSeed;
    public float PilotLessonDelay;
    public List<ReplayPref> Prefs = new();
    /// <summary>The frame the run began in (everything before it is the session before the run).</summary>
    public int RunStartFrame;
    /// <summary>The frame the run ended in; the outcome is read after it.</summary>
    public int EndFrame;
    public ReplayOutcome Claimed;
    /// <summary>The input, encoded by <see cref="ReplayEvents"/>.</summary>
    public byte[] Events = [];

    /// <summary>This build's version text, which a replay must carry to be played.</summary>
    public static string ThisVersion { get; } =
        (System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(typeof(Replay).Assembly)?.InformationalVersion
            ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0");

    public static string ThisArchitecture { get; } = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
}
