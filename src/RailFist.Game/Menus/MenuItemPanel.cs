using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Menus;

/// <summary>
/// One tab of the main menu: its page (faded by the menu as <see cref="canvasGroup"/>) and the caption
/// on its tab button, which the menu dims while another tab is open.
/// </summary>
public sealed class MenuItemPanel : Component
{
    public PanelGroup? canvasGroup;
    public Label? titleText;
    /// <summary>The bar under the tab's caption; it shows as much as the caption is lit above the dimmed level.</summary>
    public Graphic? marker;
    public int index;
    public bool isOpen;
}
