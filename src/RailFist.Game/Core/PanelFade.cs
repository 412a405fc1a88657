using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Core;

/// <summary>The one shared panel fade. It runs on real time, so panels fade while game time stands still.</summary>
public static class PanelFade
{
    /// <summary>Moves a panel group one frame towards shown (<paramref name="isOpen"/>) or hidden.</summary>
    public static void UpdateCanvasVisibility(PanelGroup? group, float speed, bool isOpen, bool isButton)
    {
        if (group == null) return;
        var go = group.GameObject;
        float dt = group.Scene.Clock.RealDeltaTime;
        if (isOpen)
        {
            if (!go.ActiveSelf)
            {
                group.Alpha = 0f;
                go.SetActive(true);
            }
            if (group.Alpha < 1f) group.Alpha = Math.Min(1f, group.Alpha + dt * speed);
            if (isButton)
            {
                group.Interactable = true;
                group.BlocksRaycasts = true;
            }
            return;
        }
        if (!go.ActiveSelf) return;
        if (group.Alpha > 0f) group.Alpha = Math.Max(0f, group.Alpha - dt * speed);
        else go.SetActive(false);
        if (isButton)
        {
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
    }
}
