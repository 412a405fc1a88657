namespace RailFist.Game.Save;

/// <summary>
/// The pad's rumble as the fight asks for it: a short weak pulse for a landed blow, a longer strong
/// one when the fighter is hit. The host with a pad does the rumbling; without one, or with the
/// player's rumble switch off, nothing happens.
/// </summary>
public sealed class PadRumble
{
    public const float LandedStrength = 0.35f, TakenStrength = 1f;
    public const double LandedSeconds = 0.08, TakenSeconds = 0.35;

    /// <summary>The running game's rumble, set by the host that has a pad.</summary>
    public static PadRumble? Current { get => HostParts.Current.Rumble; set => HostParts.Current.Rumble = value; }

    /// <summary>Rumbles at a strength (0 to 1) for some seconds.</summary>
    public required Action<float, double> Rumble { get; init; }

    static void Pulse(float strength, double seconds)
    {
        if (Current is { } pad && GameSettings.Current is not { PadRumble: false }) pad.Rumble(strength, seconds);
    }

    public static void Landed() => Pulse(LandedStrength, LandedSeconds);

    public static void Taken() => Pulse(TakenStrength, TakenSeconds);
}
