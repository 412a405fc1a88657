using RailFist.Engine.Hosting;
using RailFist.Engine.Platform;

namespace RailFist.Sim;

/// <summary>
/// The local wall clock of a simulated run: the machine's time when the run began, plus the simulated
/// real seconds since. A run of --seconds 1200 spends twenty minutes on this clock too, however fast it
/// is computed, so the timed free gifts come as they would to a player.
/// </summary>
public sealed class SimWallClock : IWallClock
{
    readonly DateTime start = new SystemWallClock().Now;

    public HeadlessHost? Host { get; set; }

    public DateTime Now => start + TimeSpan.FromSeconds(Host?.Scene.Clock.RealTimeExact ?? 0.0);
}
