using RailFist.Game.Menus;

namespace RailFist.Game.Items;

/// <summary>The shop tab of the main menu leads to the item menu: the menu closes and the item menu opens.</summary>
public static class ItemMenuDoor
{
    public static void FromShop()
    {
        MenuManager.instance!.Close();
        ItemManager.instance!.OpenItemMenu();
    }
}
