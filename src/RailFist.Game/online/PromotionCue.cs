using RailFist.Engine.Core;
using RailFist.Game.Match;
using RailFist.Game.Menus;

namespace RailFist.Game.Online;

/// <summary>
/// When the promotion shows: on the game-over screen, while no menu is open; hidden once a run starts.
/// Without a promotion server it does nothing at all.
/// </summary>
public sealed class PromotionCue : Component
{
    bool wanted;

    protected override void Update()
    {
        if (OnlineSettings.promotionBase == null) return;
        var match = SceneManager.instance;
        bool now = match != null && !match.gameStarted && match.currentState == SceneManager.State.gameOver
            && !(MenuManager.instance?.isOpen ?? false);
        if (now == wanted) return;
        wanted = now;
        if (now) KVCPManager.Show();
        else KVCPManager.Hide();
    }
}
