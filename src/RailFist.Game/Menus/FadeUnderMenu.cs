using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Menus;

/// <summary>
/// Fades a screen layer out while the main menu fades in over it, and back as the menu leaves, so the
/// title's controls never show round the edges of the menu window. It only sets the layer's group
/// alpha; what the layer shows and whether it takes touches stay with its owner.
/// </summary>
public sealed class FadeUnderMenu : Component
{
    public PanelGroup? group;

    protected override void LateUpdate()
    {
        var menu = this.Game.Menu!.menuCanvas;
        if (group == null) return;
        float over = menu != null && menu.GameObject.ActiveInHierarchy ? menu.Alpha : 0f;
        group.Alpha = 1f - Math.Clamp(over, 0f, 1f);
    }
}
