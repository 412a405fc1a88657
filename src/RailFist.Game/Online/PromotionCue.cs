using RailFist.Engine.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Online;

/// <summary>
/// When the promotion shows: on the game-over screen, while no menu is open; hidden once a run starts.
/// The server places it at the top centre, the one part of that screen its panels leave free.
/// Without a promotion server it does nothing at all.
/// </summary>
public sealed class PromotionCue : Component
{
    bool wanted;

    /// <summary>Whether a menu is open over the game-over screen (the menus are above this room; the scene wires it).</summary>
    public Func<bool>? MenuOpen { get; init; }

    protected override void Update()
    {
        if (OnlineSettings.PromotionBase == null) return;
        var match = this.Game.Run!;
        // Once the game-over screen is up (the reset has run), never over the last moments of the fight.
        bool now = !match.GameStarted && match.CurrentState == RunFlow.State.gameOver
            && !match.IsInvoking(nameof(RunFlow.Reset)) && !(MenuOpen?.Invoke() ?? false);
        if (now == wanted) return;
        wanted = now;
        if (now) PromotionClient.Show();
        else PromotionClient.Hide();
    }
}
