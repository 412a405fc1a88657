
namespace RailFist.Game.Menus;

/// <summary>The shop tab of the main menu leads to the item menu: the menu closes and the item menu opens.</summary>
public static class ItemMenuDoor
{
    public static void FromShop()
    {
        GameServices.Active.Menu!.Close();
        GameServices.Active.ItemMenu!.OpenItemMenu();
    }

    /// <summary>
    /// The same door, opened on one item: the item menu shows the weapon or hat list centred on the entry
    /// at <paramref name="index"/> (in catalogue order), which the fighter then tries on.
    /// </summary>
    public static void FromShopAt(bool weapon, int index)
    {
        FromShop();
        var items = GameServices.Active.ItemMenu!;
        if (!items.ItemMenuOpen) return;
        if (!weapon) items.OpenHatList();
        var list = weapon ? items.verticalScrollSnapEquipment : items.verticalScrollSnapHat;
        int count = weapon ? items.WeaponEntries.Count : items.HatEntries.Count;
        if (list != null && index >= 0 && index < count) list.SetPage(index, animate: false);
    }
}
