using RailFist.Engine.Hosting;
using RailFist.Game.Tools;

namespace RailFist.Sim;

/// <summary>--autoplay: the game's own pilot decides, and its taps go through the host's real touch path.</summary>
public sealed class AutoPlayer
{
    readonly HeadlessHost host;
    readonly AutoPilot pilot = new();

    public AutoPlayer(HeadlessHost host, HumanPilot? human = null)
    {
        this.host = host;
        pilot.Human = human;
    }

    /// <summary>Enemies in play (queued or falling) at the fullest moment so far.</summary>
    public int MostInPlay => pilot.MostInPlay;

    /// <summary>False: the pilot only starts the runs, and another player does the fighting.</summary>
    public bool TapsToo { get; init; } = true;

    public void BeforeFrame()
    {
        int side = pilot.Decide();
        if (side != 0 && TapsToo) host.Tap(side);
    }
}
